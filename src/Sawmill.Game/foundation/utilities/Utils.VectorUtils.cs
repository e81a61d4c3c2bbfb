using System.Numerics;
using Sawmill.Engine;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    public static class VectorUtils
    {
        /// <summary>Three draws in [min, max], for x, then y, then z.</summary>
        public static Vector3 GetRandom(float minOffset, float maxOffset)
        {
            var x = Rng.Range(minOffset, maxOffset);
            var y = Rng.Range(minOffset, maxOffset);
            var z = Rng.Range(minOffset, maxOffset);
            return new Vector3(x, y, z);
        }

        public static Vector3 GetRandomInSphere(float radius) => InsideUnitSphere() * radius;

        public static Vector3 GetRandomOnSphere(float radius)
        {
            Vector3 point;
            do point = InsideUnitSphere();
            while (point.LengthSquared() < 1e-8f);
            return Vector3.Normalize(point) * radius;
        }

        /// <summary>The mean world position; an empty list raises the error of an empty sequence.</summary>
        public static Vector3 GetCentralPosition(IReadOnlyList<Transform> list)
        {
            if (list.Count == 0) throw new InvalidOperationException("Sequence contains no elements");
            var sum = Vector3.Zero;
            foreach (var transform in list) sum += transform.Position;
            return sum / list.Count;
        }

        // Uniform in the ball: points of the surrounding cube drawn until one falls inside.
        private static Vector3 InsideUnitSphere()
        {
            while (true)
            {
                var point = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
                if (point.LengthSquared() <= 1f) return point;
            }
        }
    }
}
