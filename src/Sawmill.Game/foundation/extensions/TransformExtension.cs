using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Kelvane.Modules.Utilities.Extensions;

public static class TransformExtension
{
    /// <summary>Destroys every object below <paramref name="parent"/>'s, inactive ones included; the parent's own object stays.</summary>
    public static void DestroyAllChildren<T>(this T? parent) where T : Component
    {
        if (!Component.Alive(parent)) return;
        var own = parent!.Transform;
        foreach (var transform in parent.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
            if (transform != own) SceneObject.Destroy(transform.SceneObject);
    }

    /// <summary>
    /// Destroys the object of every <typeparamref name="T"/> below <paramref name="parent"/>, inactive ones included.
    /// A <typeparamref name="T"/> on the parent's own object is not a child and leaves the parent standing.
    /// </summary>
    public static void DestroyAllChildren<T>(this Transform? parent) where T : Component
    {
        if (!Component.Alive(parent)) return;
        var own = parent!.SceneObject;
        foreach (var component in own.GetComponentsInChildren<T>(includeInactive: true))
            if (component.SceneObject != own) SceneObject.Destroy(component.SceneObject);
    }

    /// <summary>
    /// A line cast from this transform to <paramref name="other"/>: visible when it hits nothing or when the first
    /// object hit is something other than <paramref name="other"/>.
    /// </summary>
    public static bool IsVisibleFromPoint(this Transform transform, Transform other)
    {
        if (!PhysicsWorld.Current.Linecast(transform.Position, other.Position, out var hit)) return true;
        return hit.SceneObject.Transform != other;
    }

    public static bool IsInRange(Vector3 position, Vector3 other, float visionRadius) =>
        Vector3.DistanceSquared(position, other) < visionRadius * visionRadius;

    /// <summary>The entry of <paramref name="list"/> nearest to <paramref name="to"/>, itself left out; the earliest of equals; null for none.</summary>
    public static Transform? GetNearestTransform(this Transform to, IEnumerable<Transform?> list)
    {
        var origin = to.Position;
        Transform? nearest = null;
        var best = float.MaxValue;
        foreach (var candidate in list)
        {
            if (candidate == to || !Component.Alive(candidate)) continue;
            var distance = Vector3.Distance(origin, candidate!.Position);
            if (nearest != null && !(distance < best)) continue;
            nearest = candidate;
            best = distance;
        }
        return nearest;
    }
}
