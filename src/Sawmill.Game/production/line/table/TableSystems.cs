using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Table;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using GameLayers = Kelvane.Drovanel.Utils.Helpers.Layers;

namespace Kelvane.Drovanel.Systems;

/// <summary>Makes the table the world's table.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTableInit : OnComponentSystem<CTable>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CTable table) => _world?.SetTable(table);
}

/// <summary>Each Add purchase creates one log of the spawn level.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTableAddSlicedObject : OnComponentSystem<CTable>
{
    private MData? _data;

    protected override async Task OnSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CTable table) => SubscribeOnAddSlicedObject(table);

    private void SubscribeOnAddSlicedObject(CTable table)
    {
        if (_data is not { } data || data.ButtonBuy.Data.GetValueOrDefault(ShopType.Add) is not { } add) return;
        add.Skip(1).Subscribe(_ => table.CreateSlicedObject.Execute(data.TimberSpawnLevel.Value)).AddTo(table.LifetimeDisposables);
    }
}

/// <summary>
/// Creates, removes and restores the regular logs and keeps their stored count per level; raises the spawn level.
/// Outside a bonus level, once no restore runs, the count of each level equals its logs on the table.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTableManagementSlicedObjects : OnComponentSystem<CTable>
{
    private MConfig? _config;
    private MWorld? _world;
    private MData? _data;
    private CancellationTokenSource? _restore;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CTable table)
    {
        if (_world is not { } world || _data is not { } data) return;
        table.CreateSlicedObject.Subscribe(level => SubscribeOnCreateSlicedObject(table, world, data, level)).AddTo(table.LifetimeDisposables);
        table.RemoveSlicedObject.Subscribe(log => SubscribeOnRemoveSlicedObject(world, data, log)).AddTo(table.LifetimeDisposables);
        table.CreateSlicedObjectAtStartGame.Subscribe(_ => StartRestore(table, world, data)).AddTo(table.LifetimeDisposables);
        table.UnlockNewSpawnLevelTimber.Subscribe(show => SubscribeOnUnlockNewSpawnLevelTimber(table, world, data, show)).AddTo(table.LifetimeDisposables);
        table.ClearSlicedObjects.Subscribe(withEffect => ClearTable(table, world, withEffect)).AddTo(table.LifetimeDisposables);
        StartRestore(table, world, data);
    }

    private void SubscribeOnCreateSlicedObject(CTable table, MWorld world, MData data, int level)
    {
        var preCounted = table.IsCreatingPreCounted;
        // A level no template has adds and counts nothing: an empty entry would break the saw's contact test.
        if (CreateLog(table, level) is not { } log) return;
        world.Sliced.Add(log);
        if (preCounted) return;
        var counts = data.Progress.Data;
        counts[level] = counts.GetValueOrDefault(level) + 1;
        data.Progress.Save();
    }

    private static void SubscribeOnRemoveSlicedObject(MWorld world, MData data, ISliced log)
    {
        world.Sliced.Remove(log);
        log.Rigidbody.IsKinematic = true;
        var counts = data.Progress.Data;
        counts[log.Level] = counts.GetValueOrDefault(log.Level) - 1;
        data.Progress.Save();
        MoveToDeactivateLayer(log.GameObject).Forget("moving a removed log out of the way");
    }

    private static async Task MoveToDeactivateLayer(SceneObject log)
    {
        await Frames.Delay(TableConst.DelayUntilChangeLayer, DelayType.Unscaled);
        if (log.IsAlive && GameLayers.Deactivate >= 0) log.Layer = GameLayers.Deactivate;
    }

    private void SubscribeOnUnlockNewSpawnLevelTimber(CTable table, MWorld world, MData data, bool show)
    {
        data.TimberSpawnLevel.Value += 1;
        if (show) M.Gui?.GuiManager.Value?.Show<TimberUpAnnouncerScreen>(DisplayMode.DialogAddFront)?.ShowAnnouncer();
        ClearTable(table, world, withEffect: false);

        var newLevel = data.TimberSpawnLevel.Value;
        var counts = data.Progress.Data;
        if (counts.Remove(newLevel - 1, out var moved))
        {
            counts[newLevel] = counts.GetValueOrDefault(newLevel) + moved;
            data.Progress.Save();
        }
        StartRestore(table, world, data);
    }

    /// <summary>
    /// Takes every log off the table, the stored counts kept, so that the next restore brings the regular logs back.
    /// A restore still adding logs stops first, and merge results still in their jump are left to that restore. A log
    /// whose cut is away goes at once too: the mesh the cut reads is lent out until the cut is back, which then finds
    /// its log gone and frees both halves.
    /// </summary>
    private void ClearTable(CTable table, MWorld world, bool withEffect)
    {
        CancelRestore();
        table.ForgetPendingMergeResults();
        foreach (var log in world.Sliced)
        {
            if (withEffect) _config?.Effect?.SpawnMergeEffect(log.Position);
            SceneObject.Destroy(log.GameObject);
        }
        world.Sliced.Clear();
        world.Saw?.CuttingObjects.Clear();
    }

    /// <summary>One restore at a time: a new one cancels the running one and goes on from what that one created.</summary>
    private void StartRestore(CTable table, MWorld world, MData data)
    {
        CancelRestore();
        var restore = new CancellationTokenSource();
        _restore = restore;
        CreateSlicedObjectsAtStartGame(table, world, data, restore.Token).Forget("restoring the logs");
    }

    private void CancelRestore()
    {
        _restore?.Cancel();
        _restore?.Dispose();
        _restore = null;
    }

    /// <summary>
    /// Brings the table up to the stored counts, highest level first, 0.25 s after each log. Logs already on the
    /// table, and merge results still in their jump, count as present, so a restore never adds an uncounted log.
    /// </summary>
    private async Task CreateSlicedObjectsAtStartGame(CTable table, MWorld world, MData data, CancellationToken token)
    {
        var levels = data.Progress.Data.Keys.OrderByDescending(static level => level).ToArray();
        foreach (var level in levels)
        {
            while (!token.IsCancellationRequested && table.IsAlive
                   && data.Progress.Data.GetValueOrDefault(level) > RegularLogsOf(world, level) + table.PendingMergeResults(level))
            {
                if (CreateLog(table, level) is not { } log) break;
                world.Sliced.Add(log);
                try
                {
                    await Frames.Delay(TableConst.DelayUntilNextSpawn, DelayType.Scaled, token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private static int RegularLogsOf(MWorld world, int level)
    {
        var count = 0;
        foreach (var log in world.Sliced)
            if (log is CTimber && log.Level == level) count++;
        return count;
    }

    private ISliced? CreateLog(CTable table, int level)
    {
        if (_config?.SliceObject?.CreateTimber(table.CreatePosition, Quaternion.Identity, table.Root, level) is { } log) return log;
        KvxLog.LogError($"[CSTableManagementSlicedObjects]: no log template has the level {level}; nothing is added");
        return null;
    }
}

/// <summary>Each Merge purchase merges the first two logs of the highest level below 30 that has two.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTableMergeSlicedObjects : OnComponentSystem<CTable>
{
    private MConfig? _config;
    private MWorld? _world;
    private MData? _data;

    /// <summary>
    /// The pair a Merge purchase merges among the regular logs, none when no two share a level below 30: the first
    /// two logs, in table order, of the highest such level; the later one of the two is the first log. The shop asks
    /// the same, so it never sells a merge the table cannot make. Allocates nothing: the shop asks on every change
    /// of the money.
    /// </summary>
    public static (ISliced First, ISliced Second)? FindMergePair(IReadOnlyList<ISliced> sliced)
    {
        var level = 0;
        for (var i = 0; i < sliced.Count; i++)
        {
            var candidate = sliced[i].Level;
            if (candidate <= level || candidate >= SlicedConst.MAX_MERGE_LEVEL || sliced[i] is CTimberBonus) continue;
            for (var j = i + 1; j < sliced.Count; j++)
            {
                if (sliced[j].Level != candidate || sliced[j] is CTimberBonus) continue;
                level = candidate;
                break;
            }
        }
        if (level == 0) return null;
        ISliced? earlier = null;
        for (var i = 0; i < sliced.Count; i++)
        {
            if (sliced[i].Level != level || sliced[i] is CTimberBonus) continue;
            if (earlier == null) earlier = sliced[i];
            else return (sliced[i], earlier);
        }
        return null;
    }

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CTable table) => SubscribeOnMergeSlicedObjects(table);

    private void SubscribeOnMergeSlicedObjects(CTable table)
    {
        if (_world is not { } world || _data is not { } data || data.ButtonBuy.Data.GetValueOrDefault(ShopType.Merge) is not { } merge) return;
        merge.Skip(1).Subscribe(_ =>
        {
            if (FindMergePair(world.Sliced) is not var (first, second)) return;
            var result = first.Level + 1;
            if (_config?.SliceObject?.HasTimber(result) != true)
            {
                KvxLog.LogError($"[CSTableMergeSlicedObjects]: no log template has the level {result}; the logs are not merged");
                return;
            }
            RemoveTimbers(table, data, first, second, first.Level).Forget("merging two logs");
        }).AddTo(table.LifetimeDisposables);
    }

    private static async Task RemoveTimbers(CTable table, MData data, ISliced one, ISliced two, int level)
    {
        one.IsMerged = true;
        two.IsMerged = true;
        table.RemoveSlicedObject.Execute(one);
        table.RemoveSlicedObject.Execute(two);
        // The whole change is stored before the jump: quitting during it loses nothing.
        var result = level + 1;
        var counts = data.Progress.Data;
        counts[result] = counts.GetValueOrDefault(result) + 1;
        data.Progress.Save();
        table.AddPendingMergeResult(result);

        var target = table.CreatePosition;
        var jump = Tween.Sequence();
        foreach (var log in new[] { one, two })
        {
            var transform = log.GameObject.Transform;
            jump.Join(transform.TweenJump(target, TableConst.MergeJumpPower, TableConst.MergeJumpCount, TableConst.MergeJumpDuration).SetEase(Ease.InSine));
            jump.Join(transform.TweenRotateAround(Vector3.UnitX, TableConst.MergeTurnDegrees, TableConst.MergeTurnDuration).SetEase(Ease.Linear));
        }
        await jump.AwaitCompletion();

        SceneObject.Destroy(one.GameObject);
        SceneObject.Destroy(two.GameObject);
        // A spawn-level raise during the jump cleared the table, and its restore has made the result already.
        if (table.IsAlive && table.TryTakePendingMergeResult(result)) table.CreatePreCounted(result);
    }
}

/// <summary>Lays out the logs of a bonus level: a city's count of its own logs, some levels below the saw.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTableCreateSlicedObjectBonusLevel : OnComponentSystem<CTable>
{
    private MConfig? _config;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CTable table) =>
        table.CreateBonusLevelSliceObject.Subscribe(city => CreateBonusSlicedObjects(table, city).Forget("laying out the bonus logs"))
            .AddTo(table.LifetimeDisposables);

    private async Task CreateBonusSlicedObjects(CTable table, CityType city)
    {
        if (BonusLevelConst.For(city) is not var (count, difference) || _world is not { } world) return;
        var level = Math.Max(1, (world.Saw?.Level ?? 1) - difference);
        for (var i = 0; i < count; i++)
        {
            if (!table.IsAlive) return;
            var log = _config?.SliceObject?.CreateTimberBonus(city, table.CreatePosition, Quaternion.Identity, table.Root, level);
            if (log == null)
            {
                KvxLog.LogError($"[CSTableCreateSlicedObjectBonusLevel]: no bonus log template for {city}");
                return;
            }
            world.Sliced.Add(log);
            await Frames.Delay(TableConst.DelayUntilNextSpawn);
        }
    }
}
