using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sawmill.Engine.Physics;

/// <summary>
/// A shape in the Y–Z plane. It attaches to the nearest enabled <see cref="Rigidbody"/> on its object or an
/// ancestor; without one it is a static body of its own that follows its transform when moved. Sizes are in the
/// object's local space and follow its world scale (Y and Z). Shape changes, moves relative to the body and layer
/// changes take effect at the next fixed step (or query). Contacts, and their events, need a dynamic body on at
/// least one side. A moved static collider does not wake what sleeps on it: a table that moves wants a kinematic
/// rigidbody.
/// </summary>
public abstract class Collider : Component
{
    private float _friction = 0.4f;
    private float _restitution;
    private bool _isTrigger;
    private Vector3 _center;

    private readonly List<Fixture> _fixtures = new(1);
    [NonCloned] private Rigidbody? _attached;
    [NonCloned] private PhysicsWorld? _world;
    [NonCloned] private bool _shapeDirty = true;
    [NonCloned] private AVector2 _builtOffset, _builtScale;
    [NonCloned] private float _builtAngle;
    [NonCloned] private int _appliedLayer = -1, _appliedMatrixVersion = -1;

    [NonCloned] internal Body? Body;
    [NonCloned] internal bool OwnsBody;
    [NonCloned] internal int WorldIndex = -1;
    [NonCloned] internal int SyncedVersion = -1;
    [NonCloned] internal bool RefreshQueued;

