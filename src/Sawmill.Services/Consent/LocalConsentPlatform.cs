/*
 * Plays the consent platform locally, from asking for a status to storing the player's choice. The
 * calls build on each other: a successful RequestConsentInfoUpdate makes the status known,
 * LoadConsentForm then readies one form in the EEA, and ShowPrivacyOptionsForm uses that form up.
 * A choice, made by hand or by a preset, goes through Store, which writes the preferences and sets
 * the status in memory as well. Reset clears both, so the sequence starts again with a new
 * request. Latency is added by After, and Record notes calls and outcomes when a record was
 * supplied.
 */
using System.Globalization;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Services.Overlays;
using Sawmill.Services.Records;

namespace Sawmill.Services.Consent;

/// <summary>
/// The desktop's consent platform. Its region decides the status (<see cref="ConsentRegion"/>), its answers come a
/// latency later on the loop's unscaled clock, on the main thread, and its faults make it fail or fall silent on
/// purpose. The form exists in the EEA only. A choice is written to the platform's shared preferences as the IAB
/// TCF keys, a TC string among them, and the store is saved at once; every request and every choice is a line in
/// the requests record, which is opened with its first line.
/// </summary>
public sealed class LocalConsentPlatform : IConsentPlatform
{
    public const string Version = "local-1.0";

    public const int UpdateFailedCode = 1;
    public const int OfflineCode = 2;
    public const int LoadFailedCode = 3;
    public const int ShowFailedCode = 4;
    public const int NoFormCode = 5;
    public const int FormShowingCode = 6;

    private readonly GameRuntime _runtime;
    private readonly IPreferenceStore _store;
    private readonly ConsentPlatformOptions _options;
    private readonly Logger _log;
    private readonly Lazy<RecordWriter>? _records;
    private readonly IBackKeyRoute? _backKeys;
    private ConsentStatus _status = ConsentStatus.Unknown;
    /// <summary>
    /// Set by a successful update or by a choice and cleared by Reset; until it is set, no form can
    /// be loaded or shown, whatever the store holds.
    /// </summary>
    private bool _statusKnown;
    // Each form shown is one loaded before: showing uses it up.
    private bool _formLoaded;

    public LocalConsentPlatform(GameRuntime runtime, IPreferenceStore store, ConsentPlatformOptions options, Logger log,
        Lazy<RecordWriter>? records = null, IBackKeyRoute? backKeys = null)
    {
        _runtime = runtime;
        _store = store;
        _options = options;
        _log = log;
        _records = records;
        _backKeys = backKeys;
    }

    public string PluginVersion => Version;

    public bool RaiseEventsOnMainThread { get; set; }

    public ConsentStatus ConsentStatus => _status;

    public ConsentPlatformOptions Options => _options;

    /// <summary>The form on screen, while one is.</summary>
    public ConsentFormView? ShownForm { get; private set; }

    /// <summary>True while a form is up, also one a preset is answering.</summary>
    public bool IsFormShowing => ShownForm != null;

