using System.Numerics;
using System.Runtime.InteropServices;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// Gathers primitive parts into one mesh, one sub-mesh per material. Every part belongs to a construction stage;
/// a staged mesh gets one blend shape per stage that, at weight 100, shrinks each of the stage's parts into the
/// middle of its own base, so a building grows part by part out of its foundation.
/// </summary>
internal sealed class StagedMesh
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _stages = [];
    private readonly List<Vector3> _anchors = [];
    private readonly List<Material> _materials = [];
    private readonly List<List<int>> _indices = [];

    /// <summary>The stage that the next parts belong to.</summary>
    public int Stage { get; set; }

    /// <summary>Added to the position of every part added from now on, to repeat a drawing elsewhere.</summary>
    public Vector3 Origin { get; set; }

    /// <summary>Adds a primitive placed by scale, then rotation, then position.</summary>
    public StagedMesh Add(Mesh primitive, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var matrix = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(Origin + position);
        var first = _positions.Count;
        var positions = primitive.Positions;
        var normals = primitive.Normals;
        var uvs = primitive.Uvs;
        for (var i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], matrix));
            var normal = Vector3.TransformNormal(normals[i], matrix);
            _normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
            _uvs.Add(uvs[i]);
        }
        var bounds = Bounds.FromPoints(CollectionsMarshal.AsSpan(_positions)[first..]);
        var anchor = new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);
        for (var i = first; i < _positions.Count; i++)
        {
            _stages.Add(Stage);
            _anchors.Add(anchor);
        }
        var slot = Slot(material);
        for (var s = 0; s < primitive.SubMeshCount; s++)
            foreach (var index in primitive.GetIndices(s)) slot.Add(first + index);
        return this;
    }

    public StagedMesh Box(Material material, Vector3 size, Vector3 centre, float turnDegrees = 0f) =>
        Add(MeshBuilder.Box(size), material, centre, TurnY(turnDegrees));

    /// <summary>A box standing on <paramref name="baseCentre"/>.</summary>
    public StagedMesh Block(Material material, Vector3 size, Vector3 baseCentre, float turnDegrees = 0f) =>
        Box(material, size, baseCentre + new Vector3(0f, size.Y * 0.5f, 0f), turnDegrees);

    /// <summary>An upright cylinder standing on <paramref name="baseCentre"/>.</summary>
    public StagedMesh Cylinder(Material material, float radius, float height, Vector3 baseCentre, int segments = 16) =>
        Add(MeshBuilder.CylinderX(radius, height, segments), material, baseCentre + new Vector3(0f, height * 0.5f, 0f), Upright);

    /// <summary>An upright prism of a regular polygon standing on <paramref name="baseCentre"/>.</summary>
    public StagedMesh Prism(Material material, int corners, float radius, float height, Vector3 baseCentre, float turnDegrees = 0f) =>
        Add(MeshBuilder.PrismX(ContentKit.Polygon(corners, radius, turnDegrees), height), material,
            baseCentre + new Vector3(0f, height * 0.5f, 0f), Upright);

    /// <summary>An upright star-shaped prism standing on <paramref name="baseCentre"/>.</summary>
    public StagedMesh StarPrism(Material material, int points, float outer, float inner, float height, Vector3 baseCentre) =>
        Add(MeshBuilder.PrismX(ContentKit.Star(points, outer, inner), height), material,
            baseCentre + new Vector3(0f, height * 0.5f, 0f), Upright);

    /// <summary>A cone or pyramid standing on <paramref name="baseCentre"/>.</summary>
    public StagedMesh Cone(Material material, float radius, float height, Vector3 baseCentre, int segments = 16, float turnDegrees = 0f) =>
        Add(ConeMesh(radius, height, segments), material, baseCentre, TurnY(turnDegrees));

    public StagedMesh Ball(Material material, float radius, Vector3 centre, Vector3? scale = null) =>
        Add(MeshBuilder.Sphere(radius, 14, 8), material, centre, null, scale);

    /// <summary>Puts the mesh on a new renderer; a staged mesh starts at weight 0 everywhere (built).</summary>
    public MeshRenderer Attach(string name, SceneObject parent, bool staged)
    {
        var renderer = ContentKit.Child(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = ToMesh(name, staged);
        renderer.SetSharedMaterials([.. _materials]);
        return renderer;
    }

    public Mesh ToMesh(string name, bool staged)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(
            CollectionsMarshal.AsSpan(_positions),
            CollectionsMarshal.AsSpan(_normals),
            CollectionsMarshal.AsSpan(_uvs));
        mesh.SubMeshCount = Math.Max(1, _indices.Count);
        for (var i = 0; i < _indices.Count; i++) mesh.SetIndices(i, CollectionsMarshal.AsSpan(_indices[i]));
        if (!staged) return mesh;
        var deltas = new Vector3[_positions.Count];
        var stages = _stages.Count == 0 ? 0 : _stages.Max() + 1;
        for (var stage = 0; stage < stages; stage++)
        {
            for (var i = 0; i < deltas.Length; i++) deltas[i] = _stages[i] == stage ? _anchors[i] - _positions[i] : Vector3.Zero;
            mesh.AddBlendShape($"Stage {stage + 1}", deltas);
        }
        return mesh;
    }

    public static Quaternion TurnY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    // The primitives' long axis is X; a quarter turn about Z stands it up.
    private static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);

    private List<int> Slot(Material material)
    {
        var index = _materials.IndexOf(material);
        if (index >= 0) return _indices[index];
        _materials.Add(material);
        _indices.Add([]);
        return _indices[^1];
    }

    /// <summary>Base on y = 0, apex at <paramref name="height"/>, flat-shaded sides and a base.</summary>
    private static Mesh ConeMesh(float radius, float height, int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var apex = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = Rim(i, segments, radius);
            var b = Rim(i + 1, segments, radius);
            var normal = Vector3.Normalize(Vector3.Cross(apex - a, b - a));
            if (Vector3.Dot(normal, a + b) < 0f) normal = -normal;
            AddTriangle(positions, normals, indices, normal, a, apex, b);
            AddTriangle(positions, normals, indices, -Vector3.UnitY, a, b, Vector3.Zero);
        }
        var mesh = new Mesh("Cone");
        mesh.SetVertices([.. positions], [.. normals]);
        mesh.SetIndices(0, [.. indices]);
        return mesh;
    }

    private static Vector3 Rim(int i, int segments, float radius)
    {
        var angle = MathF.Tau * i / segments;
        return new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
    }

    private static void AddTriangle(List<Vector3> positions, List<Vector3> normals, List<int> indices, Vector3 normal, Vector3 a, Vector3 b, Vector3 c)
    {
        // Wound so that the front face looks along the normal.
        var front = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f;
        foreach (var p in front ? [a, b, c] : new[] { a, c, b })
        {
            indices.Add(positions.Count);
            positions.Add(p);
            normals.Add(normal);
        }
    }
}
