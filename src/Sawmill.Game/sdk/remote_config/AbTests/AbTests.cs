using Sawmill.Game.Analytics.Sdk;

namespace Sawmill.Game.Sdk.RemoteConfig;

public sealed record ABTest(string Name, string Group);

/// <summary>The user's A/B tests; it has no remote field, only <see cref="SetAbTestData"/> changes it.</summary>
[RemoteConfigData(IsPermanent: false)]
public sealed class AbTestData : AbstractRemoteData<AbTestData>
{
    public ABTest[] ABTests { get; private set; } = [];

    public int ActiveABTestsCount => ABTests.Length;

    public bool ActiveABTestsExist => ABTests.Length > 0;

    public override AbTestData GetInstance => this;

    /// <summary>Ignored when any test lacks a name or a group; listeners hear of every accepted call.</summary>
    public void SetAbTestData(ABTest[] tests)
    {
        if (tests.Any(t => t == null || string.IsNullOrEmpty(t.Name) || string.IsNullOrEmpty(t.Group))) return;
        ABTests = tests;
        UpdateNotify();
    }
}

/// <summary>Reads the A/B tests of the backend at every remote status after the first.</summary>
public abstract class AbTestInstallerBase : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Default;

    protected override void Install()
    {
        var remoteConfig = ServiceLocator.Resolve<IRemoteConfig>();
        if (remoteConfig != null) remoteConfig.StatusChanged += OnStatusChanged;
    }

    protected abstract void UpdateABTestData();

    private void OnStatusChanged(RemoteConfigStatus status)
    {
        if (status != RemoteConfigStatus.NotInitialized) UpdateABTestData();
    }
}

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
        if (!record.ActiveABTestsExist) return;
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        // A name listed twice keeps its last group.
        foreach (var test in record.ABTests) properties[test.Name] = test.Group;
        _serviceLocator.Resolve<IRemoteConfigAnalyticsService>()?.SetAbProperties(AbbreviationOf(_settings?.PreferredRemoteConfigService), properties);
    }
}
