/*
 * Drives the platform's consent SDK from coroutines: a routine sends a request, then yields a
 * frame at a time until the callback has changed a flag. ResolveDependencies has to run first,
 * since the rest reads the platform, preferences and locator it stores. Initialize refreshes the
 * status; ShowInitialConsentForm and ShowUpdateConsentForm load a form where needed, show it and
 * wait for its close. Both close callbacks meet in OnFormClosed, which raises the events and,
 * after a close without an error, has the record completed, counted and sent to analytics, or kept
 * until that module is ready.
 */
using System.Collections;
using Sawmill.Engine.Storage;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Services.Consent;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The consent-form manager over the platform's consent SDK. It refreshes the status at start-up, loads the form,
/// shows it once when consent is required, shows the privacy-options form when the game asks, counts the forms the
/// player completed ("Quorvent.Cmp.FormNum") and hands a record of each to analytics. The waits for the status and
/// for a form end after <see cref="PlatformAnswerLimit"/> real seconds as that call's error, so a platform that
/// never answers cannot stop the start-up; the wait for the player on a form has no limit.
/// </summary>
public sealed class AdMobConsentManager : IConsentManager, IResolvable
{
    public const string FormNumberKey = "Quorvent.Cmp.FormNum";

    /// <summary>Real seconds a status refresh or a form load may take before it counts as failed.</summary>
    public const float PlatformAnswerLimit = 10f;

    /// <summary>The code of the error a call gets when its answer did not come in time.</summary>
    public const int TimedOutCode = -1;

    public const string TimedOutMessage = "timed out";

    private const string Prefix = "AdMobConsentManager: ";

    private IConsentPlatform _platform = null!;
    private IPreferenceStore _preferences = null!;
    private QuorventCore _core = null!;
    private IServiceLocator _locator = null!;
    /// <summary>
    /// Only tested for null, in IsConsentFormAvailable; the showing itself goes through the
    /// platform. A load that delivers null discards the form of an earlier load.
    /// </summary>
    private ConsentForm? _consentForm;
    private bool _isConsentInfoLoading;
    private bool _isConsentFormLoading;
    /// <summary>
    /// Ends the wait in ShowInitialConsentForm and bars a further start-up form. The form's close
    /// sets it, and each answer to a status refresh sets it anew from the status.
    /// </summary>
    private bool _isInitialConsentFormPassed;
    private bool _isFirstFormLoading = true;
    /// <summary>
    /// Both the lock against a second update request and the flag its routine waits on, so an exit
    /// before the form is shown has to clear it.
    /// </summary>
    private bool _isUpdateConsentFormShowing;
    private CmpInfo? _currentCmpFormInfo;
    /// <summary>
    /// A completed record held back because analytics was not ready; OnModuleInitialized sends it.
    /// </summary>
    private CmpInfo? _cachedCmpFormInfo;
    private bool _isInitialized;
    private IAnalyticsManager? _analyticsManager;
    private IModulesInitializer? _modulesInitializer;
    private IInitObserver? _initObserver;

    // Each request carries its number; an answer to a request that has timed out is not taken.
    private int _infoRequest;
    private int _loadRequest;
    private double _infoDeadline;
    private double _loadDeadline;

    public event Action? OnConsentStatusUpdate;

    public event Action? OnConsentFormShowed;

    public event Action? OnConsentFormClosed;

    public string PluginVersion => _platform.PluginVersion;

    public bool IsUserConsentRequired => Status == ConsentStatus.Required;

    public bool IsUserConsentMutable => Status is ConsentStatus.Obtained or ConsentStatus.Required;

    public bool IsConsentFormAvailable => _consentForm != null && _platform.IsConsentFormAvailable();

    /// <summary>True while a form is up, from its show until the platform reports it closed.</summary>
    public bool IsFormShowing { get; private set; }

    /// <summary>The number the next completed form will carry; 1 before the first.</summary>
    public int FormNumber
    {
        // The default makes the first record carry 1 while nothing is stored. The number moves
        // only after a close without an error, so a form that failed leaves it for the next one.
        get => _preferences.GetInt(FormNumberKey, 1);
        private set => _preferences.SetInt(FormNumberKey, value);
    }

    private ConsentStatus Status => _platform.ConsentStatus;

    private double Now => _core.RealtimeSinceStartup;

