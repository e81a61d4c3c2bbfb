/*
 * Sends the A/B tests to analytics as a map from test name to group, labelled with the preferred
 * backend's abbreviation. ResolveDependencies only stores the locator and settings and registers a
 * callback; the callback looks up the record, reports it once and subscribes to its updates.
 * Without a remote configuration or a record, nothing is reported.
 */
using Sawmill.Game.Analytics.Sdk;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>Reports the A/B tests to analytics once remote configuration is known, and after every change.</summary>
public sealed class AbTestControl : IResolvable
{
    private IServiceLocator _serviceLocator = null!;
    private RemoteConfigSettings? _settings;
    private AbTestData? _record;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _settings = serviceLocator.Resolve<RemoteConfigSettings>();
        serviceLocator.Resolve<IRemoteConfig>()?.InvokeOnFullyInitialized(OnFullyInitialized);
    }

    public static string AbbreviationOf(RemoteConfigServiceType? service) => service switch
    {
        RemoteConfigServiceType.Firebase => "FBS",
        RemoteConfigServiceType.GameAnalytics => "GMA",
        _ => "Unknown",
    };

    private void OnFullyInitialized()
    {
        _record = _serviceLocator.Resolve<AbTestData>();
        if (_record == null) return;
        Report(_record);
        _record.Updated += Report;
    }

    private void Report(AbTestData record)
    {
        // An empty list makes no call, so properties sent earlier are not cleared from here.
        if (!record.ActiveABTestsExist) return;
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        // A name listed twice keeps its last group.
        foreach (var test in record.ABTests) properties[test.Name] = test.Group;
        _serviceLocator.Resolve<IRemoteConfigAnalyticsService>()?.SetAbProperties(AbbreviationOf(_settings?.PreferredRemoteConfigService), properties);
    }
}
