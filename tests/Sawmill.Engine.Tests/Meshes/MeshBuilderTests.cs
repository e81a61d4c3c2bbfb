/*
 * Tests the generated meshes by their geometry instead of listing expected vertices. The shared
 * shapes from TestShapes run through closedness, volume and normal checks, with MeshMath doing the
 * measuring. Separate tests cover what is particular to the box, sphere, quad and prism, and the
 * sizes and outlines that must be refused.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Tests.Meshes;

public class MeshBuilderTests
{
    /// <summary>
    /// MemberData needs a public static member on this class, so the shared list of names is passed
    /// on here.
    /// </summary>
    public static TheoryData<string> Shapes => TestShapes.Names;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Solids_are_closed_and_enclose_their_analytic_volume(string shape)
    {
        var mesh = TestShapes.Create(shape);

        Assert.True(MeshMath.IsClosed(mesh, 1e-5f), $"{shape} has an open or inconsistently wound edge");
        var expected = TestShapes.Volume(shape);
        // The tolerance scales with the volume, so small and large shapes are held to the same
        // relative error.
        Assert.Equal(expected, MeshMath.SignedVolume(mesh), expected * 1e-5);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    [InlineData("sphere")]
    [InlineData("quad")]
    public void Normals_are_unit_length_and_agree_with_the_outward_winding(string shape)
    {
        // The sphere and quad are built here because they have no entry in the shared volume test:
        // one only approximates its round volume and the other is open.
        var mesh = shape switch
        {
            "sphere" => MeshBuilder.Sphere(0.7f, 16, 8),
            "quad" => MeshBuilder.Quad(new Vector2(2f, 3f)),
            _ => TestShapes.Create(shape),
        };
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.GetIndices(0);

        Assert.All(normals.ToArray(), n => Assert.Equal(1f, n.Length(), 1e-5f));
        for (var i = 0; i < indices.Length; i += 3)
        {
            var face = Vector3.Normalize(TestShapes.FaceNormal(positions, indices, i));
            for (var corner = 0; corner < 3; corner++)
            {
                // A positive dot product is enough, because smooth shapes have vertex normals that
                // lean away from the flat face normal.
                Assert.True(Vector3.Dot(face, normals[indices[i + corner]]) > 0f, $"{shape}: triangle {i / 3} faces away from its normals");
            }
        }
    }

    [Fact]
    public void Box_has_four_flat_vertices_per_face_centred_on_the_origin()
    {
        var box = MeshBuilder.Box(new Vector3(2f, 4f, 6f));

        // Six faces with four vertices and two triangles each give 24 and 12. Vertices are not
        // shared between faces, since each face needs its own normal.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1f, -2f, -3f), new Vector3(1f, 2f, 3f)), box.Bounds);
        Assert.Equal(6, box.Normals.ToArray().Distinct().Count());
        Assert.All(box.Uvs.ToArray(), uv => Assert.True(uv is { X: 0f or 1f, Y: 0f or 1f }));
    }

    [Fact]
    public void Sphere_comes_close_to_the_round_volume()
    {
        var sphere = MeshBuilder.Sphere(1f, 48, 24);

        Assert.True(MeshMath.IsClosed(sphere, 1e-5f));
        // A faceted sphere falls a little short of the round volume of about 4.189, hence the wide
        // tolerance.
        Assert.Equal(4.0 / 3.0 * Math.PI, MeshMath.SignedVolume(sphere), 0.05);
    }

    [Fact]
    public void Quad_is_a_single_open_face_pointing_up()
    {
        var quad = MeshBuilder.Quad(new Vector2(2f, 3f));

        Assert.Equal(4, quad.VertexCount);
        Assert.All(quad.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(2f, 0f, 3f), quad.Bounds.Size);
        // The outer edges of a lone face have no neighbouring triangle to pair with.
        Assert.False(MeshMath.IsClosed(quad));
    }

    [Fact]
    public void Prism_gives_the_same_solid_for_either_winding_and_ignores_a_repeated_closing_point()
    {
        // The last outline point comes first after reversing, so appending it again repeats the
        // starting point as a closing one.
        Vector2[] clockwise = [.. TestShapes.UShape.Reverse(), TestShapes.UShape[^1]];

        var fromCounterClockwise = MeshBuilder.PrismX(TestShapes.UShape, 1f);
        var fromClockwise = MeshBuilder.PrismX(clockwise, 1f);

        Assert.Equal(fromCounterClockwise.VertexCount, fromClockwise.VertexCount);
        Assert.True(MeshMath.IsClosed(fromClockwise));
        Assert.Equal(MeshMath.SignedVolume(fromCounterClockwise), MeshMath.SignedVolume(fromClockwise), 1e-6);
        // The prism is 1 long, so its volume equals the area of its outline.
        Assert.Equal(TestShapes.ShoelaceArea(TestShapes.UShape), MeshMath.SignedVolume(fromClockwise), 1e-5);
    }

    [Fact]
    public void Prism_keeps_collinear_outline_points_without_opening_a_crack()
    {
        // A unit square with a midpoint on each side. If the end caps skipped these points while
        // the side walls used them, their edges would no longer pair up.
        Vector2[] squareWithMidpoints =
        [
            new(0f, 0f), new(0.5f, 0f), new(1f, 0f), new(1f, 0.5f), new(1f, 1f), new(0.5f, 1f), new(0f, 1f), new(0f, 0.5f),
        ];

        var prism = MeshBuilder.PrismX(squareWithMidpoints, 2f);

        Assert.True(MeshMath.IsClosed(prism));
        Assert.Equal(2.0, MeshMath.SignedVolume(prism), 1e-5);
    }

    [Fact]
    public void Invalid_sizes_and_outlines_are_rejected()
    {
        // Assert.Throws wants the exact exception type: a bad number must give the out-of-range
        // type and a bad outline the plain argument type. The outlines fail for having no area
        // (three points in a line) and for being two copies of one point.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1f, 0f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.CylinderX(float.NaN, 1f, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.CylinderX(1f, 1f, 2));
        Assert.Throws<ArgumentException>(() => MeshBuilder.PrismX([new(0f, 0f), new(1f, 0f), new(2f, 0f)], 1f));
        Assert.Throws<ArgumentException>(() => MeshBuilder.PrismX([new(0f, 0f), new(0f, 0f)], 1f));
    }
}
