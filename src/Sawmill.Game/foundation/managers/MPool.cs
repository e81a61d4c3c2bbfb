using System.Numerics;
using Sawmill.Engine;
using Sawmill.Game.Foundation;
using EnginePool = Sawmill.Engine.Pools.Pool;

namespace Kelvane.Modules.Architecture.Pool;

/// <summary>
/// The game's two object pools: the world pool (3D effects, HUD icons), on which every spawn and despawn here works,
/// and the interface pool for screens, only handed out. Both are set on the manager before it is enabled; without
/// either it never registers.
/// </summary>
public sealed class MPool : Manager<MPool>
{
    /// <summary>The name under which the screen factory looks up the interface pool.</summary>
    public const string GuiPoolName = "GuiPool";

    private EnginePool? _spawnPool;
    private EnginePool? _guiPool;

    /// <summary>The world pool.</summary>
    public EnginePool? SpawnPool
    {
        get => _spawnPool;
        set => _spawnPool = value;
    }

    /// <summary>The interface pool.</summary>
    public EnginePool? GUIPool
    {
        get => _guiPool;
        set => _guiPool = value;
    }

    private EnginePool World => _spawnPool ?? throw new InvalidOperationException("MPool has no world pool.");

    /// <summary>At the origin, without rotation.</summary>
    public Transform Spawn(Transform target) => Spawn(target.SceneObject);

    /// <summary>At a world position and rotation.</summary>
    public Transform Spawn(Transform target, Vector3 position, Quaternion rotation) => Spawn(target.SceneObject, position, rotation);

    /// <summary>At a world position and rotation, under <paramref name="parent"/>.</summary>
    public Transform Spawn(Transform target, Vector3 position, Quaternion rotation, Transform parent) =>
        Spawn(target.SceneObject, position, rotation, parent);

    /// <summary>Under <paramref name="parent"/> at exactly the given local position and rotation.</summary>
    public Transform Spawn(Transform target, Transform parent, Vector3 localPosition, Quaternion localRotation) =>
        Spawn(target.SceneObject, parent, localPosition, localRotation);

    public Transform Spawn(SceneObject target) => World.Spawn(target, Vector3.Zero, Quaternion.Identity).Transform;

    public Transform Spawn(SceneObject target, Vector3 position, Quaternion rotation) => World.Spawn(target, position, rotation).Transform;

    public Transform Spawn(SceneObject target, Vector3 position, Quaternion rotation, Transform parent) =>
        World.Spawn(target, position, rotation, parent).Transform;

    public Transform Spawn(SceneObject target, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var instance = Spawn(target);
        instance.SetParent(parent, worldPositionStays: true);
        instance.LocalPosition = localPosition;
        instance.LocalRotation = localRotation;
        return instance;
    }

    /// <summary>Under <paramref name="parent"/> with the template's own local placement.</summary>
    public Transform Spawn(SceneObject target, Transform parent) => World.Spawn(target, parent).Transform;

    public void Despawn(SceneObject target) => Despawn(target.Transform);

    /// <summary>
    /// Gives an instance back to the world pool, moved under the pool's own object first so that it never stays
    /// under a parent that may be destroyed. An object the world pool did not spawn is reported and left alone.
    /// </summary>
    public void Despawn(Component target)
    {
        var instance = target.SceneObject;
        if (!World.IsSpawned(instance))
        {
            FrameworkLog.Error($"[MPool]: {instance.Name} was not spawned by the world pool; it is left where it is.");
            return;
        }
        target.Transform.SetParent(World.Root.Transform, worldPositionStays: true);
        World.Despawn(instance);
    }

    public void DespawnAllSpawnPool() => World.DespawnAll();

    protected override async Task ManagerInitialization()
    {
        await base.ManagerInitialization();
        // The two checks share their text, as the pools share their purpose: both are required.
        if (_guiPool == null) Fail();
        if (_spawnPool == null) Fail();
    }

    private void Fail()
    {
        FrameworkLog.Error("SpawnPool not stated!");
        FrameworkLog.Error("Initialization failed!");
        AbortRegistration();
    }
}
