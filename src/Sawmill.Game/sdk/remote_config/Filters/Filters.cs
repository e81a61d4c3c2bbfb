/*
 * Turns remote filter texts into the filters that analytics consults before sending an event.
 * RemoteEventControl takes the FilterData record, parses its four texts into EventConfig objects,
 * wraps them in EventFilter and stores them in the static AnalyticsFilter. It does this when
 * dependencies are resolved, again when remote configuration is fully initialized, and after later
 * updates of the record.
 */
using System.Text.Json;
using Sawmill.Game.Analytics.Sdk;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The remote event filters of four analytics services, one JSON text each.</summary>
[RemoteConfigData(IsPermanent: false)]
public sealed class FilterData : AbstractRemoteData<FilterData>
{
    /// <summary>
    /// The property name must match EventConfig.BlockedEvents exactly, since the texts are read
    /// with the serializer's default, case-sensitive options.
    /// </summary>
    public const string DefaultValue = "{\"BlockedEvents\":[\"\"]}";

    /// <summary>
    /// The text in force for ZentricsFilter until a remote value replaces it; the other three
    /// fields start from DefaultValue.
    /// </summary>
    public const string ZenDefaultFilter =
        "{\"BlockedEvents\":[\"ad_banner_request\",\"ad_inter_request\",\"ad_inter_response\",\"ad_inter_try_show\","
        + "\"ad_inter_needed\",\"ad_reward_request\",\"ad_reward_response\",\"ad_reward_try_show\",\"custom_ad_banner_request\","
        + "\"custom_ad_banner_response\",\"custom_ad_reward_request\",\"custom_ad_reward_response\",\"custom_ad_inter_request\","
        + "\"custom_ad_inter_response\",\"screen_show\",\"screen_action\",\"cmp_choice\",\"anr_detected\","
        + "\"anr_false_positive_detected\",\"remote_config_request\",\"remote_config_response\",\"remote_config_response_error\","
        + "\"remote_config_update\"]}";

    [RemoteKeyOverride("ZenEventsFilter")]
    public string ZentricsFilter = ZenDefaultFilter;

    [RemoteKeyOverride("AMEventsFilter")]
    public string AppMetricaAnalyticsFilter = DefaultValue;

    [RemoteKeyOverride("FBSEventsFilter")]
    public string FirebaseAnalyticsFilter = DefaultValue;

    [RemoteKeyOverride("AFEventsFilter")]
    public string AppsFlyerAnalyticsFilter = DefaultValue;

    public override FilterData GetInstance => this;
}

/// <summary>The blocked event names of one filter text.</summary>
public sealed class EventConfig
{
    private HashSet<string>? _blocked;

    public string[]? BlockedEvents { get; set; } = [];

    public bool IsEventBlocked(string name)
    {
        if (BlockedEvents == null) return false;
        // The set is made at the first check and not rebuilt, so a changed list needs a new
        // EventConfig, which BuildFilter creates for each text. With "screen_show" listed,
        // "screen_show" is blocked and "Screen_Show" passes.
        _blocked ??= new HashSet<string>(BlockedEvents, StringComparer.Ordinal);
        return _blocked.Contains(name);
    }
}

public sealed class EventFilter : IEventFilter
{
    private readonly EventConfig? _config;

    public EventFilter(EventConfig? config)
    {
        if (config == null) Quorvent.Logger.LogError("Events config is null. You should not create empty filter");
        _config = config;
    }

    /// <summary>
    /// A missing configuration lets everything through.
    /// </summary>
    public bool CanSendEvent(string eventName) => _config == null || !_config.IsEventBlocked(eventName);

    public string[] GetBlockedEvents() => _config?.BlockedEvents ?? [];
}

/// <summary>Keeps the analytics filters in step with the filter record, from installation on.</summary>
public sealed class RemoteEventControl : IResolvable
{
    private IServiceLocator _serviceLocator = null!;
    private FilterData? _record;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _record = serviceLocator.Resolve<FilterData>();
        if (_record == null)
        {
            Quorvent.Logger.LogError("[RemoteConfig] FilterData is not registered; analytics events stay unfiltered");
        }
        else
        {
            // Applies the record's present texts at once, so events sent before remote
            // configuration is ready are filtered too.
            SetFilters(_record);
        }
        serviceLocator.Resolve<IRemoteConfig>()?.InvokeOnFullyInitialized(OnFullyInitialized);
    }

    /// <summary>The filter of one text, or null (and an error) when the text is not a filter.</summary>
    public static EventFilter? BuildFilter(string text, string label)
    {
        EventConfig? config;
        try
        {
            // Text without a BlockedEvents property keeps the initial empty array and yields a
            // filter that blocks nothing. Malformed JSON, or a list of the wrong type, throws and
            // is logged below.
            config = JsonSerializer.Deserialize<EventConfig>(text);
        }
        catch (JsonException ex)
        {
            Quorvent.Logger.LogError($"Error during {text} parsing. Please check filter's json format.\n{ex}");
            return null;
        }

        // The text "null" or a null BlockedEvents is valid JSON, so it ends here with no filter
        // and no error logged.
        if (config?.BlockedEvents == null) return null;
        Quorvent.Logger.LogInfo("Set filter for " + label + " from " + text + " with events" + string.Concat(config.BlockedEvents.Select(e => " " + e + ";")));
        return new EventFilter(config);
    }

    private void OnFullyInitialized()
    {
        // Looked up again, since the record may have been registered after ResolveDependencies
        // ran.
        _record = _serviceLocator.Resolve<FilterData>();
        if (_record == null) return;
        // Applied once before subscribing, because changes made up to now raised no call to
        // SetFilters.
        SetFilters(_record);
        _record.Updated += SetFilters;
    }

    private static void SetFilters(FilterData record)
    {
        // Each text is handled on its own: a bad one puts null in its slot, replacing the earlier
        // filter, and the others are still set. The short label appears only in the log.
        AnalyticsFilter.ZentricsFilter = BuildFilter(record.ZentricsFilter, "Zen");
        AnalyticsFilter.AppMetricaAnalyticsFilter = BuildFilter(record.AppMetricaAnalyticsFilter, "AM");
        AnalyticsFilter.FirebaseAnalyticsFilter = BuildFilter(record.FirebaseAnalyticsFilter, "FBS");
        AnalyticsFilter.AppsFlyerAnalyticsFilter = BuildFilter(record.AppsFlyerAnalyticsFilter, "AF");
    }
}
