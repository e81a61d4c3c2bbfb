/*
 * Checks which object receives pointer and drag events, from the raycast hit up through its
 * ancestors to a handler. The main theory builds one layout, adjusts it by setup words, plays a
 * scripted gesture and compares a shared log with the expected text. The other tests cover the
 * over-UI flags, drag positions and deltas, a handler destroyed during a press, and one that
 * throws. Small private components record the calls they get. Most tests also require that the
 * scene has collected no errors, or just the expected one.
 */
using System.Numerics;
using R3;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>Logs the presses it handles as "name.down" and so on.</summary>
    private sealed class PressLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Has to be assigned straight after AddComponent, before any pointer step, since the
        /// handlers use it unchecked. Several components can share one list, which keeps the order
        /// of calls between them.
        /// </summary>
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData data) => Log.Add(Name + ".down");
        public void OnPointerUp(PointerEventData data) => Log.Add(Name + ".up");
        public void OnPointerClick(PointerEventData data) => Log.Add(Name + ".click");
    }

    /// <summary>
    /// Handles drags only, so on the panel it leaves the press itself to the button.
    /// </summary>
    private sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        public void OnBeginDrag(PointerEventData data) => Log.Add(Name + ".begin");
        public void OnDrag(PointerEventData data) => Log.Add(Name + ".drag");
        public void OnEndDrag(PointerEventData data) => Log.Add(Name + ".end");
    }

    // Window 1080 × 1920, one unit per pixel. "back" fills the window; "panel" (600 × 600, no handler) sits in the
    // middle with "button" (300 × 150) and its "icon" (100 × 100) at the centre, 540,960.
    // Inside the panel but off the button: 540,760. Off the panel: 100,100.
    [Theory]
    [InlineData("", "tap 540,960", "button.down button.up button.click")]
    [InlineData("", "tap 100,100", "back.down back.up back.click")]
    [InlineData("", "tap 540,760", "")]
    [InlineData("", "press 540,960; release 100,100", "button.down button.up")]
    [InlineData("", "press 540,960; move 540,1100; release 540,1100", "button.down button.up")]
    [InlineData("blocking-group", "tap 540,960", "back.down back.up back.click")]
    [InlineData("blocking-group ignore-parent", "tap 540,960", "button.down button.up button.click")]
    [InlineData("disabled-canvas", "tap 540,960", "back.down back.up back.click")]
    [InlineData("button-off", "tap 540,960", "button.down button.up")]
    [InlineData("group-off", "tap 540,960", "button.down button.up")]
    [InlineData("drag-parent", "press 540,960; move 540,1060; move 540,1100; release 540,1100",
        "button.down button.up panel.begin panel.drag panel.drag panel.end")]
    [InlineData("drag-parent", "press 540,960; move 545,962; release 545,962", "button.down button.up button.click")]
    [InlineData("drag-parent", "press 540,960; move 540,1100; move 540,960; release 540,960",
        "button.down button.up panel.begin panel.drag panel.drag panel.end")]
    [InlineData("override-canvas", "tap 540,960", "cover.down cover.up cover.click")]
    [InlineData("override-canvas disabled-cover", "tap 540,960", "button.down button.up button.click")]
    public void Presses_go_to_the_topmost_target_and_bubble_to_handlers(string setup, string gesture, string expected)
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        // The setup words work as a set: their order is irrelevant, and an empty string yields the
        // plain layout.
        var tweaks = setup.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        var back = UiTestScene.Stretch("back", scene.Root);
        UiTestScene.AddImage(back);
        back.SceneObject.AddComponent<PressLog>().Log = log;
        RectTransform? cover = null;
        if (tweaks.Contains("override-canvas"))
        {
            // Earlier in the hierarchy than the panel, but sorted above it.
            cover = UiTestScene.Node("cover", scene.Root, new Vector2(200f, 200f));
            var c = cover.SceneObject.AddComponent<Canvas>();
            c.OverrideSorting = true;
            c.SortingOrder = 5;
            UiTestScene.AddImage(cover);
            cover.SceneObject.AddComponent<PressLog>().Log = log;
            if (tweaks.Contains("disabled-cover")) c.Enabled = false;
        }
        // Its image catches a press beside the button. As neither the panel nor its ancestors
        // handle it, nothing is logged: "back" is a sibling, so bubbling does not reach it.
        var panel = UiTestScene.Node("panel", scene.Root, new Vector2(600f, 600f));
        UiTestScene.AddImage(panel);
        var buttonNode = UiTestScene.Node("button", panel, new Vector2(300f, 150f));
        UiTestScene.AddImage(buttonNode);
        // The button reports through observables instead of a PressLog, but writes to the same
        // list, so its entries interleave with those of the other nodes.
        var button = buttonNode.SceneObject.AddComponent<Button>();
        button.OnPointerDown.Subscribe(_ => log.Add("button.down"));
        button.OnPointerUp.Subscribe(_ => log.Add("button.up"));
        button.OnClick.Subscribe(_ => log.Add("button.click"));
        // Lies on top of the button's centre and has no handler, so a tap at 540,960 hits the icon
        // and has to bubble up to the button.
        var icon = UiTestScene.Node("icon", buttonNode, new Vector2(100f, 100f));
        UiTestScene.AddImage(icon);

        // Lets rays through the panel and everything under it, so "back" gets the tap. With
        // "ignore-parent" the icon alone becomes a target again, and its parent button receives
        // the events.
        if (tweaks.Contains("blocking-group")) panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        if (tweaks.Contains("ignore-parent")) icon.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        if (tweaks.Contains("disabled-canvas")) panel.SceneObject.AddComponent<Canvas>().Enabled = false;
        // A button that is not interactable still takes down and up but gives no click, and the
        // press does not fall through to "back". The group variant below behaves the same.
        if (tweaks.Contains("button-off")) button.Interactable = false;
        if (tweaks.Contains("group-off")) panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        // A move of 5,2 is about 5.4 units, under the threshold of 10, so it stays a click. Once a
        // drag begins, the button gets its up first and no click follows, even if the pointer
        // returns to where it started.
        if (tweaks.Contains("drag-parent")) panel.SceneObject.AddComponent<DragLog>().Log = log;

        scene.Gesture(gesture);

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Pointer_over_ui_and_presses_started_over_ui()
    {
        using var scene = new UiTestScene();
        var panel = UiTestScene.Node("panel", scene.Root, new Vector2(200f, 200f));
        UiTestScene.AddImage(panel);
        var ghost = UiTestScene.Node("ghost", scene.Root, new Vector2(200f, 200f), new Vector2(300f, 0f));
        UiTestScene.AddImage(ghost).RaycastTarget = false;
        var events = scene.Ui.Events;

        scene.Pointer(540f, 960f, false);
        Assert.True(events.IsPointerOverUi);
        scene.Pointer(840f, 960f, false);
        Assert.False(events.IsPointerOverUi); // over a graphic that is not a raycast target

        // The flag is set by where the press began and holds while the pointer is down, even after
        // it slides off to 10,10. The release clears it.
        scene.Pointer(540f, 960f, true);
        Assert.True(events.PressStartedOverUi);
        scene.Pointer(10f, 10f, true);
        Assert.True(events.PressStartedOverUi);
        Assert.False(events.IsPointerOverUi);
        scene.Pointer(10f, 10f, false);
        Assert.False(events.PressStartedOverUi);
    }

    [Fact]
    public void Drag_events_carry_positions_and_deltas_in_window_pixels()
    {
        using var scene = new UiTestScene(540, 960);
        var area = UiTestScene.Stretch("area", scene.Root);
        UiTestScene.AddImage(area);
        var drag = area.SceneObject.AddComponent<DragRecorder>();

        scene.Gesture("press 100,100; move 103,100; move 110,120; move 110,150; release 110,150");

        // Half a pixel per unit: the 10-unit threshold is 5 pixels, crossed on the second move.
        Assert.Equal(5f, scene.Ui.Events.DragThreshold);
        // The first move covers 3 pixels and logs nothing. The second both begins the drag and
        // delivers a drag event, whose delta of 7,20 is measured from the previous position,
        // 103,100, not from the press. The release adds no drag of its own, as the pointer has not
        // moved.
        Assert.Equal(["begin 110,120", "drag 110,120 d 7,20", "drag 110,150 d 0,30", "end 110,150"], drag.Log);
    }

    [Fact]
    public void A_handler_destroyed_during_a_press_gets_nothing_more()
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        var node = UiTestScene.Node("target", scene.Root, new Vector2(300f, 300f));
        UiTestScene.AddImage(node);
        node.SceneObject.AddComponent<PressLog>().Log = log;

        scene.Pointer(540f, 960f, true);
        SceneObject.Destroy(node.SceneObject);
        // One step with the pointer still held comes after the destruction, then the release.
        // Neither may reach the dead handler or raise an error.
        scene.Pointer(540f, 960f, true);
        scene.Pointer(540f, 960f, false);

        Assert.Equal(["target.down"], log);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_press_goes_on()
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        var outer = UiTestScene.Node("outer", scene.Root, new Vector2(300f, 300f));
        // Has no image, so it can only be reached by bubbling from the inner node.
        outer.SceneObject.AddComponent<PressLog>().Log = log;
        var inner = UiTestScene.Node("inner", outer, new Vector2(300f, 300f));
        UiTestScene.AddImage(inner);
        inner.SceneObject.AddComponent<ThrowingDown>();

        scene.Gesture("tap 540,960");

        Assert.Single(scene.Errors, e => e.Contains("boom"));
        // The inner node takes the down and throws, so the outer one sees no down. Up and click
        // look for their own handlers and find them on the outer node, which shows that the
        // failure did not end the press.
        Assert.Equal(["outer.up", "outer.click"], log);
    }

    private sealed class ThrowingDown : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData data) => throw new InvalidOperationException("boom");
    }

    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Owned by the recorder and ready at once, unlike the shared lists above. The positions
        /// used are whole numbers, so the text has no decimal separator.
        /// </summary>
        public readonly List<string> Log = new();
        public void OnBeginDrag(PointerEventData d) => Log.Add($"begin {d.Position.X},{d.Position.Y}");
        public void OnDrag(PointerEventData d) => Log.Add($"drag {d.Position.X},{d.Position.Y} d {d.Delta.X},{d.Delta.Y}");
        public void OnEndDrag(PointerEventData d) => Log.Add($"end {d.Position.X},{d.Position.Y}");
    }
}
