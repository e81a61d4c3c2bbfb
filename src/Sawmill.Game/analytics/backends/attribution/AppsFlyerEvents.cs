/*
 * Carries the attribution SDK's callbacks to game code. SetAppsFlyerListener wires the listener to
 * private handlers, which log and raise the matching delegates in FacadeState. A deep link is
 * stored in the combined record when it arrives; the outcome of the conversion request, success or
 * failure, then decides whether the record is completed and announced. AppsFlyerConversionSource
 * subscribes to the conversion event and passes the data on when its hash differs from the stored
 * one.
 */
using System.Globalization;
using System.Text;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Analytics.AppsFlyer;

/// <summary>The install's conversion data joined with its deep link.</summary>
public interface ICombinedDeepLinkData
{
    bool? IsFirstLaunch { get; }

    bool? IsNonOrganicInstall { get; }

    AttributionDeepLink? DeepLink { get; }

    IReadOnlyDictionary<string, object?>? Conversion { get; }

    IReadOnlyDictionary<string, object?>? CombinedDeepLink { get; }

    object? this[string key] { get; }

    object? GetDeepLinkValue(string key);

    object? GetConversionValue(string key);

    object? GetCombinedDeepLinkValue(string key);
}

/// <summary>
/// Filled in stages: DeepLink and SetConversion store the two sources separately, and Combine
/// merges them. Until Combine has run, the indexer and GetCombinedDeepLinkValue return null for
/// every key.
/// </summary>
public sealed class CombinedDeepLinkData : ICombinedDeepLinkData, IDisposable
{
    public const string IsFirstLaunchKey = "is_first_launch";
    public const string AfStatusKey = "af_status";
    public const string NonOrganicValue = "Non-organic";

    /// <summary>
    /// A snapshot made by Combine: setting another deep link or conversion afterwards does not
    /// change it.
    /// </summary>
    private Dictionary<string, object?>? _combined;

    /// <summary>
    /// Null means no conversion data has been set; false also covers data whose flag is missing or
    /// unreadable.
    /// </summary>
    public bool? IsFirstLaunch { get; private set; }

    public bool? IsNonOrganicInstall { get; private set; }

    public AttributionDeepLink? DeepLink { get; internal set; }

    public IReadOnlyDictionary<string, object?>? Conversion { get; private set; }

    public IReadOnlyDictionary<string, object?>? CombinedDeepLink => _combined;

    public object? this[string key] => GetCombinedDeepLinkValue(key);

    /// <summary>
    /// Null stands for a missing link, a missing key and a stored null alike.
    /// </summary>
    public object? GetDeepLinkValue(string key) => DeepLink?.DeepLink is { } map ? map.GetValueOrDefault(key) : null;

    public object? GetConversionValue(string key) => Conversion?.GetValueOrDefault(key);

    public object? GetCombinedDeepLinkValue(string key) => _combined?.GetValueOrDefault(key);

    public void SetConversion(IReadOnlyDictionary<string, object?>? conversion)
    {
        Conversion = conversion;
        if (conversion == null)
        {
            IsFirstLaunch = null;
            IsNonOrganicInstall = null;
            return;
        }
        // Goes through text, so the boolean true and the texts "true" and "True" all count as
        // true, while "1" does not parse and gives false.
        IsFirstLaunch = conversion.TryGetValue(IsFirstLaunchKey, out var first) && bool.TryParse(TextOf(first), out var parsed) && parsed;
        // The comparison is exact, so "non-organic" in lower case gives false.
        IsNonOrganicInstall = conversion.TryGetValue(AfStatusKey, out var status) && TextOf(status) == NonOrganicValue;
    }

    /// <summary>The deep link's values, then each conversion value whose key the deep link lacks or left empty.</summary>
    internal void Combine()
    {
        // A new dictionary, so neither source is altered by the merge.
        var combined = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (DeepLink?.DeepLink is { } link)
        {
            foreach (var (key, value) in link) combined[key] = value;
        }
        if (Conversion != null)
        {
            foreach (var (key, value) in Conversion)
            {
                // With a link of a = "x", b = "" and a conversion of a = "y", b = "z", the result
                // is a = "x", b = "z".
                if (!combined.TryGetValue(key, out var held) || string.IsNullOrEmpty(TextOf(held))) combined[key] = value;
            }
        }
        _combined = combined;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("IsFirstLaunch: ").Append(Flag(IsFirstLaunch)).Append("; ");
        text.Append("IsNonOrganicInstall: ").Append(Flag(IsNonOrganicInstall)).Append("; ");
        // Left out while nothing has been merged, so a new record reads "IsFirstLaunch: null;
        // IsNonOrganicInstall: null; ".
        if (_combined is { Count: > 0 }) text.Append("CombinedDeepLink: ").Append(JsonUtility.Serialize(_combined));
        return text.ToString();
    }

