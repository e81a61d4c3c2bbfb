using Sawmill.Engine;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Analytics.GameAnalytics;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Game.Sdk.RemoteConfig;
using Sawmill.Game.Sdk.Watchdog;

namespace Sawmill.Game.Sdk;

/// <summary>
/// Wires the SDK into an engine runtime: its environment, and the modules' registration hooks, which run before the
/// first scene loads or after it has loaded. Installers install later, in priority order, when the game calls
/// <see cref="Quorvent.Initialize"/>; that call must come after these hooks.
/// Register before anything on the runtime touches the SDK: it starts the runtime's SDK state afresh.
/// </summary>
public static class QuorventStartup
{
    public static void Register(GameRuntime runtime, QuorventEnvironment environment)
    {
        QuorventCore.Attach(runtime, environment);

        PrivacyPolicyPopupTemplate.Register(runtime.Templates);

        var scenes = runtime.Scenes;
        scenes.BeforeFirstSceneLoad(AnalyticsModuleConfiguration.Configure);
        scenes.BeforeFirstSceneLoad(AnrCheckerStartup.Start);
        scenes.BeforeFirstSceneLoad(AdMobConfiguration.Configure);
        scenes.BeforeFirstSceneLoad(QuorventPrivacyPolicy.Setup);
        scenes.AfterFirstSceneLoad(PrivacyPolicyModuleConfiguration.Configure);
        scenes.AfterFirstSceneLoad(RemoteConfigModuleConfiguration.Configure);
        scenes.AfterFirstSceneLoad(FirebaseRemoteConfigConfiguration.Configure);
        scenes.AfterFirstSceneLoad(AdvertisingModuleConfiguration.Configure);
        scenes.AfterFirstSceneLoad(GameAnalyticsConfiguration.Configure);
        scenes.AfterFirstSceneLoad(WebPresenterConfiguration.Configure);
    }
}
