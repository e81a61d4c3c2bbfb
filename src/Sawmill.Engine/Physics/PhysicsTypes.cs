using System.Numerics;

namespace Sawmill.Engine.Physics;

/// <summary>How a force or torque argument is applied.</summary>
public enum ForceMode : byte
{
    /// <summary>A force (newtons) integrated over the next step; mass matters.</summary>
    Force,
    /// <summary>An acceleration over the next step; mass does not matter.</summary>
    Acceleration,
    /// <summary>An instant change of momentum; mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers : byte { Ignore, Collide }

/// <summary>The first thing a ray or line cast met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, float Fraction)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// One side's view of a contact that began or ended. Point and normal are valid for a begin only; the normal
/// points from this collider toward the other. Relative velocity is this body's minus the other's.
/// </summary>
public readonly record struct Collision(Collider ThisCollider, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// Implemented by components that want contact events. Events go to the components of the collider's object and,
/// when different, of its rigidbody's object; they are delivered after the fixed step in which the contact changed.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(in Collision collision);
    void OnCollisionExit(in Collision collision);
}

/// <summary>Like <see cref="ICollisionHandler"/>, for pairs where either collider is a trigger.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
