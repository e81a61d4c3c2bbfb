namespace Sawmill.Game.Sdk;

/// <summary>Install order at start-up; <see cref="Instant"/> installers install as soon as they are added.</summary>
public enum InstallerPriority
{
    Instant = 0,
    ModulesInitializer = 1,
    Module = 2,
    Service = 3,
    AnalyticsService = 4,
    AdvertisingService = 5,
    Default = 6,
    Debug = 7,
}
