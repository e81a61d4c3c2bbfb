using System.Reflection;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Vibration;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Pools;
using Sawmill.Engine.Slicing;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;
using Sawmill.Game.Tests.Core;
using Sawmill.Game.Tests.Foundation;
using LogLevel = Sawmill.Engine.Diagnostics.LogLevel;
using EngineLogger = Sawmill.Engine.Diagnostics.Logger;

namespace Sawmill.Game.Tests.Production;

/// <summary>
/// The production line on the test host: the managers it needs, the game's systems, the shipped level tables and
/// the real content, stepped at 60 frames per second with a seeded random source and a memory store that a second
/// host can reopen.
/// </summary>
internal sealed class ProductionHost : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public static readonly DateTimeOffset Now = new(2026, 3, 14, 15, 30, 0, TimeSpan.Zero);

    /// <summary>The systems that pause the line for the level-up and bonus pop-ups.</summary>
    public static readonly IReadOnlyList<Type> FlowSystems = [typeof(BSLevelUp), typeof(CSBonusLevel)];

    public ProductionHost(MemoryPreferenceStore? prefs = null, int seed = 7)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Prefs = Prefs,
            Log = new EngineLogger(Log),
            WallClock = new TestClock(Now, TimeZoneInfo.Utc),
            ExceptionSink = (ex, _) => Unhandled.Add(ex),
            IsDebugBuild = true,
            Random = new RandomSource(seed),
        });
        // The remote configuration plays no part here: a service that never reports is enough for the configuration manager.
        var locator = Quorvent.ServiceLocator;
        locator.Bind<IRemoteConfig>().FromInstance(SilentRemoteConfig.Create());
        locator.Bind<AdvertisingConfig>().FromInstance(new AdvertisingConfig());
        locator.Bind<ValuesConfig>().FromInstance(new ValuesConfig());
        locator.Bind<InterstitialCooldownConfig>().FromInstance(new InterstitialCooldownConfig());
        locator.Bind<RouletteFirebaseConfig>().FromInstance(new RouletteFirebaseConfig());
        Assets = ProductionContent.Build(Runtime);
    }

    public GameRuntime Runtime { get; }

    public MemoryPreferenceStore Prefs { get; }

    public CaptureSink Log { get; } = new();

    public List<Exception> Unhandled { get; } = new();

    public ProductionAssets Assets { get; }

    public MInput Input { get; private set; } = null!;

    public MWorld World => M.World!;

    public MData Data => M.Data!;

    public GameConfig Tables => M.Config!.GameConfig!;

    public IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Managers, systems, then the level, as start-up brings them up; true once the line stands.</summary>
    public void Start(bool loadLevel = true, IReadOnlyList<Type>? alsoSystems = null)
    {
        M.Data = CoreHost.Spawn<MData>();
        M.Game = CoreHost.Spawn<MGame>();
        M.World = CoreHost.Spawn<MWorld>();
        M.Vibrations = CoreHost.Spawn<MVibrations>(v => v.VibrationsConfig = VibrationsConfig.CreateDefault());
        M.Pool = CoreHost.Spawn<MPool>(p =>
        {
            var pools = PoolManager.Of(Runtime);
            p.SpawnPool = pools["SpawnPool"];
            p.GUIPool = pools[MPool.GuiPoolName];
        });
        Input = CoreHost.Spawn<MInput>();
        M.Config = CoreHost.Spawn<MConfig>(c =>
        {
            c.Core = new CoreConfig();
            c.Levels = Assets.Levels;
            c.City = new SpawnCity();
            c.GameConfig = new GameConfig();
            c.SliceObject = Assets.SliceObject;
            c.Effect = Assets.Effect;
            c.Skin = Assets.Skin;
        });
        StepUntil(() => Managers.Resolve<MConfig>() != null, "the configuration manager registers");
        // The production line's systems only; the HUD's and the level flow's need screens this host does not make.
        SystemsContainer.Instance!.CreationOrder =
            [.. SystemCreationOrder.Game.Where(t => t.Namespace == "Kelvane.Drovanel.Systems" && !FlowSystems.Contains(t)), .. alsoSystems ?? []];
        var systems = Systems.AllSystemsInitialization();
        StepUntil(() => systems.IsCompleted, "the systems initialise");
        if (!loadLevel) return;
        Assert.True(World.LoadLevel().IsCompletedSuccessfully);
        StepUntil(() => World.Saw != null && World.Table != null && World.Truck != null, "the level's objects register");
    }

    /// <summary>
    /// Steps frames as the window would: a cut comes back from its worker within the frame it was made in, so the
    /// host waits for every cut in flight to post its result before the next frame.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            WaitForCuts();
            Runtime.Step(FrameTime);
        }
    }

    private void WaitForCuts() => WaitForCuts(Runtime);

    /// <summary>
    /// Waits until every cut away at a worker, also one whose log has left the table meanwhile, has posted its
    /// result, so that the frames a test steps as fast as it can see the cuts of a window's frames.
    /// </summary>
    public static void WaitForCuts(GameRuntime runtime) => Sawmill.Soak.SoakGame.WaitForCuts(runtime);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 3600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Step();
        Assert.True(condition(), $"timed out waiting until {what}");
    }

    public void Dispose() => Runtime.Dispose();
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
