using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sawmill.Engine.Physics;

/// <summary>
/// Makes an object a body of the physics world, moving in the Y–Z plane and turning about X (see
/// <see cref="PlaneMath"/>). A dynamic body is moved by the simulation, which writes its pose back to the transform
/// after every fixed step (world Y/Z position and X rotation; X position and other rotation stay). A kinematic body
/// follows its transform instead, with the velocity that gets it there in one step, so whatever it carries moves
/// with it; this holds when an ancestor moves it too. Setting the transform of a dynamic body teleports it at the
/// next step. Colliders on the object and its descendants are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _freezeRotation;
    private Vector3 _pendingVelocity;
    private float _pendingAngularVelocity;

    [NonCloned] private bool _wasAwake;
    [NonCloned] internal Body? Body;
    [NonCloned] internal PhysicsWorld? World;
    [NonCloned] internal int WorldIndex = -1;
    [NonCloned] internal int SyncedVersion = -1;

    /// <summary>Total mass in kilograms, spread over the non-trigger colliders by area.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                PhysicsWorld.ReportBadValue(this, nameof(Mass), value, "must be positive");
                return;
            }
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Switchable at any time; the body keeps its velocity when it turns dynamic.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            Body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            UpdateMass();
            Body.Awake = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.IgnoreGravity = !value;
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = PhysicsWorld.NonNegative(this, value, _linearDamping, nameof(LinearDamping));
            if (Body != null) Body.LinearDamping = _linearDamping;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = PhysicsWorld.NonNegative(this, value, _angularDamping, nameof(AngularDamping));
            if (Body != null) Body.AngularDamping = _angularDamping;
        }
    }

    /// <summary>Spin limit in radians per second, applied around every step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = PhysicsWorld.NonNegative(this, value, _maxAngularVelocity, nameof(MaxAngularVelocity));
    }

    /// <summary>Keeps the body from turning, whatever hits it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) Body.FixedRotation = value;
        }
    }

    /// <summary>World velocity; X is always 0 and ignored when set.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? PlaneMath.FromPlane(Body.LinearVelocity) : _pendingVelocity with { X = 0f };
        set
        {
            if (Body != null) Body.LinearVelocity = PlaneMath.ToPlane(value);
            else _pendingVelocity = value;
        }
    }

    /// <summary>Spin about world +X in radians per second (positive turns +Y toward +Z).</summary>
    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? _pendingAngularVelocity;
        set
        {
            if (Body != null) Body.AngularVelocity = value;
            else _pendingAngularVelocity = value;
        }
    }

    public bool IsSleeping => Body is { Awake: false };

    /// <summary>World position. Setting it teleports the body at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Teleported();
        }
    }

    /// <summary>World rotation. Setting it teleports the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Teleported();
        }
    }

    /// <summary>Moves to a position during the next step: a kinematic body sweeps there and pushes what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns to a rotation during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void Sleep()
    {
        if (Body != null) Body.Awake = false;
    }

    public void WakeUp()
    {
        if (Body != null) Body.Awake = true;
    }

    /// <summary>A world-space force at the centre of mass; only its Y and Z count. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (DynamicBody() is not { } body) return;
        var f = PlaneMath.ToPlane(force);
        switch (mode)
        {
            case ForceMode.Force: body.ApplyForce(f); break;
            case ForceMode.Acceleration: body.ApplyForce(f * body.Mass); break;
            case ForceMode.Impulse: body.ApplyLinearImpulse(f); break;
            case ForceMode.VelocityChange: body.ApplyLinearImpulse(f * body.Mass); break;
        }
    }

    /// <summary>A world-space force applied at a world point, which also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (DynamicBody() is not { } body) return;
        var f = PlaneMath.ToPlane(force);
        var p = PlaneMath.ToPlane(position);
        switch (mode)
        {
            case ForceMode.Force: body.ApplyForce(f, p); break;
            case ForceMode.Acceleration: body.ApplyForce(f * body.Mass, p); break;
            case ForceMode.Impulse: body.ApplyLinearImpulse(f, p); break;
            case ForceMode.VelocityChange: body.ApplyLinearImpulse(f * body.Mass, p); break;
        }
    }

    /// <summary>Torque about world +X.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (DynamicBody() is not { } body) return;
        switch (mode)
        {
            case ForceMode.Force: body.ApplyTorque(torque); break;
            case ForceMode.Acceleration: body.ApplyTorque(torque * body.Inertia); break;
            case ForceMode.Impulse: body.ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange: body.ApplyAngularImpulse(torque * body.Inertia); break;
        }
    }

    /// <summary>A world-space torque vector; only its X component turns the body.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(torque.X, mode);

    /// <summary>A torque given in the object's local axes (for example about its own X axis).</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(localTorque).X, mode);

    /// <summary>
    /// Pushes the body away from a point, with a force falling off linearly to nothing at <paramref name="radius"/>
    /// (no fall-off when radius is 0). <paramref name="upwardsModifier"/> lowers the apparent centre so bodies lift.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (DynamicBody() is not { } body) return;
        var centre = PlaneMath.ToPlane(position - upwardsModifier * Vector3.UnitY);
        var delta = body.WorldCenter - centre;
        var distance = delta.Length();
        if (radius > 0f && distance > radius) return;
        var scale = radius > 0f ? 1f - distance / radius : 1f;
        var dir = distance > 1e-6f ? delta / distance : new AVector2(1f, 0f);
        AddForce(PlaneMath.FromPlane(dir * (force * scale)), mode);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal void OnBodyCreated(PhysicsWorld world, Body body)
    {
        World = world;
        Body = body;
        body.Tag = this;
        body.IgnoreGravity = !_useGravity;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.FixedRotation = _freezeRotation;
        body.LinearVelocity = PlaneMath.ToPlane(_pendingVelocity);
        body.AngularVelocity = _pendingAngularVelocity;
        _pendingVelocity = default;
        _pendingAngularVelocity = 0f;
        SyncedVersion = Transform.Version;
        UpdateMass();
    }

    internal void OnBodyRemoved()
    {
        Body = null;
        World = null;
    }

    /// <summary>Spreads <see cref="Mass"/> over the solid fixtures by area, so the total is exact whatever the shapes.</summary>
    internal void UpdateMass()
    {
        if (Body is not { } body) return;
        var fixtures = body.FixtureList;
        var area = 0f;
        for (var i = 0; i < fixtures.Count; i++)
            if (!fixtures[i].IsSensor) area += fixtures[i].Shape.MassData.Area;
        var density = area > 0f ? _mass / area : 0f;
        for (var i = 0; i < fixtures.Count; i++)
            fixtures[i].Shape.Density = fixtures[i].IsSensor ? 0f : density;
        body.ResetMassData();
        if (area <= 0f && body.BodyType == BodyType.Dynamic) body.Mass = _mass;
    }

    internal void BeforeStep(float dt, float teleportDistance)
    {
        var body = Body!;
        var t = Transform;
        if (_isKinematic)
        {
            FollowTransform(body, t, dt, teleportDistance);
        }
        else
        {
            if (t.Version != SyncedVersion)
            {
                body.SetTransform(PlaneMath.ToPlane(t.Position), PlaneMath.AngleAboutX(t.Rotation));
                body.Awake = true;
            }
            ClampSpin(body);
        }
        _wasAwake = body.Awake;
    }

    /// <summary>Writes a dynamic body's pose to the transform; bodies that slept through the step are skipped.</summary>
    internal void AfterStep()
    {
        var body = Body!;
        if (_isKinematic || !(_wasAwake || body.Awake)) return;
        ClampSpin(body);
        var t = Transform;
        var p = body.Position;
        t.SetPositionAndRotation(new Vector3(t.Position.X, p.X, p.Y), PlaneMath.WithAngleAboutX(t.Rotation, body.Rotation));
    }

    private static void FollowTransform(Body body, Transform t, float dt, float teleportDistance)
    {
        var target = PlaneMath.ToPlane(t.Position);
        var angle = PlaneMath.AngleAboutX(t.Rotation);
        var delta = target - body.Position;
        var turn = PlaneMath.WrapPi(angle - body.Rotation);
        if (delta.LengthSquared() > teleportDistance * teleportDistance || MathF.Abs(turn) > MathF.PI / 2f)
        {
            body.SetTransform(target, angle);
            body.LinearVelocity = default;
            body.AngularVelocity = 0f;
            return;
        }
        body.LinearVelocity = delta / dt;
        body.AngularVelocity = turn / dt;
        if (turn != 0f || delta != default) body.Awake = true;
    }

    private void ClampSpin(Body body)
    {
        var w = body.AngularVelocity;
        if (MathF.Abs(w) > _maxAngularVelocity) body.AngularVelocity = MathF.CopySign(_maxAngularVelocity, w);
    }

    private void Teleported()
    {
        if (Body == null) return;
        Body.SetTransform(PlaneMath.ToPlane(Transform.Position), PlaneMath.AngleAboutX(Transform.Rotation));
        Body.Awake = true;
        SyncedVersion = Transform.Version;
    }

    private Body? DynamicBody()
    {
        if (Body is not { BodyType: BodyType.Dynamic } body) return null;
        body.Awake = true;
        return body;
    }
}
