using System.Numerics;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Slicing;

/// <summary>What a cut produced: whether anything was cut, and the objects holding the two sides.</summary>
public readonly record struct SliceOutcome(bool Sliced, SceneObject? Negative, SceneObject? Positive)
{
    public static SliceOutcome NotSliced => default;
}

/// <summary>What one cut needs: the world plane and the colliders cut with the meshes.</summary>
public sealed class SliceRequest
{
    public SliceRequest(Plane worldPlane, IReadOnlyList<Collider>? colliders = null)
    {
        WorldPlane = worldPlane;
        Colliders = colliders ?? [];
    }

    public Plane WorldPlane { get; }

    /// <summary>
    /// Colliders of the object. Physics runs in the world's Y–Z plane, so a cut across X (the only kind the game
    /// makes) leaves each side with the same cross-section; the clone carries copies of them.
    /// </summary>
    public IReadOnlyList<Collider> Colliders { get; }
}

/// <summary>
/// An object whose meshes can be cut by a world plane. The cut runs on a worker thread; on the main thread the two
/// result objects are made through <see cref="GetNewObjects"/>, each renderer of the object gets its half, and the
/// callback hears the outcome. A result arriving after the object was destroyed is dropped and its meshes freed.
/// </summary>
public abstract class Sliceable : Component
{
    private int _cutsInFlight;

    /// <summary>Material of the cut faces (the last sub-mesh of a cut mesh); the first material when null.</summary>
    [CloneField] public Material? CutFaceMaterial;

    public bool IsSlicing => _cutsInFlight > 0;

    /// <summary>Cuts every mesh of this object and its children by the plane and reports on the main thread.</summary>
    public void Slice(Plane worldPlane, Action<SliceOutcome> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var request = PrepareData(worldPlane);
        var renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var jobs = new SliceJob[renderers.Count];
        var library = MeshLibrary.Of(Runtime);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh is { IsDisposed: false } m ? m : null;
            // A mesh that came out of an earlier cut already has its cut-face slot last: reuse it.
            var cap = mesh != null && library.Owns(mesh) ? mesh.SubMeshCount - 1 : -1;
            if (mesh != null) library.Lend(mesh);
            jobs[i] = new SliceJob(PathOf(r.Transform), mesh, r.Transform.LocalToWorldMatrix, cap);
        }

        _cutsInFlight++;
        library.CutStarted();
        var runtime = Runtime;
        var plane = request.WorldPlane;
        Task.Run(() =>
        {
            foreach (var job in jobs) job.Run(plane);
            runtime.Dispatcher.Post(() => Finish(jobs, request, callback));
        });
    }

    /// <summary>Gathers what the cut needs; by default every collider of the object and its children.</summary>
    protected virtual SliceRequest PrepareData(Plane worldPlane)
    {
        var colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        return new SliceRequest(worldPlane, colliders);
    }

    /// <summary>Makes the two result objects: by default this object for the negative side and a clone beside it.</summary>
    protected virtual (SceneObject Negative, SceneObject Positive) GetNewObjects()
    {
        var clone = SceneObject.Instantiate(SceneObject, Transform.Parent, worldPositionStays: true);
        clone.Transform.LocalPosition = Transform.LocalPosition;
        clone.Transform.LocalRotation = Transform.LocalRotation;
        clone.Transform.LocalScale = Transform.LocalScale;
        return (SceneObject, clone);
    }

    protected virtual void OnSliceFinished(SliceOutcome outcome) { }

    private void Finish(SliceJob[] jobs, SliceRequest request, Action<SliceOutcome> callback)
    {
        _cutsInFlight--;
        var anyCut = false;
        var lender = MeshLibrary.Of(Runtime);
        lender.CutFinished();
        foreach (var job in jobs)
        {
            if (job.Source != null) lender.Return(job.Source);
            if (job.Error != null) Runtime.ReportException(job.Error, $"cutting {Name}");
            anyCut |= job.Result.IsSliced;
        }

        if (!IsAlive || !anyCut)
        {
            foreach (var job in jobs) job.Free();
            if (IsAlive) Report(SliceOutcome.NotSliced, callback);
            return;
        }

        var (negative, positive) = GetNewObjects();
        var library = MeshLibrary.Of(Runtime);
        foreach (var job in jobs)
        {
            var negRenderer = Find(negative, job.Path);
            var posRenderer = Find(positive, job.Path);
            if (job.Result.IsSliced)
            {
                Assign(negRenderer, job.Result.Negative!, job, library);
                Assign(posRenderer, job.Result.Positive!, job, library);
            }
            else if (job.Source != null && negRenderer != null && posRenderer != null)
            {
                // An uncut mesh stays whole on the side its centre lies on.
                var centre = Vector3.Transform(job.Source.Bounds.Center, job.LocalToWorld);
                var onPositive = Plane.DotCoordinate(request.WorldPlane, centre) >= 0;
                (onPositive ? negRenderer : posRenderer).Mesh = null;
            }
        }
        Report(new SliceOutcome(true, negative, positive), callback);
    }

    private void Assign(MeshRenderer? renderer, Mesh half, SliceJob job, MeshLibrary library)
    {
        if (renderer == null)
        {
            half.Dispose();
            return;
        }
        library.Adopt(half);
        renderer.Mesh = half;
        var cutSlot = half.SubMeshCount - 1;
        if (job.CapSubMesh < 0 && renderer.GetSharedMaterial(cutSlot) == null)
            renderer.SetSharedMaterial(cutSlot, CutFaceMaterial ?? renderer.SharedMaterial);
    }

    private void Report(SliceOutcome outcome, Action<SliceOutcome> callback)
    {
        try
        {
            OnSliceFinished(outcome);
            callback(outcome);
        }
        catch (Exception ex)
        {
            Runtime.ReportException(ex, $"slice callback of {Name}");
        }
    }

    private int[] PathOf(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x != Transform && x != null; x = x.Parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
        return path.ToArray();
    }

    private static MeshRenderer? Find(SceneObject root, int[] path)
    {
        var t = root.Transform;
        foreach (var index in path)
        {
            if (index >= t.ChildCount) return null;
            t = t.GetChild(index);
        }
        return t.SceneObject.GetComponent<MeshRenderer>();
    }

    private sealed class SliceJob(int[] path, Mesh? source, Matrix4x4 localToWorld, int capSubMesh)
    {
        public int[] Path { get; } = path;
        public Mesh? Source { get; } = source;
        public Matrix4x4 LocalToWorld { get; } = localToWorld;
        public int CapSubMesh { get; } = capSubMesh;
        public SliceResult Result { get; private set; }
        public Exception? Error { get; private set; }

        public void Run(Plane worldPlane)
        {
            if (Source == null) return;
            try { Result = MeshSlicer.Slice(Source, LocalToWorld, worldPlane, CapSubMesh); }
            catch (Exception ex) { Error = ex; }
        }

        public void Free()
        {
            Result.Negative?.Dispose();
            Result.Positive?.Dispose();
        }
    }
}
