using System.Numerics;

namespace Sawmill.Engine.Pools;

/// <summary>
/// A named pool of instances of templates. A template is either a prototype object (cloned) or the name of a
/// registered template (built). Spawning reuses a free instance of the same template, or makes one when none is
/// free; despawning deactivates the instance and puts it back under the pool's root. Instances are made inactive,
/// so their components first wake when spawned.
/// </summary>
public sealed class Pool
{
    private readonly PoolManager _manager;
    private readonly GameRuntime _runtime;
    private readonly Dictionary<object, TemplateState> _templates = new();
    private readonly Dictionary<SceneObject, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _spawned = new();
    private readonly List<IPoolable> _poolables = new();
    private SceneObject? _root;

    internal Pool(PoolManager manager, GameRuntime runtime, string name)
    {
        _manager = manager;
        _runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Parent of the free instances: an active object in the persistent scene, made on first use.</summary>
    public SceneObject Root
    {
        get
        {
            if (SceneObject.Alive(_root)) return _root!;
            _root = new SceneObject($"Pool {Name}");
            _root.MarkPersistent();
            return _root;
        }
    }

    public int SpawnedCount => _spawned.Count;

    /// <summary>Instances spawned and not yet despawned, in spawn order.</summary>
    public IReadOnlyList<SceneObject> Spawned => _spawned;

    public int FreeCount(SceneObject template) => FreeCount((object)template);
    public int FreeCount(string templateName) => FreeCount((object)templateName);

    /// <summary>Spawns with the template's own local placement under <paramref name="parent"/> (null: the active scene's root).</summary>
    public SceneObject Spawn(SceneObject template, Transform? parent = null) => Spawn(template, null, parent)!;

    /// <summary>Spawns at a world position and rotation under <paramref name="parent"/> (null: the active scene's root).</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template, (position, rotation), parent)!;

    /// <summary>Spawns an instance of a registered template; null (with a logged error) when no template has that name.</summary>
    public SceneObject? Spawn(string templateName, Transform? parent = null) => Spawn(templateName, null, parent);

    public SceneObject? Spawn(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(templateName, (position, rotation), parent);

    /// <summary>Makes free instances until the template has at least <paramref name="count"/> in all.</summary>
    public void Prewarm(SceneObject template, int count) => Prewarm((object)template, count);

    public void Prewarm(string templateName, int count) => Prewarm((object)templateName, count);

    public bool IsSpawned(SceneObject? instance) =>
        instance != null && _entries.TryGetValue(instance, out var e) && e.Spawned;

    /// <summary>Deactivates the instance and parks it under the root; false when it is not a spawned instance of this pool.</summary>
    public bool Despawn(SceneObject? instance)
    {
        if (instance == null || instance.IsDestroyed || !_entries.TryGetValue(instance, out var entry) || !entry.Spawned) return false;
        Notify(instance, spawned: false);
        instance.SetActive(false);
        instance.Transform.SetParent(Root.Transform, worldPositionStays: false);
        entry.Spawned = false;
        _spawned.Remove(instance);
        entry.Template.Free.Add(instance);
        return true;
    }

    /// <summary>Despawns every spawned instance, last spawned first.</summary>
    public void DespawnAll()
    {
        for (var i = _spawned.Count - 1; i >= 0; i--)
            if (i < _spawned.Count) Despawn(_spawned[i]);
    }

    private SceneObject? Spawn(object key, (Vector3 Position, Quaternion Rotation)? pose, Transform? parent)
    {
        var state = StateOf(key);
        if (state == null) return null;
        var instance = TakeFree(state) ?? Create(state);
        if (instance == null) return null;

        var entry = _entries[instance];
        var t = instance.Transform;
        t.SetParent(parent, worldPositionStays: false);
        if (parent == null) MoveToActiveScene(instance);
        t.SetLocalPositionAndRotation(entry.LocalPosition, entry.LocalRotation);
        t.LocalScale = entry.LocalScale;
        if (pose is var (position, rotation)) t.SetPositionAndRotation(position, rotation);

        entry.Spawned = true;
        _spawned.Add(instance);
        instance.SetActive(true);
        Notify(instance, spawned: true);
        return instance;
    }

    /// <summary>Unparenting keeps an object in its old scene, which for a parked instance is the persistent one.</summary>
    private void MoveToActiveScene(SceneObject instance)
    {
        var active = _runtime.Scenes.ActiveScene;
        if (instance.Scene == active) return;
        instance.Scene?.RemoveRoot(instance);
        active.AddRoot(instance);
    }

    private void Prewarm(object key, int count)
    {
        if (StateOf(key) is not { } state) return;
        while (state.Made < count && Create(state) is { } instance) state.Free.Add(instance);
    }

    private int FreeCount(object key) => _templates.TryGetValue(key, out var state) ? state.Free.Count : 0;

    private TemplateState? StateOf(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_templates.TryGetValue(key, out var state)) return state;
        if (key is string name && !_runtime.Templates.Contains(name))
        {
            _runtime.ReportException(new KeyNotFoundException($"No template is named '{name}'."), $"spawn in pool {Name}");
            return null;
        }
        state = new TemplateState(key);
        _templates.Add(key, state);
        return state;
    }

    private static SceneObject? TakeFree(TemplateState state)
    {
        var free = state.Free;
        if (free.Count == 0) return null;
        var instance = free[^1];
        free.RemoveAt(free.Count - 1);
        return instance;
    }

    /// <summary>Builds an inactive instance under the root: its components wake only when it is spawned.</summary>
    private SceneObject? Create(TemplateState state)
    {
        SceneObject? instance;
        var root = Root.Transform;
        using (_runtime.Lifecycle.Defer())
        {
            instance = state.Key is SceneObject prototype
                ? SceneObject.Instantiate(prototype, root)
                : _runtime.Templates.Instantiate((string)state.Key, root);
            instance?.SetActive(false);
        }
        if (instance == null) return null;
        var t = instance.Transform;
        _entries.Add(instance, new Entry(state, t.LocalPosition, t.LocalRotation, t.LocalScale));
        _manager.Track(instance, this);
        state.Made++;
        return instance;
    }

    private void Notify(SceneObject instance, bool spawned)
    {
        _poolables.Clear();
        instance.GetComponentsInChildren(_poolables, includeInactive: true);
        foreach (var p in _poolables)
        {
            try
            {
                if (spawned) p.OnSpawned();
                else p.OnDespawned();
            }
            catch (Exception ex)
            {
                _runtime.ReportException(ex, $"{(spawned ? "OnSpawned" : "OnDespawned")} of {p}");
            }
        }
        _poolables.Clear();
    }

    /// <summary>An instance was destroyed (for example with the scene it was spawned into).</summary>
    internal void Forget(SceneObject instance)
    {
        if (!_entries.Remove(instance, out var entry)) return;
        if (entry.Spawned) _spawned.Remove(instance);
        else entry.Template.Free.Remove(instance);
        entry.Template.Made--;
    }

    private sealed class TemplateState(object key)
    {
        public readonly object Key = key;
        public readonly List<SceneObject> Free = new();
        public int Made;
    }

    private sealed class Entry(TemplateState template, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        public readonly TemplateState Template = template;
        public readonly Vector3 LocalPosition = localPosition;
        public readonly Quaternion LocalRotation = localRotation;
        public readonly Vector3 LocalScale = localScale;
        public bool Spawned;
    }
}
