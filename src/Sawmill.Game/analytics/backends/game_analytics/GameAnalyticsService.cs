/*
 * Connects the game to the game-analytics SDK. GameAnalyticsConfiguration.Configure registers the
 * installer, which is enabled only where the environment has a client. ResolveDependencies has to
 * run before Initialize, because that is where the service picks up the client. Initialize then
 * hands over to the asynchronous Start, which subscribes to the mediation's impression revenue
 * once the SDK is up and reports the outcome. Progression events take another path:
 * GameAnalyticsSdk gets the client from the current core's environment and does not go through the
 * service.
 */
using Sawmill.Engine;
using Sawmill.Game.Ads.Sdk;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Analytics.GameAnalytics;

/// <summary>
/// ServiceName names the backend and TemplateName the scene object made in Initialize; they hold
/// the same text but are separate, so changing one leaves the other as it was.
/// </summary>
public static class GameAnalyticsConstants
{
    public const string ServiceName = "GameAnalytics";
    public const string TemplateName = "GameAnalytics";
    public const string Missing = "missing";
    public const string GameStartLevel = "game_start_level";
    public const string GameContinueLevel = "game_continue_level";
    public const string GameCompleteLevel = "game_complete_level";
    public const string GameFailLevel = "game_fail_level";
    public const string LevelParameter = "level";
    public const string LevelNumberParameter = "level_number";
    public const string LevelIdParameter = "level_id";
    public const string AdFormatParameter = "ad_format";
}

/// <summary>
/// The game-analytics backend: starts the game-analytics SDK with the settings' keys and feeds it the mediation's
/// impression revenue. The game's progression events reach that SDK directly; the pipeline's plain events do not.
/// </summary>
public sealed class GameAnalyticsService : AbstractAnalyticsService
{
    private IServiceLocator? _serviceLocator;
    private GameAnalyticsClient? _client;
    private IImpressionRevenueSource? _revenue;

    public override IEventFilter? EventFilter => AnalyticsFilter.GameAnalyticsFilter;

    public override string ServiceName => GameAnalyticsConstants.ServiceName;

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        // Stays null when no environment is bound or it has no client; Initialize then reports
        // Failed.
        _client = serviceLocator.Resolve<QuorventEnvironment>()?.GameAnalyticsClient;
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Logger.LogInfo("Initialize GameAnalytics");
        var locator = _serviceLocator ?? Quorvent.ServiceLocator;
        // Created before the client check, so the object exists even when the start is then
        // reported as failed.
        var template = new SceneObject(GameAnalyticsConstants.TemplateName);
        if (locator.Resolve<IAnalyticsManagerSettings>()?.ParentObject is { } parent) template.Transform.SetParent(parent.Transform, false);

        if (_client == null)
        {
            Logger.LogError("GameAnalytics has no client on this platform");
            InvokeOnServiceInitialized(InitializationStatus.Failed);
            return;
        }
        _client.SetEnabledInfoLog(locator.Resolve<LoggingSettings>()?.IsExternalSdkInfoLogEnabled ?? false);
        var keys = locator.Resolve<GameAnalyticsSettings>();
        // Not awaited: Initialize returns while the SDK may still be starting, and the result
        // arrives through InvokeOnServiceInitialized. Missing settings or keys are passed on as
        // empty strings.
        Start(_client, keys?.GameKey.CurrentPlatformValue ?? "", keys?.SecretKey.CurrentPlatformValue ?? "", locator).Forget("starting GameAnalytics");
    }

    /// <summary>Plain events have no place in the game-analytics SDK.</summary>
    public override void SendEvent(string eventName, IDictionary<string, object?>? properties = null, bool force = false) =>
        Logger.LogError("GameAnalytics event sending not supported");

    /// <summary>
    /// SendEvent above already stops plain events; this override gives the same error to anything
    /// that reaches the sending step by another way.
    /// </summary>
    protected override void SendEventToService(string eventName, IDictionary<string, object?>? properties, bool force) =>
        Logger.LogError("GameAnalytics event sending not supported");

    private async Task Start(GameAnalyticsClient client, string gameKey, string secretKey, IServiceLocator locator)
    {
        var started = await client.InitializeAsync(gameKey, secretKey);
        if (started)
        {
            // Subscribed only after a successful start and before success is reported, so revenue
            // is already being forwarded when the listeners hear of it. Without a revenue source
            // the start still counts as successful.
            _revenue = locator.Resolve<IImpressionRevenueSource>();
            if (_revenue != null) _revenue.ImpressionRevenuePaid += OnImpressionRevenuePaid;
        }
        InvokeOnServiceInitialized(started ? InitializationStatus.Success : InitializationStatus.Failed);
    }

    /// <summary>
    /// Copies the mediation's values unchanged into the SDK's own type; amount and currency are not
    /// converted.
    /// </summary>
    private void OnImpressionRevenuePaid(ImpressionRevenueData data) =>
        _client?.AddImpressionRevenue(new ImpressionRevenue(data.AdFormat, data.NetworkName, data.AdUnitId, data.Placement, data.Revenue, data.Currency));
}

/// <summary>Binds the game-analytics backend where the platform has its client; it adds no adapters.</summary>
public sealed class GameAnalyticsInstaller : AbstractAnalyticsInstaller<GameAnalyticsSettings, GameAnalyticsService>
{
    public override bool IsEnabled => ServiceLocator.Resolve<QuorventEnvironment>()?.GameAnalyticsClient != null;
}

/// <summary>Registration hook of the backend, run after the first scene has loaded.</summary>
public static class GameAnalyticsConfiguration
{
    public static void Configure() => Quorvent.ServiceLocator.AddInstaller(new GameAnalyticsInstaller());
}

/// <summary>The game-analytics SDK as the game calls it: the platform's client, or nothing where there is none.</summary>
public static class GameAnalyticsSdk
{
    /// <summary>
    /// Does nothing when the environment has no client, so callers need no platform check.
    /// </summary>
    public static void NewProgressionEvent(ProgressionStatus status, string name) =>
        QuorventCore.Current.Environment.GameAnalyticsClient?.AddProgressionEvent(status, name);
}