    /// <summary>Coulomb friction, 0 or more; contacts mix the two colliders' values.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = PhysicsWorld.NonNegative(this, value, _friction, nameof(Friction));
            foreach (var f in _fixtures) f.Friction = _friction;
        }
    }

    /// <summary>Bounciness, 0 (none) to 1; contacts use the larger of the two.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = PhysicsWorld.NonNegative(this, value, _restitution, nameof(Restitution));
            foreach (var f in _fixtures) f.Restitution = _restitution;
        }
    }

    /// <summary>A trigger reports overlaps and pushes nothing; it adds no mass to its body.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Offset of the shape in the object's local space; X is ignored.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>The rigidbody this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _attached;

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    protected internal override void OnDisable() => _world?.Unregister(this);

    protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        _world?.QueueRefresh(this);
    }

    /// <summary>Adds this collider's shapes, mapped into the body's frame, to the list.</summary>
    internal abstract void CreateShapes(in ShapeFrame frame, List<Shape> shapes);

    internal void OnRegistered(PhysicsWorld world)
    {
        _world = world;
        _shapeDirty = true;
        Refresh();
    }

    internal void OnUnregistered()
    {
        Detach();
        _world = null;
        _appliedLayer = -1;
    }

    /// <summary>The body under this collider left the world with its fixtures.</summary>
    internal void ForgetBody()
    {
        _fixtures.Clear();
        Body = null;
        OwnsBody = false;
        _attached = null;
        _shapeDirty = true;
        _world?.QueueRefresh(this);
    }

    internal bool NeedsRefresh => _shapeDirty || Body == null || Transform.Version != SyncedVersion;

    /// <summary>Finds the body to attach to and rebuilds the shape when it, the pose relative to it or the scale changed.</summary>
    internal void Refresh()
    {
        var world = _world!;
        var rb = FindRigidbody(world);
        if (Body == null || rb != _attached)
        {
            Detach();
            Attach(world, rb);
        }
        else if (OwnsBody)
        {
            Body.SetTransform(PlaneMath.ToPlane(Transform.Position), PlaneMath.AngleAboutX(Transform.Rotation));
        }

        var (offset, angle) = rb == null ? (default(AVector2), 0f) : PoseRelativeTo(rb.Transform);
        var lossy = Transform.LossyScale;
        var scale = new AVector2(lossy.Y, lossy.Z);
        // Poses recomputed from a moving parent differ in the last bits; only real changes rebuild (and reset contacts).
        if (_shapeDirty || !Near(offset, _builtOffset) || MathF.Abs(PlaneMath.WrapPi(angle - _builtAngle)) > 1e-5f || !Near(scale, _builtScale))
            Rebuild(offset, angle, scale);
        ApplyFilterIfChanged(world.CollisionMatrix);
        SyncedVersion = Transform.Version;
    }

    internal void ApplyFilterIfChanged(LayerCollisionMatrix matrix)
    {
        var layer = SceneObject.Layer;
        if (layer == _appliedLayer && matrix.Version == _appliedMatrixVersion) return;
        _appliedLayer = layer;
        _appliedMatrixVersion = matrix.Version;
        var index = LayerCollisionMatrix.Clamp(layer);
        var category = (Category)(int)(1u << index);
        var mask = (Category)(int)matrix.MaskFor(index);
        foreach (var f in _fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    private static bool Near(AVector2 a, AVector2 b) => MathF.Abs(a.X - b.X) <= 1e-5f && MathF.Abs(a.Y - b.Y) <= 1e-5f;

    private Rigidbody? FindRigidbody(PhysicsWorld world)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb && rb.World == world) return rb;
        }
        return null;
    }

    private (AVector2 Offset, float Angle) PoseRelativeTo(Transform bodyTransform)
    {
        if (bodyTransform == Transform) return (default, 0f);
        var bodyAngle = PlaneMath.AngleAboutX(bodyTransform.Rotation);
        var delta = PlaneMath.ToPlane(Transform.Position) - PlaneMath.ToPlane(bodyTransform.Position);
        return (PlaneMath.Rotate(delta, -bodyAngle), PlaneMath.WrapPi(PlaneMath.AngleAboutX(Transform.Rotation) - bodyAngle));
    }

    private void Attach(PhysicsWorld world, Rigidbody? rb)
    {
        _attached = rb;
        if (rb != null)
        {
            Body = rb.Body;
            OwnsBody = false;
        }
        else
        {
            Body = world.CreateStaticBody(this);
            OwnsBody = true;
        }
        _shapeDirty = true;
    }

    private void Detach()
    {
        if (Body == null) return;
        RemoveFixtures();
        if (OwnsBody) _world!.RemoveBody(Body);
        var rb = _attached;
        Body = null;
        OwnsBody = false;
        _attached = null;
        rb?.UpdateMass();
    }

    private void Rebuild(AVector2 offset, float angle, AVector2 scale)
    {
        RemoveFixtures();
        _builtOffset = offset;
        _builtAngle = angle;
        _builtScale = scale;
        _shapeDirty = false;
        _appliedLayer = -1;

        var shapes = _world!.ShapeScratch;
        shapes.Clear();
        var frame = new ShapeFrame(offset, angle, scale, new AVector2(_center.Y, _center.Z));
        try
        {
            CreateShapes(frame, shapes);
        }
        catch (Exception ex)
        {
            // A degenerate outline (too few or collinear points) leaves the collider without a shape.
            Runtime.ReportException(ex, $"{GetType().Name} on '{Name}' has an unusable shape and will not collide");
            shapes.Clear();
        }
        foreach (var shape in shapes)
        {
            shape.Density = _isTrigger ? 0f : 1f;
            var f = Body!.CreateFixture(shape);
            f.Tag = this;
            f.Friction = _friction;
            f.Restitution = _restitution;
            f.IsSensor = _isTrigger;
            _fixtures.Add(f);
        }
        shapes.Clear();
        _attached?.UpdateMass();
    }

    private void RemoveFixtures()
    {
        if (Body?.World != null)
            foreach (var f in _fixtures) Body.Remove(f);
        _fixtures.Clear();
    }
}

/// <summary>Maps points of a collider's local plane (Y, Z, before scale) into its body's frame.</summary>
internal readonly struct ShapeFrame(AVector2 offset, float angle, AVector2 scale, AVector2 center)
{
    public float RadiusScale => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    /// <summary>Scale flips the winding when exactly one axis is mirrored.</summary>
    public bool Mirrored => scale.X * scale.Y < 0f;

    public AVector2 Point(float y, float z) =>
        offset + PlaneMath.Rotate(new AVector2((center.X + y) * scale.X, (center.Y + z) * scale.Y), angle);
}
