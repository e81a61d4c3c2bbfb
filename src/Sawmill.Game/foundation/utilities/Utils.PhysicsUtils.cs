using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    /// <summary>
    /// Queries of the physics world. The world is one plane, so a sphere query takes the sphere's cross-section. Each
    /// query fills a buffer of the given size, which caps how many colliders it considers.
    /// </summary>
    public static class PhysicsUtils
    {
        private const int AllLayers = ~0;
        private const float DebugLineSeconds = 2f;

        /// <summary>The colliders within <paramref name="radius"/>, each shown by a red debug line for two seconds.</summary>
        public static List<Collider> OverlapSphere(Vector3 pos, int bufferAmount, float radius)
        {
            var buffer = new Collider[System.Math.Max(0, bufferAmount)];
            var count = PhysicsWorld.Current.OverlapCircle(pos, radius, buffer, AllLayers);
            var found = new List<Collider>(count);
            for (var i = 0; i < count; i++)
            {
                found.Add(buffer[i]);
                DebugDraw.Line(pos, buffer[i].Transform.Position, new Color(1f, 0f, 0f, 1f), DebugLineSeconds);
            }
            return found;
        }

        /// <summary>Pushes the non-kinematic bodies of the colliders found as <see cref="OverlapSphere"/> finds them away from <paramref name="pos"/>.</summary>
        public static void CreateExplosion(Vector3 pos, int bufferAmount, float radius, float power, float up = 0f)
        {
            foreach (var collider in OverlapSphere(pos, bufferAmount, radius))
            {
                var body = collider.SceneObject.GetComponent<Rigidbody>();
                if (body != null && !body.IsKinematic) body.AddExplosionForce(power, pos, radius, up);
            }
        }

        /// <summary>Bit i set when the collision settings let <paramref name="currentLayer"/> collide with layer i.</summary>
        public static int GetPhysicsLayerMask(int currentLayer)
        {
            var matrix = PhysicsWorld.Current.CollisionMatrix;
            var mask = 0;
            for (var layer = 0; layer < Layers.Count; layer++)
                if (matrix.Collides(currentLayer, layer)) mask |= 1 << layer;
            return mask;
        }

        /// <summary>
        /// The T components on the objects of the colliders of those layers within <paramref name="radius"/> (at most
        /// <paramref name="count"/> colliders); null when there is no collider at all, empty when none carries a T.
        /// </summary>
        public static List<T>? SphereCastNonAlloc<T>(Vector3 position, float radius, int layerMask, int count = 10) where T : class
        {
            var buffer = new Collider[System.Math.Max(0, count)];
            var hits = PhysicsWorld.Current.OverlapCircle(position, radius, buffer, layerMask);
            if (hits == 0) return null;
            var found = new List<T>(hits);
            for (var i = 0; i < hits; i++)
                if (buffer[i].SceneObject.GetComponent<T>() is { } component) found.Add(component);
            return found;
        }
    }
}
