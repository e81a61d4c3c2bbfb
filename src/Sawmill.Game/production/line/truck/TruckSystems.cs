using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Truck;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Systems;

/// <summary>What a truck holds and pays, from the level tables.</summary>
public static class TruckRules
{
    /// <summary>The capacity at a player level: the Collector multiplier, extended past the table, truncated.</summary>
    public static int Capacity(GameConfig tables, int playerLevel) =>
        (int)ReadGameDataConfig.GetMultiplyFormula(tables.Collector, playerLevel);

    /// <summary>
    /// The money of one piece: the Add multiplier of its level times the Income multiplier, in single precision,
    /// rounded half to even; doubled afterwards while an ad-paid bonus runs.
    /// </summary>
    public static long PieceMoney(float addMultiply, float incomeMultiply, bool isBonusActive)
    {
        var product = addMultiply * incomeMultiply;
        var money = (long)MathF.Round(product, MidpointRounding.ToEven);
        return isBonusActive ? money * 2 : money;
    }

    /// <summary>
    /// Whether a crowded truck at a high level leaves early: from level 60, with 55 pieces or more and more than
    /// 20 % of the capacity still free.
    /// </summary>
    public static bool IsReplacementDue(int playerLevel, int progress, int capacity, int pieces)
    {
        if (playerLevel < TruckConst.MIN_LEVEL_FOR_TRUCK_REPLACEMENT || pieces < TruckConst.HOW_MANY_BARS_TO_CHANGE) return false;
        var remaining = Mathematics.Remap(0f, capacity, 100f, 0f, progress);
        return remaining > TruckConst.REMINDER_PERCENT;
    }

    /// <summary>The load worth storing: the real one, at most the capacity, so a full truck stays full after a restart.</summary>
    public static int StoredProgress(int progress, int capacity) => Math.Clamp(progress, 0, Math.Max(capacity, 0));
}

/// <summary>Makes the truck the world's truck.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTruckInit : OnComponentSystem<CTruck>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CTruck truck) => _world?.SetTrack(truck);
}

/// <summary>Pays every regular piece as it arrives.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTruckMoney : OnComponentSystem<CTruck>
{
    private MConfig? _config;
    private MData? _data;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CTruck truck) =>
        truck.UpdateProgress.Subscribe(piece => AddMoney(piece.Level)).AddTo(truck.LifetimeDisposables);

    private void AddMoney(int level)
    {
        if (_config?.GameConfig is not { } tables || _data is not { } data) return;
        var add = ReadGameDataConfig.GetMultiply(tables.Add, level);
        var income = ReadGameDataConfig.GetMultiply(tables.Income, data.ButtonBuy.Data.GetValueOrDefault(ShopType.Income)?.Value ?? 1);
        data.MoneyData.Money.Value += TruckRules.PieceMoney(add, income, _world?.RewardBonusLevel?.IsActive == true);
    }
}

/// <summary>Keeps the truck's load across launches.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTruckProgress : OnComponentSystem<CTruck>
{
    private MConfig? _config;
    private MData? _data;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CTruck truck)
    {
        if (_config?.GameConfig is not { } tables || _data is not { } data) return;
        truck.Progress.OnNext(Preferences.GetInt(TruckConst.TRUCK_PROGRESS, 0));
        truck.Progress
            .Subscribe(progress => Preferences.SetInt(TruckConst.TRUCK_PROGRESS,
                TruckRules.StoredProgress(progress, TruckRules.Capacity(tables, data.CollectorData.Data.Value))))
            .AddTo(truck.LifetimeDisposables);
    }
}

