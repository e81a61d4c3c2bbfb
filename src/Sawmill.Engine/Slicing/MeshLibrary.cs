using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Slicing;

/// <summary>
/// Meshes made at run time (slice halves) belong to the runtime: they are freed when no live renderer uses them any
/// more, at the end of a frame in which an object holding one was destroyed, or when the game asks with
/// <see cref="UnloadUnused"/>. Meshes of templates are never tracked, so they are never freed here. A mesh that a
/// cut is reading on a worker is lent out and kept until the cut comes back, even if its object is gone by then.
/// </summary>
public sealed class MeshLibrary
{
    private static readonly RuntimeLocal<MeshLibrary> s_libraries = new(static r => new MeshLibrary(r));

    private readonly GameRuntime _runtime;
    private readonly HashSet<Mesh> _owned = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _inUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _free = new();
    private readonly Dictionary<Mesh, int> _lent = new(ReferenceEqualityComparer.Instance);
    private bool _sweepPending;

    private MeshLibrary(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.ObjectDestroyed += OnObjectDestroyed;
        runtime.AddHook(FramePhase.FrameEnd, SweepIfPending);
    }

    public static MeshLibrary Of(GameRuntime runtime) => s_libraries.GetOrCreate(runtime);

    public static MeshLibrary Current => Of(GameRuntime.Current);

    public int OwnedCount => _owned.Count;

    /// <summary>Cuts away at a worker whose results have not been taken back on the main thread yet.</summary>
    public int CutsAway { get; private set; }

    internal void CutStarted() => CutsAway++;

    internal void CutFinished() => CutsAway--;

    /// <summary>Hands a run-time mesh to the library, which frees it once nothing uses it.</summary>
    public void Adopt(Mesh mesh)
    {
        if (!mesh.IsDisposed) _owned.Add(mesh);
    }

    public bool Owns(Mesh mesh) => _owned.Contains(mesh);

    /// <summary>A worker reads <paramref name="mesh"/> until <see cref="Return"/>: it is not freed meanwhile.</summary>
    internal void Lend(Mesh mesh)
    {
        if (_owned.Contains(mesh)) _lent[mesh] = _lent.GetValueOrDefault(mesh) + 1;
    }

    /// <summary>The worker is done with <paramref name="mesh"/>; a mesh nothing uses any more goes at the frame's end.</summary>
    internal void Return(Mesh mesh)
    {
        if (!_lent.TryGetValue(mesh, out var count)) return;
        if (count > 1)
        {
            _lent[mesh] = count - 1;
            return;
        }
        _lent.Remove(mesh);
        _sweepPending = true;
    }

    /// <summary>Frees every owned mesh that no live renderer uses; returns how many were freed.</summary>
    public int UnloadUnused()
    {
        _sweepPending = false;
        if (_owned.Count == 0) return 0;
        _inUse.Clear();
        var renderers = RenderWorld.For(_runtime).Renderers;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh is { } m) _inUse.Add(m);
        foreach (var mesh in _owned)
            if (!_inUse.Contains(mesh) && !_lent.ContainsKey(mesh)) _free.Add(mesh);
        if (_free.Count > 0)
        {
            // Renderers that are disabled or on inactive objects are not in the render world but still hold a mesh.
            foreach (var renderer in _runtime.FindAll<MeshRenderer>(includeInactive: true))
                if (renderer.Mesh is { } held) _free.Remove(held);
        }
        foreach (var mesh in _free)
        {
            _owned.Remove(mesh);
            mesh.Dispose();
        }
        var freed = _free.Count;
        _free.Clear();
        _inUse.Clear();
        return freed;
    }

    private void OnObjectDestroyed(SceneObject obj)
    {
        if (_sweepPending || _owned.Count == 0) return;
        foreach (var c in obj.Components)
            if (c is MeshRenderer { Mesh: { } m } && _owned.Contains(m))
            {
                _sweepPending = true;
                return;
            }
    }

    private void SweepIfPending()
    {
        if (_sweepPending) UnloadUnused();
    }
}