    public void Dispose()
    {
        Conversion = null;
        DeepLink = null;
        _combined = null;
    }

    /// <summary>
    /// Shared by the event parameters, the merge and the conversion hash. Changing how a value is
    /// written here changes the hash too, and unchanged conversion data would then be passed on
    /// again.
    /// </summary>
    internal static string? TextOf(object? value) => value switch
    {
        null => null,
        bool flag => flag ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };

    private static string Flag(bool? value) => value switch
    {
        true => "True",
        false => "False",
        null => "null",
    };
}

/// <summary>
/// The attribution SDK's callbacks for game code: each logged and raised again, and the install's conversion data
/// joined with its deep link into one record, announced at most once a run and only when the deep link came first.
/// State belongs to the running SDK.
/// </summary>
public static class AppsFlyerEvents
{
    public const string LogTag = "AppsFlyerEvents";

    /// <summary>
    /// The accessors of these events store handlers in the running SDK's state rather than in
    /// static fields, so they go with that state. A handler added after InvokeInitCalled has run is
    /// not called for that earlier call.
    /// </summary>
    public static event Action? SdkInitCalled
    {
        add => State.SdkInitCalled += value;
        remove => State.SdkInitCalled -= value;
    }

    public static event Action? SdkStartCalled
    {
        add => State.SdkStartCalled += value;
        remove => State.SdkStartCalled -= value;
    }

    public static event Action<string>? InviteLinkGenerated
    {
        add => State.InviteLinkGenerated += value;
        remove => State.InviteLinkGenerated -= value;
    }

    public static event Action<string>? InviteLinkGeneratedFailure
    {
        add => State.InviteLinkGeneratedFailure += value;
        remove => State.InviteLinkGeneratedFailure -= value;
    }

    public static event Action<string>? CrossPromoLinkGenerated
    {
        add => State.CrossPromoLinkGenerated += value;
        remove => State.CrossPromoLinkGenerated -= value;
    }

    public static event Action<IReadOnlyDictionary<string, object?>>? ConversionDataSuccess
    {
        add => State.ConversionDataSuccess += value;
        remove => State.ConversionDataSuccess -= value;
    }

    public static event Action<string>? ConversionDataFail
    {
        add => State.ConversionDataFail += value;
        remove => State.ConversionDataFail -= value;
    }

    public static event Action<AttributionDeepLink>? DeepLinkReceived
    {
        add => State.DeepLinkReceived += value;
        remove => State.DeepLinkReceived -= value;
    }

    public static event Action<ICombinedDeepLinkData>? CombinedDeepLinkReady
    {
        add => State.CombinedDeepLinkReady += value;
        remove => State.CombinedDeepLinkReady -= value;
    }

    public static CombinedDeepLinkData CombinedDeepLinkData => State.Combined;

    /// <summary>
    /// Looked up anew at each use, so methods that read and change several fields keep it in a
    /// local to work on one instance.
    /// </summary>
    private static FacadeState State => QuorventCore.Current.State<FacadeState>();

    private static ILogger Logger => Quorvent.Logger;

    public static void SetAppsFlyerListener(IAppsFlyerListener? listener)
    {
        var state = State;
        if (listener == null)
        {
            Logger.LogError(LogTag + ": AppsFlyerListener cannot be null");
            return;
        }
        // The first listener stays. Wiring a second one could raise the same callback twice for
        // game code.
        if (state.Listener != null)
        {
            Logger.LogWarning(LogTag + ": AppsFlyerListener is already set. Setting ignored");
            return;
        }
        state.Listener = listener;
        listener.InviteLinkGenerated += OnInviteLinkGenerated;
        listener.InviteLinkGeneratedFailure += OnInviteLinkFailed;
        listener.ConversionDataSuccess += OnConversionData;
        listener.ConversionDataFail += OnConversionDataFail;
        listener.CrossPromoLinkGenerated += OnCrossPromoLink;
        listener.DeepLinkReceived += OnDeepLink;
    }

    /// <summary>Raises <see cref="SdkInitCalled"/> once and drops its handlers.</summary>
    public static void InvokeInitCalled()
    {
        var state = State;
        var handlers = state.SdkInitCalled;
        // Cleared before the call, so a handler that leads back here is not called again, and one
        // added during the call is kept for the next.
        state.SdkInitCalled = null;
        handlers?.Invoke();
    }

    /// <summary>Raises <see cref="SdkStartCalled"/> once and drops its handlers.</summary>
    public static void InvokeStartCalled()
    {
        var state = State;
        var handlers = state.SdkStartCalled;
        // Taken and cleared before the call, for the same reason as in InvokeInitCalled.
        state.SdkStartCalled = null;
        handlers?.Invoke();
    }

