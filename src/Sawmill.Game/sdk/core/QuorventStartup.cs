using Sawmill.Engine;
using Sawmill.Game.Sdk.RemoteConfig;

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

        var scenes = runtime.Scenes;
        Action[] hooks = [RemoteConfigModuleConfiguration.Configure, FirebaseRemoteConfigConfiguration.Configure];
        foreach (var hook in hooks)
        {
            if (beforeScene == null) scenes.AfterFirstSceneLoad(hook);
            else scenes.BeforeSceneLoad(beforeScene, hook);
        }
    }
}
