/*
 * Checks the triangles built for UI images and the sizes an image takes from its sprite. The fill
 * and nine-slice tests call ImageGeometry directly on a UiMesh, turn its vertices into text with
 * Describe, Row or Column, and compare the covered surface through Area. The other tests work
 * through an image in a UiTestScene, with VerticalGradient as the modifier that recolours its
 * mesh. Expected strings follow the order of vertices in the mesh, so a different start corner or
 * grid order fails even when the picture would look the same.
 */
using System.Globalization;
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// Centred on the origin, so a radial fan has its centre at 0,0 and an angle can be read
    /// straight from a vertex position.
    /// </summary>
    private static readonly Rect Square = new(-50f, -50f, 100f, 100f);

    // Radial fills list the fan: centre, start, the corners passed, end. Linear fills list the quad.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, "-50,-50 -50,50 -25,50 -25,-50")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.5f, "0,-50 0,50 50,50 50,-50")]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, "-50,-50 -50,0 50,0 50,-50")]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.25f, "-50,25 -50,50 50,50 50,25")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0f, "")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, "0,0 0,50 50,50 50,0")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.5f, "0,0 0,50 50,50 50,-50 0,-50")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 1f, "-50,-50 -50,50 50,50 50,-50")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, false, 0.25f, "0,0 0,50 -50,50 -50,0")]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.25f, "0,0 0,-50 -50,-50 -50,0")]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, true, 0.125f, "0,0 50,0 50,-50")]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, true, 0.75f, "0,0 -50,0 -50,50 50,50 50,-50 0,-50")]
    public void Fills_cover_the_part_of_the_rect_their_amount_asks_for(
        FillMethod method, FillOrigin origin, bool clockwise, float amount, string expected)
    {
        var mesh = new UiMesh();
        ImageGeometry.Filled(mesh, Square, method, origin, amount, clockwise, Color.White);

        // Amount 0 expects the empty string, meaning no vertices at all rather than a collapsed
        // shape.
        Assert.Equal(expected, Describe(mesh));
        // A quarter fill must cover 0.25 * 100 * 100 = 2500. For radial fills this proportion
        // holds because the amounts above are multiples of an eighth: on a square each eighth of a
        // turn sweeps the same area, while an amount such as 0.1 would not match.
        Assert.Equal(amount * Square.Width * Square.Height, Area(mesh), 1);
        // Texture coordinates follow the position: u left to right, v from the top row down.
        foreach (var v in mesh.Vertices)
        {
            Assert.Equal((v.Position.X - Square.XMin) / Square.Width, v.Uv.X, 4);
            // Position Y points up and v points down, hence the flip: the corner -50,50 gets v 0
            // and -50,-50 gets v 1.
            Assert.Equal(1f - (v.Position.Y - Square.YMin) / Square.Height, v.Uv.Y, 4);
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void A_radial_fill_from_the_top_ends_at_its_angle_clockwise(float amount)
    {
        // A square rect, so the angles on the rect are the real ones.
        var mesh = new UiMesh();
        ImageGeometry.Filled(mesh, Square, FillMethod.Radial360, FillOrigin.Top, amount, true, Color.White);

        // The sweep's end is the last vertex of the fan, after the corners it passed.
        var end = mesh.Vertices[^1].Position;
        // X is passed first on purpose: this measures from the up direction and grows clockwise,
        // so 50,0 gives 90 degrees.
        var clockwiseFromTop = MathF.Atan2(end.X, end.Y) * 180f / MathF.PI;
        // Atan2 returns negative angles on the left half. For amount 0.6 it gives -144, which
        // becomes the expected 216.
        if (clockwiseFromTop < 0f) clockwiseFromTop += 360f;
        Assert.Equal(amount * 360f, clockwiseFromTop, 2);
        // Vertex 0 is the fan's centre and is skipped; the others must lie on the outline, where
        // the larger coordinate is 50 in size.
        Assert.All(mesh.Vertices.ToArray()[1..], v => Assert.Equal(50f, MathF.Max(MathF.Abs(v.Position.X), MathF.Abs(v.Position.Y)), 3));
    }

    [Fact]
    public void Nine_slice_keeps_the_corners_and_stretches_the_middle()
    {
        var sprite = new Sprite("frame", 96, 96, new byte[96 * 96 * 4], SpriteBorder.All(32f));
        var mesh = new UiMesh();
        ImageGeometry.Sliced(mesh, new Rect(-150f, -50f, 300f, 100f), sprite, 1f, fillCenter: true, Color.White);

        // A grid of 4 by 4 vertices is shared by the nine cells, each made of two triangles.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(9 * 6, mesh.IndexCount);
        // Borders keep their 32 units at both ends, -150 + 32 = -118, and the middle takes up the
        // rest.
        Assert.Equal("-150 -118 118 150", Row(mesh, 0, v => v.Position.X));
        Assert.Equal("-50 -18 18 50", Column(mesh, v => v.Position.Y));
        // The cuts in the texture stay at 32/96 and 64/96 however wide the rect is.
        Assert.Equal("0 0.333 0.667 1", Row(mesh, 0, v => v.Uv.X));
        Assert.Equal("1 0.667 0.333 0", Column(mesh, v => v.Uv.Y));
        Assert.Equal(300f * 100f, Area(mesh), 1);

        // A rect narrower than both borders shrinks them in proportion; a frame leaves the centre out.
        mesh.Clear();
        // Both borders need 64 units but the rect has 40, so each is scaled by 40/64 to 20 and the
        // two inner columns of vertices meet.
        ImageGeometry.Sliced(mesh, new Rect(0f, 0f, 40f, 100f), sprite, 1f, fillCenter: false, Color.White);
        Assert.Equal("0 20 20 40", Row(mesh, 0, v => v.Position.X));
        Assert.Equal(40f * 100f, Area(mesh), 1); // the centre column has no width here
        // Row reads from vertex 0 and Area adds up the whole mesh, so geometry kept from the call
        // before would spoil both checks.
        mesh.Clear();
        ImageGeometry.Sliced(mesh, new Rect(0f, 0f, 200f, 200f), sprite, 0.5f, fillCenter: false, Color.White);
        // The factor 0.5 halves the 32 unit border to 16, which leaves an open centre of 168 by
        // 168.
        Assert.Equal("0 16 184 200", Row(mesh, 0, v => v.Position.X));
        Assert.Equal(200f * 200f - 168f * 168f, Area(mesh), 1);
    }

    [Fact]
    public void Vertex_modifiers_recolour_the_generated_vertices()
    {
        using var scene = new UiTestScene();
        var node = UiTestScene.Node("bar", scene.Root, new Vector2(200f, 100f));
        var image = UiTestScene.AddImage(node);
        var gradient = node.SceneObject.AddComponent<VerticalGradient>();

        // The node is 100 tall about its centre, so its vertices lie above and below zero and both
        // colours are tested.
        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.Equal(v.Position.Y > 0 ? Color.Red : Color.Blue, v.Color));

        gradient.Top = Color.Green;
        // Top is a plain field and tells nobody that it changed, so the image has to be marked
        // dirty by hand.
        image.SetVerticesDirty();
        Assert.Contains(image.Mesh.Vertices.ToArray(), v => v.Color == Color.Green);

        gradient.Enabled = false;
        image.SetVerticesDirty();
        // White must come back, which shows that a rebuild starts from the image's own colour and
        // not from the last modified one.
        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.Equal(Color.White, v.Color));
    }

    [Fact]
    public void Native_size_and_layout_sizes_come_from_the_sprite()
    {
        using var scene = new UiTestScene();
        var node = UiTestScene.Node("icon", scene.Root, new Vector2(10f, 10f));
        var image = UiTestScene.AddImage(node);
        image.Sprite = new Sprite("hi-res", 64, 32, new byte[64 * 32 * 4], SpriteBorder.All(8f), pixelsPerUnit: 2f);
        image.Type = ImageType.Sliced;

        image.SetNativeSize();

        // 64 by 32 pixels at 2 pixels per unit make 32 by 16 units.
        Assert.Equal(new Vector2(32f, 16f), node.Rect.Size);
        Assert.Equal(32f, image.PreferredWidth);
        // The minimum is the left and right borders together, (8 + 8) / 2 = 8 units.
        Assert.Equal(8f, image.MinWidth);
    }

    private sealed class VerticalGradient : Component, IVertexModifier
    {
        public Color Top = Color.Red;

        public void ModifyVertices(Graphic graphic, Span<UiVertex> vertices)
        {
            // Writes into the span in place. Height 0 counts as the lower half, as in the
            // assertion that checks the colours.
            for (var i = 0; i < vertices.Length; i++) vertices[i].Color = vertices[i].Position.Y > 0 ? Top : Color.Blue;
        }
    }

    private static string Describe(UiMesh mesh) =>
        string.Join(" ", mesh.Vertices.ToArray().Select(v => $"{F(v.Position.X)},{F(v.Position.Y)}"));

    /// <summary>
    /// Assumes four vertices per row, stored one row after another from the bottom; Column relies
    /// on the same layout and steps by four.
    /// </summary>
    private static string Row(UiMesh mesh, int row, Func<UiVertex, float> value) =>
        string.Join(" ", Enumerable.Range(0, 4).Select(i => F(value(mesh.Vertices[row * 4 + i]))));

    private static string Column(UiMesh mesh, Func<UiVertex, float> value) =>
        string.Join(" ", Enumerable.Range(0, 4).Select(i => F(value(mesh.Vertices[i * 4]))));

    /// <summary>
    /// Three decimals hide float noise, and the invariant culture keeps a decimal point on machines
    /// that would print a comma.
    /// </summary>
    private static string F(float v) => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture);

    /// <summary>Total area of the triangles, counting overlaps twice: a fill must not cover anything twice.</summary>
    private static float Area(UiMesh mesh)
    {
        var area = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector2 a = v[idx[i]].Position, b = v[idx[i + 1]].Position, c = v[idx[i + 2]].Position;
            // Half the size of the cross product. For 0,0 0,50 50,50 it is 2500 / 2 = 1250. Taking
            // the absolute value makes winding irrelevant, so a flipped triangle goes unnoticed
            // here.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