    /// <summary>
    /// Calls back with the record at once when it is ready; waits for it while the deep link may still come first;
    /// drops the callback when the conversion data came without a deep link before it.
    /// </summary>
    public static void RegisterCombinedDeepLinkDataCallback(Action<ICombinedDeepLinkData>? callback)
    {
        if (callback == null) return;
        var state = State;
        // After a link and then conversion data the callback runs before this method returns. With
        // neither conversion data nor a failure seen yet, it is queued until
        // SendCombinedDeepLinkReceived settles the matter.
        if (state.IsCombinedReady) callback(state.Combined);
        else if (!state.IsDeepLinkNotReceived) state.CombinedDeepLinkReady += callback;
    }

    private static void OnInviteLinkGenerated(string link)
    {
        // A blank link is logged as a warning and not raised, so subscribers receive text they can
        // use.
        if (string.IsNullOrWhiteSpace(link))
        {
            Logger.LogWarning(LogTag + ": Empty Invite link generated: " + link);
            return;
        }
        Logger.LogInfo(LogTag + ": Invite link generated: " + link);
        State.InviteLinkGenerated?.Invoke(link);
    }

    private static void OnInviteLinkFailed(string error)
    {
        Logger.LogInfo(LogTag + ": Invite link generation failed: " + error);
        State.InviteLinkGeneratedFailure?.Invoke(error);
    }

    private static void OnCrossPromoLink(string link)
    {
        if (string.IsNullOrWhiteSpace(link))
        {
            Logger.LogWarning(LogTag + ": Empty CrossPromo link generated: " + link);
            return;
        }
        Logger.LogInfo(LogTag + ": CrossPromo link generated: " + link);
        State.CrossPromoLinkGenerated?.Invoke(link);
    }

    private static void OnDeepLink(AttributionDeepLink? result)
    {
        if (result == null) return;
        var state = State;
        // Stored before the event is raised, so handlers that read CombinedDeepLinkData see it. It
        // is stored whatever its status: a "not found" answer also counts as a deep link that has
        // come.
        state.Combined.DeepLink = result;
        Logger.LogInfo(result.Status switch
        {
            AttributionDeepLinkStatus.Found => LogTag + ": Deep link received",
            AttributionDeepLinkStatus.NotFound => LogTag + ": Deep link not found",
            _ => LogTag + ": Deep link error",
        });
        state.DeepLinkReceived?.Invoke(result);
    }

    private static void OnConversionDataFail(string error)
    {
        Logger.LogInfo(LogTag + ": Conversion data error: " + error);
        State.ConversionDataFail?.Invoke(error);
        // A failure ends the waiting too. If a deep link came first, the record is still
        // announced, with the link's values alone when no conversion data was set before.
        SendCombinedDeepLinkReceived();
    }

    private static void OnConversionData(string json)
    {
        var state = State;
        // Without a subscriber to ConversionDataSuccess the data is not parsed and the combined
        // record is not settled either. A living AppsFlyerConversionSource is one such subscriber.
        if (state.ConversionDataSuccess == null || string.IsNullOrWhiteSpace(json)) return;
        try
        {
            // Text that parses to something other than an object with entries raises no event, but
            // still goes on to settle the combined record below.
            if (JsonUtility.Deserialize(json) is Dictionary<string, object?> { Count: > 0 } map)
            {
                Logger.LogInfo(LogTag + ": ConversionDataSuccess");
                // Set before the event, so handlers can already read the two install flags from
                // the record.
                state.Combined.SetConversion(map);
                state.ConversionDataSuccess?.Invoke(map);
            }
        }
        catch (Exception ex)
        {
            // Also catches what a subscriber throws, since the event is raised inside the try
            // block.
            Logger.LogError(LogTag + ": Error while parsing ConversionData! " + string.Format(CultureInfo.InvariantCulture, "ConversionData: {0}; Exception: {1}", json, ex));
        }
        // Stands after the try block, so waiting callbacks are settled even when the parsing
        // failed.
        SendCombinedDeepLinkReceived();
    }

    private static void SendCombinedDeepLinkReceived()
    {
        var state = State;
        // Worked out anew at each conversion outcome; once true,
        // RegisterCombinedDeepLinkDataCallback drops new callbacks instead of queueing them.
        state.IsDeepLinkNotReceived = state.Combined.DeepLink == null;
        if (state.Combined.DeepLink != null)
        {
            // Conversion data that arrives again finds the record announced and leaves the merged
            // values as they were.
            if (state.IsCombinedReady) return;
            // Set before the event is raised, so a callback registered from inside a handler is
            // called directly instead of joining a list that is about to be cleared.
            state.IsCombinedReady = true;
            state.Combined.Combine();
            state.CombinedDeepLinkReady?.Invoke(state.Combined);
        }
        // Reached with and without a deep link, so callbacks are released after their one call, or
        // dropped uncalled when no link came first.
        state.CombinedDeepLinkReady = null;
    }

