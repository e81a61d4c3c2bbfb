using System.Globalization;
using System.Text.Json;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Analytics;

public enum AttributionDeepLinkStatus
{
    Found = 0,
    NotFound = 1,
    Error = 2,
}

/// <summary>A deep-link answer: its values (absent when none came), how the look-up went, and an error kind.</summary>
public sealed record AttributionDeepLink(IReadOnlyDictionary<string, object?>? DeepLink, AttributionDeepLinkStatus Status, string? Error = null);

/// <summary>Where the attribution stand-in delivers its answers; always on the main thread, on the frame loop.</summary>
public interface IAttributionReceiver
{
    void OnConversionDataSuccess(string conversionJson);

    void OnConversionDataFail(string error);

    void OnDeepLink(AttributionDeepLink result);

    void OnStoreLinkGenerated(string link);
}

public sealed class AttributionClientOptions
{
    public const string AnswerFileName = "attribution.json";

    /// <summary>What the SDK answers after its start: "attribution.json" in the data directory; organic when absent.</summary>
    public string? AnswerFile { get; init; }

    /// <summary>Real seconds after the start during which the id is still unknown.</summary>
    public float IdDelaySeconds { get; set; }

    /// <summary>Real seconds before the answers come, when the answer file does not say.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.5f;

    /// <summary>Shows the promoted app's store page for a click; none on the desktop unless a host gives one.</summary>
    public Action<string>? StorePage { get; init; }
}

/// <summary>
/// Desktop stand-in for the attribution SDK: what the game sends it goes to the record's "attribution" file. The
/// initialisation records only whether a key is set. After its start it answers, once per run and on the frame
/// loop, the conversion data and the deep link kept in the answer file (deep link first when the file says so), an
/// organic install without one ("is_first_launch" true on the install's first start only), or a conversion
/// failure with the parse error for a file that is not the expected JSON. The id is random per install and unknown
/// before the start and for <see cref="AttributionClientOptions.IdDelaySeconds"/> after it. Told that its user is
/// outside the GDPR it records whatever the platform's consent keys say; collecting the TCF data leaves the record's
/// gate in charge. Runs on the main thread.
/// </summary>
public sealed class AttributionClient
{
    public const string Service = AnalyticsServiceNames.Attribution;

    private readonly AnalyticsRecord _record;
    private readonly Logger _log;
    private readonly TimeProvider _loopClock;
    private readonly AttributionClientOptions _options;
    private readonly AnalyticsIds _ids;
    private IAttributionReceiver? _receiver;
    private bool _notSubjectToGdpr;
    private long _startedAt = -1;

    /// <param name="loopClock">The frame loop's real-time clock: answers and the id's delay run on it.</param>
    /// <param name="ids">The install's ids; the attribution id is the one of <see cref="Service"/>.</param>
    public AttributionClient(AnalyticsRecord record, AnalyticsIds ids, Logger log, TimeProvider loopClock, AttributionClientOptions? options = null)
    {
        _record = record;
        _log = log;
        _loopClock = loopClock;
        _options = options ?? new AttributionClientOptions();
        _ids = ids;
    }

    public AttributionClientOptions Options => _options;

    public bool IsInitialized { get; private set; }

    public bool IsStarted => _startedAt >= 0;

    public bool IsDebug { get; private set; }

    public void Initialize(string devKey, string appId, IAttributionReceiver? receiver)
    {
        _receiver = receiver;
        IsInitialized = true;
        Call("init", new Dictionary<string, object?>
        {
            ["key_set"] = !string.IsNullOrWhiteSpace(devKey),
            ["app_id_set"] = !string.IsNullOrWhiteSpace(appId),
            ["receiver"] = receiver != null,
        });
    }

    public void SetDebug(bool enabled)
    {
        IsDebug = enabled;
        Call("set_debug", new Dictionary<string, object?> { ["enabled"] = enabled });
    }

    /// <summary>Reads the consent that the consent platform stored on the device, as the record's gate does.</summary>
    public void EnableTcfDataCollection(bool enabled)
    {
        _notSubjectToGdpr = false;
        Call("enable_tcf_data_collection", new Dictionary<string, object?> { ["enabled"] = enabled });
    }

    /// <summary>Explicit consent data; a user outside the GDPR opens the stand-in's gate.</summary>
    public void SetConsentData(bool subjectToGdpr, bool? dataUsage, bool? adsPersonalization, bool? adStorage)
    {
        _notSubjectToGdpr = !subjectToGdpr;
        Call("set_consent_data", new Dictionary<string, object?>
        {
            ["subject_to_gdpr"] = subjectToGdpr,
            ["data_usage"] = dataUsage,
            ["ads_personalization"] = adsPersonalization,
            ["ad_storage"] = adStorage,
        });
    }

    public void Start()
    {
        if (IsStarted) return;
        _startedAt = _loopClock.GetTimestamp();
        // The install's first start is the one that makes its id.
        var firstStart = !_ids.Contains(Service);
        _ids.GetOrCreate(Service);
        Call("start", null);
        ScheduleAnswers(firstStart);
    }

