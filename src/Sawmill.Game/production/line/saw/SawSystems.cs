/*
 * Runs the saw of the production line through systems that subscribe when a saw is registered and
 * meet only in shared state, mainly the saw's own. Each frame one moves the saw while another
 * tests the blade against the logs and fires their cuts. Changes to the saw's cutting list are
 * turned into a level gap, and from it into the travel and spin speeds the next step reads. When
 * the saw is back at its start, the cycle signal makes another system hold it, push the logs and
 * release it. Managers are resolved on enable and must be there before a saw registers, since
 * registration skips work whose manager is missing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Systems;

/// <summary>Makes the saw the world's saw.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawInit : OnComponentSystem<CSaw>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CSaw saw) => _world?.SetSaw(saw);
}

/// <summary>The sweep: spins the blade, carries the saw to one end of the table and back, and reports each full cycle.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawMove : OnComponentSystem<CSaw>
{
    /// <summary>
    /// Both ends keep the X and Y the saw had at registration and differ only in Z, -9.05 and 9.05.
    /// </summary>
    private Vector3 _startPos;
    private Vector3 _endPos;
    private bool _moveForward;

    protected override void OnComponentRegistered(CSaw saw) => SubscribeOnMoveSaw(saw);

    protected override void OnComponentUnregistered(CSaw saw) => saw.MoveDisposable?.Dispose();

    private void SubscribeOnMoveSaw(CSaw saw)
    {
        _moveForward = true;
        var position = saw.Transform.Position;
        _startPos = position with { Z = -SawConst.SWEEP_TARGET };
        _endPos = position with { Z = SawConst.SWEEP_TARGET };
        // Ends an earlier subscription first, so a saw registered again is not stepped twice per
        // frame.
        saw.MoveDisposable?.Dispose();
        saw.MoveDisposable = Observable.EveryUpdate().Subscribe((System: this, Saw: saw), static (_, s) => s.System.Step(s.Saw, Time.DeltaTime));
        saw.LifetimeDisposables.Add(saw.MoveDisposable);
    }

    private void Step(CSaw saw, float deltaTime)
    {
        // Degrees per second: an extra spin of 202.5 gives 472.5 going forward and 742.5 on the
        // way back.
        var spin = saw.RotateSpeed + SawConst.ROTATE_SPEED + (_moveForward ? 0f : SawConst.RETURN_ROTATE_SPEED);
        var blade = saw.RotateTransform;
        blade.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * deltaTime * MathF.PI / 180f);
        // Tested after the rotation, so a stopped saw keeps spinning in place.
        if (saw.IsStopped) return;

        var step = (_moveForward ? saw.CurSpeed : saw.CurSpeed + SawConst.RETURN_MOVE_SPEED) * deltaTime;
        var target = _moveForward ? _endPos : _startPos;
        var position = saw.Transform.Position;
        var remaining = Vector3.Distance(position, target);
        // Landing on the target when it is within one step prevents overshoot. With a step of zero
        // or more it also keeps a remaining distance of 0 out of the division.
        saw.Transform.Position = remaining <= step ? target : position + (target - position) / remaining * step;

        var z = saw.Transform.Position.Z;
        // The target at 9.05 lies past the threshold of 9, so reaching it always satisfies this
        // strict comparison; a target of exactly 9 would leave the saw stuck there.
        if (_moveForward && z > SawConst.CLAMP_POSITION)
        {
            _moveForward = false;
        }
        else if (!_moveForward && z < -SawConst.CLAMP_POSITION)
        {
            // Turned before the signal goes out, so while the sweep-end handler holds the saw the
            // blade already has its slower forward spin. Only this end reports a cycle; the far
            // end just turns the saw.
            _moveForward = true;
            saw.CycleCompleted.Execute(Unit.Default);
        }
    }
}

/// <summary>Starts the cut of every cuttable log the blade reaches.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawCollision : OnComponentSystem<CSaw>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CSaw saw) => SubscribeOnCuttingSaw(saw);

    protected override void OnComponentUnregistered(CSaw saw) => saw.CollisionDisposable?.Dispose();

    private void SubscribeOnCuttingSaw(CSaw saw)
    {
        if (_world is not { } world) return;
        saw.CollisionDisposable?.Dispose();
        saw.CollisionDisposable = Observable.EveryUpdate().Subscribe((World: world, Saw: saw), static (_, s) => TestContacts(s.World, s.Saw));
        saw.LifetimeDisposables.Add(saw.CollisionDisposable);
    }

    /// <summary>Every cuttable log within reach of the blade, in table order, is made uncuttable and its cut fired.</summary>
    internal static void TestContacts(MWorld world, CSaw saw)
    {
        var logs = world.Sliced;
        var sawPosition = saw.Position.ZeroY();
        // By index: a cut handler may take a log off the table.
        for (var i = 0; i < logs.Count; i++)
        {
            var log = logs[i];
            if (!log.IsCanSlice) continue;
            // Touching is not enough: radii of 0.35 and 0.5 give a reach of 0.85, and a log at
            // exactly 0.85 is passed over.
            if (Vector3.Distance(sawPosition, log.Position.ZeroY()) >= saw.SlicedRadius + log.Radius) continue;
            // Cleared before the cut fires, so the following frames skip this log while the blade
            // is still in it. The push at the sweep end hands over AllowSlice to run when its move
            // completes.
            log.SetCanSlice(false);
            log.Cut.Execute(saw);
        }
    }
}

/// <summary>Sets the saw's travel speed and extra spin from the level gap, the tap acceleration and the speed reward.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawChangeSpeed : OnComponentSystem<CSaw>
{
    private MConfig? _config;
    private MWorld? _world;
    /// <summary>
    /// While set, changes of the acceleration and of the gap leave the reward's speeds alone.
    /// </summary>
    private bool _isActiveBonus;

    /// <summary>0 when nothing is cut; otherwise the highest level cut minus the saw's level plus 4 (3 while accelerated).</summary>
    public static int CalculateDifference(IEnumerable<ILevel> cutting, int sawLevel, bool isAccelerated)
    {
        // Marks an empty list, so that a log of level 0 would still count as being cut.
        var highest = int.MinValue;
        foreach (var log in cutting) highest = Math.Max(highest, log.Level);
        if (highest == int.MinValue) return 0;
        var offset = isAccelerated ? SawConst.DIFFERENCE - SawConst.ACCELERATE_DIFFERENCE : SawConst.DIFFERENCE;
        // A level 5 log under a level 3 saw gives 6, or 5 while accelerated. A log four levels
        // below the saw gives 0, which the speed formulas treat like cutting nothing.
        return highest - sawLevel + offset;
    }

    /// <summary>A positive gap divides the upgraded speed; any other gap gives the base speed (plus the tap boost).</summary>
    public static float CalculateMoveSpeed(int difference, float baseSpeed, float upgradeMultiply, bool isAccelerated)
    {
        // Base 10 with multiplier 1.5 gives 3.75 at gap 4 and 5 at gap 3. Acceleration thus helps
        // during a cut only through the smaller gap, without the flat boost below.
        if (difference >= 1) return baseSpeed * upgradeMultiply / difference;
        return isAccelerated ? baseSpeed + SawConst.CLICK_SPEED_MULTIPLY : baseSpeed;
    }

    /// <summary>
    /// Grows with the gap while the travel speed falls: gap 4 adds 810 degrees per second. Without
    /// a positive gap, acceleration alone adds 202.5. The fixed spin is added later, in the sweep's
    /// step.
    /// </summary>
    public static float CalculateRotateSpeed(int difference, bool isAccelerated)
    {
        if (difference >= 1) return SawConst.EXTRA_SPIN_UNIT * difference;
        return isAccelerated ? SawConst.EXTRA_SPIN_UNIT : 0f;
    }

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CSaw saw)
    {
        ChangingSpeedAfterClicking(saw);
        ChangingSpeedDuringCutting(saw);
    }

    private void ChangingSpeedAfterClicking(CSaw saw)
    {
        saw.IsAccelerated.Subscribe(accelerated =>
        {
            if (_isActiveBonus) return;
            if (saw.CuttingObjects.Count == 0)
            {
                saw.SetMoveSpeed(accelerated ? saw.BaseSpeed + SawConst.CLICK_SPEED_MULTIPLY : saw.BaseSpeed);
                saw.SetRotateSpeed(accelerated ? SawConst.EXTRA_SPIN_UNIT : 0f);
                return;
            }
            // Acceleration lowers the gap's offset from 4 to 3, so during a cut the gap is worked
            // out again and its subscriber sets both speeds.
            saw.Difference.OnNext(Gap(saw));
        }).AddTo(saw.LifetimeDisposables);

        if (_world?.RewardBonusLevel is not { } reward) return;
        reward.Activate
            .Where(reward, static (_, r) => r.BonusRewardLevelType == BonusRewardLevelType.Third)
            .Subscribe(_ =>
            {
                // Must come before the flag is set: it sends a gap of 0 through the subscriber
                // that the flag silences.
                CalculateSpeedWhenActiveBonus(saw);
                _isActiveBonus = true;
            }).AddTo(saw.LifetimeDisposables);
        reward.Deactivate
            .Where(reward, static (_, r) => r.BonusRewardLevelType == BonusRewardLevelType.Third)
            .Subscribe(_ => _isActiveBonus = false)
            .AddTo(saw.LifetimeDisposables);
    }

    private void ChangingSpeedDuringCutting(CSaw saw)
    {
        saw.CuttingObjects.ObserveAdd().Subscribe(_ => saw.Difference.OnNext(Gap(saw))).AddTo(saw.LifetimeDisposables);
        saw.CuttingObjects.ObserveRemove().Subscribe(_ => saw.Difference.OnNext(Gap(saw))).AddTo(saw.LifetimeDisposables);
        // Clearing the whole list, as the table does when it is cleared, raises a reset and no
        // single removals, so the idle speeds are set here directly.
        saw.CuttingObjects.ObserveReset().Subscribe(_ =>
        {
            saw.SetMoveSpeed(saw.BaseSpeed);
            saw.SetRotateSpeed(0f);
        }).AddTo(saw.LifetimeDisposables);
        saw.Difference.Subscribe(difference =>
        {
            if (_isActiveBonus) return;
            var accelerated = saw.IsAccelerated.Value;
            // The table is read only for a positive gap, when the saw's level is already known.
            var multiply = difference >= 1 && _config?.GameConfig is { } tables
                ? ReadGameDataConfig.GetMultiply(tables.Upgrade, saw.Level)
                : 1f;
            saw.SetMoveSpeed(CalculateMoveSpeed(difference, saw.BaseSpeed, multiply, accelerated));
            saw.SetRotateSpeed(CalculateRotateSpeed(difference, accelerated));
        }).AddTo(saw.LifetimeDisposables);
    }

    private static void CalculateSpeedWhenActiveBonus(CSaw saw)
    {
        // Sent first because its subscriber sets the ordinary speeds, which the two lines below
        // then replace.
        saw.Difference.OnNext(0);
        saw.SetMoveSpeed(saw.BaseSpeed + SawConst.CLICK_SPEED_MULTIPLY);
        saw.SetRotateSpeed(SawConst.EXTRA_SPIN_UNIT);
    }

    private static int Gap(CSaw saw) => CalculateDifference(saw.CuttingObjects, saw.Level, saw.IsAccelerated.Value);
}

/// <summary>
/// The sweep end: the saw holds at its start until the truck is back, the map is closed and no pause is asked for,
/// pushes the logs in its height band one cut width towards the blade, and reports the start of a new player level.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawPushSlicedObject : OnComponentSystem<CSaw>
{
    private MWorld? _world;
    private MData? _data;
    /// <summary>
    /// The last level reported; null until the first report, which therefore passes whatever the
    /// level is.
    /// </summary>
    private int? _currentLevelIndex;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CSaw saw)
    {
        base.OnComponentRegistered(saw);
        // Truck and map are looked up at each sweep end, so ones the world receives after the
        // saw's registration are still respected.
        saw.CycleCompleted.Subscribe(_ => PushSlicedObjectToSaw(saw, _world?.Truck, _world?.MapService).Forget("the saw's sweep end"))
            .AddTo(saw.LifetimeDisposables);
    }

    // Pooled, and its waits' closures made only when it waits: a sweep end allocates nothing.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask PushSlicedObjectToSaw(CSaw saw, ITruck? truck, IMapService? map)
    {
        // Set before the first wait, so the sweep's next step already leaves the saw in place and
        // no new cycle can complete while it holds.
        saw.IsStopped = true;
        if (truck is { IsCanMove: true }) await WhileTruckAway(truck);
        if (map != null && map.IsShowMap.Value) await WhileMapShown(map);
        if (saw.IsPaused) await WhilePaused(saw);
        // The waits can last many frames, in which the saw may have been destroyed.
        if (!saw.IsAlive || _world is not { } world) return;

        world.Table?.MoveTransporter.Execute(Unit.Default);
        PushLogs(world, saw);
        // As long as the push tween, so the saw sets off again about when the logs arrive.
        await Frames.Delay(SawConst.PUSH_DURATION);
        if (!saw.IsAlive) return;
        saw.IsStopped = false;
        InvokeStartLevel(world);
    }

    /// <summary>
    /// Kept out of the caller, where a lambda capturing a parameter would allocate its closure on
    /// entry, even with nothing to wait for.
    /// </summary>
    private static ValueTask WhileTruckAway(ITruck truck) => Frames.WaitWhile(() => truck.IsCanMove);

    private static ValueTask WhileMapShown(IMapService map) => Frames.WaitWhile(() => map.IsShowMap.Value);

    private static ValueTask WhilePaused(CSaw saw) => Frames.WaitWhile(() => saw.IsPaused);

    private static void PushLogs(MWorld world, CSaw saw)
    {
        var band = saw.Radius + SawConst.HEIGHT_OFFSET;
        var sawY = saw.Position.Y;
        foreach (var log in world.Sliced)
        {
            // With a saw radius of 0.5 the band is 1.75 above and below the saw; a log exactly
            // 1.75 away stays where it is.
            if (MathF.Abs(log.Position.Y - sawY) >= band) continue;
            var push = log.MoveTransform.TweenLocalMoveBy(new Vector3(-SlicedConst.CUT_SIZE, 0f, 0f), SawConst.PUSH_DURATION);
            if (saw.AnimationCurve is { } curve) push.SetEase(curve);
            // Cuttable again only once the move is over, so the contact test does not fire a cut
            // on a log still being pushed.
            push.OnComplete(log.AllowSlice);
            log.Rigidbody.AddRelativeTorque(new Vector3(SlicedConst.TORQUE_FORCE, 0f, 0f), ForceMode.Impulse);
        }
    }

    private void InvokeStartLevel(MWorld world)
    {
        if (world.BonusLevel is { IsStartBonus: true } || _data is not { } data) return;
        var level = data.CollectorData.Data.Value;
        // After level 7 was reported, further sweeps at 7 do nothing and the first at 8 reports
        // again. A bonus level returns earlier and records nothing, so its level can still be
        // reported afterwards.
        if (_currentLevelIndex is { } reported && level <= reported) return;
        data.CollectorData.LevelStart.Execute(Unit.Default);
        _currentLevelIndex = level;
    }
}

/// <summary>The saw follows the Upgrade level of the shop: its level and its blade model.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawUpgrade : OnComponentSystem<CSaw>
{
    private MData? _data;

    protected override async Task OnSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CSaw saw) => SubscribeOnUpgradeSaw(saw);

    private void SubscribeOnUpgradeSaw(CSaw saw)
    {
        if (_data?.ButtonBuy.Data.GetValueOrDefault(ShopType.Upgrade) is not { } upgrade) return;
        // Takes the first value too, unlike the Add and Merge subscriptions, which skip it: there
        // a value stands for a purchase, here for the level the saw must have.
        upgrade.Subscribe(level =>
        {
            saw.SetLevel(level);
            saw.SetCurrentModel(level);
        }).AddTo(saw.LifetimeDisposables);
    }
}
