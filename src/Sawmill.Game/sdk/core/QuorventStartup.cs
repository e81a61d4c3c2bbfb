using Sawmill.Engine;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Analytics.AppsFlyer;
using Sawmill.Game.Analytics.GameAnalytics;
using Sawmill.Game.Analytics.Zentrics;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Game.Sdk.RemoteConfig;
using Sawmill.Game.Sdk.Watchdog;

namespace Sawmill.Game.Sdk;

/// <summary>
/// Wires the SDK into an engine runtime: its environment, and the modules' registration hooks, which run after the
/// first scene has loaded, or right before a named later scene loads. Installers install later, in priority order,
/// when the game calls <see cref="Quorvent.Initialize"/>; that call must come after these hooks.
/// Register before anything on the runtime touches the SDK: it starts the runtime's SDK state afresh.
/// </summary>
public static class QuorventStartup
{
    /// <param name="beforeScene">
    /// The scene the hooks run before, when the first scene is a loading screen that should show before the SDK's
    /// settings are read; null runs them after the first scene.
    /// </param>
    public static void Register(GameRuntime runtime, QuorventEnvironment environment, string? beforeScene = null)
    {
        QuorventCore.Attach(runtime, environment);

        PrivacyPolicyPopupTemplate.Register(runtime.Templates);

        var scenes = runtime.Scenes;
        scenes.BeforeFirstSceneLoad(AnalyticsModuleConfiguration.Configure);
        scenes.BeforeFirstSceneLoad(AnrCheckerStartup.Start);
        scenes.BeforeFirstSceneLoad(AdMobConfiguration.Configure);
        scenes.BeforeFirstSceneLoad(QuorventPrivacyPolicy.Setup);
        Action[] hooks =
        [
            PrivacyPolicyModuleConfiguration.Configure, RemoteConfigModuleConfiguration.Configure,
            FirebaseRemoteConfigConfiguration.Configure, AdvertisingModuleConfiguration.Configure,
            GameAnalyticsConfiguration.Configure, WebPresenterConfiguration.Configure,
            AppsFlyerAnalyticsConfiguration.Configure, ZentricsConfiguration.Configure,
            Sawmill.Game.Analytics.Cloud.FirebaseAnalyticsConfiguration.Configure, Debugging.DebugInstaller.Configure,
        ];
        foreach (var hook in hooks)
        {
            if (beforeScene == null) scenes.AfterFirstSceneLoad(hook);
            else scenes.BeforeSceneLoad(beforeScene, hook);
        }
    }
}
