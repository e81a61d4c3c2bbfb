using System.Collections;
using System.Reflection;

namespace Sawmill.Engine;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the lifecycle methods below; a subclass
/// overrides only those it needs, and only overridden per-frame methods cost anything per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _owner;
    private List<Routine>? _routines;

    internal ComponentFlags Flags;
    internal readonly CallbackMask Callbacks;
    internal CallbackSlot UpdateSlot = CallbackSlot.Unlisted, FixedSlot = CallbackSlot.Unlisted,
        LateSlot = CallbackSlot.Unlisted, FocusSlot = CallbackSlot.Unlisted;

    protected Component()
    {
        Callbacks = CallbackMask.For(GetType());
    }

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => _owner?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The engine instance this component lives in.</summary>
    public GameRuntime Runtime => SceneObject.Runtime;

    /// <summary>Setting the same value again does nothing.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner != null && !IsDestroyed) _owner.Runtime.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => (Flags & ComponentFlags.Enabled) != 0;

    public bool IsDestroyed => (Flags & ComponentFlags.Destroyed) != 0;

    /// <summary>True while the component exists: attached and not destroyed. Use <see cref="Alive"/> for a null-safe test.</summary>
    public bool IsAlive => _owner != null && !IsDestroyed;

    public static bool Alive(Component? component) => component != null && component.IsAlive;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";

    // ----- lifecycle, in call order -----

    /// <summary>Once, when the component first is on an object active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the component's first Update.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    /// <summary>When the component is disabled, its object deactivated, and before destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>At destruction (deferred to the end of the frame), for components that were awoken.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Window focus gained or lost; closing the window counts as a loss.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnApplicationQuit() { }

    // ----- routines -----

    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        SceneObject.Runtime.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        for (var i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal void Attach(SceneObject owner) => _owner = owner;

    internal SceneObject? Owner => _owner;

    internal bool EnabledSelf => _enabled;

    internal void SetEnabledSilently(bool value) => _enabled = value;
}

[Flags]
internal enum ComponentFlags : byte
{
    None = 0,
    Awoken = 1,
    Enabled = 2, // OnEnable ran and OnDisable has not
    Started = 4,
    StartPending = 8,
    DestroyPending = 16,
    Destroyed = 32,
    Deferred = 64, // added while a tree is being built; woken when the build ends
}

/// <summary>
/// Marks an override that exists only to seal a per-frame method against subclasses and does nothing, so the
/// engine does not schedule it every frame.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class InertCallbackAttribute : Attribute;

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal readonly struct CallbackMask
{
    private static readonly Dictionary<Type, CallbackMask> s_cache = new();
    private static readonly Lock s_lock = new();

    public readonly bool Update, FixedUpdate, LateUpdate, Focus, Quit;

    private CallbackMask(Type t)
    {
        Update = Overrides(t, nameof(Component.Update));
        FixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        LateUpdate = Overrides(t, nameof(Component.LateUpdate));
        Focus = Overrides(t, nameof(Component.OnApplicationFocus));
        Quit = Overrides(t, nameof(Component.OnApplicationQuit));
    }

    public static CallbackMask For(Type t)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(t, out var mask))
            {
                mask = new CallbackMask(t);
                s_cache[t] = mask;
            }
            return mask;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component))
                return !m.IsDefined(typeof(InertCallbackAttribute), inherit: false);
        }
        return false;
    }
}
