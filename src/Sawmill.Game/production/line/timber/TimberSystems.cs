using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Slicing;

namespace Kelvane.Drovanel.Systems;

/// <summary>Cuts regular logs: their pieces carry the log's level to the truck.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTimberCut : OnComponentSystem<CTimber>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CTimber timber)
    {
        if (_world is { } world) TimberCutting.Subscribe(world, timber, isBonus: false);
    }

    protected override void OnComponentUnregistered(CTimber timber) => timber.CuttingDisposable?.Dispose();
}

/// <summary>Cuts bonus logs: their pieces go to the truck's bonus progress with level 1.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTimberBonusCut : OnComponentSystem<CTimberBonus>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CTimberBonus timber)
    {
        if (_world is { } world) TimberCutting.Subscribe(world, timber, isBonus: true);
    }

    protected override void OnComponentUnregistered(CTimberBonus timber) => timber.CuttingDisposable?.Dispose();
}

/// <summary>Replaces a regular log worn down by twelve cuts with a fresh one of its level, in its place.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTimberRespawn : OnComponentSystem<CTimber>
{
    private MConfig? _config;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CTimber timber) => SubscribeOnRespawnTimber(timber);

    private void SubscribeOnRespawnTimber(CTimber timber) =>
        timber.CountCuts.Where(static count => count >= SlicedConst.MAX_COUNT_CUTTING)
            .Subscribe(_ => Respawn(timber))
            .AddTo(timber.LifetimeDisposables);

    private void Respawn(CTimber timber)
    {
        if (_world is not { } world) return;
        world.Sliced.Remove(timber);
        var transform = timber.Transform;
        var fresh = _config?.SliceObject?.CreateTimber(transform.Position, transform.Rotation, transform.Parent, timber.Level);
        if (fresh != null) world.Sliced.Add(fresh);
        else KvxLog.LogError($"[CSTimberRespawn]: no log of level {timber.Level} to replace a worn one");
        SceneObject.Destroy(timber.SceneObject);
    }
}

/// <summary>
/// One cut of a log: the slice by the blade's plane, the tracking while the blade passes, and the piece's flight
/// into the truck once the blade's centre has come within its cutting radius of the log.
/// </summary>
internal static class TimberCutting
{
    public static void Subscribe(MWorld world, SliceBase timber, bool isBonus) =>
        timber.Cut.Subscribe(saw => TimberCut(world, timber, saw, isBonus)).AddTo(timber.LifetimeDisposables);

    /// <summary>
    /// Slices the log's mesh by the plane X = -|saw X|; the piece is on the negative side. A mesh whose previous cut
    /// has not come back is not cut again: the log waits for the next push, as after a miss.
    /// </summary>
    private static void TimberCut(MWorld world, SliceBase timber, ISaw saw, bool isBonus)
    {
        if (timber.SliceObject is not { IsAlive: true, IsSlicing: false } sliceObject) return;
        var plane = new Plane(Vector3.UnitX, MathF.Abs(saw.Position.X));
        sliceObject.Slice(plane, outcome => OnSliced(world, timber, saw, outcome, isBonus));
    }

    private static void OnSliced(MWorld world, SliceBase timber, ISaw saw, SliceOutcome outcome, bool isBonus)
    {
        if (!outcome.Sliced) return;
        // The log left the table while the cut was away: nothing may join it any more.
        if (!timber.IsAlive || timber.IsMerged || !world.Sliced.Contains(timber))
        {
            SceneObject.Destroy(outcome.Negative);
            SceneObject.Destroy(outcome.Positive);
            return;
        }
        timber.CuttingDisposable?.Dispose();
        // The previous cut's tracking may have taken the log back under the blade already; completing removes one entry.
        if (!timber.IsUnderBlade)
        {
            saw.CuttingObjects.Add(timber);
            timber.IsUnderBlade = true;
        }
        timber.SetSliceObject(outcome.Positive!.GetComponent<SliceObject>()!);
        var piece = outcome.Negative!;
        var torque = Rng.Range(SlicedConst.CUT_TORQUE_FORCE_MIN, SlicedConst.CUT_TORQUE_FORCE_MAX);
        timber.Rigidbody.AddRelativeTorque(new Vector3(torque, 0f, 0f), ForceMode.Impulse);

        var tracking = Observable.EveryUpdate().Subscribe(_ => Track(world, timber, saw, piece, isBonus));
        timber.CuttingDisposable = tracking;
        timber.LifetimeDisposables.Add(tracking);
    }

    private static void Track(MWorld world, SliceBase timber, ISaw saw, SceneObject piece, bool isBonus)
    {
        var distance = Vector3.Distance(timber.Position.ZeroY(), saw.Position.ZeroY());
        var reach = saw.SlicedRadius;
        if (!isBonus && timber.IsMerged)
        {
            CutComplete(world, timber, saw, piece, isBonus);
        }
        else if (distance < reach)
        {
            CutComplete(world, timber, saw, piece, isBonus);
            timber.CountCuts.Value++;
        }
        else if (timber.IsUnderBlade && distance > reach + timber.Radius)
        {
            saw.CuttingObjects.Remove(timber);
            timber.Rigidbody.AddTorque(new Vector3(SlicedConst.TORQUE_FORCE, 0f, 0f), ForceMode.Impulse);
            timber.IsUnderBlade = false;
        }
        else if (!timber.IsUnderBlade && distance < reach + timber.Radius)
        {
            saw.CuttingObjects.Add(timber);
            timber.IsUnderBlade = true;
        }
    }

    private static void CutComplete(MWorld world, SliceBase timber, ISaw saw, SceneObject piece, bool isBonus)
    {
        timber.CuttingDisposable?.Dispose();
        timber.CuttingDisposable = null;
        saw.CuttingObjects.Remove(timber);
        timber.IsUnderBlade = false;
        BehaviourCutTimber(world, timber, piece, isBonus);
    }

    // The piece falls free with a spin and a toss towards the middle of the table, into the truck.
    private static void BehaviourCutTimber(MWorld world, SliceBase timber, SceneObject piece, bool isBonus)
    {
        if (!piece.IsAlive) return;
        if (world.Truck is not { } truck)
        {
            KvxLog.LogError("[TimberCutting]: no truck takes the cut piece");
            SceneObject.Destroy(piece);
            return;
        }
        var body = piece.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.AddRelativeTorque(new Vector3(SlicedConst.TORQUE_FORCE, 0f, 0f), ForceMode.Impulse);
        var up = Rng.Range(SlicedConst.FORCE_MIN, SlicedConst.FORCE_MAX);
        var across = Rng.Range(SlicedConst.FORCE_MIN, SlicedConst.FORCE_MAX);
        var side = timber.Position.Z >= 0f ? -1f : 1f;
        body.AddForce(new Vector3(0f, up, across * side), ForceMode.Impulse);
        piece.Transform.SetParent(truck.BaseTransform, worldPositionStays: true);
        if (isBonus) truck.UpdateBonusProgress.Execute(new ObjectInTruck(piece, body, 1));
        else truck.UpdateProgress.Execute(new ObjectInTruck(piece, body, timber.Level));
    }
}
