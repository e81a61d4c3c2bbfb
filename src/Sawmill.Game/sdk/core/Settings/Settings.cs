/*
 * Defines the root object of the SDK settings and the two installers that hand it to the service
 * locator. Settings holds one object per area, each starting with its own defaults.
 * SettingsInstaller binds the root and many of its areas as separate services, so a consumer can
 * resolve just the area it needs, and LoggerInstaller does the same for the logging settings and
 * the logger. Code without a locator can reach the root through Settings.Instance, which needs a
 * current QuorventCore.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sawmill.Game.Sdk;

/// <summary>The SDK settings asset "QuorventSDKSettings": one settings object per area.</summary>
public sealed class Settings
{
    public const string AssetName = "QuorventSDKSettings";

    /// <summary>
    /// Comments and trailing commas would make System.Text.Json throw by default; these options
    /// accept them, so the asset can be edited by hand. The converter lets enums be written by
    /// name, such as "GameAnalytics" for PreferredRemoteConfigService. Property names must still
    /// match in case.
    /// </summary>
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The asset of the running SDK, loaded once.</summary>
    public static Settings Instance => QuorventCore.Current.Settings;

    /// <summary>Name of the application icon's picture, shown by the consent pop-up.</summary>
    public string AppIconTexture { get; set; } = "";

    /// <summary>
    /// The areas start as fresh objects, so one that the settings text leaves out keeps its class
    /// defaults instead of being null.
    /// </summary>
    public CoreSettings CoreSettings { get; set; } = new();

    public PrivacyPolicySettings PrivacyPolicySettings { get; set; } = new();

    public LoggingSettings LoggingSettings { get; set; } = new();

    public AnalyticsSettings AnalyticsSettings { get; set; } = new();

    public FacebookSettings FacebookSettings { get; set; } = new();

    public GameAnalyticsSettings GameAnalyticsSettings { get; set; } = new();

    public AppMetricaSettings AppMetricaSettings { get; set; } = new();

    public FirebaseSettings FirebaseSettings { get; set; } = new();

    public AppsFlyerSettings AppsFlyerSettings { get; set; } = new();

    public ZentricsSettings ZentricsSettings { get; set; } = new();

    public IronSourceSettings IronSourceSettings { get; set; } = new();

    public AppLovinSettings AppLovinSettings { get; set; } = new();

    public AdMobSettings AdMobSettings { get; set; } = new();

    public HeaderBiddingSettings HeaderBiddingSettings { get; set; } = new();

    public AdvertisingSettings AdvertisingSettings { get; set; } = new();

    public CrossPromoSettings CrossPromoSettings { get; set; } = new();

    public RemoteConfigSettings RemoteConfigSettings { get; set; } = new();
}

/// <summary>Binds the settings asset and its areas; installs as soon as the locator exists.</summary>
public sealed class SettingsInstaller(Settings settings) : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Instant;

    protected override void Install()
    {
        // The area objects are read once, at install. Assigning a new object to a Settings
        // property later does not change what was bound, whereas changing a value inside a bound
        // object is seen through both. PrivacyPolicySettings and AnalyticsSettings get no binding
        // of their own here and are reached through Settings.
        ServiceLocator.Bind<Settings>().FromInstance(settings);
        ServiceLocator.Bind<CoreSettings>().FromInstance(settings.CoreSettings);
        ServiceLocator.Bind<AdvertisingSettings>().FromInstance(settings.AdvertisingSettings);
        ServiceLocator.Bind<CrossPromoSettings>().FromInstance(settings.CrossPromoSettings);
        ServiceLocator.Bind<RemoteConfigSettings>().FromInstance(settings.RemoteConfigSettings);
        ServiceLocator.Bind<FacebookSettings>().FromInstance(settings.FacebookSettings);
        ServiceLocator.Bind<GameAnalyticsSettings>().FromInstance(settings.GameAnalyticsSettings);
        ServiceLocator.Bind<AppMetricaSettings>().FromInstance(settings.AppMetricaSettings);
        ServiceLocator.Bind<FirebaseSettings>().FromInstance(settings.FirebaseSettings);
        ServiceLocator.Bind<AppsFlyerSettings>().FromInstance(settings.AppsFlyerSettings);
        ServiceLocator.Bind<ZentricsSettings>().FromInstance(settings.ZentricsSettings);
        ServiceLocator.Bind<IronSourceSettings>().FromInstance(settings.IronSourceSettings);
        ServiceLocator.Bind<AppLovinSettings>().FromInstance(settings.AppLovinSettings);
        ServiceLocator.Bind<AdMobSettings>().FromInstance(settings.AdMobSettings);
        ServiceLocator.Bind<HeaderBiddingSettings>().FromInstance(settings.HeaderBiddingSettings);
    }
}

/// <summary>Binds the logging settings and the SDK logger; installs as soon as the locator exists.</summary>
public sealed class LoggerInstaller(LoggingSettings loggingSettings, ILogger logger) : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Instant;

    protected override void Install()
    {
        // Nothing here links this object to Settings.LoggingSettings, so the caller must pass that
        // same instance if both are to agree.
        ServiceLocator.Bind<LoggingSettings>().FromInstance(loggingSettings);
        ServiceLocator.Bind<ILogger>().FromInstance(logger);
    }
}
