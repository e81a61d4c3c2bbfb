/*
 * Covers scene objects from placement to destruction, and the scenes that hold them. The transform
 * tests compare hand-worked positions and directions, the clone test follows references through a
 * copied tree, and the remaining tests check deferred destruction, scene loading and load hooks.
 * Each test creates an EngineFixture first, since objects are made without naming a runtime, and
 * calls Step where an effect waits for a frame.
 */
using System.Numerics;

namespace Sawmill.Engine.Tests.Core;

public class SceneObjectTests
{
    /// <summary>
    /// Has one field for each kind of state that cloning treats differently: plain values,
    /// references into and out of the cloned tree, a list of references, and a readonly list.
    /// </summary>
    private sealed class Holder : Component
    {
        public int Count;
        public string Label = "";
        public SceneObject? Inside;
        public SceneObject? Outside;
        public List<Transform> Points = new();
        public readonly List<int> Made = new();
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one()
    {
        using var f = new EngineFixture();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        // Keeping the world placement means b gets new local values that cancel the parent's
        // offset and turn.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Keeping the local placement moves c in the world: its offset (0, 0, 1) turns into (1, 0,
        // 0) and adds to the parent's (10, 0, 0), giving (11, 0, 0).
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        AssertNear(new Vector3(0, 0, 1), c.Transform.LocalPosition);
        // Rotated 90 degrees about Y, local +Z points along world +X.
        AssertNear(new Vector3(11, 0, 0), c.Transform.Position);
        Assert.Equal([b.Transform, c.Transform], a.Transform.Children);
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Rotating_about_a_local_axis_turns_the_object_in_its_own_frame()
    {
        using var f = new EngineFixture();
        var o = new SceneObject("o");
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The angle is in degrees here, unlike the radians above. Turning about its own X leaves
        // Right at world Y; a turn about the parent's X would have carried it on to world Z.
        o.Transform.RotateLocal(Vector3.UnitX, 90);
        // Local X is world Y after the first turn, so the second turn is about world Y.
        AssertNear(Vector3.UnitY, o.Transform.Right);
        AssertNear(Vector3.UnitX, o.Transform.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Clones_copy_values_redirect_inner_references_and_keep_their_own_state()
    {
        using var f = new EngineFixture();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.SetActive(false);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        h.Count = 7;
        h.Label = "log";
        h.Inside = child;
        h.Outside = outside;
        h.Points.Add(child.Transform);
        // Gives the source list an entry, so the empty list in the clone shows that readonly
        // fields are not copied.
        h.Made.Add(1);

        var copy = SceneObject.Instantiate(root);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Equal(7, hc.Count);
        Assert.Equal("log", hc.Label);
        // A reference to an object inside the cloned tree must point at its counterpart in the
        // copy, or changing the clone would alter the source. References leading outside the tree
        // stay as they are.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, hc.Inside);
        Assert.Same(outside, hc.Outside);
        Assert.Same(copy.Transform.GetChild(0), Assert.Single(hc.Points));
        Assert.Empty(hc.Made); // readonly state is the constructor's own
        Assert.False(hc.Inside!.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
    }

    [Fact]
    public void Destroyed_objects_count_as_none_after_the_frame_and_leave_their_scene()
    {
        using var f = new EngineFixture();
        var o = new SceneObject("o");
        var child = new SceneObject("child", o.Transform);
        var destroyed = new List<string>();
        f.Runtime.ObjectDestroyed += x => destroyed.Add(x.Name);
        SceneObject.Destroy(o);
        // Destroy only marks the object; it counts as alive until the frame has run, and its child
        // goes with it.
        Assert.True(SceneObject.Alive(o));
        f.Step();
        Assert.False(SceneObject.Alive(o));
        Assert.False(SceneObject.Alive(child));
        Assert.False(SceneObject.Alive(null));
        Assert.DoesNotContain(o, f.Runtime.Scenes.ActiveScene.RootObjects);
        // Sorted before comparing, so the test does not depend on whether parent or child is
        // reported first.
        Assert.Equal(["child", "o"], destroyed.OrderBy(x => x));
    }

    [Fact]
    public async Task Single_mode_scene_load_replaces_objects_but_keeps_persistent_ones()
    {
        using var f = new EngineFixture();
        var order = new List<string>();
        f.Runtime.Scenes.Register("Boot", _ => new SceneObject("boot-object"));
        f.Runtime.Scenes.Register("Game", _ => new SceneObject("game-object"));
        f.Runtime.Scenes.BeforeFirstSceneLoad(() => order.Add("before"));
        f.Runtime.Scenes.AfterFirstSceneLoad(() => order.Add("after"));
        f.Runtime.Start("Boot");
        Assert.Equal(["before", "after"], order);

        var keeper = new SceneObject("keeper");
        keeper.MarkPersistent();
        // Fetched before the load, because afterwards the active scene is a different one.
        var boot = f.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "boot-object");

        var load = f.Runtime.Scenes.LoadSceneAsync("Game");
        Assert.False(load.IsCompleted);
        // The load finishes only when a frame runs, and nothing else drives frames here, so
        // awaiting before this step would hang.
        f.Step();
        await load;
        Assert.Equal("Game", f.Runtime.Scenes.ActiveScene.Name);
        Assert.False(SceneObject.Alive(boot));
        Assert.True(SceneObject.Alive(keeper));
        Assert.True(keeper.IsPersistent);
        Assert.NotNull(f.Runtime.FindFirst<Transform>());
        // The first-load hooks ran during Start, and the second load must not run them again.
        Assert.Equal(["before", "after"], order);
    }

    [Fact]
    public void A_hook_before_a_named_scene_runs_once_right_before_that_scene_is_built()
    {
        using var f = new EngineFixture();
        var order = new List<string>();
        f.Runtime.Scenes.Register("Boot", _ => order.Add("boot built"));
        f.Runtime.Scenes.Register("Game", _ => order.Add("game built"));
        f.Runtime.Scenes.BeforeSceneLoad("Game", () => order.Add("before game"));
        f.Runtime.Scenes.AfterFirstSceneLoad(() => order.Add("after first"));

        f.Runtime.Start("Boot");
        f.Runtime.Scenes.LoadScene("Game");
        // LoadScene builds within the call, so no step is needed. The second load builds the scene
        // again, but its hook is already spent.
        f.Runtime.Scenes.LoadScene("Game");

        Assert.Equal(["boot built", "after first", "before game", "game built", "game built"], order);
    }

    /// <summary>
    /// Rotations leave small rounding errors in floats, so points count as equal when less than
    /// 0.0001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
