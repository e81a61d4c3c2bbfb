/*
 * Runs the start-up privacy step as a coroutine and opens the two legal documents on request.
 * Acceptance lives only in the preference store: the Accept methods write a flag, and ShowGdpr,
 * which polls those flags once per step, sees it and closes the pop-up. ResolveDependencies has to
 * run first, since the preferences and the locator are null until then. InitializeGDPR then looks
 * up its helpers and runs consent refresh, pop-up and start-up form in that order.
 */
using System.Collections;
using Sawmill.Engine;
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The privacy module's service. At start-up it refreshes the consent status, shows the pop-up until the player has
/// accepted what is due (loading the consent form meanwhile) and then lets the manager show the start-up form.
/// </summary>
public sealed class PrivacyPolicyService : IPrivacyPolicyService, IResolvable
{
    private PrivacyPolicySettings _settings = new();
    private IPreferenceStore _preferences = null!;
    private IServiceLocator _locator = null!;
    private IConsentManager? _consentManager;
    private IWebPresenter? _webPresenter;
    private IInitObserver? _initObserver;

    public string PrivacyPolicyLink => _settings.AndroidPrivacyPolicyLink;

    public string TermsOfUseLink => _settings.AndroidTermsLink;

    public bool IsGdprAccepted => _preferences.GetInt(PrivacyPolicyConstants.GdprKey) != 0;

    public bool IsTcfGdprAccepted => _preferences.GetInt(PrivacyPolicyConstants.TcfGdprKey) != 0;

    /// <summary>
    /// Without a consent manager this is false, so the plain GDPR flag alone decides whether the
    /// pop-up is due.
    /// </summary>
    public bool IsTcfGdprNeeded => !IsTcfGdprAccepted && (ConsentManager?.IsUserConsentMutable ?? false);

    /// <summary>True while the pop-up is up.</summary>
    public bool IsPopupShown { get; private set; }

    /// <summary>
    /// A null result is not kept, so a manager bound later is still found by the next read.
    /// </summary>
    private IConsentManager? ConsentManager => _consentManager ??= _locator.Resolve<IConsentManager>();

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _locator = serviceLocator;
        _settings = serviceLocator.Resolve<PrivacyPolicySettings>() ?? new PrivacyPolicySettings();
        _preferences = (serviceLocator.Resolve<QuorventEnvironment>() ?? QuorventCore.Current.Environment).Preferences;
    }

    public IEnumerator InitializeGDPR()
    {
        _consentManager = _locator.Resolve<IConsentManager>();
        _webPresenter = _locator.Resolve<IWebPresenter>();
        _initObserver = _locator.Resolve<IInitObserver>();
        if (_consentManager == null)
        {
            yield return ShowGdpr();
            yield break;
        }

        // Comes before the pop-up because IsUserConsentMutable, read below and again through
        // IsAnswered, decides whether the TCF acceptance is due as well.
        yield return _consentManager.Initialize();
        // The form loads while the player reads the pop-up.
        if (_consentManager.IsUserConsentMutable) _locator.Resolve<IRoutineRunner>()?.Run(_consentManager.LoadConsentForm());
        yield return ShowGdpr();
        yield return _consentManager.ShowInitialConsentForm();
    }

    public void AcceptPrivacyPolicy() => _preferences.SetInt(PrivacyPolicyConstants.GdprKey, 1);

    public void AcceptTcfPrivacyPolicy() => _preferences.SetInt(PrivacyPolicyConstants.TcfGdprKey, 1);

    public void OpenPrivacyPolicyLink() => Open(PrivacyPolicyLink, "privacy policy");

    public void OpenTermsOfUseLink() => Open(TermsOfUseLink, "terms of use");

    private bool IsAnswered => IsGdprAccepted && !IsTcfGdprNeeded;

    private IEnumerator ShowGdpr()
    {
        if (IsAnswered) yield break;
        Quorvent.Logger.LogInfo("Request GDPR");
        // Taken before the template loads, so the reported time covers loading as well as reading.
        var start = _initObserver?.CurrentTime ?? 0f;
        var controller = ResourcesUtility.LoadAndInstantiate<PrivacyPolicyController>(_settings.PopupTemplate, null);
        // Without its pop-up nobody can answer: the game goes on, and the next start asks again.
        if (controller == null) yield break;
        controller.SceneObject.MarkPersistent();
        IsPopupShown = true;
        while (!IsAnswered) yield return null;
        // Lowered as soon as the answer is in, because QuorventPrivacyPolicy.IsPlayerReading
        // reports the player as reading while it is set.
        IsPopupShown = false;
        SceneObject.Destroy(controller.SceneObject);
        _initObserver?.SetModuleUnitInitTime(ModuleType.PrivacyPolicy, "user_gdpr_time", start, true);
    }

    private void Open(string link, string document)
    {
        // Links can be opened before InitializeGDPR has looked up a presenter; the shared one then
        // fills in and is kept.
        var presenter = _webPresenter ??= Quorvent.WebPresenter;
        if (presenter == null) return;
        if (string.IsNullOrWhiteSpace(link))
        {
            Quorvent.Logger.LogWarning($"No {document} link is configured");
            return;
        }
        presenter.Show(link);
    }
}