    /// <summary>The install's id; null before the start and while the id's delay lasts.</summary>
    public string? GetAttributionId()
    {
        if (!IsStarted) return null;
        if (_loopClock.GetElapsedTime(_startedAt).TotalSeconds < _options.IdDelaySeconds) return null;
        return _ids.GetOrCreate(Service);
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? values) =>
        Write(RecordKinds.Event, name, values == null ? new Dictionary<string, object?>() : values.ToDictionary(p => p.Key, p => (object?)p.Value));

    public void LogAdRevenue(string monetizationNetwork, int mediationNetwork, string currency, double revenue) =>
        Write(RecordKinds.Revenue, monetizationNetwork, new Dictionary<string, object?>
        {
            ["mediation_network"] = mediationNetwork,
            ["currency"] = currency,
            ["revenue"] = revenue,
        });

    public void RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string> values) =>
        Write(RecordKinds.Event, "cross_promotion_impression", Promotion(appId, campaign, values));

    /// <summary>Records the click, raises the store-link callback and shows the store-page stand-in when there is one.</summary>
    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> values, IAttributionReceiver? receiver)
    {
        Write(RecordKinds.Event, "cross_promotion_click", Promotion(appId, campaign, values));
        var link = "store:" + appId;
        (receiver ?? _receiver)?.OnStoreLinkGenerated(link);
        _options.StorePage?.Invoke(appId);
    }

    private static Dictionary<string, object?> Promotion(string appId, string campaign, IReadOnlyDictionary<string, string> values)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal) { ["app_id"] = appId, ["campaign"] = campaign };
        foreach (var (key, value) in values) map[key] = value;
        return map;
    }

    private void ScheduleAnswers(bool firstStart)
    {
        var answer = ReadAnswer(firstStart);
        var delay = TimeSpan.FromSeconds(Math.Max(0, answer.DelaySeconds ?? _options.AnswerDelaySeconds));
        ITimer? timer = null;
        timer = _loopClock.CreateTimer(_ =>
        {
            timer?.Dispose();
            Deliver(answer);
        }, null, delay, Timeout.InfiniteTimeSpan);
    }

    private void Deliver(Answer answer)
    {
        var receiver = _receiver;
        if (receiver == null) return;
        if (answer.DeepLinkFirst && answer.DeepLink != null) receiver.OnDeepLink(answer.DeepLink);
        if (answer.ConversionError != null) receiver.OnConversionDataFail(answer.ConversionError);
        else if (answer.ConversionJson != null) receiver.OnConversionDataSuccess(answer.ConversionJson);
        if (!answer.DeepLinkFirst && answer.DeepLink != null) receiver.OnDeepLink(answer.DeepLink);
    }

    private Answer ReadAnswer(bool firstStart)
    {
        var organic = "{\"af_status\":\"Organic\",\"is_first_launch\":" + (firstStart ? "true" : "false") + "}";
        var path = _options.AnswerFile;
        if (path == null || !File.Exists(path)) return new Answer(organic, null, null, false, null);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no JSON object");
            string? conversion = root.TryGetProperty("conversion", out var c) && c.ValueKind == JsonValueKind.Object ? c.GetRawText() : null;
            string? error = root.TryGetProperty("conversion_error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            AttributionDeepLink? deepLink = null;
            var hasLink = root.TryGetProperty("deep_link", out var link) && link.ValueKind == JsonValueKind.Object;
            var hasStatus = root.TryGetProperty("deep_link_status", out var status) && status.ValueKind == JsonValueKind.String;
            if (hasLink || hasStatus)
            {
                var parsed = hasStatus ? ParseStatus(status.GetString()) : AttributionDeepLinkStatus.Found;
                var values = hasLink ? RecordJson.Parse(link.GetRawText()) as Dictionary<string, object?> : null;
                deepLink = new AttributionDeepLink(values, parsed, parsed == AttributionDeepLinkStatus.Error ? "UNEXPECTED" : null);
            }
            var first = root.TryGetProperty("deep_link_first", out var f) && f.ValueKind == JsonValueKind.True;
            double? delay = root.TryGetProperty("delay_seconds", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetDouble() : null;
            return new Answer(conversion ?? (error == null ? organic : null), error, deepLink, first, delay);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            _log.Error($"Attribution stand-in: {path} cannot be read ({ex.Message}); the conversion fails.");
            return new Answer(null, ex.Message, null, false, null);
        }
    }

    private static AttributionDeepLinkStatus ParseStatus(string? text) => text switch
    {
        "FOUND" => AttributionDeepLinkStatus.Found,
        "NOT_FOUND" => AttributionDeepLinkStatus.NotFound,
        "ERROR" => AttributionDeepLinkStatus.Error,
        _ => throw new FormatException("deep_link_status is " + (text ?? "null") + ", not FOUND, NOT_FOUND or ERROR"),
    };

    private void Call(string name, Dictionary<string, object?>? parameters) => Write(RecordKinds.Call, name, parameters);

    private void Write(string kind, string name, Dictionary<string, object?>? parameters)
    {
        if (!_record.TryAppend(Service, kind, name, parameters, ungated: _notSubjectToGdpr)) return;
        if (IsDebug) _log.Info(string.Create(CultureInfo.InvariantCulture, $"Attribution: {kind} {name}"));
    }

    private sealed record Answer(string? ConversionJson, string? ConversionError, AttributionDeepLink? DeepLink, bool DeepLinkFirst, double? DelaySeconds);
}
