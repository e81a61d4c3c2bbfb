/*
 * Turns the filter texts held in FilterData into the static filters on AnalyticsFilter, one for
 * each analytics backend. Filters are set once while dependencies are resolved, again when the
 * remote configuration is fully initialized, and then on each Updated event of the record. Each
 * pass goes through SetFilters, which has BuildFilter parse one text at a time.
 */
using System.Text.Json;
using Sawmill.Game.Analytics.Sdk;

namespace Sawmill.Game.Sdk.RemoteConfig;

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
            SetFilters(_record);
        }
        // The callback runs at once if the configuration is already fully initialized; otherwise
        // it waits for that event.
        serviceLocator.Resolve<IRemoteConfig>()?.InvokeOnFullyInitialized(OnFullyInitialized);
    }

    /// <summary>The filter of one text, or null (and an error) when the text is not a filter.</summary>
    public static EventFilter? BuildFilter(string text, string label)
    {
        EventConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<EventConfig>(text);
        }
        catch (JsonException ex)
        {
            Quorvent.Logger.LogError($"Error during {text} parsing. Please check filter's json format.\n{ex}");
            return null;
        }

        // The JSON text null parses without an exception but yields no config, so it ends here
        // with no filter and no error logged.
        if (config?.BlockedEvents == null) return null;
        Quorvent.Logger.LogInfo("Set filter for " + label + " from " + text + " with events" + string.Concat(config.BlockedEvents.Select(e => " " + e + ";")));
        return new EventFilter(config);
    }

    private void OnFullyInitialized()
    {
        // Resolved again, so a record registered after ResolveDependencies ran is still picked up.
        _record = _serviceLocator.Resolve<FilterData>();
        if (_record == null) return;
        SetFilters(_record);
        _record.Updated += SetFilters;
    }

    private static void SetFilters(FilterData record)
    {
        // A text that yields no filter assigns null, which replaces the filter set earlier.
        AnalyticsFilter.ZentricsFilter = BuildFilter(record.ZentricsFilter, "Zen");
        AnalyticsFilter.AppMetricaAnalyticsFilter = BuildFilter(record.AppMetricaAnalyticsFilter, "AM");
        AnalyticsFilter.FirebaseAnalyticsFilter = BuildFilter(record.FirebaseAnalyticsFilter, "FBS");
        AnalyticsFilter.AppsFlyerAnalyticsFilter = BuildFilter(record.AppsFlyerAnalyticsFilter, "AF");
    }
}
