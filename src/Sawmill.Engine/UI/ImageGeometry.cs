using System.Numerics;

namespace Sawmill.Engine.UI;

public enum ImageType : byte { Simple, Sliced, Filled }

public enum FillMethod : byte { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal fills use Left or Right (anything else means Left), vertical ones Bottom or Top.</summary>
public enum FillOrigin : byte { Bottom, Right, Top, Left }

/// <summary>Builds the vertices of images: plain quads, nine-slices and partial fills.</summary>
public static class ImageGeometry
{
    /// <summary>One quad over the rect with the whole texture.</summary>
    public static void Simple(UiMesh mesh, Rect rect, Color color)
    {
        var a = mesh.AddVertex(new Vector2(rect.XMin, rect.YMin), new Vector2(0, 1), color);
        var b = mesh.AddVertex(new Vector2(rect.XMin, rect.YMax), new Vector2(0, 0), color);
        var c = mesh.AddVertex(new Vector2(rect.XMax, rect.YMax), new Vector2(1, 0), color);
        var d = mesh.AddVertex(new Vector2(rect.XMax, rect.YMin), new Vector2(1, 1), color);
        mesh.AddQuad(a, b, c, d);
    }

    /// <summary>
    /// Nine quads: the corners keep their size (borders in canvas units = pixels / pixels-per-unit × scale), the edges
    /// stretch one way and the centre both. Borders wider than the rect shrink in proportion.
    /// </summary>
    public static void Sliced(UiMesh mesh, Rect rect, Sprite sprite, float borderScale, bool fillCenter, Color color)
    {
        var b = sprite.Border;
        var k = borderScale / sprite.PixelsPerUnit;
        float left = b.Left * k, right = b.Right * k, bottom = b.Bottom * k, top = b.Top * k;
        if (left + right > rect.Width && left + right > 0)
        {
            var s = rect.Width / (left + right);
            left *= s;
            right *= s;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var s = rect.Height / (bottom + top);
            bottom *= s;
            top *= s;
        }

        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Span<float> us = [0f, b.Left / sprite.Width, 1f - b.Right / sprite.Width, 1f];
        // Texture rows run from the top, so the bottom of the rect takes v = 1.
        Span<float> vs = [1f, 1f - b.Bottom / sprite.Height, b.Top / sprite.Height, 0f];

        var start = mesh.VertexCount;
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                mesh.AddVertex(new Vector2(xs[x], ys[y]), new Vector2(us[x], vs[y]), color);

        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                var i = start + y * 4 + x;
                mesh.AddQuad(i, i + 4, i + 5, i + 1);
            }
    }

    /// <summary>The part of the rect a fill of <paramref name="amount"/> (0..1) covers, with matching texture coordinates.</summary>
    public static void Filled(UiMesh mesh, Rect rect, FillMethod method, FillOrigin origin, float amount, bool clockwise, Color color)
    {
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == FillOrigin.Right) Quad(mesh, rect, 1f - amount, 0f, 1f, 1f, color);
                else Quad(mesh, rect, 0f, 0f, amount, 1f, color);
                break;
            case FillMethod.Vertical:
                if (origin == FillOrigin.Top) Quad(mesh, rect, 0f, 1f - amount, 1f, 1f, color);
                else Quad(mesh, rect, 0f, 0f, 1f, amount, color);
                break;
            default:
                Radial(mesh, rect, origin, amount, clockwise, color);
                break;
        }
    }

    /// <summary>A quad over the normalised sub-rect [x0..x1] × [y0..y1] (0..1 from the lower-left corner).</summary>
    private static void Quad(UiMesh mesh, Rect rect, float x0, float y0, float x1, float y1, Color color)
    {
        var a = AddNormalized(mesh, rect, x0, y0, color);
        var b = AddNormalized(mesh, rect, x0, y1, color);
        var c = AddNormalized(mesh, rect, x1, y1, color);
        var d = AddNormalized(mesh, rect, x1, y0, color);
        mesh.AddQuad(a, b, c, d);
    }

    /// <summary>
    /// A fan from the centre sweeping from the origin's edge midpoint. Angles are measured on the rect squashed to a
    /// square, so a quarter fill covers exactly one quadrant whatever the aspect.
    /// </summary>
    private static void Radial(UiMesh mesh, Rect rect, FillOrigin origin, float amount, bool clockwise, Color color)
    {
        if (amount >= 1f)
        {
            Quad(mesh, rect, 0f, 0f, 1f, 1f, color);
            return;
        }
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        var center = AddSquarePoint(mesh, rect, Vector2.Zero, color);
        var prev = AddSquarePoint(mesh, rect, OnSquare(start), color);
        // Corners of the square sit at odd multiples of 45°; take every one the sweep passes.
        const float quarter = MathF.PI / 2f;
        var firstCorner = MathF.Floor((dir * start - quarter / 2f) / quarter) + 1f;
        for (var k = firstCorner; ; k++)
        {
            var along = k * quarter + quarter / 2f - dir * start; // distance swept to this corner
            if (along >= sweep - 1e-5f) break;
            var corner = AddSquarePoint(mesh, rect, OnSquare(start + dir * along), color);
            mesh.AddTriangle(center, prev, corner);
            prev = corner;
        }
        var end = AddSquarePoint(mesh, rect, OnSquare(start + dir * sweep), color);
        mesh.AddTriangle(center, prev, end);
    }

    /// <summary>Point where the ray at <paramref name="angle"/> leaves the square [-1, 1]².</summary>
    private static Vector2 OnSquare(float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var m = MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        var p = new Vector2(cos / m, sin / m);
        // Snap the rounding noise of exact edges and corners.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v)
    {
        var r = MathF.Round(v);
        return MathF.Abs(v - r) < 1e-5f ? r : v;
    }

    private static int AddSquarePoint(UiMesh mesh, Rect rect, Vector2 p, Color color) =>
        AddNormalized(mesh, rect, (p.X + 1f) * 0.5f, (p.Y + 1f) * 0.5f, color);

    private static int AddNormalized(UiMesh mesh, Rect rect, float nx, float ny, Color color) =>
        mesh.AddVertex(new Vector2(rect.X + nx * rect.Width, rect.Y + ny * rect.Height), new Vector2(nx, 1f - ny), color);
}