/// <summary>Loads regular pieces, makes the truck due when full, and drives the regular trip at the saw's next sweep end.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTruckMove : OnComponentSystem<CTruck>
{
    private MConfig? _config;
    private MData? _data;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CTruck truck)
    {
        if (_config?.GameConfig is not { } tables || _data is not { } data || _world is not { } world) return;
        truck.UpdateProgress.Subscribe(piece => LoadPiece(tables, data, truck, piece)).AddTo(truck.LifetimeDisposables);
        TruckTrips.OnSweepEnd(world, truck, bonus: false, () => MoveTruck(tables, data, world, truck).Forget("the truck's trip"));
    }

    private static void LoadPiece(GameConfig tables, MData data, CTruck truck, ObjectInTruck piece)
    {
        truck.Progress.Value += piece.Level;
        truck.ObjectsInTruck.Add(piece);
        var level = data.CollectorData.Data.Value;
        var capacity = TruckRules.Capacity(tables, level);
        if (truck.IsCanMove) return;
        if (truck.Progress.Value >= capacity)
        {
            truck.IsCanMove = true;
        }
        else if (TruckRules.IsReplacementDue(level, truck.Progress.Value, capacity, truck.ObjectsInTruck.Count))
        {
            truck.IsCanMove = true;
            truck.IsReplacement = true;
        }
    }

    private static async Task MoveTruck(GameConfig tables, MData data, MWorld world, CTruck truck)
    {
        if (!truck.IsReplacement) data.CollectorData.LevelComplete.Execute(Unit.Default);
        foreach (var piece in truck.ObjectsInTruck)
            if (piece.Rigidbody.IsAlive) piece.Rigidbody.IsKinematic = true;
        await TruckTrips.Drive(truck, () =>
        {
            foreach (var piece in truck.ObjectsInTruck) SceneObject.Destroy(piece.GameObject);
            truck.ObjectsInTruck.Clear();
            world.RemoveUnusedGeneratedMeshesWhenSlicing();
        });
        if (!truck.IsReplacement)
        {
            var collector = data.CollectorData;
            data.Bar.Value += TruckRules.Capacity(tables, collector.Data.Value);
            collector.Data.Value += 1;
            // The empty load is written before the level's flush takes it along: a kill after the flush must not
            // bring the new level back with the old load. The level bar reads the new level at this notification.
            truck.Progress.OnNext(0);
            collector.Save();
        }
        else
        {
            truck.IsReplacement = false;
        }
        truck.IsCanMove = false;
    }
}

/// <summary>Loads the bonus pieces and drives the one trip at the end of a bonus level.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTruckMoveBonusLevel : OnComponentSystem<CTruck>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CTruck truck)
    {
        if (_world is not { } world) return;
        truck.UpdateBonusProgress.Subscribe(piece =>
        {
            truck.BonusProgress.Value += piece.Level;
            truck.BonusObjectsInTruck.Add(piece);
        }).AddTo(truck.LifetimeDisposables);
        TruckTrips.OnSweepEnd(world, truck, bonus: true, () => MoveTruck(truck).Forget("the truck's bonus trip"));
    }

    // One form whether or not bonus pieces came: the regular pieces, hidden for the bonus level, are shown again.
    private static async Task MoveTruck(CTruck truck)
    {
        foreach (var piece in truck.BonusObjectsInTruck)
            if (piece.Rigidbody.IsAlive) piece.Rigidbody.IsKinematic = true;
        await TruckTrips.Drive(truck, () =>
        {
            foreach (var piece in truck.ObjectsInTruck)
                if (piece.GameObject.IsAlive) piece.GameObject.SetActive(true);
            foreach (var piece in truck.BonusObjectsInTruck) SceneObject.Destroy(piece.GameObject);
            truck.BonusObjectsInTruck.Clear();
        });
        truck.IsCanMove = false;
    }
}

/// <summary>The trip itself: away to the far point, back in from the near point.</summary>
internal static class TruckTrips
{
    /// <summary>Runs the trip at every sweep end that finds the truck due, in a bonus level or outside one.</summary>
    public static void OnSweepEnd(MWorld world, CTruck truck, bool bonus, Action trip)
    {
        if (world.Saw is not { } saw)
        {
            KvxLog.LogError("[CSTruckMove]: the truck registered before the saw; it will never leave");
            return;
        }
        saw.CycleCompleted
            .Where(truck, static (_, t) => t.IsCanMove)
            .Where((World: world, Bonus: bonus), static (_, s) => (s.World.BonusLevel?.IsStartBonus == true) == s.Bonus)
            .Subscribe(_ => trip())
            .AddTo(truck.LifetimeDisposables);
    }

    /// <summary>Drives to <see cref="CTruck.To"/>, runs <paramref name="unload"/> out of sight, reappears at <see cref="CTruck.From"/> and comes back.</summary>
    public static async Task Drive(CTruck truck, Action unload)
    {
        var body = truck.BaseTransform;
        var home = body.LocalPosition;
        var trip = Tween.Sequence()
            .Append(body.TweenLocalMove(truck.To.LocalPosition, TruckConst.MOVE_TO_DURATION).SetEase(Ease.InBack))
            .AppendCallback(() =>
            {
                unload();
                body.LocalPosition = truck.From.LocalPosition;
            })
            .Append(body.TweenLocalMove(home, TruckConst.MOVE_OUT_DURATION).SetEase(Ease.OutBack));
        await trip.AwaitCompletion();
    }
}
