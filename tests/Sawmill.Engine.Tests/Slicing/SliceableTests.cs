/*
 * Runs real cuts through Sliceable, whose work happens on a worker thread and whose result is
 * handed back during a later engine step. Each test creates an EngineFixture, builds a log, calls
 * Slice with a plane and steps frames until the callback or IsSlicing shows the cut is over. The
 * tests then check the two halves, their materials and the count of meshes that MeshLibrary owns.
 * Mesh lifetime is the delicate part: a cut mesh is freed once unused, but not while a cut is
 * still away with it.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Slicing;
using Sawmill.Engine.Tests.Core;

namespace Sawmill.Engine.Tests.Slicing;

public class SliceableTests
{
    /// <summary>
    /// Adds nothing to Sliceable; it gives the tests a concrete component to attach and to find
    /// again on the cloned piece.
    /// </summary>
    private sealed class Log : Sliceable;

    private static (SceneObject Obj, Log Log, MeshRenderer Renderer) MakeLog(Vector3 at)
    {
        var obj = new SceneObject("log");
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        // The cylinder is 4 units long and centred on its object, so at the origin it spans X from
        // -2 to 2. The plane positions in the tests rely on this.
        renderer.Mesh = MeshBuilder.CylinderX(0.5f, 4f, 16);
        renderer.SharedMaterial = new Material { Color = Color.FromHex(0x8B5A2B) };
        return (obj, obj.AddComponent<Log>(), renderer);
    }

    /// <summary>Steps until the worker's result has come back (bounded, never timed).</summary>
    private static void StepUntil(EngineFixture f, Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            // A step is what delivers a finished result; the short sleep only gives the worker
            // time and is skipped once done. After 500 tries the assertion below fails instead of
            // hanging the run.
            f.Step();
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "the cut never reported back");
    }

    [Fact]
    public void A_cut_reports_on_the_main_thread_with_this_object_as_the_negative_side_and_a_clone_beside_it()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("table");
        var (obj, log, renderer) = MakeLog(new Vector3(1, 0, 0));
        obj.Transform.SetParent(parent.Transform, true);
        var original = renderer.Mesh!;
        SliceOutcome? outcome = null;
        // No managed thread has the id -1, so the thread check cannot pass unless the callback has
        // set it.
        var thread = -1;

        // The plane X = 2 (world) cuts 1 unit off the log's +X end.
        log.Slice(new Plane(Vector3.UnitX, -2f), o =>
        {
            outcome = o;
            thread = Environment.CurrentManagedThreadId;
        });
        // Checked before the first step, while the result cannot yet have been delivered.
        Assert.True(log.IsSlicing);
        StepUntil(f, () => outcome != null);

        var result = outcome!.Value;
        Assert.True(result.Sliced);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Same(obj, result.Negative);
        Assert.Same(parent.Transform, result.Positive!.Transform.Parent);
        var neg = result.Negative!.GetComponent<MeshRenderer>()!.Mesh!;
        var pos = result.Positive.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(MeshMath.IsClosed(neg, 1e-4f) && MeshMath.IsClosed(pos, 1e-4f));
        var volume = MeshMath.SignedVolume(original);
        // The log sits at X = 1 and spans -1 to 3, so the plane at 2 leaves 3 of its 4 units on
        // the negative side and 1 on the positive.
        Assert.Equal(volume * 0.75f, MeshMath.SignedVolume(neg), 2);
        Assert.Equal(volume * 0.25f, MeshMath.SignedVolume(pos), 2);
        // The cut face slot gets a material so it never shows as missing.
        Assert.NotNull(result.Positive.GetComponent<MeshRenderer>()!.GetSharedMaterial(pos.SubMeshCount - 1));
        Assert.False(original.IsDisposed); // template meshes are not the runtime's to free
    }

    [Fact]
    public void A_plane_that_misses_reports_not_sliced()
    {
        using var f = new EngineFixture();
        var (_, log, _) = MakeLog(Vector3.Zero);
        SliceOutcome? outcome = null;
        // This plane lies at X = 10, well past the log's end at 2. A miss still calls back, with
        // Sliced false.
        log.Slice(new Plane(Vector3.UnitX, -10f), o => outcome = o);
        StepUntil(f, () => outcome != null);
        Assert.False(outcome!.Value.Sliced);
        Assert.Equal(0, MeshLibrary.Of(f.Runtime).OwnedCount);
    }

    [Fact]
    public void A_result_for_a_destroyed_object_is_dropped_and_cut_meshes_are_freed_when_unused()
    {
        using var f = new EngineFixture();
        var (obj, log, _) = MakeLog(Vector3.Zero);
        var calls = 0;
        log.Slice(new Plane(Vector3.UnitX, 0f), _ => calls++);
        // Requested before any step, so the object is gone by the time the result could be
        // delivered.
        SceneObject.Destroy(obj);
        // There is no callback to wait for here, so the loop steps a fixed number of frames to
        // give a late result every chance to arrive.
        for (var i = 0; i < 50; i++)
        {
            f.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(0, calls);
        Assert.Equal(0, MeshLibrary.Of(f.Runtime).OwnedCount);

        var (obj2, log2, _) = MakeLog(Vector3.Zero);
        SliceOutcome? outcome = null;
        log2.Slice(new Plane(Vector3.UnitX, 0f), o => outcome = o);
        StepUntil(f, () => outcome != null);
        var piece = outcome!.Value.Positive!;
        var pieceMesh = piece.GetComponent<MeshRenderer>()!.Mesh!;
        // Both halves have new meshes owned by the library; the template mesh they came from is
        // not counted.
        Assert.Equal(2, MeshLibrary.Of(f.Runtime).OwnedCount);

        SceneObject.Destroy(piece);
        // One step carries out the deferred destroy and frees the piece's mesh, leaving the other
        // half's as the one still owned.
        f.Step();
        Assert.True(pieceMesh.IsDisposed);
        Assert.False(obj2.GetComponent<MeshRenderer>()!.Mesh!.IsDisposed);
        Assert.Equal(1, MeshLibrary.Of(f.Runtime).OwnedCount);
    }

    // A piece destroyed while its cut is away used to have its mesh freed under the worker reading it.
    [Fact]
    public void A_cut_piece_destroyed_while_its_cut_is_away_keeps_its_mesh_until_the_cut_comes_back()
    {
        using var f = new EngineFixture();
        var library = MeshLibrary.Of(f.Runtime);
        var (_, log, _) = MakeLog(Vector3.Zero);
        SliceOutcome? first = null;
        log.Slice(new Plane(Vector3.UnitX, 0f), o => first = o);
        StepUntil(f, () => first != null);
        var piece = first!.Value.Positive!.GetComponent<Log>()!;
        // Taken now, because the renderer is about to be destroyed and the mesh must still be
        // inspected afterwards.
        var mesh = piece.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;

        var calls = 0;
        // The piece spans X from 0 to 2, so the plane at X = 1 goes through its middle and the
        // worker has real work to do.
        piece.Slice(new Plane(Vector3.UnitX, -1f), _ => calls++);
        SceneObject.DestroyImmediate(piece.SceneObject);
        // The result can only come back on a later frame, so the worker may still be reading the mesh here.
        library.UnloadUnused();
        Assert.False(mesh.IsDisposed);
        Assert.Equal(1, library.CutsAway);

        // The callback is never made for a destroyed piece, so IsSlicing is the signal that its
        // cut has come back. The step after it lets the library free the mesh.
        StepUntil(f, () => !piece.IsSlicing);
        f.Step();
        Assert.True(mesh.IsDisposed);
        Assert.Equal(0, library.CutsAway);
        Assert.Equal(0, calls);
        // The one mesh left is the negative half, still shown by the original log.
        Assert.Equal(1, library.OwnedCount);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Cutting_a_cut_piece_again_reuses_its_cut_face_slot()
    {
        using var f = new EngineFixture();
        var (_, log, renderer) = MakeLog(Vector3.Zero);
        for (var cut = 0; cut < 3; cut++)
        {
            SliceOutcome? outcome = null;
            // The planes fall at X = -1.5, -1 and -0.5. Each positive piece reaches to X = 2, so
            // the next plane always goes through it.
            log.Slice(new Plane(Vector3.UnitX, 1.5f - cut * 0.5f), o => outcome = o);
            StepUntil(f, () => outcome != null);
            Assert.True(outcome!.Value.Sliced);
            // The far side is what the next cut works on, as the saw works down a log.
            log = outcome.Value.Positive!.GetComponent<Log>()!;
            renderer = log.SceneObject.GetComponent<MeshRenderer>()!;
        }
        // One slot for the log's surface and one for cut faces. Without reuse, three cuts would
        // each have added a slot.
        Assert.Equal(2, renderer.Mesh!.SubMeshCount);
    }
}
