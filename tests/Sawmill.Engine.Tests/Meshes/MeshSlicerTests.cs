/*
 * Tests MeshSlicer.Slice, which cuts a closed mesh by a plane into a negative and a positive half
 * and closes each with a cap. Most cuts pair a named shape from TestShapes with a named plane,
 * then check sides, closedness, volume and caps. Other tests cover misses, near-plane vertices,
 * world-space cuts, interpolated attributes, repeated cuts, parallel use and misuse. Through
 * builds the planes, and the helpers at the end check or describe one half.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Tests.Meshes;

public class MeshSlicerTests
{
    /// <summary>
    /// Largest distance by which a vertex may miss the plane or its side, also used to weld
    /// positions when testing whether a half is closed.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Cutting planes, chosen so that between them they split faces in the middle, run through vertices and
    /// along edges (y = 0 and the diagonals), lie on a face of the prisms (z = -0.1), and slice a thin end off.
    /// </summary>
    private static readonly Dictionary<string, Func<Bounds, Plane>> _planes = new()
    {
        ["x off centre"] = b => Through(Vector3.UnitX, b.Center + new Vector3(0.1f * b.Size.X, 0f, 0f)),
        ["thin end"] = b => Through(Vector3.UnitX, new Vector3(b.Max.X - (0.02f * b.Size.X), 0f, 0f)),
        ["y through centre"] = _ => Through(Vector3.UnitY, Vector3.Zero),
        ["z on the inner floor"] = _ => Through(Vector3.UnitZ, new Vector3(0f, 0f, -0.1f)),
        ["z on the inner floor, flipped"] = _ => Through(-Vector3.UnitZ, new Vector3(0f, 0f, -0.1f)),
        ["tilted"] = _ => Through(new Vector3(1f, 2f, 3f), new Vector3(0.05f, 0.02f, -0.03f)),
        ["diagonal in y-z"] = _ => Through(new Vector3(0f, 1f, 1f), Vector3.Zero),
        ["through box edges"] = b => Through(new Vector3(b.Size.Y, -b.Size.X, 0f), b.Center),
    };

    /// <summary>
    /// Pairs each shape with each plane. Passing names instead of planes keeps the test cases
    /// readable and lets each test build its plane from the bounds of the mesh it cuts.
    /// </summary>
    public static TheoryData<string, string> Cuts
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var shape in TestShapes.Names)
            {
                foreach (var plane in _planes.Keys)
                {
                    data.Add(shape, plane);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Halves_are_closed_on_their_own_sides_and_keep_the_volume(string shape, string planeName)
    {
        var mesh = TestShapes.Create(shape);
        var plane = _planes[planeName](mesh.Bounds);

        var result = MeshSlicer.Slice(mesh, plane);

        Assert.True(result.IsSliced);
        AssertOnSide(result.Negative, plane, -1);
        AssertOnSide(result.Positive, plane, +1);
        Assert.True(MeshMath.IsClosed(result.Negative, Tolerance), "negative half is open");
        Assert.True(MeshMath.IsClosed(result.Positive, Tolerance), "positive half is open");

        var negativeVolume = MeshMath.SignedVolume(result.Negative);
        var positiveVolume = MeshMath.SignedVolume(result.Positive);
        var volume = TestShapes.Volume(shape);
        // Both volumes must be positive on their own, because an oversized half and an inside-out
        // one could still add up to the right total.
        Assert.True(negativeVolume > 0 && positiveVolume > 0, $"volumes {negativeVolume} and {positiveVolume}");
        Assert.Equal(volume, negativeVolume + positiveVolume, volume * 1e-4);
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Caps_lie_on_the_plane_face_out_of_their_half_and_cover_the_same_section(string shape, string planeName)
    {
        var mesh = TestShapes.Create(shape);
        var plane = _planes[planeName](mesh.Bounds);
        // Plane.DotCoordinate gives a true distance only when the normal has unit length.
        var unit = Plane.Normalize(plane);

        var result = MeshSlicer.Slice(mesh, plane);

        Assert.True(result.IsSliced);
        // With no slot given, the cap goes into a new sub-mesh after the existing ones, which is
        // where AssertCap looks for it.
        Assert.Equal(mesh.SubMeshCount + 1, result.Negative.SubMeshCount);
        Assert.Equal(mesh.SubMeshCount + 1, result.Positive.SubMeshCount);
        // The negative half lies behind the plane, so its cap faces along the normal; the positive
        // half's cap faces the other way.
        var negativeArea = AssertCap(result.Negative, unit, unit.Normal);
        var positiveArea = AssertCap(result.Positive, unit, -unit.Normal);
        Assert.True(negativeArea > 1e-4, $"cap area {negativeArea}");
        // Both caps fill the same cross-section, so their areas must match even if they are
        // triangulated differently.
        Assert.Equal(negativeArea, positiveArea, negativeArea * 1e-4);
    }

    /// <summary>
    /// Each name is turned into a plane by the switch in the test below. Touching at a face, an
    /// edge or a point leaves nothing on one side, so it counts as a miss.
    /// </summary>
    public static TheoryData<string, string> Misses => new()
    {
        { "box", "beyond the end" },
        { "box", "touching a face" },
        { "box", "touching a corner" },
        { "cylinder8", "tangent along the side" },
        { "star", "touching a tip" },
        { "box", "no normal" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_misses_or_only_touches_cuts_nothing(string shape, string planeName)
    {
        var mesh = TestShapes.Create(shape);
        var max = mesh.Bounds.Max;
        // The last arm serves the "no normal" case. It makes the plane directly because Through
        // would normalise a zero vector into NaN.
        var plane = planeName switch
        {
            "beyond the end" => Through(Vector3.UnitX, max + Vector3.One),
            "touching a face" => Through(-Vector3.UnitX, max),
            "touching a corner" => Through(Vector3.One, max),
            "tangent along the side" => Through(Vector3.UnitZ, new Vector3(0f, 0f, TestShapes.CylinderRadius)),
            "touching a tip" => Through(Vector3.UnitZ, new Vector3(0f, 0f, max.Z)),
            _ => new Plane(Vector3.Zero, 1f),
        };

        var result = MeshSlicer.Slice(mesh, plane);

        Assert.False(result.IsSliced);
        Assert.Null(result.Negative);
        Assert.Null(result.Positive);
    }

    /// <summary>
    /// The box has side 2 and volume 8. A cut at x = 0.5 leaves 1.5 * 4 = 6 on the negative side.
    /// With the normal reversed, offset -0.5 is the same place, but the negative side is now the
    /// 0.5 * 4 = 2 beyond it. At z = -0.75 a slab of 0.25 * 4 = 1 remains, and a cut through the
    /// centre gives 4 whatever its tilt.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.5f, 6.0)]
    [InlineData(-1f, 0f, 0f, -0.5f, 2.0)]
    [InlineData(0f, 0f, 1f, -0.75f, 1.0)]
    [InlineData(1f, 1f, 1f, 0f, 4.0)]
    public void A_box_is_shared_out_by_the_side_of_the_plane(float nx, float ny, float nz, float offset, double negativeVolume)
    {
        var box = MeshBuilder.Box(new Vector3(2f));
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));

        var result = MeshSlicer.Slice(box, Through(normal, normal * offset));

        Assert.True(result.IsSliced);
        Assert.Equal(negativeVolume, MeshMath.SignedVolume(result.Negative), 1e-4);
        Assert.Equal(8.0 - negativeVolume, MeshMath.SignedVolume(result.Positive), 1e-4);
    }

    [Fact]
    public void Vertices_a_hair_off_the_plane_are_moved_onto_it_instead_of_leaving_slivers()
    {
        // Ring vertices of an 8-sided log sit at y = 0; the cut passes 2e-6 above them.
        var log = TestShapes.Create("cylinder8");
        var plane = Through(Vector3.UnitY, new Vector3(0f, 2e-6f, 0f));

        var result = MeshSlicer.Slice(log, plane);

        Assert.True(result.IsSliced);
        foreach (var half in new[] { result.Negative, result.Positive })
        {
            var positions = half.Positions;
            // Each vertex must be on the plane or clearly away from it. A ring vertex left at its
            // old distance of 2e-6 would fall in the forbidden gap.
            Assert.All(positions.ToArray(), p => Assert.True(MathF.Abs(Plane.DotCoordinate(plane, p)) is < 5e-7f or > 1e-3f, $"vertex {p} left next to the plane"));
            for (var subMesh = 0; subMesh < half.SubMeshCount; subMesh++)
            {
                var indices = half.GetIndices(subMesh);
                for (var i = 0; i < indices.Length; i += 3)
                {
                    // The length of the face normal is twice the triangle's area, so this rejects
                    // areas of 5e-5 or less.
                    Assert.True(TestShapes.FaceNormal(positions, indices, i).Length() > 1e-4f, $"sliver triangle {i / 3} in sub-mesh {subMesh}");
                }
            }
        }
    }

    [Fact]
    public void A_world_plane_cuts_a_scaled_rotated_moved_mesh_where_it_is_drawn()
    {
        var log = TestShapes.Create("cylinder24");
        // System.Numerics applies the factors from left to right: scale, then rotation, then
        // translation.
        var localToWorld = Matrix4x4.CreateScale(2f, 0.5f, 1.5f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        // The point is chosen inside the log in mesh space and then transformed, so the world
        // plane is sure to pass through it.
        var worldPlane = Through(new Vector3(1f, 1f, 0.3f), Vector3.Transform(new Vector3(0.3f, 0.1f, 0f), localToWorld));

        var result = MeshSlicer.Slice(log, localToWorld, worldPlane);

        Assert.True(result.IsSliced);
        // The halves stay in mesh space, so their vertices are moved to world space before being
        // compared with the world plane.
        Assert.All(result.Negative.Positions.ToArray(), p => Assert.True(Plane.DotCoordinate(worldPlane, Vector3.Transform(p, localToWorld)) <= 1e-3f));
        Assert.All(result.Positive.Positions.ToArray(), p => Assert.True(Plane.DotCoordinate(worldPlane, Vector3.Transform(p, localToWorld)) >= -1e-3f));
        // All three volumes are measured in mesh space, so the scale in the matrix does not enter
        // into it.
        Assert.Equal(MeshMath.SignedVolume(log), MeshMath.SignedVolume(result.Negative) + MeshMath.SignedVolume(result.Positive), 1e-4);
    }

    [Fact]
    public void Split_vertices_interpolate_uvs_colours_and_normals()
    {
        // Attributes that are linear in position survive interpolation exactly, whatever edge is split.
        var box = MeshBuilder.Box(new Vector3(1f));
        var positions = box.Positions.ToArray();
        var uvs = positions.Select(p => new Vector2(p.X, p.Y)).ToArray();
        var colors = positions.Select(p => new VertexColor(Red(p), 10, 20, 255)).ToArray();
        // These normals point from the centre through each corner and differ across a face.
        // Blending two of them gives a shorter vector, so the unit-length check below fails unless
        // the slicer normalises the result.
        box.SetVertices(positions, [.. positions.Select(Vector3.Normalize)], uvs, colors);

        var result = MeshSlicer.Slice(box, Through(new Vector3(1f, 0.4f, -0.7f), new Vector3(0.1f, 0f, 0f)));

        Assert.True(result.IsSliced);
        foreach (var half in new[] { result.Negative, result.Positive })
        {
            Assert.True(half.HasColors);
            var cap = half.GetIndices(half.SubMeshCount - 1).ToArray();
            for (var i = 0; i < half.VertexCount; i++)
            {
                // Cap vertices are new surface with attributes of their own, white among them, so
                // the position formulas do not apply to them.
                if (cap.Contains(i))
                {
                    Assert.Equal(VertexColor.White, half.Colors[i]);
                    continue;
                }

                var p = half.Positions[i];
                Assert.Equal(p.X, half.Uvs[i].X, 1e-5f);
                Assert.Equal(p.Y, half.Uvs[i].Y, 1e-5f);
                // One step either way allows for rounding to a byte. Subtracting from a byte
                // yields an int, so a red of 0 gives a lower limit of -1 and does not wrap.
                Assert.InRange(half.Colors[i].R, Red(p) - 1, Red(p) + 1);
                Assert.Equal(1f, half.Normals[i].Length(), 1e-5f);
            }
        }
    }

    [Fact]
    public void A_piece_cut_again_can_keep_its_cut_face_slot()
    {
        var log = TestShapes.Create("star");
        var first = MeshSlicer.Slice(log, Through(Vector3.UnitX, new Vector3(0.3f, 0f, 0f)));
        Assert.True(first.IsSliced);
        var piece = first.Negative;

        // Names the first cut's cap as the slot for the new one, so both cut faces share a
        // sub-mesh and the count stays at 2 instead of growing to 3.
        var second = MeshSlicer.Slice(piece, Through(new Vector3(1f, 0.5f, 0f), new Vector3(-0.2f, 0f, 0f)), piece.SubMeshCount - 1);

        Assert.True(second.IsSliced);
        Assert.Equal(2, second.Negative.SubMeshCount);
        Assert.Equal(2, second.Positive.SubMeshCount);
        Assert.True(MeshMath.IsClosed(second.Negative, Tolerance) && MeshMath.IsClosed(second.Positive, Tolerance));
        Assert.Equal(MeshMath.SignedVolume(piece), MeshMath.SignedVolume(second.Negative) + MeshMath.SignedVolume(second.Positive), 1e-4);
    }

    [Fact]
    public void Concurrent_cuts_of_one_mesh_match_cuts_made_one_at_a_time()
    {
        var log = TestShapes.Create("cylinder24");
        // The planes tilt further as i grows, while their x position cycles through seven places
        // from -0.6 to 0.6. For i = 8 the normal is (1, 0.4, -0.16) and x is -0.4.
        var planes = Enumerable.Range(0, 48).Select(i => Through(new Vector3(1f, i * 0.05f, -0.02f * i), new Vector3((i % 7 * 0.2f) - 0.6f, 0f, 0f))).ToArray();
        var expected = planes.Select(p => Summary(MeshSlicer.Slice(log, p))).ToArray();

        var actual = new string[planes.Length];
        // Each iteration writes only its own array element, so the results need no lock and keep
        // the order of the planes.
        Parallel.For(0, planes.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => actual[i] = Summary(MeshSlicer.Slice(log, planes[i])));

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Misuse_is_reported_to_the_caller()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var plane = Through(Vector3.UnitX, Vector3.Zero);

        // The box has one sub-mesh, so index 1 is already past the end: a given slot must exist
        // beforehand.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSlicer.Slice(mesh, plane, capSubMesh: 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSlicer.Slice(mesh, plane, capSubMesh: -2));
        // Disposing comes last because the calls above need a live mesh to reach the slot check.
        mesh.Dispose();
        Assert.Throws<ObjectDisposedException>(() => MeshSlicer.Slice(mesh, plane));
    }

    /// <summary>
    /// Makes the plane with the given normal through the given point. The offset is minus the
    /// point's distance along the unit normal: for the x axis and x = 0.5 it is -0.5, so a point at
    /// x = 1 measures +0.5 and is on the positive side. The normal must not be zero.
    /// </summary>
    private static Plane Through(Vector3 normal, Vector3 point)
    {
        var unit = Vector3.Normalize(normal);
        return new Plane(unit, -Vector3.Dot(unit, point));
    }

    /// <summary>
    /// Maps x from -0.5 to 0.5 onto 0 to 200, which fits a byte; x = 0.1 gives 120. It expects
    /// positions inside the unit box.
    /// </summary>
    private static byte Red(Vector3 p) => (byte)MathF.Round((p.X + 0.5f) * 200f);

    /// <summary>
    /// Multiplying the distance by side, -1 or +1, lets one comparison serve both halves. A vertex
    /// at -0.2 passes for -1 and fails for +1, and one on the plane passes for both.
    /// </summary>
    private static void AssertOnSide(Mesh half, Plane plane, int side)
    {
        var unit = Plane.Normalize(plane);
        foreach (var p in half.Positions)
        {
            Assert.True(Plane.DotCoordinate(unit, p) * side >= -Tolerance, $"vertex {p} is on the wrong side");
        }
    }

    /// <summary>Checks the last sub-mesh is a flat cap facing <paramref name="outward"/> and returns its area.</summary>
    private static double AssertCap(Mesh half, Plane plane, Vector3 outward)
    {
        // The plane must have a unit normal, since the distance check below relies on it. A cap
        // without triangles passes the loop and returns 0, which the caller rejects by its minimum
        // area.
        var positions = half.Positions;
        var cap = half.GetIndices(half.SubMeshCount - 1);
        double area = 0;
        for (var i = 0; i < cap.Length; i += 3)
        {
            var face = TestShapes.FaceNormal(positions, cap, i);
            Assert.True(Vector3.Dot(face, outward) > 0f, $"cap triangle {i / 3} faces inward");
            // The cross product of two edges is twice as long as the triangle's area.
            area += face.Length() / 2;
            for (var corner = 0; corner < 3; corner++)
            {
                var vertex = cap[i + corner];
                Assert.True(MathF.Abs(Plane.DotCoordinate(plane, positions[vertex])) <= Tolerance, "cap vertex off the plane");
                Assert.True(Vector3.Distance(half.Normals[vertex], outward) <= 1e-5f, "cap normal is not the outward plane normal");
            }
        }

        return area;
    }

    /// <summary>
    /// Turns a result into text so that two runs can be compared as strings. The miss is handled
    /// first because its halves are null.
    /// </summary>
    private static string Summary(SliceResult result) =>
        !result.IsSliced ? "missed" : string.Join(
            "|",
            Describe(result.Negative),
            Describe(result.Positive));

    /// <summary>
    /// Includes indices and positions in stored order, so a mere reordering counts as a difference.
    /// Sub-meshes 0 and 1 are the log's surface and its cap, and the "R" format keeps enough digits
    /// to tell any two different floats apart.
    /// </summary>
    private static string Describe(Mesh half) =>
        $"{half.VertexCount}:{string.Join(",", half.GetIndices(0).ToArray())}:{string.Join(",", half.GetIndices(1).ToArray())}:" +
        string.Join(",", half.Positions.ToArray().Select(p => p.ToString("R", null)));
}
