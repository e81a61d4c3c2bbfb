
namespace Sawmill.Engine.Pools;

/// <summary>
/// The named pools of one runtime, made on first use; the game keeps one for world objects and one for interface
/// objects ("GuiPool"). Each pool's root object lives in the persistent scene, so pools survive scene loads.
/// </summary>
public sealed class PoolManager
{
    private static readonly RuntimeLocal<PoolManager> s_managers = new(static r => new PoolManager(r));

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, Pool> _owners = new(ReferenceEqualityComparer.Instance);

    private PoolManager(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.ObjectDestroyed += OnObjectDestroyed;
    }

    public static PoolManager Of(GameRuntime runtime) => s_managers.GetOrCreate(runtime);

    /// <summary>The pools of the calling thread's runtime.</summary>
    public static PoolManager Current => Of(GameRuntime.Current);

    public IReadOnlyCollection<Pool> Pools => _pools.Values;

    /// <summary>The pool of that name, made when it does not exist yet.</summary>
    public Pool this[string name] => GetOrCreate(name);

    public Pool GetOrCreate(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_pools.TryGetValue(name, out var pool)) return pool;
        pool = new Pool(this, _runtime, name);
        _pools.Add(name, pool);
        return pool;
    }

    public bool TryGet(string name, out Pool pool) => _pools.TryGetValue(name, out pool!);

    /// <summary>The pool an instance came from, or null for an object no pool made.</summary>
    public Pool? PoolOf(SceneObject? instance) =>
        instance != null && _owners.TryGetValue(instance, out var pool) ? pool : null;

    public bool IsSpawned(SceneObject? instance) => PoolOf(instance)?.IsSpawned(instance) == true;

    /// <summary>Returns an instance to its pool; an object no pool made is destroyed instead.</summary>
    public void Despawn(SceneObject? instance)
    {
        if (!SceneObject.Alive(instance)) return;
        if (PoolOf(instance) is { } pool) pool.Despawn(instance);
        else SceneObject.Destroy(instance);
    }

    internal void Track(SceneObject instance, Pool pool) => _owners[instance] = pool;

    private void OnObjectDestroyed(SceneObject obj)
    {
        if (_owners.Remove(obj, out var pool)) pool.Forget(obj);
    }
}
