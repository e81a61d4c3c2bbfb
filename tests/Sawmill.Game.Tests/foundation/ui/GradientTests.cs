/*
 * Checks the UI gradient at three levels: the mesh modifier on hand-made vertices, the same
 * modifier reached through an image's mesh, and the static maths helpers. Quad builds an image
 * with a gradient on one node, and tests that need it create a UtilityHost first. The last test
 * uses a counting modifier to show how often a graphic is rebuilt when SetDirty sits beside it.
 */
using System.Numerics;
using Kelvane.Modules.Utilities;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Foundation.Ui;

public sealed class GradientTests
{
    // A 100 × 40 white quad centred on its pivot; the gradient runs from colour 2 at the bottom to colour 1 at the top.
    [Theory]
    [InlineData(20f, 255, 0, 0)]
    [InlineData(-20f, 0, 0, 255)]
    [InlineData(0f, 128, 0, 128)]
    [InlineData(10f, 191, 0, 64)]
    [InlineData(35f, 255, 0, 0)]
    [InlineData(-90f, 0, 0, 255)]
    public void Red_over_blue_at_angle_zero_shades_by_height(float y, int r, int g, int b)
    {
        using var host = new UtilityHost();
        var (image, gradient) = Quad(new Vector2(100f, 40f));
        gradient.Color1 = Color.Red;
        gradient.Color2 = Color.Blue;
        // Both vertices share one height but lie at opposite sides, so the test also shows that x
        // has no influence at angle zero. Heights may lie outside the quad.
        var vertices = new[] { new UiVertex(new Vector2(-50f, y), Vector2.Zero, Color.White), new UiVertex(new Vector2(50f, y), Vector2.Zero, Color.White) };

        // The place is (y + 20) / 40: for y = 10 it is 0.75, giving red 191.25 → 191 and blue
        // 63.75 → 64. For y = 35 it would be 1.375, but the result stays pure red, so the place is
        // held within 0 to 1.
        gradient.ModifyMesh(image, vertices);

        Assert.All(vertices, v => Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)255), v.Color.ToBytes()));
    }

    [Fact]
    public void The_image_mesh_carries_the_gradient_through_the_vertex_hook()
    {
        using var host = new UtilityHost();
        var (image, gradient) = Quad(new Vector2(100f, 40f));
        gradient.Color1 = Color.Red;
        gradient.Color2 = Color.Blue;

        // The image builds this mesh itself, with vertices only at the top and bottom edges, so
        // the sign of Y is enough to pick the expected end colour.
        var colours = image.Mesh.Vertices.ToArray().Select(v => (v.Position.Y > 0f, v.Color)).ToList();

        Assert.All(colours, c => Assert.Equal(c.Item1 ? Color.Red : Color.Blue, c.Color));

        // Switching the gradient off must reach the next read of Mesh, with no other change to the
        // image.
        gradient.Enabled = false;
        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.Equal(Color.White, v.Color));
    }

    [Fact]
    public void The_default_white_colours_leave_the_vertex_colours_as_they_are()
    {
        using var host = new UtilityHost();
        var (image, _) = Quad(new Vector2(100f, 40f));
        // Neither gradient colour is set here, so the tint must come through unchanged, its alpha
        // of 90 included.
        var tint = Color.FromBytes(10, 120, 200, 90);
        image.Color = tint;

        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.Equal(tint, v.Color));
    }

    [Theory]
    [InlineData(90f, -50f, 0, 0, 255)]
    [InlineData(90f, 50f, 255, 0, 0)]
    [InlineData(-90f, -50f, 255, 0, 0)]
    [InlineData(180f, 0f, 128, 0, 128)]
    public void The_angle_turns_the_gradient_across_the_rect(float angle, float x, int r, int g, int b)
    {
        using var host = new UtilityHost();
        var (image, gradient) = Quad(new Vector2(100f, 40f));
        gradient.Color1 = Color.Red;
        gradient.Color2 = Color.Blue;
        // At 90 degrees the gradient runs from blue at x = -50 to red at x = 50, and -90 swaps the
        // ends. At 180 the centre is still an even mix.
        gradient.Angle = angle;
        var vertex = new[] { new UiVertex(new Vector2(x, 0f), Vector2.Zero, Color.White) };

        gradient.ModifyMesh(image, vertex);

        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)255), vertex[0].Color.ToBytes());
    }

    [Fact]
    public void Without_ignoring_the_ratio_the_direction_is_measured_on_a_square()
    {
        var rect = new Rect(-100f, -50f, 200f, 100f);
        var dir = Utils.UIGradientUtils.RotationDir(45f);

        var compensated = Utils.UIGradientUtils.CompensateAspectRatio(rect, dir);

        // The rect is twice as wide as high, so x is scaled by 100 / 200 before normalising:
        // (0.707, 0.707) becomes (0.354, 0.707) and then about (0.447, 0.894).
        var expected = Vector2.Normalize(new Vector2(MathF.Cos(MathF.PI / 4f) * 0.5f, MathF.Sin(MathF.PI / 4f)));
        Assert.True(Vector2.Distance(expected, compensated) < 1e-6f);
        // A zero vector has no length to normalise by and would turn into NaN; it has to come back
        // as zero.
        Assert.Equal(Vector2.Zero, Utils.UIGradientUtils.CompensateAspectRatio(rect, Vector2.Zero));
    }

    [Fact]
    public void The_interpolation_helpers_do_not_clamp()
    {
        // Equal ends would divide by zero, so the answer is 0. The next line gives (5 - 2) / (4 -
        // 2) = 1.5, beyond the end.
        Assert.Equal(0f, Utils.UIGradientUtils.InverseLerp(2f, 2f, 5f));
        Assert.Equal(1.5f, Utils.UIGradientUtils.InverseLerp(2f, 4f, 5f));
        // The second colour belongs to the corner (1, 0) and the fourth to (1, 1).
        Assert.Equal(Color.Green, Utils.UIGradientUtils.Bilerp(Color.Red, Color.Green, Color.Blue, Color.White, new Vector2(1f, 0f)));
        Assert.Equal(Color.White, Utils.UIGradientUtils.Bilerp(Color.Red, Color.Green, Color.Blue, Color.White, new Vector2(1f, 1f)));

        var a = new UiVertex(Vector2.Zero, Vector2.Zero, Color.FromBytes(0, 0, 0));
        var b = new UiVertex(new Vector2(10f, 20f), Vector2.One, Color.FromBytes(255, 100, 3));
        var c = new UiVertex(Vector2.Zero, Vector2.Zero, Color.Clear);
        Utils.UIGradientUtils.Lerp(a, b, 0.5f, ref c);

        Assert.Equal(new Vector2(5f, 10f), c.Position);
        Assert.Equal(new Vector2(0.5f), c.Uv);
        // Halves are cut, not rounded: 127.5 gives 127 and 1.5 gives 1.
        Assert.Equal(((byte)127, (byte)50, (byte)1, (byte)255), c.Color.ToBytes());
        Assert.Equal(new Vector2(0f, 1f), Utils.UIGradientUtils.VerticePositions[0]);
    }

    [Fact]
    public void SetDirty_rebuilds_the_graphic_every_frame()
    {
        using var host = new UtilityHost();
        var (image, _) = Quad(new Vector2(10f, 10f));
        var counter = image.SceneObject.AddComponent<RebuildCounter>();
        // Reading Mesh before SetDirty is added accounts for the first rebuild; the three frames
        // below add one each, which makes four.
        _ = image.Mesh;
        image.SceneObject.AddComponent<SetDirty>();

        for (var i = 0; i < 3; i++)
        {
            host.Step();
            _ = image.Mesh;
        }

        Assert.Equal(4, counter.Rebuilds);
    }

    private static (Image Image, UIGradient Gradient) Quad(Vector2 size)
    {
        var node = RectTransform.CreateNode("quad");
        node.SizeDelta = size;
        var image = node.SceneObject.AddComponent<Image>();
        return (image, node.SceneObject.AddComponent<UIGradient>());
    }

    /// <summary>
    /// Sits on the same object as the image and counts how often the vertex hook is called, without
    /// touching the vertices.
    /// </summary>
    private sealed class RebuildCounter : Component, IVertexModifier
    {
        public int Rebuilds { get; private set; }

        public void ModifyVertices(Graphic graphic, Span<UiVertex> vertices) => Rebuilds++;
    }
}
