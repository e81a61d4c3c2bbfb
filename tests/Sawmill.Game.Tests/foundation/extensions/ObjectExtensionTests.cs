/*
 * Checks the extension methods for scene objects, transforms, UI rectangles, materials, timers,
 * animations, vectors, numbers and text. Tests that touch the scene hold a UtilityHost for their
 * whole length, since it supplies the runtime, the log and the clock. Host.Step moves that clock
 * on, and the tests look for destroyed objects after a step, whereas detaching shows at once.
 * Tests of plain values, such as angles and rounding, need no host. At, Solid and Node at the end
 * build the small scenes for the distance, line cast and overlap tests.
 */
using System.Numerics;
using System.Text;
using Kelvane.Modules.Utilities.Extensions;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Foundation.Extensions;

public sealed class ObjectExtensionTests
{
    /// <summary>
    /// Carries no data; it gives the tests a component type to search for and an owner for timers.
    /// </summary>
    private sealed class Marker : Component;

    [Fact]
    public void A_clone_in_a_parent_is_active_with_an_identity_local_transform()
    {
        using var host = new UtilityHost();
        var parent = new SceneObject("parent").Transform;
        // The parent is scaled and turned so that a clone keeping its world pose would not end up
        // with an identity local transform. The template is also moved and inactive, so position
        // and active state must be reset on the clone while the template stays as it was.
        parent.LocalScale = new Vector3(2f);
        parent.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var template = new SceneObject("template");
        template.Transform.LocalPosition = new Vector3(3f, 4f, 5f);
        template.AddComponent<Marker>();
        template.SetActive(false);

        var marker = template.InstantiateInParent<Marker>(parent);

        var clone = marker!.Transform;
        Assert.True(clone.SceneObject.ActiveInHierarchy);
        Assert.Same(parent, clone.Parent);
        Assert.Equal(Vector3.Zero, clone.LocalPosition);
        Assert.Equal(Vector3.One, clone.LocalScale);
        Assert.Equal(Quaternion.Identity, clone.LocalRotation);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void A_clone_can_keep_the_template_rect_offsets()
    {
        using var host = new UtilityHost();
        var parent = RectTransform.CreateNode("panel");
        parent.SizeDelta = new Vector2(400f, 300f);
        var template = RectTransform.CreateNode("row");
        template.AnchorMin = Vector2.Zero;
        template.AnchorMax = Vector2.One;
        // All four offsets differ, so a lost, swapped or zeroed side would fail the comparison.
        template.OffsetMin = new Vector2(10f, 20f);
        template.OffsetMax = new Vector2(-30f, -40f);

        var clone = (RectTransform)template.SceneObject.InstantiateInParent(parent.SceneObject, saveOffests: true).Transform;

        Assert.Equal(new Vector2(10f, 20f), clone.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), clone.OffsetMax);
    }

    /// <summary>
    /// Detaching shortens the child list during the walk. Going upwards, removing child0 would
    /// slide child1 into index 0 and the next index would skip it; going down from the end, the
    /// children still to come keep their index.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("detach")]
    public void Walking_the_children_backwards_reaches_each_once_while_they_go(string action)
    {
        using var host = new UtilityHost();
        var parent = new SceneObject("parent").Transform;
        for (var i = 0; i < 4; i++) new SceneObject("child" + i, parent);
        var visited = new List<string>();

        parent.GetChildren(_ => true, child =>
        {
            visited.Add(child.Name);
            if (action == "destroy") SceneObject.Destroy(child);
            else child.Transform.SetParent(null);
        });

        Assert.Equal(["child3", "child2", "child1", "child0"], visited);
        // The count is read after a step so that destruction has been carried out; in the detach
        // case the list is already empty.
        host.Step();
        Assert.Equal(0, parent.ChildCount);
    }

    /// <summary>
    /// A picked child leaves the parent at once, which is checked before the step, and is destroyed
    /// by the time the step is over. The typed walk then finds no Marker, and a walk over a null
    /// transform does nothing.
    /// </summary>
    [Fact]
    public void RemoveAllChildren_detaches_and_destroys_what_the_predicate_picks()
    {
        using var host = new UtilityHost();
        var parent = new SceneObject("parent").Transform;
        var keep = new SceneObject("keep", parent);
        var drop = new SceneObject("drop", parent);
        drop.AddComponent<Marker>();

        parent.RemoveAllChildren(child => child.GetComponent<Marker>() != null);

        Assert.Equal([keep.Transform], parent.Children);
        host.Step();
        Assert.True(drop.IsDestroyed);
        var typed = new List<Marker>();
        parent.GetChildren<Marker>(_ => true, typed.Add);
        Assert.Empty(typed);
        ((Transform?)null).GetChildren(_ => true, _ => throw new InvalidOperationException());
    }