    /// <summary>
    /// One instance belongs to the running SDK. The delegates are plain fields so the outer class
    /// can raise and clear them.
    /// </summary>
    private sealed class FacadeState
    {
        public IAppsFlyerListener? Listener;
        public readonly CombinedDeepLinkData Combined = new();
        public bool IsCombinedReady;
        /// <summary>
        /// False until a conversion outcome arrives, so at first it does not mean that a link has
        /// come, only that one still may.
        /// </summary>
        public bool IsDeepLinkNotReceived;
        public Action? SdkInitCalled;
        public Action? SdkStartCalled;
        public Action<string>? InviteLinkGenerated;
        public Action<string>? InviteLinkGeneratedFailure;
        public Action<string>? CrossPromoLinkGenerated;
        public Action<IReadOnlyDictionary<string, object?>>? ConversionDataSuccess;
        public Action<string>? ConversionDataFail;
        public Action<AttributionDeepLink>? DeepLinkReceived;
        public Action<ICombinedDeepLinkData>? CombinedDeepLinkReady;
    }
}

/// <summary>
/// Passes the install's conversion data to the user dispatcher only when it changed since the launch that last
/// passed it on: device advertising ids never leave it, and a change of "is_first_launch" alone is no change. The
/// hash is FNV-1a over the invariant text of the entries, so it matches across launches and locales, and the store
/// is flushed at once so a kill right after cannot send it twice.
/// </summary>
public sealed class AppsFlyerConversionSource : IConversionSource, IDisposable
{
    /// <summary>
    /// Renaming this key loses the stored hash, and the next launch would pass unchanged data on
    /// once more.
    /// </summary>
    public const string ConversionHashKey = "QuorventSDK.AppsFlyer.ConversionHash";

    /// <summary>
    /// Matched without regard to case, so "IDFA" is held back as well.
    /// </summary>
    private static readonly string[] _privateKeys = ["idfa", "advertising_id"];

    /// <summary>
    /// Subscribes on creation, so the static events hold on to this object until Dispose is called.
    /// </summary>
    public AppsFlyerConversionSource() => AppsFlyerEvents.ConversionDataSuccess += OnConversionDataSuccess;

    public event Action<IConversionSource, IDictionary<string, object?>>? OnConversionDataReceived;

    public string ServiceName => AppsFlyerConstants.ServiceName;

    public void Dispose() => AppsFlyerEvents.ConversionDataSuccess -= OnConversionDataSuccess;

    /// <summary>The text the hash is taken of: every entry but "is_first_launch", in order, values as invariant text.</summary>
    public static string HashText(IReadOnlyDictionary<string, object?> data)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in data)
        {
            // This flag changes between the first launch and the second; hashing it would make the
            // same install data look new.
            if (string.Equals(key, CombinedDeepLinkData.IsFirstLaunchKey, StringComparison.OrdinalIgnoreCase)) continue;
            // Data of af_status = "Organic" and is_first_launch = true gives "[af_status,
            // Organic]".
            text.Append('[').Append(key).Append(", ").Append(CombinedDeepLinkData.TextOf(value)).Append(']');
        }
        return text.ToString();
    }

    private void OnConversionDataSuccess(IReadOnlyDictionary<string, object?>? data)
    {
        if (data == null) return;
        var kept = data
            .Where(p => !_privateKeys.Contains(p.Key, StringComparer.OrdinalIgnoreCase))
            .OrderBy(p => p.Key, StringComparer.OrdinalIgnoreCase)
            .ToList();
        // Data made up of device ids alone ends here, before HasChanged could store a hash for it.
        if (kept.Count == 0) return;
        if (!HasChanged(data)) return;

        // Receivers get a dictionary of their own, so writing into it does not touch the map other
        // subscribers were given.
        var sorted = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in kept) sorted[key] = value;
        OnConversionDataReceived?.Invoke(this, sorted);
    }

    /// <summary>
    /// More than a test: when it answers true it has also stored the new hash, so a second call
    /// with the same data answers false.
    /// </summary>
    private static bool HasChanged(IReadOnlyDictionary<string, object?> data)
    {
        var text = HashText(data);
        // The existence check makes the first launch count as a change, whatever the store answers
        // for a hash it does not hold.
        if (SaveUtility.HashExists(ConversionHashKey) && SaveUtility.GetHash(ConversionHashKey) == SaveUtility.StableHash(text)) return false;
        // Stored before the data is passed on, so a handler that throws does not cause the same
        // data to be sent at the next launch.
        SaveUtility.SaveHash(ConversionHashKey, text);
        QuorventCore.Current.Environment.Preferences.Save();
        return true;
    }
}