    /// <summary>True when a choice is stored: the status is then <see cref="ConsentStatus.Obtained"/> in the EEA.</summary>
    public bool IsChoiceStored =>
        _store.GetInt(ConsentKeys.Status) == (int)ConsentStatus.Obtained && _store.HasKey(ConsentKeys.TcString);

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> completion)
    {
        // The first matching arm wins, so the update fault beats every region, and what reaches
        // the last arm is answered from the store. In the EEA with no fault, a stored choice gives
        // Obtained and none gives Required. The answer is settled here, at the call, and only
        // delivered later.
        var (status, error) = (_options.Faults, _options.Region) switch
        {
            var (f, _) when f.HasFlag(ConsentFaults.UpdateFails) => (ConsentStatus.Unknown, new ConsentError(UpdateFailedCode, "the consent information could not be updated")),
            (_, ConsentRegion.Offline) => (ConsentStatus.Unknown, new ConsentError(OfflineCode, "offline")),
            (_, ConsentRegion.Other) => (ConsentStatus.NotRequired, null),
            _ => (IsChoiceStored ? ConsentStatus.Obtained : ConsentStatus.Required, (ConsentError?)null),
        };
        Record("RequestConsentInfoUpdate", new Dictionary<string, object?>
        {
            ["region"] = RegionName,
            ["under_age"] = parameters.TagForUnderAgeOfConsent,
            ["answer"] = Answer(error == null ? status.ToString() : null, error),
        });
        // The request has been recorded by now, so a silent platform still leaves its line; the
        // status stays as it was and the completion never runs.
        if (Silent) return;
        After(() =>
        {
            // A failed update keeps the status known from before and writes nothing to the store;
            // only the completion hears of it.
            if (error == null)
            {
                _status = status;
                _statusKnown = true;
                _store.SetInt(ConsentKeys.GdprApplies, _options.Region == ConsentRegion.Eea ? 1 : 0);
                _store.Save();
            }
            completion(error);
        });
    }

    /// <summary>
    /// The "or" belongs to the pattern, so the region and the known status are required for
    /// Obtained as well as for Required.
    /// </summary>
    public bool IsConsentFormAvailable() =>
        _options.Region == ConsentRegion.Eea && _statusKnown && _status is ConsentStatus.Required or ConsentStatus.Obtained;

    public void LoadConsentForm(Action<ConsentForm?, ConsentError?> completion)
    {
        var error = _options.Faults.HasFlag(ConsentFaults.LoadFails) ? new ConsentError(LoadFailedCode, "the consent form could not be loaded")
            : !IsConsentFormAvailable() ? new ConsentError(NoFormCode, "no consent form is available")
            : null;
        Record("LoadConsentForm", new Dictionary<string, object?> { ["answer"] = Answer(error == null ? "form" : null, error) });
        if (Silent) return;
        After(() =>
        {
            // The outcome replaces the earlier one: a failed load also takes away a form that was
            // loaded before and not yet shown.
            _formLoaded = error == null;
            completion(error == null ? new ConsentForm() : null, error);
        });
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> completion)
    {
        // The order picks the code when several reasons apply: a form on screen comes first, then
        // the fault, then the missing form. Showing twice after one load gives NoFormCode once the
        // first form has closed.
        var error = ShownForm != null ? new ConsentError(FormShowingCode, "a consent form is already showing")
            : _options.Faults.HasFlag(ConsentFaults.ShowFails) ? new ConsentError(ShowFailedCode, "the consent form could not be shown")
            : !IsConsentFormAvailable() || !_formLoaded ? new ConsentError(NoFormCode, "no consent form is loaded")
            : null;
        // Read before anything is stored, because Store makes IsChoiceStored true. A first choice
        // is thus recorded as "consent" and a later one as "privacy_options", and only the later
        // form can be closed without choosing.
        var dismissable = IsChoiceStored;
        Record("ShowPrivacyOptionsForm", new Dictionary<string, object?>
        {
            ["form"] = FormName(dismissable),
            ["preset"] = PresetName,
            ["answer"] = Answer(error == null ? "shown" : null, error),
        });
        if (error != null)
        {
            After(() => completion(error));
            return;
        }
        // Used up before the preset branch, so a preset answer costs a loaded form just as a shown
        // one does.
        _formLoaded = false;

        if (_options.Preset != ConsentPreset.Ask)
        {
            // The preset answers as the form opens; the form closes when the answer has come back.
            var all = _options.Preset == ConsentPreset.Accept;
            // The choice is in the store before this call returns; only the completion waits for
            // the latency.
            Store(Enumerable.Repeat(all, TcfPurposes.Count).ToArray(), all ? "accept_all" : "reject_all", dismissable, preset: true);
            After(() => completion(null));
            return;
        }

        // A first form gets an empty list instead of stored toggles, since there is no choice to
        // read yet.
        ShownForm = ConsentFormView.Open(_runtime, _options.FormCanvasOrder, dismissable ? StoredPurposes() : [], dismissable, _backKeys,
            purposes =>
            {
                // Cleared before the completion runs, so that code called from it already finds no
                // form on screen.
                ShownForm = null;
                Store(purposes, ActionOf(purposes), dismissable, preset: false);
                completion(null);
            },
            () =>
            {
                // Dismissing leaves the stored choice and the status alone. The completion gets
                // null here as it does after a choice, so the caller cannot tell the two apart by
                // the error.
                ShownForm = null;
                Record("FormDismissed", new Dictionary<string, object?> { ["form"] = FormName(dismissable) }, RecordKinds.Event);
                completion(null);
            });
    }

    public void Reset()
    {
        foreach (var key in ConsentKeys.All) _store.DeleteKey(key);
        _store.Save();
        _status = ConsentStatus.Unknown;
        _statusKnown = false;
        _formLoaded = false;
        Record("Reset", null);
    }

    private bool Silent => _options.Faults.HasFlag(ConsentFaults.NeverAnswers);

    private string RegionName => _options.Region.ToString().ToLowerInvariant();

    private string PresetName => _options.Preset.ToString().ToLowerInvariant();

    private static string FormName(bool dismissable) => dismissable ? "privacy_options" : "consent";

    /// <summary>
    /// With three purposes, 111 gives "accept_all", 101 "save_choices" and 000 "reject_all". It
    /// needs at least one purpose, because All is true for an empty array.
    /// </summary>
    private static string ActionOf(bool[] purposes) =>
        purposes.All(p => p) ? "accept_all" : purposes.Any(p => p) ? "save_choices" : "reject_all";

    /// <summary>
    /// Callers pass a null answer only together with an error, which is what the "!" relies on.
    /// </summary>
    private static object Answer(string? answer, ConsentError? error) =>
        error == null ? answer! : new Dictionary<string, object?> { ["code"] = error.Code, ["message"] = error.Message };

    private void After(Action action)
    {
        ITimer? timer = null;
        // The infinite period makes the timer fire once, and a negative latency counts as zero.
        // The variable is declared beforehand so the callback can dispose its own timer; "?."
        // covers a callback that runs before the assignment.
        timer = _runtime.UnscaledTime.CreateTimer(_ =>
        {
            timer?.Dispose();
            action();
        }, null, TimeSpan.FromSeconds(Math.Max(0f, _options.LatencySeconds)), Timeout.InfiniteTimeSpan);
    }

    private void Store(bool[] purposes, string action, bool privacyOptions, bool preset)
    {
        var now = _runtime.WallClock.GetUtcNow();
        var created = CreatedOr(now);
        var anyPurpose = purposes.Any(p => p);
        // Built before the first key is written: the writer throws for a vendor id outside 1 to
        // 65535, and the stored choice then stays whole. Vendors are all consented to as soon as
        // one purpose is on and none otherwise, while the disclosed list is the same either way.
        var tcString = TcStringWriter.Write(new TcStringContent
        {
            PurposeConsents = purposes,
            Created = created,
            LastUpdated = now,
            VendorConsents = anyPurpose ? _options.VendorIds : [],
            DisclosedVendors = _options.VendorIds,
        });
        // One digit per purpose, purpose 1 first: with 11 purposes and only 1 and 3 on, this is
        // "10100000000". StoredPurposes reads the same form back.
        var consents = string.Concat(purposes.Select(p => p ? '1' : '0'));
        _store.SetString(ConsentKeys.TcString, tcString);
        _store.SetString(ConsentKeys.AdditionalConsent, ConsentKeys.NoAdditionalConsent);
        _store.SetInt(ConsentKeys.GdprApplies, 1);
        _store.SetString(ConsentKeys.PurposeConsents, consents);
        _store.SetString(ConsentKeys.PurposeLegitimateInterests, new string('0', purposes.Length));
        // This and the TC string are the two keys IsChoiceStored looks for.
        _store.SetInt(ConsentKeys.Status, (int)ConsentStatus.Obtained);
        _store.SetString(ConsentKeys.Created, created.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
        _store.Save();
        // Keeps memory in step with the store, so the status is Obtained without another request.
        _status = ConsentStatus.Obtained;
        _statusKnown = true;
        Record("Choice", new Dictionary<string, object?>
        {
            ["action"] = action,
            ["purposes"] = consents,
            ["form"] = FormName(privacyOptions),
            ["preset"] = preset,
            ["tc_string"] = tcString,
        }, RecordKinds.Event);
    }

    /// <summary>When the first choice was made; now for the first, and for one whose time cannot be read.</summary>
    private DateTimeOffset CreatedOr(DateTimeOffset now)
    {
        if (!_store.HasKey(ConsentKeys.Created)) return now;
        var text = _store.GetString(ConsentKeys.Created);
        // NumberStyles.None takes digits only, so a sign or a space makes the text unreadable. A
        // time later than now is refused too, which keeps the first choice from being dated after
        // the last one and the value within what the conversion accepts.
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms <= now.ToUnixTimeMilliseconds())
            return DateTimeOffset.FromUnixTimeMilliseconds(ms);
        _log.Error($"Consent platform: the stored time of the first choice \"{text}\" is unreadable; the new choice counts as the first.");
        return now;
    }

    /// <summary>The stored choice, purpose 1 first; every purpose off, with an error, when it cannot be read.</summary>
    private bool[] StoredPurposes()
    {
        var text = _store.GetString(ConsentKeys.PurposeConsents);
        var purposes = new bool[TcfPurposes.Count];
        // The length must match exactly, since the loop below indexes the text by purpose; one
        // wrong character discards the whole choice rather than showing part of it.
        if (text.Length != purposes.Length || text.Any(c => c is not ('0' or '1')))
        {
            _log.Error($"Consent platform: the stored purpose consents \"{text}\" are unreadable; the form shows every purpose off.");
            return purposes;
        }
        for (var i = 0; i < purposes.Length; i++) purposes[i] = text[i] == '1';
        return purposes;
    }

    /// <summary>
    /// Without a record this does nothing; with one, the first use of Value creates the writer.
    /// </summary>
    private void Record(string name, IReadOnlyDictionary<string, object?>? parameters, string kind = RecordKinds.Call) =>
        _records?.Value.Append(kind, name, parameters);
}
