using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    /// <summary>The maths of <see cref="UIGradient"/>: directions, the rect-to-gradient matrix and interpolations.</summary>
    public static class UIGradientUtils
    {
        private const float DegreesToRadians = MathF.PI / 180f;

        private static readonly Vector2[] _verticesPositions = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];

        /// <summary>The corners of the unit square: top-left, top-right, bottom-right, bottom-left.</summary>
        public static IReadOnlyList<Vector2> VerticePositions => _verticesPositions;

        /// <summary>A 2 × 3 affine matrix; times v it gives (m00·x − m01·y + m02, m10·x + m11·y + m12).</summary>
        public readonly struct Matrix2x3(float m00, float m01, float m02, float m10, float m11, float m12)
        {
            public readonly float m00 = m00, m01 = m01, m02 = m02, m10 = m10, m11 = m11, m12 = m12;

            public static Vector2 operator *(Matrix2x3 m, Vector2 v) =>
                new(m.m00 * v.X - m.m01 * v.Y + m.m02, m.m10 * v.X + m.m11 * v.Y + m.m12);
        }

        /// <summary>(cos, sin) of an angle in degrees.</summary>
        public static Vector2 RotationDir(float angle)
        {
            var (sin, cos) = MathF.SinCos(angle * DegreesToRadians);
            return new Vector2(cos, sin);
        }

        /// <summary>The direction with x scaled by height / width, normalised; zero when it is no longer than 0.00001.</summary>
        public static Vector2 CompensateAspectRatio(Rect rect, Vector2 dir)
        {
            var compensated = new Vector2(dir.X * rect.Height / rect.Width, dir.Y);
            var length = compensated.Length();
            return length > 0.00001f ? compensated / length : Vector2.Zero;
        }

        /// <summary>
        /// The matrix whose second row gives a local point's place along the gradient: at angle 0 from 0 on the
        /// bottom edge to 1 on the top edge, at angle 90 from 0 on the left edge to 1 on the right edge.
        /// </summary>
        public static Matrix2x3 LocalPositionMatrix(Rect rect, Vector2 dir)
        {
            var (c, s) = (dir.X, dir.Y);
            var (w, h) = (rect.Width, rect.Height);
            var ax = rect.XMin / w + 0.5f;
            var ay = rect.YMin / h + 0.5f;
            return new Matrix2x3(c / w, s / h, -(ax * c - ay * s - 0.5f), s / w, c / h, -(ax * s + ay * c - 0.5f));
        }

        /// <summary>(v − a) / (b − a), not clamped; 0 when a equals b.</summary>
        public static float InverseLerp(float a, float b, float v) => a == b ? 0f : (v - a) / (b - a);

        /// <summary>At t.y between (a1 to a2 at t.x) and (b1 to b2 at t.x), per channel, not clamped.</summary>
        public static Color Bilerp(Color a1, Color a2, Color b1, Color b2, Vector2 t) =>
            Color.LerpUnclamped(Color.LerpUnclamped(a1, a2, t.X), Color.LerpUnclamped(b1, b2, t.X), t.Y);

        /// <summary>
        /// Writes into <paramref name="c"/> the vertex between a and b at t, not clamped: position and texture
        /// coordinates per component, the colour per 8-bit channel truncated to a whole value.
        /// </summary>
        public static void Lerp(UiVertex a, UiVertex b, float t, ref UiVertex c)
        {
            c.Position = a.Position + (b.Position - a.Position) * t;
            c.Uv = a.Uv + (b.Uv - a.Uv) * t;
            var (ar, ag, ab, aa) = a.Color.ToBytes();
            var (br, bg, bb, ba) = b.Color.ToBytes();
            c.Color = Color.FromBytes(Channel(ar, br, t), Channel(ag, bg, t), Channel(ab, bb, t), Channel(aa, ba, t));
        }

        // Truncated like the 8-bit channel it lands in; beyond the ends (t outside 0..1) it stops at 0 and 255.
        private static byte Channel(byte a, byte b, float t) => (byte)System.Math.Clamp(MathF.Truncate(a + (b - a) * t), 0f, 255f);
    }
}
