/*
 * Checks the rules a Mesh keeps about its own data: when its version moves, which edits drop
 * dependent data, what input it rejects, and how blend shapes deform it. Most tests start from a
 * unit box with 24 vertices and 12 triangles, so index 24 is the first one out of range. The two
 * data tables hold named actions that a theory applies to a fresh box, which keeps one case's
 * changes out of the next. The name in each row serves only as the failure message.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Tests.Meshes;

public class MeshTests
{
    /// <summary>
    /// Each row applies to a box that has no blend shapes yet. The weight row therefore adds its
    /// own shape first and uses the returned index.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Changes => new()
    {
        { "set vertices", m => m.SetVertices(m.Positions, m.Normals, m.Uvs) },
        { "set indices", m => m.SetIndices(0, m.GetIndices(0)[..3]) },
        { "add sub-mesh", m => m.SubMeshCount = 2 },
        { "recalculate normals", m => m.RecalculateNormals() },
        { "recalculate bounds", m => m.RecalculateBounds() },
        { "add blend shape", m => m.AddBlendShape("grow", new Vector3[m.VertexCount]) },
        { "set blend weight", m => m.SetBlendShapeWeight(m.AddBlendShape("grow", new Vector3[m.VertexCount]), 40f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_a_renderer_sees_bumps_the_version(string change, Action<Mesh> apply)
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        // Only growth is compared, not a step of one, because a row may make several changes in a
        // single action.
        var before = mesh.Version;

        apply(mesh);

        Assert.True(mesh.Version > before, change);
    }

    [Fact]
    public void Setting_a_weight_to_its_current_value_or_renaming_keeps_the_version()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var shape = mesh.AddBlendShape("grow", new Vector3[mesh.VertexCount]);
        // The weight is put at its upper limit before the version is read, so this change is not
        // counted.
        mesh.SetBlendShapeWeight(shape, 100f);
        var version = mesh.Version;

        // Weights are clamped to 0..100, so 250 becomes 100, which equals the stored value and
        // must not count as a change.
        mesh.SetBlendShapeWeight(shape, 250f);
        mesh.Name = "renamed";

        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void A_new_vertex_count_drops_indices_and_blend_shapes_while_the_same_count_keeps_them()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        mesh.AddBlendShape("grow", new Vector3[mesh.VertexCount]);

        // Passing back the same 24 vertices keeps the indices valid, so the 12 triangles and the
        // shape survive.
        mesh.SetVertices(mesh.Positions, mesh.Normals, mesh.Uvs);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(1, mesh.BlendShapeCount);

        // Three vertices replace 24, so old indices could point past the end and old deltas would
        // have the wrong length; both are dropped. Bounds come from the new points at once: X
        // 0..3, Y -1..1, Z 0..2. Normals are resized to 3 although none were passed.
        mesh.SetVertices([new Vector3(3f, 0f, 0f), new Vector3(0f, -1f, 2f), new Vector3(1f, 1f, 1f)]);
        Assert.Equal(Bounds.FromMinMax(new Vector3(0f, -1f, 0f), new Vector3(3f, 1f, 2f)), mesh.Bounds);
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Equal(0, mesh.BlendShapeCount);
        Assert.Equal(3, mesh.Normals.Length);
        Assert.False(mesh.HasColors);
    }

    /// <summary>
    /// Rows rely on the box's 24 vertices and single sub-mesh: sub-mesh 1 does not exist, and 24
    /// deltas are the right length, so the nameless shape can fail only for its name.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Misuse => new()
    {
        { "index past the end", m => m.SetIndices(0, [0, 1, 24]) },
        { "negative index", m => m.SetIndices(0, [0, -1, 2]) },
        { "partial triangle", m => m.SetIndices(0, [0, 1]) },
        { "missing sub-mesh", m => m.SetIndices(1, [0, 1, 2]) },
        { "normals of the wrong length", m => m.SetVertices(m.Positions, m.Normals[..3]) },
        { "no sub-mesh at all", m => m.SubMeshCount = 0 },
        { "blend deltas of the wrong length", m => m.AddBlendShape("grow", new Vector3[3]) },
        { "blend shape without a name", m => m.AddBlendShape("", new Vector3[24]) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Inconsistent_data_is_rejected_and_the_mesh_left_as_it_was(string misuse, Action<Mesh> apply)
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var version = mesh.Version;

        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => apply(mesh));
        // An unchanged version and a still closed surface together show that validation happens
        // before anything is written.
        Assert.Equal(version, mesh.Version);
        Assert.True(MeshMath.IsClosed(mesh), misuse);
    }

    [Fact]
    public void Recalculated_normals_of_shared_vertices_point_away_from_the_centre()
    {
        // Alternate corners of a cube, whose sum is zero, so the centre is the origin and the
        // outward direction at a corner is the corner itself, normalized.
        Vector3[] corners = [new(1f, 1f, 1f), new(1f, -1f, -1f), new(-1f, 1f, -1f), new(-1f, -1f, 1f)];
        var tetrahedron = new Mesh("tetrahedron");
        tetrahedron.SetVertices(corners);
        // Each vertex is shared by three faces wound counter-clockwise seen from outside. Face 0,
        // 1, 2 has the cross product (4, 4, -4), pointing away from corner 3.
        tetrahedron.SetIndices(0, [0, 1, 2, 0, 3, 1, 0, 2, 3, 1, 3, 2]);

        tetrahedron.RecalculateNormals();

        // A positive volume confirms the outward winding; with it reversed, the normals would
        // point inwards.
        Assert.True(MeshMath.SignedVolume(tetrahedron) > 0);
        for (var i = 0; i < corners.Length; i++)
        {
            var normal = tetrahedron.Normals[i];
            Assert.Equal(Vector3.Normalize(corners[i]).X, normal.X, 1e-5f);
            Assert.Equal(Vector3.Normalize(corners[i]).Y, normal.Y, 1e-5f);
            Assert.Equal(Vector3.Normalize(corners[i]).Z, normal.Z, 1e-5f);
        }
    }

    [Fact]
    public void Dispose_tells_listeners_once_and_then_refuses_changes()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var notified = new List<Mesh>();
        // The handler records each call, so a second notification would show up as a second list
        // entry.
        mesh.Disposed += notified.Add;

        mesh.Dispose();
        mesh.Dispose();

        Assert.True(mesh.IsDisposed);
        Assert.Equal([mesh], notified);
        Assert.Throws<ObjectDisposedException>(() => mesh.RecalculateNormals());
        // Even an empty vertex list must fail with the disposed error.
        Assert.Throws<ObjectDisposedException>(() => mesh.SetVertices([]));
    }

    /// <summary>
    /// Weights are percentages: 50 gives a share of 0.5, values outside 0..100 are clamped, and NaN
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(150f, 1f)]
    [InlineData(-20f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Blend_weight_moves_vertices_along_their_deltas_in_proportion(float weight, float expectedShare)
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        // Each vertex gets a different delta, 2 + i along Y, so deltas applied to the wrong vertex
        // would be noticed. At weight 50, vertex 3 moves by 2.5.
        var deltas = mesh.Positions.ToArray().Select((p, i) => new Vector3(0f, 2f + i, 0f)).ToArray();
        var shape = mesh.AddBlendShape("stage 2", deltas);

        mesh.SetBlendShapeWeight(shape, weight);
        var deformed = new Vector3[mesh.VertexCount];
        mesh.GetDeformedPositions(deformed);

        Assert.Equal(expectedShare * 100f, mesh.GetBlendShapeWeight(shape));
        for (var i = 0; i < deformed.Length; i++)
        {
            var expected = mesh.Positions[i] + (deltas[i] * expectedShare);
            Assert.Equal(expected.Y, deformed[i].Y, 1e-5f);
            // The deltas have no X part, so X must match exactly, without a tolerance.
            Assert.Equal(mesh.Positions[i].X, deformed[i].X);
        }
    }

    [Fact]
    public void Blend_shapes_add_up_and_deformed_bounds_follow_on_request()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        // At full weight this shape adds (0, 1, 0); the next one adds 4 * 0.25 = 1 along X, so
        // together each vertex moves by (1, 1, 0).
        var up = mesh.AddBlendShape("up", Enumerable.Repeat(Vector3.UnitY, mesh.VertexCount).ToArray());
        var side = mesh.AddBlendShape("side", Enumerable.Repeat(Vector3.UnitX * 4f, mesh.VertexCount).ToArray());
        mesh.SetBlendShapeWeight(up, 100f);
        mesh.SetBlendShapeWeight(side, 25f);

        // A buffer longer than the vertex count is accepted; one that is too short is rejected
        // below.
        var deformed = new Vector3[mesh.VertexCount + 5];
        mesh.GetDeformedPositions(deformed);
        // Read after the weights are set but before recalculation, to show that bounds stay at the
        // undeformed box until asked for.
        var baseBounds = mesh.Bounds;
        mesh.RecalculateBounds();

        Assert.Equal(mesh.Positions[0] + new Vector3(1f, 1f, 0f), deformed[0]);
        Assert.Equal(new Vector3(0f), baseBounds.Center);
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.Bounds.Center);
        Assert.Equal(up, mesh.GetBlendShapeIndex("up"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("down"));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("up", new Vector3[mesh.VertexCount]));
        Assert.Throws<ArgumentException>(() => mesh.GetDeformedPositions(new Vector3[3]));
    }
}