    private ILogger Logger => _core.Logger;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _locator = serviceLocator;
        _core = QuorventCore.Current;
        var environment = serviceLocator.Resolve<QuorventEnvironment>() ?? _core.Environment;
        _platform = environment.ConsentPlatform
            ?? throw new InvalidOperationException("The consent-form manager is bound only where the platform has a consent SDK.");
        _preferences = environment.Preferences;
    }

    public IEnumerator Initialize()
    {
        // A second call ends at once, even while the first still waits for the status.
        if (_isInitialized) yield break;
        _isInitialized = true;
        _initObserver = _locator.Resolve<IInitObserver>();
        var start = _initObserver?.CurrentTime;
        Logger.LogInfo("Start initializing AdMobConsentManager");
        if (ModulesInitializer is { } modules) modules.OnModuleInitialized += OnModuleInitialized;
        // The callbacks change plain fields that the routines poll, without a lock, so they are
        // asked for on the main thread before the first request goes out.
        _platform.RaiseEventsOnMainThread = true;
        yield return UpdateConsentStatus();
        if (start is { } time) _initObserver!.SetModuleUnitInitTime(ModuleType.PrivacyPolicy, "admob_consent_init_time", time, false);
    }

    public IEnumerator LoadConsentForm()
    {
        // Stays null unless this call starts the first load, so a call that joins a running load,
        // or starts a later one, reports no load time.
        float? start = null;
        if (!_isConsentFormLoading)
        {
            if (_isFirstFormLoading)
            {
                _isFirstFormLoading = false;
                start = (_initObserver ??= _locator.Resolve<IInitObserver>())?.CurrentTime;
            }
            Logger.LogInfo(Prefix + "Start loading consent form");
            // Raised before the platform is called: should the answer come within that call, the
            // callback lowers the flag and the loop below is skipped.
            _isConsentFormLoading = true;
            var request = ++_loadRequest;
            _loadDeadline = Now + PlatformAnswerLimit;
            _platform.LoadConsentForm((form, error) =>
            {
                if (request == _loadRequest) OnConsentFormLoaded(form, error);
                else IgnoreLate("OnConsentFormLoaded");
            });
        }

        // Callers that joined wait here on the same flag and deadline. Whichever first sees the
        // deadline pass ends the load for them all.
        while (_isConsentFormLoading)
        {
            if (Now >= _loadDeadline)
            {
                // Moving the number on makes the pending answer stale. If load 1 starts at 3 s and
                // is silent at 13 s, the number becomes 2, so a late answer carrying 1 is only
                // logged, and the next load takes 3.
                _loadRequest++;
                OnConsentFormLoaded(null, TimedOut);
                break;
            }
            yield return null;
        }

        if (start is { } time) _initObserver?.SetModuleUnitInitTime(ModuleType.PrivacyPolicy, "admob_consent_form_load_time", time, false);
    }

    public IEnumerator ShowInitialConsentForm()
    {
        if (Status != ConsentStatus.Required || _isInitialConsentFormPassed) yield break;
        // A form that is already available is used as it is. If the load fails, the routine ends
        // without showing anything, and its caller goes on.
        if (!IsConsentFormAvailable) yield return LoadConsentForm();
        if (!IsConsentFormAvailable) yield break;

        var observer = _locator.Resolve<IInitObserver>();
        var start = observer?.CurrentTime ?? 0f;
        // Made just before the show because the record counts its time from its construction.
        _currentCmpFormInfo = new CmpInfo(FormNumber);
        // Set before the show, so that a close reported within the call is not overwritten by a
        // late true.
        IsFormShowing = true;
        _platform.ShowPrivacyOptionsForm(OnCloseInitialConsentForm);
        while (!_isInitialConsentFormPassed) yield return null;
        observer?.SetModuleUnitInitTime(ModuleType.PrivacyPolicy, "user_consent_time", start, true);
    }

    /// <summary>
    /// Returns without waiting for the form; with no routine runner bound, nothing happens.
    /// </summary>
    public void TryShowUpdateConsentForm() => _locator.Resolve<IRoutineRunner>()?.Run(ShowUpdateConsentForm());

    public void ResetConsentStatus() => _platform.Reset();

    private IEnumerator ShowUpdateConsentForm()
    {
        if (_isUpdateConsentFormShowing) yield break;
        _isUpdateConsentFormShowing = true;
        // Only an unknown status is refreshed here; a known one is taken as the platform holds it.
        if (Status == ConsentStatus.Unknown) yield return UpdateConsentStatus();
        if (!IsUserConsentMutable)
        {
            _isUpdateConsentFormShowing = false;
            yield break;
        }

        // Unlike the start-up form, this asks for a load even when a form is available, joining
        // one that is already running.
        yield return LoadConsentForm();
        if (!IsConsentFormAvailable)
        {
            _isUpdateConsentFormShowing = false;
            yield break;
        }

        Raise(OnConsentFormShowed, nameof(OnConsentFormShowed));
        Analytics?.SendTryShowUpdateCmp(FormNumber);
        _currentCmpFormInfo = new CmpInfo(FormNumber);
        IsFormShowing = true;
        _platform.ShowPrivacyOptionsForm(OnCloseUpdateConsentForm);
        while (_isUpdateConsentFormShowing) yield return null;
    }

    private IEnumerator UpdateConsentStatus()
    {
        if (!_isConsentInfoLoading)
        {
            _isConsentInfoLoading = true;
            var request = ++_infoRequest;
            _infoDeadline = Now + PlatformAnswerLimit;
            _platform.RequestConsentInfoUpdate(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, error =>
            {
                if (request == _infoRequest) OnInitializeConsentInfo(error);
                else IgnoreLate("OnInitializeConsentInfo");
            });
        }

        while (_isConsentInfoLoading)
        {
            if (Now >= _infoDeadline)
            {
                _infoRequest++;
                OnInitializeConsentInfo(TimedOut);
                break;
            }
            yield return null;
        }
    }

    private void OnInitializeConsentInfo(ConsentError? error)
    {
        _isConsentInfoLoading = false;
        Logger.LogInfo(error != null
            ? Prefix + "OnInitializeConsentInfo: Failed with" + $"ErrorCode: {error.Code} and Message: {error.Message}"
            : Prefix + "OnInitializeConsentInfo: " + $"Success with Status: {Status}");
        // Runs after a failed or timed-out refresh too, with whatever status the platform then
        // reports.
        _isInitialConsentFormPassed = Status == ConsentStatus.Obtained;
    }

    private void OnConsentFormLoaded(ConsentForm? form, ConsentError? error)
    {
        _consentForm = form;
        _isConsentFormLoading = false;
        Logger.LogInfo(error != null
            ? Prefix + "OnConsentFormLoaded: Form failed to load: " + $"Code: {error.Code} " + "Message: " + error.Message + " " + $"ConsentStatus: {Status}"
            : Prefix + "OnConsentFormLoaded: " + $"Success with ConsentStatus: {Status}");
    }

    private void OnCloseInitialConsentForm(ConsentError? error)
    {
        // Set with or without an error, so a form that fails to show still releases the waiting
        // routine.
        _isInitialConsentFormPassed = true;
        OnFormClosed("OnCloseInitialConsentForm: ", error);
    }

    private void OnCloseUpdateConsentForm(ConsentError? error)
    {
        _isUpdateConsentFormShowing = false;
        OnFormClosed("OnCloseUpdateConsentForm:", error);
    }

    private void OnFormClosed(string what, ConsentError? error)
    {
        // Cleared before the events, so their listeners already see that no form is up.
        IsFormShowing = false;
        Raise(OnConsentFormClosed, nameof(OnConsentFormClosed));
        Raise(OnConsentStatusUpdate, nameof(OnConsentStatusUpdate));
        if (error != null)
        {
            // The update form's error line keeps the space after its colon, as the success line does not.
            var head = what.EndsWith(' ') ? what : what + " ";
            Logger.LogInfo(Prefix + head + $"Code: {error.Code} " + "Message: " + error.Message + $"ConsentStatus: {Status}");
            return;
        }
        Logger.LogInfo(Prefix + what + $"ConsentStatus: {Status}");
        TrySendCurrentCmpInfo();
    }

    private void TrySendCurrentCmpInfo()
    {
        var info = _currentCmpFormInfo;
        if (info == null) return;
        // Has to follow the close, since it reads the stored consent strings and measures the time
        // the form was up.
        info.Update();
        // The record keeps the number it was made with: the first goes out with 1 while 2 is
        // stored for the next.
        FormNumber += 1;
        // An unresolved modules initializer counts as analytics not being ready, so the record is
        // kept.
        if (ModulesInitializer?.IsModuleInitialized(ModuleType.Analytics) == true) Analytics?.SendCmpClosed(info);
        else _cachedCmpFormInfo = info;
    }

    private void OnModuleInitialized(ModuleType module)
    {
        if (module != ModuleType.Analytics) return;
        // One notice from analytics is enough: from then on TrySendCurrentCmpInfo finds the module
        // ready and sends directly.
        if (ModulesInitializer is { } modules) modules.OnModuleInitialized -= OnModuleInitialized;
        if (_cachedCmpFormInfo is not { } cached) return;
        _cachedCmpFormInfo = null;
        Analytics?.SendCmpClosed(cached);
    }

    /// <summary>
    /// A failed lookup is not remembered: while the result is null, each use asks the locator
    /// again. The analytics manager below is looked up in the same way.
    /// </summary>
    private IModulesInitializer? ModulesInitializer => _modulesInitializer ??= _locator.Resolve<IModulesInitializer>();

    private IAnalyticsUserService? Analytics => (_analyticsManager ??= _locator.Resolve<IAnalyticsManager>())?.AnalyticsUserService;

    private static ConsentError TimedOut => new(TimedOutCode, TimedOutMessage);

    private void IgnoreLate(string what) =>
        Logger.LogInfo(Prefix + what + ": an answer after the time-out is ignored");

    // A failing listener must not stop the form's routine, which the start-up waits for.
    private void Raise(Action? handlers, string what) => Quorvent.InvokeEach(handlers, Logger, what);
}
