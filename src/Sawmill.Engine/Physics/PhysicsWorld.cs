using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Sawmill.Engine.Physics;

/// <summary>
/// The physics of one runtime, made on first use. Every fixed step it pushes transforms into the bodies (colliders
/// that moved or changed, kinematic bodies following their transforms, dynamic bodies whose transform was set),
/// steps the 2D simulation by the fixed delta, writes dynamic bodies back into their transforms and then delivers
/// the contact events of the step. Queries see the bodies as of the last step, plus colliders enabled or reshaped since.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that jumps farther than this in one step is teleported rather than swept.</summary>
    public const float TeleportDistance = 0.5f;

    public const string DeactivateLayerName = "Deactivate";

    private static readonly RuntimeLocal<PhysicsWorld> s_worlds = new(static r => new PhysicsWorld(r));

    private readonly GameRuntime _runtime;
    private readonly AWorld _world;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Collider> _refreshQueue = new();
    internal readonly List<Shape> ShapeScratch = new(4);
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _continuous;

    private PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = new AWorld(PlaneMath.ToPlane(_gravity));
        DeactivateLayer = Layers.Define(DeactivateLayerName);
        CollisionMatrix = new LayerCollisionMatrix(DeactivateLayer);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _rayCallback = OnRayHit;
        _overlapCallback = OnOverlapCandidate;
        runtime.AddHook(FramePhase.FixedStep, FixedStep);
        runtime.ObjectDestroyed += OnObjectDestroyed;
    }

    public static PhysicsWorld Of(GameRuntime runtime) => s_worlds.GetOrCreate(runtime);

    /// <summary>The world of the calling thread's runtime.</summary>
    public static PhysicsWorld Current => Of(GameRuntime.Current);

    /// <summary>Objects on this layer collide with nothing and no query finds them.</summary>
    public int DeactivateLayer { get; }

    public LayerCollisionMatrix CollisionMatrix { get; }

    /// <summary>World gravity; only Y and Z act.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value with { X = 0f };
            _world.Gravity = PlaneMath.ToPlane(value);
        }
    }

    /// <summary>
    /// Sweeps fast bodies against static and kinematic ones so they cannot pass through thin walls between steps.
    /// Off by default, because the sweep allocates on every step while bodies touch; plain steps hold as long as a
    /// body moves less in one step than its own size plus the thickness of what it hits.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            foreach (var body in _world.BodyList) body.IgnoreCCD = !value;
        }
    }

    public int RigidbodyCount => _rigidbodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies in the simulation: one per rigidbody and one per static collider.</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Runs one step outside the frame loop, for tools and tests; the loop calls it every fixed step.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        PushTransforms(dt);
        _world.Step(dt);
        PullTransforms();
        DispatchContacts();
    }

    private void FixedStep() => Simulate(_runtime.Time.FixedDeltaTime);

    private void PushTransforms(float dt)
    {
        FlushRefreshQueue();
        var matrix = CollisionMatrix;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.NeedsRefresh) c.Refresh();
            else c.ApplyFilterIfChanged(matrix);
        }
        for (var i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].BeforeStep(dt, TeleportDistance);
    }

    private void PullTransforms()
    {
        for (var i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].AfterStep();
        // Our own write-backs are not edits: remember the versions they left.
        for (var i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].SyncedVersion = _rigidbodies[i].Transform.Version;
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].SyncedVersion = _colliders[i].Transform.Version;
    }

    // ----- registration -----

    internal void Register(Rigidbody rb)
    {
        if (rb.WorldIndex >= 0) return;
        rb.WorldIndex = _rigidbodies.Count;
        _rigidbodies.Add(rb);
        var t = rb.Transform;
        var body = _world.CreateBody(PlaneMath.ToPlane(t.Position), PlaneMath.AngleAboutX(t.Rotation),
            rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.IgnoreCCD = !_continuous;
        rb.OnBodyCreated(this, body);

        // Colliders already enabled below it move onto the new body now, so its mass is right at once.
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
            if (c.WorldIndex >= 0) c.Refresh();
        _scratch.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.WorldIndex < 0) return;
        RemoveAt(_rigidbodies, rb.WorldIndex, static (r, i) => r.WorldIndex = i);
        rb.WorldIndex = -1;
        var body = rb.Body!;
        // Its colliders find another body (an ancestor's, or their own static one) at the next refresh.
        foreach (var c in _colliders)
            if (c.Body == body) c.ForgetBody();
        _world.Remove(body);
        rb.OnBodyRemoved();
    }

    /// <summary>Shape edits are applied before the next query as well as at the next step.</summary>
    internal void QueueRefresh(Collider c)
    {
        if (c.RefreshQueued) return;
        c.RefreshQueued = true;
        _refreshQueue.Add(c);
    }

    private void FlushRefreshQueue()
    {
        for (var i = 0; i < _refreshQueue.Count; i++)
        {
            var c = _refreshQueue[i];
            c.RefreshQueued = false;
            if (c.WorldIndex >= 0 && c.NeedsRefresh) c.Refresh();
        }
        _refreshQueue.Clear();
    }

    internal void Register(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        c.OnRegistered(this);
    }

    internal void Unregister(Collider c)
    {
        if (c.WorldIndex < 0) return;
        RemoveAt(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        c.OnUnregistered();
    }

    internal Body CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateBody(PlaneMath.ToPlane(t.Position), PlaneMath.AngleAboutX(t.Rotation), BodyType.Static);
        body.IgnoreCCD = !_continuous;
        body.Tag = c;
        return body;
    }

    internal void RemoveBody(Body body) => _world.Remove(body);

    private void OnObjectDestroyed(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody rb && rb.World == this) Unregister(rb);
            else if (comps[i] is Collider { WorldIndex: >= 0 } c && c.WorldIndex < _colliders.Count && _colliders[c.WorldIndex] == c) Unregister(c);
        }
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // ----- bad values -----

    internal static void ReportBadValue(Component c, string property, float value, string rule) =>
        c.Runtime.ReportException(new ArgumentOutOfRangeException(property, value, $"{property} {rule}; the old value stays."), $"{c.GetType().Name} on '{c.Name}'");

    internal static float NonNegative(Component c, float value, float old, string property)
    {
        if (value >= 0f && float.IsFinite(value)) return value;
        ReportBadValue(c, property, value, "must be zero or more");
        return old;
    }
}
