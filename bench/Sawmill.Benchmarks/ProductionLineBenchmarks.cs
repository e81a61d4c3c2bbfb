using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Sawmill.Benchmarks;

/// <summary>
/// One steady frame of the running production line (time and allocations per frame): the saw sweeping and spinning,
/// its contact test over every log, the logs' physics and the truck. The logs lie beyond the blade's reach, so no cut
/// starts during the measured frames; a cut's own work happens once per cut and off the main thread. A system of
/// the benchmark's own walks every log each frame, as the game's per-frame systems walk their components.
/// </summary>
[MemoryDiagnoser]
public class ProductionLineBenchmarks
{
    private GameRuntime _runtime = null!;

    [Params(8)]
    public int Logs { get; set; }

    /// <summary>With the day's tasks counting cut pieces and money, as they do while the tasks button is in the HUD.</summary>
    [Params(false, true)]
    public bool DailyTasks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        var locator = Quorvent.ServiceLocator;
        locator.Bind<IRemoteConfig>().FromInstance(SilentRemoteConfig.Create());
        locator.Bind<AdvertisingConfig>().FromInstance(new AdvertisingConfig());
        locator.Bind<ValuesConfig>().FromInstance(new ValuesConfig());
        locator.Bind<InterstitialCooldownConfig>().FromInstance(new InterstitialCooldownConfig());
        locator.Bind<RouletteFirebaseConfig>().FromInstance(new RouletteFirebaseConfig());
        var assets = ProductionContent.Build(_runtime);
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
        StepUntil(() => Managers.Resolve<MConfig>() != null);
        // The meta features wait for screens and managers this host does not make; the task progress needs none.
        List<Type> order = [.. SystemCreationOrder.Game.Where(static t => !SystemTagsAttribute.Of(t).Contains(GameSystemTags.Meta)), typeof(CSWalkLogs)];
        if (DailyTasks) order.Add(typeof(CSUIDailyTaskUpdate));
        SystemsContainer.Instance!.CreationOrder = order;
        var systems = Systems.AllSystemsInitialization();
        StepUntil(() => systems.IsCompleted);
        M.World!.LoadLevel();
        StepUntil(() => M.World.Table != null);
        for (var i = 0; i < Logs; i++)
        {
            var position = new Vector3(LineLayout.SawX + 3f, 1f + i, -6f + 1.5f * i);
            M.World.Sliced.Add(assets.SliceObject.CreateTimber(position, Quaternion.Identity, null, 1 + i * 3)!);
        }
        if (DailyTasks) StartDailyTasks();
        // Past the first sweep end, with the logs at rest.
        for (var i = 0; i < 60 * 12; i++) _runtime.Step(1f / 60f);
        var walker = _runtime.FindFirst<CSWalkLogs>()!;
        if (walker.Walked != Logs) throw new InvalidOperationException($"the walking system saw {walker.Walked} logs, not {Logs}");
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.MakeCurrent();
        _runtime.Step(1f / 60f);
    }

    /// <summary>A frame in which three cut pieces reach the truck, each reporting its piece and its money to the tasks.</summary>
    [Benchmark]
    public void FrameWithThreePieceReports()
    {
        _runtime.MakeCurrent();
        var update = M.World!.DailyTaskService.Update;
        for (var i = 0; i < 3; i++)
        {
            update.Execute((DailyTaskType.SawTimbers, 1L));
            update.Execute((DailyTaskType.EarnMoney, 2L));
        }
        _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    // Two tasks far from their targets, so every report counts.
    private void StartDailyTasks()
    {
        var button = new SceneObject("DailyTask").AddComponent<CUIDailyTask>();
        for (var i = 0; i < 3; i++) _runtime.Step(1f / 60f);
        var active = M.Data!.DailyTaskActive.Data;
        active[DailyTaskType.SawTimbers] = new DailyTaskBuilder().SetTaskType(DailyTaskType.SawTimbers).SetMaxScore(long.MaxValue).Build();
        active[DailyTaskType.EarnMoney] = new DailyTaskBuilder().SetTaskType(DailyTaskType.EarnMoney).SetMaxScore(long.MaxValue).Build();
        button.UpdateDailyTask.Execute(Unit.Default);
    }

    private void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++) _runtime.Step(1f / 60f);
        if (!condition()) throw new InvalidOperationException("the production line did not come up");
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

    /// <summary>Walks every log on the table each frame.</summary>
    public sealed class CSWalkLogs : OnComponentSystem<CTimber>
    {
        public int Walked { get; private set; }
        public float Height { get; private set; }

        protected override void OnSystemUpdate()
        {
            var walked = 0;
            var height = 0f;
            foreach (var timber in AffectedComponents)
            {
                walked++;
                height += timber.Position.Y * timber.Level;
            }
            Walked = walked;
            Height = height;
        }
    }

    /// <summary>A remote-configuration service that is bound but never reports a result.</summary>
    public class SilentRemoteConfig : DispatchProxy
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
