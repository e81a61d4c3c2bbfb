/*
 * Checks which renderers and lights RenderWorld lists as scene objects are enabled, deactivated,
 * destroyed and cloned, and how MeshRenderer stores its mesh and materials. Each test builds
 * objects in a fresh GameRuntime, changes them through the component API, then reads the world's
 * lists to see the effect. No frame is stepped in between, so every change has to show at once.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Looked up from the runtime at each use, so an assertion reads the state after the latest
    /// change.
    /// </summary>
    private RenderWorld World => RenderWorld.For(_runtime);

    private static MeshRenderer MakeRenderer(string name, Mesh? mesh = null)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        return renderer;
    }

    [Fact]
    public void RenderersAreListedExactlyWhileEnabledOnActiveObjects()
    {
        var renderers = Enumerable.Range(0, 6).Select(i => MakeRenderer($"Piece {i}")).ToArray();

        // Remove from the middle, the end and the front, then bring some back.
        renderers[2].Enabled = false;
        renderers[5].SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(renderers[0].SceneObject);
        renderers[2].Enabled = true;
        var child = new SceneObject("Child", renderers[1].Transform).AddComponent<MeshRenderer>();
        // Deactivating piece 1 also takes out its child. Piece 0 is destroyed and piece 5
        // inactive, which leaves 2, 3 and 4.
        renderers[1].SceneObject.SetActive(false);

        var expected = new[] { renderers[2], renderers[3], renderers[4] };
        // Both sides are sorted by name because removals may reorder the list.
        Assert.Equal(expected.OrderBy(r => r.Name), World.Renderers.OrderBy(r => r.Name));
        renderers[1].SceneObject.SetActive(true);
        Assert.Contains(child, World.Renderers);
        // Pieces 2, 3 and 4 plus piece 1 and its child make five; the next check rules out double
        // registration.
        Assert.Equal(5, World.Renderers.Count);
        Assert.Equal(World.Renderers.Count, World.Renderers.Distinct().Count());
    }

    [Fact]
    public void ClonesShareMeshAndMaterialsAndRegisterOnTheirOwn()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var wood = new Material("Wood");
        var cut = new Material("Cut face");
        var original = MakeRenderer("Log", mesh);
        original.SetSharedMaterials(wood, cut);

        var clone = SceneObject.Instantiate(original.SceneObject).GetComponent<MeshRenderer>()!;

        Assert.Same(mesh, clone.Mesh);
        Assert.Equal(new[] { wood, cut }, clone.SharedMaterials);
        Assert.Equal(2, World.Renderers.Count);
        original.Enabled = false;
        Assert.Same(clone, Assert.Single(World.Renderers));
    }

    [Fact]
    public void MaterialsGrowBySubMeshIndex()
    {
        var renderer = MakeRenderer("Log");
        var cut = new Material("Cut face");

        // Filling slot 1 first leaves slot 0 empty. Reading past the end gives null, while a
        // negative index throws.
        renderer.SetSharedMaterial(1, cut);

        Assert.Null(renderer.SharedMaterial);
        Assert.Same(cut, renderer.GetSharedMaterial(1));
        Assert.Null(renderer.GetSharedMaterial(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetSharedMaterial(-1, cut));
    }

    [Fact]
    public void MainLightIsTheFirstEnabledLight()
    {
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        var fill = new SceneObject("Fill").AddComponent<DirectionalLight>();
        // Turning -90 degrees about X points the light straight down; the tolerance below absorbs
        // rounding in the rotation.
        sun.Transform.EulerAngles = new Vector3(-90, 0, 0);

        Assert.Same(sun, World.MainLight);
        Assert.True(Vector3.Distance(-Vector3.UnitY, sun.Direction) < 1e-5f, $"straight down, got {sun.Direction}");
        sun.Enabled = false;
        Assert.Same(fill, World.MainLight);
        // Deactivating the object must drop the light just as disabling the component did for the
        // sun.
        fill.SceneObject.SetActive(false);
        Assert.Null(World.MainLight);
    }
}
