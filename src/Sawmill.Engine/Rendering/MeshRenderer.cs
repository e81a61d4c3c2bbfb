using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform, one material per sub-mesh (material i for sub-mesh i). A sub-mesh without a
/// material is drawn in magenta so the gap shows. Clones share the mesh and the materials.
/// </summary>
public sealed class MeshRenderer : Component
{
    [CloneField] private Mesh? _mesh;
    private Material?[] _materials = [];

    // Place in the render world's list while enabled; each clone registers on its own.
    [NonCloned] internal int WorldSlot = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The material of sub-mesh 0; setting it keeps the others.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    public IReadOnlyList<Material?> SharedMaterials => _materials;

    public void SetSharedMaterials(params ReadOnlySpan<Material?> materials) => _materials = materials.ToArray();

    public Material? GetSharedMaterial(int subMesh) =>
        (uint)subMesh < (uint)_materials.Length ? _materials[subMesh] : null;

    public void SetSharedMaterial(int subMesh, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (subMesh >= _materials.Length) Array.Resize(ref _materials, subMesh + 1);
        _materials[subMesh] = material;
    }

    protected internal override void OnEnable() => RenderWorld.For(Runtime).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Runtime).Remove(this);
}
