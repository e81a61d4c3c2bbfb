using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>A signed distance in pixels at a point: negative inside the shape.</summary>
public delegate float DistanceField(Vector2 p);

/// <summary>
/// Paints anti-aliased shapes into a CPU image, one layer over the other, from signed distance fields. Coordinates
/// are pixels from the top-left; each pixel is sampled at its centre. Transparent pixels keep the colour of the
/// first layer painted near them, so scaled textures get no dark fringes.
/// </summary>
public sealed class SpritePainter
{
    private readonly float[] _rgba;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints the shape in a flat colour.</summary>
    public SpritePainter Fill(DistanceField shape, Color color) => Paint(shape, (_, _) => color);

    /// <summary>Paints the shape with a colour chosen per pixel (gradients, shading).</summary>
    public SpritePainter Paint(DistanceField shape, Func<Vector2, float, Color> colorAt)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = shape(p);
                var coverage = MathUtil.Clamp01(0.5f - d);
                if (coverage <= 0f && !IsUntouched(x, y)) continue;
                Over(x, y, colorAt(p, d), coverage);
            }
        return this;
    }

    /// <summary>Multiplies the alpha of every pixel by a factor from the position (fades, soft shadows).</summary>
    public SpritePainter MultiplyAlpha(Func<Vector2, float> factor)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                _rgba[(y * Width + x) * 4 + 3] *= MathUtil.Clamp01(factor(new Vector2(x + 0.5f, y + 0.5f)));
        return this;
    }

    public Sprite ToSprite(string name, SpriteBorder border = default, float pixelsPerUnit = 1f)
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = Color.ToByte(_rgba[i]);
        return new Sprite(name, Width, Height, bytes, border, null, pixelsPerUnit);
    }

    private bool IsUntouched(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return _rgba[i] == 0f && _rgba[i + 1] == 0f && _rgba[i + 2] == 0f && _rgba[i + 3] == 0f;
    }

    /// <summary>Straight-alpha "over"; a pixel that stays clear takes the source colour for its RGB.</summary>
    private void Over(int x, int y, Color src, float coverage)
    {
        var i = (y * Width + x) * 4;
        var sa = src.A * coverage;
        var da = _rgba[i + 3];
        var outA = sa + da * (1f - sa);
        if (outA <= 1e-6f)
        {
            if (da <= 0f)
            {
                _rgba[i] = src.R;
                _rgba[i + 1] = src.G;
                _rgba[i + 2] = src.B;
            }
            return;
        }
        var k = da * (1f - sa);
        _rgba[i] = (src.R * sa + _rgba[i] * k) / outA;
        _rgba[i + 1] = (src.G * sa + _rgba[i + 1] * k) / outA;
        _rgba[i + 2] = (src.B * sa + _rgba[i + 2] * k) / outA;
        _rgba[i + 3] = outA;
    }
}

/// <summary>Signed distance fields of simple shapes, in pixels.</summary>
public static class Shapes
{
    public static DistanceField Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    public static DistanceField Ring(Vector2 center, float radius, float width) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - width * 0.5f;

    public static DistanceField RoundedBox(Vector2 center, Vector2 halfSize, float radius) => p =>
    {
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A thick line with round ends.</summary>
    public static DistanceField Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var ab = b - a;
        var t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()));
        return Vector2.Distance(p, a + ab * t) - thickness * 0.5f;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static DistanceField Polygon(params Vector2[] points) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[i], b = points[j];
            var ab = b - a;
            var t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()));
            d = MathF.Min(d, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A star with its first tip pointing up.</summary>
    public static DistanceField Star(Vector2 center, int points, float outerRadius, float innerRadius)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            var (sin, cos) = MathF.SinCos(-MathF.PI / 2f + MathF.PI * i / points);
            pts[i] = center + new Vector2(cos * r, sin * r);
        }
        return Polygon(pts);
    }

    public static DistanceField Union(params DistanceField[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static DistanceField Subtract(DistanceField shape, DistanceField hole) => p => MathF.Max(shape(p), -hole(p));

    public static DistanceField Intersect(DistanceField a, DistanceField b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape turned by <paramref name="radians"/> about <paramref name="pivot"/>.</summary>
    public static DistanceField Rotate(DistanceField shape, Vector2 pivot, float radians)
    {
        var (sin, cos) = MathF.SinCos(-radians);
        return p =>
        {
            var q = p - pivot;
            return shape(pivot + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos));
        };
    }
}