    /// <summary>
    /// A component search that starts at the parent would also return the parent's own Marker, so
    /// the parent has to be left out for it to survive. The inactive nested object must go with its
    /// marked parent, while the unmarked sibling stays.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyAllChildren_of_a_type_destroys_only_children_even_when_the_parent_carries_it(bool parentCarriesIt)
    {
        using var host = new UtilityHost();
        var parent = new SceneObject("parent");
        if (parentCarriesIt) parent.AddComponent<Marker>();
        var marked = new SceneObject("marked", parent.Transform);
        marked.AddComponent<Marker>();
        var hidden = new SceneObject("hidden", marked.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var plain = new SceneObject("plain", parent.Transform);

        parent.Transform.DestroyAllChildren<Marker>();
        host.Step();

        Assert.True(parent.IsAlive);
        Assert.True(marked.IsDestroyed);
        Assert.True(hidden.IsDestroyed);
        Assert.True(plain.IsAlive);
    }

    /// <summary>
    /// Inactive children and their descendants go too, while the object that owns the component
    /// stays. A null component is accepted and ignored.
    /// </summary>
    [Fact]
    public void DestroyAllChildren_of_a_component_clears_the_whole_hierarchy_below_it()
    {
        using var host = new UtilityHost();
        var parent = new SceneObject("parent").AddComponent<Marker>();
        var inactive = new SceneObject("inactive", parent.Transform);
        inactive.SetActive(false);
        new SceneObject("grandchild", inactive.Transform);

        parent.DestroyAllChildren();
        ((Marker?)null).DestroyAllChildren();
        host.Step();

        Assert.True(parent.IsAlive);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData("A", "->", "A")]
    [InlineData("A B C", "->", "A->B->C")]
    [InlineData("A B C", "/", "A/B/C")]
    public void The_full_hierarchy_name_runs_from_the_root(string path, string separator, string expected)
    {
        using var host = new UtilityHost();
        Transform? node = null;
        // Each new object is placed under the previous one, so node ends as the deepest. The name
        // is read from there but written root first, and a lone root gets no separator.
        foreach (var name in path.Split(' ')) node = new SceneObject(name, node).Transform;

        Assert.Equal(expected, node.GetFullHierarchyName(separator));
    }

    [Fact]
    public void The_full_hierarchy_name_of_nothing_is_reported()
    {
        using var host = new UtilityHost();
        Assert.Null(((Transform?)null).GetFullHierarchyName());
        Assert.True(host.Log.Contains(SceneObjectExtensions.NullTransformError, LogLevel.Error));
    }

    /// <summary>
    /// The order tells depth first from breadth first: "deep" lies below "first" and comes before
    /// "second", where a level-by-level walk would put it last. It is inactive and still found. A
    /// null root gives an empty result.
    /// </summary>
    [Fact]
    public void Component_lookups_cover_the_whole_hierarchy_depth_first()
    {
        using var host = new UtilityHost();
        var root = new SceneObject("root");
        root.AddComponent<Marker>().Name = "root";
        var first = root.CreateEmptyChild("first");
        var deep = first.CreateEmptyChild("deep");
        deep.AddComponent<Marker>();
        deep.SetActive(false);
        root.CreateEmptyChild("second").AddComponent<Marker>();

        Assert.Equal(["root", "deep", "second"], root.GetComponentsInChildHierarchy<Marker>().Select(m => m.SceneObject.Name));
        Assert.Empty(((SceneObject?)null).GetComponentsInChildHierarchy<Marker>());
        // The first call adds the missing Marker and the second must return that same one instead
        // of adding another.
        Assert.Same(first.EnsureComponent<Marker>(), first.EnsureComponent<Marker>());
    }

    [Fact]
    public void Clearing_materials_takes_clones_and_instances_off_the_renderers()
    {
        using var host = new UtilityHost();
        var obj = new SceneObject("mesh");
        var renderer = obj.AddComponent<MeshRenderer>();
        var child = new SceneObject("child", obj.Transform).AddComponent<MeshRenderer>();
        var shared = new Material("Wood");
        // The materials differ just by name, so the suffix decides which are taken off. A cleared
        // slot becomes null and is not removed, which keeps the array length and the index of the
        // slots after it.
        renderer.SetSharedMaterials(shared, new Material("Wood (Clone)"), new Material("Wood (Instance)"));
        child.SetSharedMaterials(new Material("Bark (Clone)"));

        obj.ClearSharedMaterials();

        Assert.Equal([shared, null, null], renderer.SharedMaterials);
        Assert.Equal([null], child.SharedMaterials);

        // Unlike the call above, this one empties the slot of the plain shared material as well,
        // and does so before the step that completes the destruction.
        obj.DestroyWithMaterials();
        Assert.Equal([null, null, null], renderer.SharedMaterials);
        host.Step();
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// An unknown name logs a single error and keeps the earlier layer, so a mistyped name does not
    /// move the object to another one. The layer is set on the object and read through its
    /// collider.
    /// </summary>
    [Fact]
    public void An_unknown_layer_name_leaves_the_layer_and_says_so()
    {
        using var host = new UtilityHost();
        var obj = new SceneObject("thing");
        var collider = obj.AddComponent<CircleCollider>();

        obj.ChangeLayerTo("Water");
        Assert.True(collider.IsLayer("Water"));
        Assert.True(collider.IsAnyOfLayer("UI", "Water"));

        obj.ChangeLayerTo("No Such Layer");
        Assert.Equal(Layers.NameToLayer("Water"), obj.Layer);
        Assert.Single(host.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("height", 100f, 200f, 100f)]
    [InlineData("width", 100f, 100f, 50f)]
    public void Resizing_keeps_the_pivot_where_it_is(string axis, float size, float width, float height)
    {
        using var host = new UtilityHost();
        var rt = RectTransform.CreateNode("bar");
        rt.SizeDelta = new Vector2(200f, 50f);
        // An off-centre pivot makes the check meaningful: narrowing from 200 to 100 brings the
        // left edge from -50 to -25 and the right from 150 to 75, while the pivot itself stays
        // put.
        rt.Pivot = new Vector2(0.25f, 0f);
        var before = rt.LocalPosition;

        if (axis == "height") rt.SetHeight(size);
        else rt.SetWidth(size);

        Assert.Equal(new Vector2(width, height), rt.GetSize());
        Assert.Equal(before, rt.LocalPosition);
    }

    /// <summary>
    /// The position that changes is the pivot's, so it must stand off from the corner by its share
    /// of the size. With 100 by 40 and the pivot at (0,1), placing the right top corner on zero
    /// gives x = -(1-0)*100 = -100 and y = -(1-1)*40 = 0.
    /// </summary>
    [Theory]
    [InlineData("left-bottom", 0.5f, 0.5f, 50f, 20f)]
    [InlineData("left-top", 0.5f, 0.5f, 50f, -20f)]
    [InlineData("right-bottom", 0.5f, 0.5f, -50f, 20f)]
    [InlineData("right-top", 0f, 1f, -100f, 0f)]
    public void Corner_placement_puts_that_corner_on_the_point(string corner, float pivotX, float pivotY, float x, float y)
    {
        using var host = new UtilityHost();
        var rt = RectTransform.CreateNode("card");
        rt.SizeDelta = new Vector2(100f, 40f);
        rt.Pivot = new Vector2(pivotX, pivotY);
        // The depth of 3 must survive, since the corner methods take a two-dimensional point.
        rt.LocalPosition = new Vector3(0f, 0f, 3f);

        switch (corner)
        {
            case "left-bottom": rt.SetLeftBottomPosition(Vector2.Zero); break;
            case "left-top": rt.SetLeftTopPosition(Vector2.Zero); break;
            case "right-bottom": rt.SetRightBottomPosition(Vector2.Zero); break;
            default: rt.SetRightTopPosition(Vector2.Zero); break;
        }

        Assert.Equal(new Vector3(x, y, 3f), rt.LocalPosition);
    }

    /// <summary>
    /// The target spans -50 to 50 on both axes and the source is 80 by 60. At x=85 the source
    /// starts at 45 and overlaps, but its centre is outside; at x=100 it starts at 60 and misses.
    /// At y=-49.5 the centre is still just inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, true)]
    [InlineData(85f, 0f, true, false)]
    [InlineData(100f, 0f, false, false)]
    [InlineData(0f, -49.5f, true, true)]
    public void Overlap_tests_work_in_canvas_units(float x, float y, bool overlap, bool centreOverlap)
    {
        using var host = new UtilityHost();
        UiSystem.Get(host.Runtime).SetScreenSize(540, 960);
        var canvas = RectTransform.CreateNode("canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var target = Node(canvas, Vector2.Zero, new Vector2(100f, 100f));
        var source = Node(canvas, new Vector2(x, y), new Vector2(80f, 60f));

        Assert.Equal(overlap, RectTransformExtension.CheckOverlap(source, target));
        Assert.Equal(centreOverlap, RectTransformExtension.CheckCenterOverlap(source, target));
        // With a scale of one the world size equals the size given to the node, whatever the
        // screen size set above.
        var world = target.GetWorldRect(Vector2.One);
        Assert.Equal(new Vector2(100f, 100f), world.Size);
    }

    [Fact]
    public void A_real_time_timer_runs_through_a_paused_game_and_a_scaled_one_waits()
    {
        using var host = new UtilityHost();
        var owner = new SceneObject("owner").AddComponent<Marker>();
        var fired = new List<string>();
        owner.StartBehaviourTimer(2f, repeatable: false, ignoreTimeScale: true, () => fired.Add("real"));
        owner.StartBehaviourTimer(2f, () => fired.Add("scaled"));
        host.Runtime.Time.TimeScale = 0f;

        // Nineteen steps make 1.9 seconds, just short of the period, so the twentieth fires the
        // real-time timer. The scaled one has gathered no time yet and needs its full two seconds
        // once the scale is back at 1; thirty steps leave a margin.
        for (var i = 0; i < 19; i++) host.Step(0.1f);
        Assert.Empty(fired);
        host.Step(0.1f);
        Assert.Equal(["real"], fired);

        host.Runtime.Time.TimeScale = 1f;
        for (var i = 0; i < 30; i++) host.Step(0.1f);
        Assert.Equal(["real", "scaled"], fired);
    }

    /// <summary>
    /// A period of 0.5 fires twice in ten steps of 0.1. A period of zero fires once per step rather
    /// than looping within one, and since it is never stopped it counts through both loops to 20. A
    /// null owner gets no timer and a null handle.
    /// </summary>
    [Fact]
    public void A_repeating_timer_fires_each_period_until_stopped()
    {
        using var host = new UtilityHost();
        var owner = new SceneObject("owner").AddComponent<Marker>();
        var ticks = 0;
        var handle = owner.StartBehaviourTimer(0.5f, repeatable: true, () => ticks++);
        var spinning = 0;
        owner.StartBehaviourTimer(0f, repeatable: true, ignoreTimeScale: true, () => spinning++);

        for (var i = 0; i < 10; i++) host.Step(0.1f);
        // The handle is passed by reference so that stopping also clears it, leaving the caller no
        // stale handle to stop again.
        owner.StopBehaviourTimer(ref handle);
        for (var i = 0; i < 10; i++) host.Step(0.1f);

        Assert.Equal(2, ticks);
        Assert.Null(handle);
        Assert.Equal(20, spinning);
        Assert.Null(((Marker?)null).StartBehaviourTimer(1f, () => ticks++));
    }

    /// <summary>
    /// Index follows the order in which clips were added. An index outside the range, negative ones
    /// included, gives a null clip and false from both play calls instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "open")]
    [InlineData(1, "close")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void Clips_by_index_follow_the_state_order(int index, string? name)
    {
        using var host = new UtilityHost();
        var animation = new SceneObject("screen").AddComponent<Animation>();
        animation.AddClip(new AnimationClip("open", 1f, static (_, _) => { }));
        animation.AddClip(new AnimationClip("close", 1f, static (_, _) => { }));

        Assert.Equal(name, animation.GetClipByIndex(index)?.Name);
        Assert.Equal(name != null, animation.PlayClipByIndex(index, PlayMode.StopAll));
        Assert.Equal(name != null, animation.IsPlayingByIndex(index));
    }

    /// <summary>
    /// The first result runs from 0 to 360, so -90 becomes 270; the second keeps its sign. The last
    /// row lies at about -179.5015 degrees: it rounds to -180 in the signed form, and as 180.4985
    /// to 180 in the other. The zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 270, -90)]
    [InlineData(1f, 0f, 0, 0)]
    [InlineData(-1f, 0f, 180, 180)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(-1f, -0.0087f, 180, -180)]
    public void Angles_of_vectors_in_the_XY_plane(float x, float y, int angle, int angle180)
    {
        var dir = new Vector3(x, y, 0f);
        Assert.Equal(angle, dir.GetAngleFromVector());
        Assert.Equal(angle180, dir.GetAngleFromVector180());
    }

    /// <summary>
    /// Headings start at +Z and grow towards +X, with negative results raised by 360, so -X is 270.
    /// The height of 5 must have no influence.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, 0f, 0f)]
    public void Headings_in_the_XZ_plane(float x, float z, float heading) =>
        Assert.Equal(heading, new Vector3(x, 5f, z).GetAngleFromVectorFloat(), 3);

    [Fact]
    public void Vector_helpers_return_new_vectors()
    {
        var v = new Vector3(1f, 2f, 3f);

        Assert.True(v.ApplyRotationToVector(90f).ApproxEq(new Vector3(-2f, 1f, 3f)));
        // Used as a direction, UnitX turns by 90 degrees, in line with its heading in the XZ plane
        // and not with its angle of 0 in the XY plane.
        Assert.True(Vector3.UnitX.ApplyRotationToVector(Vector3.UnitX).ApproxEq(Vector3.UnitY));
        Assert.True(Vector3Extension.GetVectorFromAngle(180).ApproxEq(-Vector3.UnitX));
        Assert.Equal(new Vector3(1f, -1f, 0.5f), new Vector3(5f, -5f, 0.5f).Clamp(new Vector3(1f)));
        Assert.Equal(new Vector2(1f, 3f), v.GetXZ());
        Assert.Equal(new Vector3(0f, 2f, 3f), v.Get0YZ());
        Assert.Equal(new Vector3(1f, 2f, 7f), v.SetZ(7f));
        // Both components differ by exactly 0.5, so the tolerance is inclusive.
        Assert.True(new Vector2(1f, 1f).ApproxEq(new Vector2(1.5f, 0.5f), 0.5f));
        Assert.Equal(new Vector3(1f, 2f, 3f), v);
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 and 37.5 becomes 38. In single precision
    /// 1.005 times 100 comes out as 100.5, which rounds to 100 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1.005f, 1f)]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(-2.5f, -2.5f)]
    [InlineData(3.14159f, 3.14f)]
    public void RoundTo2Decimals_rounds_halves_to_even_in_single_precision(float value, float expected) =>
        Assert.Equal(expected, value.RoundTo2Decimals());

    /// <summary>
    /// The value's share of the input range is clamped to 0..1 and then applied to the output
    /// range, either of which may run backwards. For 12.5 in 10..20 the share is 0.25, and 100 +
    /// 0.25*(0-100) = 75. An input range of no width gives the start of the output range.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 20f, 0f, 1f, 0.5f)]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(25f, 10f, 20f, 0f, 1f, 1f)]
    [InlineData(5f, 10f, 20f, 0f, 1f, 0f)]
    [InlineData(12.5f, 10f, 20f, 100f, 0f, 75f)]
    [InlineData(15f, 20f, 10f, 0f, 1f, 0.5f)]
    [InlineData(3f, 2f, 2f, 4f, 8f, 4f)]
    public void ShiftRange_measures_from_the_start_of_the_input_range(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, value.ShiftRange(from1, to1, from2, to2), 5);

    /// <summary>
    /// The upper end counts, so int 5 requests [0,6). The bool is true when the draw is at most the
    /// chance: a chance of 0 still succeeds on a draw of exactly 0, and one of 1 or more succeeds
    /// on every draw in [0,1].
    /// </summary>
    [Theory]
    [InlineData("int 0", "0", "0", "[0,1)")]
    [InlineData("int 5", "3", "3", "[0,6)")]
    [InlineData("bool 0", "0", "True", "[0,1]")]
    [InlineData("bool 0", "0.001", "False", "[0,1]")]
    [InlineData("bool 1.5", "1", "True", "[0,1]")]
    public void Random_values_draw_once_over_the_inclusive_range(string call, string draw, string result, string request)
    {
        var parts = call.Split(' ');
        var random = parts[0] == "int"
            ? new ScriptedRandom([int.Parse(draw)])
            : new ScriptedRandom(floats: [float.Parse(draw, System.Globalization.CultureInfo.InvariantCulture)]);
        using var host = new UtilityHost(random);

        var value = parts[0] == "int"
            ? int.Parse(parts[1]).RandomInRange().ToString()
            : BoolExtension.RandomBool(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)).ToString();

        Assert.Equal(result, value);
        Assert.Equal([request], random.Requests);
    }

    /// <summary>
    /// One builder serves all the calls, and each replaces earlier text. TextReBuilder keeps the
    /// first 7 characters, "Speed: ", and rewrites the rest, so the second call depends on the
    /// first having left that prefix alone. A null string yields empty text.
    /// </summary>
    [Fact]
    public void String_builders_are_rewritten_and_their_text_returned()
    {
        var builder = new StringBuilder("Speed: 12");

        Assert.Equal("Speed: 3", builder.TextReBuilder(7, 3f));
        Assert.Equal("Speed: 0.25", builder.TextReBuilder(7, 0.25f));
        Assert.Equal("level 7", builder.BuildLevel(7));
        Assert.Equal("+ 250", builder.BuildRewardMoney(250));
        Assert.Equal("Logs 4", builder.BuildNamedInt("Logs", 4));
        Assert.Equal("12m", builder.BuildDistance(12, "m"));
        Assert.Equal("1.5", builder.BuildString(1.5f));
        Assert.Equal("", builder.BuildString((string?)null));
        builder.ResetLenght();
        Assert.Equal(0, builder.Length);
    }

    /// <summary>
    /// False means the line met the target's own collider. Nothing in the way of "open", which has
    /// no collider, gives true, and so does the wall, which at depth 2 is met before the target at
    /// depth 4.
    /// </summary>
    [Fact]
    public void A_line_cast_sees_past_other_objects_but_not_its_own_target()
    {
        using var host = new UtilityHost();
        var eye = new SceneObject("eye").Transform;
        var target = Solid("target", new Vector3(0f, 0f, 4f));
        var open = new SceneObject("open").Transform;
        open.Position = new Vector3(0f, 5f, 0f);

        Assert.False(eye.IsVisibleFromPoint(target));
        Assert.True(eye.IsVisibleFromPoint(open));
        Solid("wall", new Vector3(0f, 0f, 2f));
        Assert.True(eye.IsVisibleFromPoint(target));
    }

    /// <summary>
    /// The origin is at distance 0 from itself and would win if it were not skipped; alone in the
    /// list it gives null. Left and right are both 2 away, and the one listed first is kept.
    /// IsInRange is strict: a distance equal to the range is outside.
    /// </summary>
    [Fact]
    public void The_nearest_transform_leaves_out_the_origin_and_keeps_the_earliest_of_equals()
    {
        using var host = new UtilityHost();
        var origin = new SceneObject("origin").Transform;
        var left = At("left", -2f);
        var right = At("right", 2f);
        var far = At("far", 5f);

        Assert.Same(left, origin.GetNearestTransform([origin, far, left, right]));
        Assert.Null(origin.GetNearestTransform([origin]));
        Assert.True(TransformExtension.IsInRange(Vector3.Zero, new Vector3(0.9f, 0f, 0f), 1f));
        Assert.False(TransformExtension.IsInRange(Vector3.Zero, Vector3.UnitX, 1f));
    }

    private static Transform At(string name, float x)
    {
        var t = new SceneObject(name).Transform;
        t.Position = new Vector3(x, 0f, 0f);
        return t;
    }

    /// <summary>
    /// The collider is what a line cast can hit; a transform without one, like those from At,
    /// leaves the line free.
    /// </summary>
    private static Transform Solid(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<CircleCollider>().Radius = 0.5f;
        return obj.Transform;
    }

    /// <summary>
    /// Size and position are set after the node has joined its parent, so the anchored position is
    /// taken relative to that parent.
    /// </summary>
    private static RectTransform Node(RectTransform parent, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.CreateNode("node", parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
