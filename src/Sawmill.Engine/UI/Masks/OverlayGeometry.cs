using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// Geometry of "everything but an opening": a ring from the opening's outline out to a circle that covers the
/// window, with an optional soft edge. The outline must be star-shaped around its centre (circles, rounded rects
/// and stars are), given as offsets from the centre in order around it.
/// </summary>
public static class OverlayGeometry
{
    private const float MaxStep = 10f * MathF.PI / 180f;

    /// <summary>
    /// Builds the overlay in window pixels. The opening is <paramref name="center"/> + <paramref name="scale"/> ×
    /// outline; a scale of 0 closes it (the window is fully covered).
    /// </summary>
    public static void Build(UiMesh mesh, ReadOnlySpan<Vector2> outline, Vector2 center, float scale, Rect screen, Color color, float softness)
    {
        var maxR = 0f;
        foreach (var u in outline) maxR = MathF.Max(maxR, u.Length());
        if (outline.Length < 3 || maxR < 1e-4f)
        {
            FullScreen(mesh, screen, color);
            return;
        }
        scale = MathF.Max(0f, scale);
        softness = MathF.Max(0f, softness);
        var cover = 0f;
        cover = MathF.Max(cover, Vector2.Distance(center, new Vector2(screen.XMin, screen.YMin)));
        cover = MathF.Max(cover, Vector2.Distance(center, new Vector2(screen.XMax, screen.YMin)));
        cover = MathF.Max(cover, Vector2.Distance(center, new Vector2(screen.XMin, screen.YMax)));
        cover = MathF.Max(cover, Vector2.Distance(center, new Vector2(screen.XMax, screen.YMax)));
        // Chords of the outer circle sag by R(1 - cos(step/2)); make the circle big enough that they still cover.
        var outer = MathF.Max(cover / MathF.Cos(MaxStep / 2f), maxR * scale + softness) + 4f;

        var ring = new Ring(mesh, center, scale, outer, softness, color);
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var angleA = MathF.Atan2(a.Y, a.X);
            var span = WrapPi(MathF.Atan2(b.Y, b.X) - angleA);
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(span) / MaxStep));
            for (var j = 0; j < steps; j++)
            {
                var angle = angleA + span * j / steps;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                ring.Add(j == 0 ? a : RayOnSegment(dir, a, b), dir);
            }
        }
        ring.Close();
    }

    /// <summary>Whether a window-pixel point lies inside the opening (even-odd rule on the scaled outline).</summary>
    public static bool InsideOpening(ReadOnlySpan<Vector2> outline, Vector2 center, float scale, Vector2 point)
    {
        if (scale <= 0f || outline.Length < 3) return false;
        var p = (point - center) / scale;
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Appends an ellipse outline with <paramref name="segments"/> points.</summary>
    public static void Ellipse(List<Vector2> outline, float radiusX, float radiusY, int segments = 64)
    {
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            outline.Add(new Vector2(cos * radiusX, sin * radiusY));
        }
    }

    /// <summary>Appends a rounded-rectangle outline centred on the origin.</summary>
    public static void RoundedRect(List<Vector2> outline, float halfWidth, float halfHeight, float radius, int cornerSegments = 8)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(halfWidth, halfHeight));
        Span<Vector2> centers =
        [
            new(halfWidth - radius, halfHeight - radius), new(-halfWidth + radius, halfHeight - radius),
            new(-halfWidth + radius, -halfHeight + radius), new(halfWidth - radius, -halfHeight + radius),
        ];
        for (var c = 0; c < 4; c++)
            for (var s = 0; s <= cornerSegments; s++)
            {
                var (sin, cos) = MathF.SinCos((c + (float)s / cornerSegments) * MathF.PI / 2f);
                outline.Add(centers[c] + new Vector2(cos, sin) * radius);
            }
    }

    /// <summary>Appends a star outline, tips at <paramref name="outerRadius"/>, the first tip at <paramref name="rotation"/> radians.</summary>
    public static void Star(List<Vector2> outline, int points, float outerRadius, float innerRadius, float rotation)
    {
        points = Math.Max(3, points);
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            var (sin, cos) = MathF.SinCos(rotation + MathF.PI * i / points);
            outline.Add(new Vector2(cos * r, sin * r));
        }
    }

    private static void FullScreen(UiMesh mesh, Rect screen, Color color)
    {
        var a = mesh.AddVertex(new Vector2(screen.XMin, screen.YMin), Vector2.Zero, color);
        var b = mesh.AddVertex(new Vector2(screen.XMax, screen.YMin), Vector2.Zero, color);
        var c = mesh.AddVertex(new Vector2(screen.XMax, screen.YMax), Vector2.Zero, color);
        var d = mesh.AddVertex(new Vector2(screen.XMin, screen.YMax), Vector2.Zero, color);
        mesh.AddQuad(a, b, c, d);
    }

    /// <summary>Where the ray from the centre along <paramref name="dir"/> crosses the segment a–b.</summary>
    private static Vector2 RayOnSegment(Vector2 dir, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var denom = Cross(dir, edge);
        if (MathF.Abs(denom) < 1e-9f) return a;
        var t = Cross(a, edge) / denom;
        return dir * t;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>Emits the ring spoke by spoke, joining each spoke to the previous one.</summary>
    private ref struct Ring(UiMesh mesh, Vector2 center, float scale, float outer, float softness, Color color)
    {
        private int _first = -1, _prev = -1;

        public void Add(Vector2 unitPoint, Vector2 dir)
        {
            var edge = center + unitPoint * scale;
            var start = mesh.VertexCount;
            if (softness > 0f)
            {
                mesh.AddVertex(edge, Vector2.Zero, color with { A = 0f });
                mesh.AddVertex(edge + dir * softness, Vector2.Zero, color);
            }
            else
            {
                mesh.AddVertex(edge, Vector2.Zero, color);
            }
            mesh.AddVertex(center + dir * outer, Vector2.Zero, color);
            if (_prev >= 0) Join(_prev, start);
            else _first = start;
            _prev = start;
        }

        public readonly void Close()
        {
            if (_prev >= 0 && _first >= 0 && _prev != _first) Join(_prev, _first);
        }

        private readonly void Join(int a, int b)
        {
            var layers = softness > 0f ? 2 : 1;
            for (var k = 0; k < layers; k++) mesh.AddQuad(a + k, b + k, b + k + 1, a + k + 1);
        }
    }
}
