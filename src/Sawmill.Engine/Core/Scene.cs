namespace Sawmill.Engine;

/// <summary>A loaded scene: its root objects in order. One scene is active; a separate one holds persistent objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool isPersistent)
    {
        Name = name;
        IsPersistent = isPersistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        obj.SetSceneRoot(this);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        obj.SetSceneRoot(null);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Scenes are built in code by registered builders. Loading is single mode: the active scene's objects are
/// destroyed, persistent ones stay, and the new scene's builder runs with lifecycle calls deferred until it is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Action> _beforeFirstLoad = new();
    private readonly List<Action> _afterFirstLoad = new();
    private readonly Dictionary<string, List<Action>> _beforeLoadOf = new(StringComparer.Ordinal);
    private PendingLoad? _pending;
    private bool _firstLoadDone;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("Persistent", isPersistent: true);
        ActiveScene = new Scene("Untitled", isPersistent: false);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public void Register(string sceneName, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        _builders[sceneName] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>Runs once, before the first scene loads.</summary>
    public void BeforeFirstSceneLoad(Action hook) => _beforeFirstLoad.Add(hook);

    /// <summary>Runs once, right after the first scene has loaded.</summary>
    public void AfterFirstSceneLoad(Action hook) => _afterFirstLoad.Add(hook);

    /// <summary>Runs once, right before the scene named <paramref name="sceneName"/> is next built.</summary>
    public void BeforeSceneLoad(string sceneName, Action hook)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(hook);
        if (!_beforeLoadOf.TryGetValue(sceneName, out var hooks)) _beforeLoadOf[sceneName] = hooks = new List<Action>();
        hooks.Add(hook);
    }

    /// <summary>Loads a scene now, inside this call. The runtime uses it for the first scene.</summary>
    public void LoadScene(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var builder))
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));

        var first = !_firstLoadDone;
        if (first) RunHooks(_beforeFirstLoad);
        if (_beforeLoadOf.Remove(sceneName, out var beforeThis)) RunHooks(beforeThis);

        var old = ActiveScene;
        for (var i = old.RootObjects.Count - 1; i >= 0; i--)
            _runtime.Lifecycle.DestroyNow(old.RootObjects[i]);
        old.IsLoaded = false;

        var scene = new Scene(sceneName, isPersistent: false);
        ActiveScene = scene;
        using (_runtime.Lifecycle.Defer())
        {
            builder(scene);
        }

        if (first)
        {
            _firstLoadDone = true;
            RunHooks(_afterFirstLoad);
        }
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Loads a scene at the start of the next frame; the task completes once it is built.</summary>
    public ValueTask LoadSceneAsync(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
            return ValueTask.FromException(new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName)));
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        _pending?.Completion.TrySetCanceled();
        _pending = new PendingLoad(sceneName, tcs);
        return new ValueTask(tcs.Task);
    }

    public event Action<Scene>? SceneLoaded;

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } load) return;
        _pending = null;
        try
        {
            LoadScene(load.Name);
            load.Completion.TrySetResult();
        }
        catch (Exception ex)
        {
            load.Completion.TrySetException(ex);
        }
    }

    private void RunHooks(List<Action> hooks)
    {
        foreach (var hook in hooks)
        {
            try { hook(); }
            catch (Exception ex) { _runtime.ReportException(ex, "scene load hook"); }
        }
        hooks.Clear();
    }

    private sealed record PendingLoad(string Name, TaskCompletionSource Completion);
}
