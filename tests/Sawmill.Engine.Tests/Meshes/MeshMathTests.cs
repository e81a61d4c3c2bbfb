/*
 * Tests the measuring tools that other mesh tests rely on, MeshMath.IsClosed and
 * MeshMath.SignedVolume, by damaging, shifting or inverting a box whose right answers are known.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Tests.Meshes;

public class MeshMathTests
{
    [Fact]
    public void A_box_with_a_missing_or_flipped_triangle_is_not_closed()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var indices = box.GetIndices(0).ToArray();

        var missing = MeshBuilder.Box(Vector3.One);
        // Drops the first triangle. Slicing an array copies it, so the swap below does not reach
        // this mesh.
        missing.SetIndices(0, indices[3..]);
        var flipped = MeshBuilder.Box(Vector3.One);
        (indices[1], indices[2]) = (indices[2], indices[1]);
        // Swapping two corners reverses one triangle, so it runs along its edges in the same
        // direction as its neighbours instead of the opposite one.
        flipped.SetIndices(0, indices);

        Assert.True(MeshMath.IsClosed(box));
        Assert.False(MeshMath.IsClosed(missing));
        Assert.False(MeshMath.IsClosed(flipped));
        Assert.False(MeshMath.IsClosed(new Mesh()));
    }

    [Fact]
    public void Closedness_welds_positions_only_within_the_tolerance()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var positions = box.Positions.ToArray();
        // Moves one of the vertices that share a corner by 1e-4, which lies between the two
        // tolerances tried below.
        positions[0] += new Vector3(1e-4f, 0f, 0f);
        box.SetVertices(positions, box.Normals, box.Uvs);

        Assert.False(MeshMath.IsClosed(box, 1e-6f));
        Assert.True(MeshMath.IsClosed(box, 1e-3f));
    }

    [Fact]
    public void Volume_is_negative_for_an_inside_out_mesh_and_independent_of_position()
    {
        var box = MeshBuilder.Box(new Vector3(1f, 2f, 3f));
        var inverted = MeshBuilder.Box(new Vector3(1f, 2f, 3f));
        var indices = inverted.GetIndices(0).ToArray();
        for (var i = 0; i < indices.Length; i += 3)
        {
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }

        inverted.SetIndices(0, indices);
        var moved = MeshBuilder.Box(new Vector3(1f, 2f, 3f));
        moved.SetVertices([.. moved.Positions.ToArray().Select(p => p + new Vector3(100f, -50f, 7f))], moved.Normals, moved.Uvs);

        // The volume is 1 * 2 * 3 = 6, and reversing each triangle flips its sign. The moved box
        // gets a looser tolerance because float coordinates are coarser far from the origin.
        Assert.Equal(6.0, MeshMath.SignedVolume(box), 1e-9);
        Assert.Equal(-6.0, MeshMath.SignedVolume(inverted), 1e-9);
        Assert.Equal(6.0, MeshMath.SignedVolume(moved), 1e-4);
    }
}
