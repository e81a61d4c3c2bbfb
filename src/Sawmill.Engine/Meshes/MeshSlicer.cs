using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Cuts a mesh by a plane into two closed halves. Triangles across the plane are split (position, normal, UV
/// and colour interpolated); each half's opening is capped with ear-clipped faces lying on the plane and
/// facing out of that half: along the plane normal on the negative half, against it on the positive half. The
/// caps get planar UVs (plane-space units) and white vertex colours when the mesh has colours.
/// </summary>
/// <remarks>
/// Pure and thread-safe: the input is only read (see <see cref="Mesh"/> on threading) and each call borrows
/// its scratch buffers from a small shared pool. After warm-up a miss allocates nothing, and a cut allocates
/// only the two result meshes and their arrays. Vertices within a small distance of the plane (1e-5 of the
/// mesh's scale) count as on it and are moved onto it, which avoids slivers and cracks. Blend shapes are not
/// carried over: the halves are cut from the base positions. Several separate openings are capped one by one;
/// an opening with another inside it (a hollow log) is not supported.
/// </remarks>
public static class MeshSlicer
{
    /// <summary>
    /// Cuts by a plane given in the mesh's own space. <paramref name="capSubMesh"/> -1 puts the caps into a new
    /// last sub-mesh (the cut-face material); an existing index reuses that sub-mesh instead, so cutting an
    /// earlier half again with <c>SubMeshCount - 1</c> keeps its material layout.
    /// </summary>
    public static SliceResult Slice(Mesh mesh, Plane plane, int capSubMesh = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ObjectDisposedException.ThrowIf(mesh.IsDisposed, mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(capSubMesh, -1);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(capSubMesh, mesh.SubMeshCount);
        if (!TryNormalize(plane, out var unitPlane))
        {
            return SliceResult.NotSliced;
        }

        var workspace = SliceWorkspace.Rent();
        try
        {
            return workspace.Slice(mesh, unitPlane, capSubMesh);
        }
        finally
        {
            SliceWorkspace.Return(workspace);
        }
    }

    /// <summary>Cuts by a world-space plane, for a mesh drawn with the given local-to-world matrix.</summary>
    public static SliceResult Slice(Mesh mesh, Matrix4x4 localToWorld, Plane worldPlane, int capSubMesh = -1) =>
        Slice(mesh, WorldPlaneToLocal(localToWorld, worldPlane), capSubMesh);

    /// <summary>
    /// The plane in local space whose points map onto the world plane. Exact for any affine matrix, non-uniform
    /// scale and shear included (a point p is on it exactly when Transform(p, localToWorld) is on the world
    /// plane); the result is not normalised.
    /// </summary>
    public static Plane WorldPlaneToLocal(Matrix4x4 localToWorld, Plane worldPlane)
    {
        // Row vectors: world = [p, 1] * M, so [world, 1] . (n, d) = [p, 1] . (M (n, d)).
        var m = localToWorld;
        var n = worldPlane.Normal;
        var d = worldPlane.D;
        return new Plane(
            (m.M11 * n.X) + (m.M12 * n.Y) + (m.M13 * n.Z) + (m.M14 * d),
            (m.M21 * n.X) + (m.M22 * n.Y) + (m.M23 * n.Z) + (m.M24 * d),
            (m.M31 * n.X) + (m.M32 * n.Y) + (m.M33 * n.Z) + (m.M34 * d),
            (m.M41 * n.X) + (m.M42 * n.Y) + (m.M43 * n.Z) + (m.M44 * d));
    }

    private static bool TryNormalize(Plane plane, out Plane unitPlane)
    {
        var length = plane.Normal.Length();
        unitPlane = default;
        if (!(length > 1e-20f) || !float.IsFinite(length) || !float.IsFinite(plane.D))
        {
            return false;
        }

        unitPlane = new Plane(plane.Normal / length, plane.D / length);
        return true;
    }
}
