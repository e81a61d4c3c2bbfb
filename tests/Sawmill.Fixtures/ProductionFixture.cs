using System.Reflection;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Sawmill.Fixtures;

/// <summary>
/// Test-only scene of the game's own production line: the managers it needs, the game's systems and the real level
/// and log templates. Logs of several levels are restored from a stored table; once they have settled, the saw's
/// sweep end pushes them and the saw sweeps through them, throwing pieces into the truck. When a cut is under way and
/// a few pieces lie in the truck, the scene holds still for the screenshot.
/// </summary>
internal sealed class ProductionFixture : IFixture
{
    private const int FramesPerSecond = 60;
    private const float SettleSeconds = 2.5f;
    private const int PiecesToShow = 3;
    private const float LandingSeconds = 1f;

    // Levels across the three barks, so that the picture shows how logs tell apart.
    private const string StoredTable = """{"2":1,"4":1,"9":1,"13":1,"17":1,"24":1,"28":1}""";

    // A saw upgraded far enough to get through the high logs at a pace, with its largest blade.
    private const string StoredUpgrades =
        """{"Merge":{"Value":1,"HasValue":true},"Add":{"Value":1,"HasValue":true},"Upgrade":{"Value":24,"HasValue":true},"Income":{"Value":1,"HasValue":true}}""";

    private Director? _director;

    // Loading, settling, the first logs of the sweep and their pieces landing: about ten seconds.
    public int MinimumFrames => 10 * FramesPerSecond;

    public string? Unfinished => _director == null ? "the scene was never built" : _director.Unfinished;

    public void Build(GameRuntime runtime)
    {
        runtime.Time.MaximumDeltaTime = 1f / FramesPerSecond;
        RenderWorld.For(runtime).AmbientColor = new Color(0.42f, 0.41f, 0.44f);
        runtime.Prefs.SetString(ProgressData.Key, StoredTable);
        runtime.Prefs.SetString(ButtonBuyData.Key, StoredUpgrades);

        var locator = Quorvent.ServiceLocator;
        locator.Bind<IRemoteConfig>().FromInstance(SilentRemoteConfig.Create());
        locator.Bind<AdvertisingConfig>().FromInstance(new AdvertisingConfig());
        locator.Bind<ValuesConfig>().FromInstance(new ValuesConfig());
        locator.Bind<InterstitialCooldownConfig>().FromInstance(new InterstitialCooldownConfig());
        locator.Bind<RouletteFirebaseConfig>().FromInstance(new RouletteFirebaseConfig());

        var assets = ProductionContent.Build(runtime);
        M.Data = Manager<MData>(null);
        M.Game = Manager<MGame>(null);
        M.World = Manager<MWorld>(null);
        M.Config = Manager<MConfig>(c =>
        {
            c.Core = new CoreConfig();
            c.Levels = assets.Levels;
            c.City = new SpawnCity();
            c.GameConfig = new GameConfig();
            c.SliceObject = assets.SliceObject;
        });
        _director = new SceneObject("Director").AddComponent<Director>();
    }

    private static T Manager<T>(Action<T>? configure) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var manager = obj.AddComponent<T>();
        configure?.Invoke(manager);
        obj.SetActive(true);
        return manager;
    }

    /// <summary>Brings the line up as start-up would, starts the sweep once the logs lie still, and holds the picture.</summary>
    private sealed class Director : Component
    {
        private Task? _systems;
        private bool _loaded;
        private float _settled;
        private bool _pushed;
        private float _landing;
        private bool _held;
        private string? _failure;

        public string? Unfinished =>
            _failure
            ?? (!_loaded ? "the level never loaded"
                : !_pushed ? "the logs were still settling"
                : !_held ? "no cut was under way with pieces in the truck yet"
                : null);

        protected override void Update()
        {
            if (_held) return;
            if (_systems == null)
            {
                if (Managers.Resolve<MConfig>() != null) _systems = Systems.AllSystemsInitialization();
                return;
            }
            if (!_loaded)
            {
                if (!_systems.IsCompleted) return;
                _loaded = true;
                if (!M.World!.LoadLevel().IsCompletedSuccessfully) _failure = "the level failed to load";
                return;
            }
            if (M.World!.Saw is not CSaw saw || M.World.Truck is not { } truck) return;
            if (!_pushed)
            {
                // The saw waits at its start until the restored logs have come down and settled.
                saw.IsStopped = true;
                _settled += Time.DeltaTime;
                if (_settled < SettleSeconds) return;
                _pushed = true;
                saw.CycleCompleted.Execute(Unit.Default);
                return;
            }
            // Some pieces have to land first; then the picture waits for the blade to be in a log.
            if (truck.ObjectsInTruck.Count < PiecesToShow) return;
            _landing += Time.DeltaTime;
            if (_landing < LandingSeconds || saw.CuttingObjects.Count == 0) return;
            Runtime.Time.TimeScale = 0f;
            _held = true;
        }
    }

    /// <summary>A remote-configuration service that is bound but never reports a result.</summary>
    internal class SilentRemoteConfig : DispatchProxy
    {
        public static IRemoteConfig Create() => DispatchProxy.Create<IRemoteConfig, SilentRemoteConfig>();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var type = targetMethod?.ReturnType;
            if (type == null || type == typeof(void)) return null;
            if (type.IsInstanceOfType(this)) return this;
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
    }
}
