using System.Numerics;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

/// <summary>Told by <see cref="PoolableUtils"/> when its object is handed out or given back.</summary>
public interface IPoolable
{
    void OnSpawn();

    void OnUnspawn();
}

/// <summary>The kit's own small pool of copies of one template object.</summary>
public sealed class Pool(SceneObject prefab, Transform parent)
{
    private readonly Stack<SceneObject> _freeObjects = new();
    private readonly HashSet<SceneObject> _spawnedObjects = new(ReferenceEqualityComparer.Instance);

    public SceneObject Prefab { get; } = prefab;

    public int FreeCount => _freeObjects.Count;

    public int SpawnedCount => _spawnedObjects.Count;

    /// <summary>The most recently freed copy, made first when none is free, active.</summary>
    public SceneObject Spawn()
    {
        if (_freeObjects.Count == 0) Allocate(1);
        var instance = _freeObjects.Pop();
        instance.SetActive(true);
        _spawnedObjects.Add(instance);
        return instance;
    }

    /// <summary>Makes <paramref name="count"/> inactive copies under the parent.</summary>
    public void Allocate(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(Prefab, parent);
            Place(copy.Transform);
            copy.SetActive(false);
            copy.AddComponent<PoolComponent>().Pool = this;
            _freeObjects.Push(copy);
        }
    }

    public void Unspawn(SceneObject instance)
    {
        if (!_spawnedObjects.Remove(instance))
        {
            KvxLog.LogError("Trying to unspawn object from another pool");
            return;
        }
        instance.Transform.SetParent(parent, worldPositionStays: false);
        Place(instance.Transform);
        instance.SetActive(false);
        _freeObjects.Push(instance);
    }

    /// <summary>Spawns under <paramref name="newParent"/> at its origin; with <paramref name="saveOffests"/> the template's offsets too.</summary>
    public T? SpawnInParent<T>(Transform newParent, bool saveOffests = false) where T : class
    {
        var instance = Spawn();
        instance.Transform.SetParent(newParent, worldPositionStays: false);
        Place(instance.Transform);
        if (saveOffests && instance.Transform is RectTransform rt && Prefab.Transform is RectTransform template)
        {
            rt.OffsetMin = template.OffsetMin;
            rt.OffsetMax = template.OffsetMax;
        }
        return instance.GetComponent<T>();
    }

    private static void Place(Transform transform)
    {
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }
}

/// <summary>Remembers the kit pool an object came from.</summary>
public sealed class PoolComponent : Component
{
    public Pool? Pool { get; set; }

    public void Unspawn() => Pool?.Unspawn(SceneObject);
}

public static class PoolableUtils
{
    public static void NotifySpawn(SceneObject root)
    {
        foreach (var poolable in root.GetComponentsInChildren<IPoolable>(includeInactive: true)) poolable.OnSpawn();
    }

    public static void NotifyUnspawn(SceneObject root)
    {
        foreach (var poolable in root.GetComponentsInChildren<IPoolable>(includeInactive: true)) poolable.OnUnspawn();
    }
}

/// <summary>One kit pool per template, made on demand; an object of no pool is destroyed when given back.</summary>
public sealed class PoolRegistry(Transform parent)
{
    private readonly Dictionary<SceneObject, Pool> _pools = new(ReferenceEqualityComparer.Instance);

    public SceneObject Spawn(SceneObject prefab)
    {
        if (!_pools.TryGetValue(prefab, out var pool)) _pools.Add(prefab, pool = new Pool(prefab, parent));
        return pool.Spawn();
    }

    public void Unspawn(SceneObject instance)
    {
        if (instance.GetComponent<PoolComponent>() is { Pool: { } pool }) pool.Unspawn(instance);
        else SceneObject.Destroy(instance);
    }
}
