/*
 * Drives ScrollView with a simulated pointer and wheel, vertically through the List helper and
 * sideways through Row. Each helper builds a masked viewport over content sized by a layout group
 * and a fitter, then runs one frame so that sizes are settled before a test reads them. Tests
 * drag, release and let frames pass, then compare the content's anchored position with its scroll
 * range. Drag leaves the pointer pressed, so a test that wants coasting or spring-back must send
 * the release itself.
 */
using System.Numerics;
using R3;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class ScrollViewTests
{
    private sealed class List : IDisposable
    {
        public readonly UiTestScene Scene = new();
        public readonly ScrollView View;
        public readonly RectTransform Content;
        public int Clicks;

        // A 400 × 600 viewport in the middle of the window (window y 660..1260) over 20 rows of 100.
        public List(ScrollMovement movement = ScrollMovement.Elastic)
        {
            var viewport = UiTestScene.Node("Viewport", Scene.Root, new Vector2(400f, 600f));
            UiTestScene.AddImage(viewport);
            viewport.SceneObject.AddComponent<RectMask>();
            // Anchor and pivot both sit at the top edge, so Y is 0 at the top and grows as the
            // content moves up, to 2000 - 600 = 1400 at the bottom.
            Content = UiTestScene.Node("Content", viewport, new Vector2(400f, 0f), anchor: new Vector2(0.5f, 1f));
            Content.Pivot = new Vector2(0.5f, 1f);
            Content.SceneObject.AddComponent<VerticalLayoutGroup>();
            // The content starts with height 0; the fitter raises it to the rows' sum, 20 × 100 =
            // 2000, which sets the scroll range.
            Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < 20; i++)
            {
                var row = UiTestScene.Node("Row" + i, Content, new Vector2(400f, 100f));
                row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100f;
                UiTestScene.AddImage(row);
                row.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => Clicks++);
            }
            View = viewport.SceneObject.AddComponent<ScrollView>();
            View.Content = Content;
            View.Movement = movement;
            // Layout has to run once here, or the content would still lack its fitted height when
            // the test starts.
            Scene.Step();
        }

        public float Y => Content.AnchoredPosition.Y;

        /// <summary>
        /// Presses at fromY and moves in equal steps, one frame each, without releasing. Window y
        /// grows downwards, so a toY smaller than fromY scrolls towards the bottom.
        /// </summary>
        public void Drag(float fromY, float toY, int steps = 5)
        {
            Scene.Pointer(540f, fromY, true);
            for (var i = 1; i <= steps; i++) Scene.Pointer(540f, fromY + (toY - fromY) * i / steps, true);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Scene.Step();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Dragging_scrolls_the_content_and_takes_over_from_the_buttons()
    {
        using var list = new List();
        Assert.Equal(2000f, list.Content.Rect.Height, 3);

        // The moves land on 960, 920, 880, 840 and 800. The first one passes the threshold and
        // becomes the drag's origin, which leaves 960 - 800 = 160 of travel.
        list.Drag(1000f, 800f);
        // The drag starts once past the 10-pixel threshold; the content follows the pointer from there.
        Assert.Equal(160f, list.Y, 2);
        list.Scene.Pointer(540f, 800f, false);
        Assert.Equal(0, list.Clicks);

        // Released while moving, it coasts on and slows to a stop inside its range.
        var atRelease = list.Y;
        list.Frames(10);
        Assert.True(list.Y > atRelease);
        list.Frames(300);
        Assert.Equal(0f, list.View.Velocity);
        Assert.InRange(list.Y, 0f, 1400f);

        // Rows cover the viewport at any offset within the range, so this tap lands on one
        // wherever the coasting ended. It shows that buttons work again after a drag.
        list.Scene.Gesture("tap 540,700");
        Assert.Equal(1, list.Clicks);
    }

    [Fact]
    public void An_over_pull_gives_way_less_and_springs_back()
    {
        using var list = new List();
        // The drag counts from 760, so following the pointer fully would give -240. The range
        // asserted next allows for resistance without fixing its strength.
        list.Drag(700f, 1000f);
        Assert.InRange(list.Y, -290f, -20f);
        list.Scene.Pointer(540f, 1000f, false);
        // Sixty frames of 1/60 s give the spring one second to bring the content back.
        list.Frames(60);
        Assert.Equal(0f, list.Y, 1);
    }

    [Fact]
    public void Clamped_movement_stops_at_the_ends()
    {
        using var list = new List(ScrollMovement.Clamped);
        list.Drag(700f, 1000f);
        Assert.Equal(0f, list.Y, 3);
        list.Scene.Pointer(540f, 1000f, false);

        // Position 0 is the bottom end and 1 the top; the setter moves the content at once, with
        // no frame in between.
        list.View.VerticalNormalizedPosition = 0f;
        Assert.Equal(1400f, list.Y, 3);
        // Pulls upwards while already at the bottom, so any movement would exceed 1400.
        list.Drag(1200f, 700f);
        Assert.Equal(1400f, list.Y, 3);
    }

    [Fact]
    public void The_wheel_over_the_list_scrolls_it_and_stops_at_the_ends()
    {
        using var list = new List();
        void Wheel(float x, float y, float notches)
        {
            // The notches must be queued before Pointer, because Pointer runs the frame that uses
            // them. Negative notches scroll down.
            list.Scene.Runtime.Input.AddScroll(notches);
            list.Scene.Pointer(x, y, false);
        }

        // Two notches down: 2 × 90 units, and the rows are not pressed.
        Wheel(540f, 900f, -2f);
        Assert.Equal(180f, list.Y, 3);
        Assert.Equal(0, list.Clicks);
        // Up past the top stops at the top, without a spring.
        Wheel(540f, 900f, 5f);
        // Five notches are 450 units, more than the 180 available, so the rest is dropped.
        Assert.Equal(0f, list.Y, 3);
        // Past the bottom: 2000 - 600 = 1400 at most.
        Wheel(540f, 900f, -40f);
        Assert.Equal(1400f, list.Y, 3);
        // Outside the viewport the wheel reaches nothing.
        Wheel(540f, 300f, 3f);
        // Had the three notches counted, Y would be 1400 - 270 = 1130.
        Assert.Equal(1400f, list.Y, 3);
    }

    [Fact]
    public void Normalized_position_reset_and_stop()
    {
        using var list = new List();
        // Measured from the bottom, 0.25 leaves three quarters of the range above: 0.75 × 1400 =
        // 1050.
        list.View.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(1050f, list.Y, 3);
        Assert.Equal(0.25f, list.View.VerticalNormalizedPosition, 4);

        // From 1050 this adds 940 - 700 = 240 and ends near 1290, still inside the range, so no
        // spring takes part in what follows.
        list.Drag(1000f, 700f);
        list.Scene.Pointer(540f, 700f, false);
        Assert.NotEqual(0f, list.View.Velocity);
        list.View.StopMovement();
        var y = list.Y;
        // Without StopMovement the velocity left by the release would carry the content on during
        // these frames.
        list.Frames(5);
        Assert.Equal(y, list.Y, 3);

        list.View.ResetPosition();
        Assert.Equal(0f, list.Y, 3);
        Assert.Equal(1f, list.View.VerticalNormalizedPosition);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_neither_drawn_nor_hit()
    {
        using var list = new List();
        // Row 7 lies at window y 1360..1460, below the viewport's bottom edge at 1260.
        Assert.Equal("Row5", list.Scene.Ui.Raycast(new Vector2(540f, 1250f))?.Name);
        // Row 7 does reach this point by its own rectangle; only the viewport's mask keeps the hit
        // away.
        Assert.Null(list.Scene.Ui.Raycast(new Vector2(540f, 1400f)));
        var drawn = list.Scene.DrawOrder().Split(' ');
        Assert.Contains("Row5", drawn);
        Assert.DoesNotContain("Row7", drawn);
    }

    private sealed class Row : IDisposable
    {
        public readonly UiTestScene Scene = new();
        public readonly ScrollView View;
        public readonly RectTransform Content;

        // A 600 × 200 viewport in the middle of the window (window x 240..840, y 860..1060) over items 100 wide.
        public Row(int items = 10, ScrollMovement movement = ScrollMovement.Elastic)
        {
            var viewport = UiTestScene.Node("Viewport", Scene.Root, new Vector2(600f, 200f));
            UiTestScene.AddImage(viewport);
            viewport.SceneObject.AddComponent<RectMask>();
            // Anchor and pivot sit at the left edge, so X is 0 at the left end and negative once
            // scrolled: with ten items, down to 600 - 1000 = -400.
            Content = UiTestScene.Node("Content", viewport, new Vector2(0f, 200f), anchor: new Vector2(0f, 0.5f));
            Content.Pivot = new Vector2(0f, 0.5f);
            var layout = Content.SceneObject.AddComponent<HorizontalLayoutGroup>();
            layout.ChildForceExpandWidth = false;
            // The content's width becomes the number of items × 100, so the item count decides
            // whether there is anything to scroll.
            Content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
            for (var i = 0; i < items; i++)
            {
                var item = UiTestScene.Node("Item" + i, Content, new Vector2(100f, 200f));
                item.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100f;
                UiTestScene.AddImage(item);
            }
            View = viewport.SceneObject.AddComponent<ScrollView>();
            View.Axis = ScrollAxis.Horizontal;
            View.Content = Content;
            View.Movement = movement;
            Scene.Step();
        }

        public float X => Content.AnchoredPosition.X;

        /// <summary>
        /// Presses at fromX and moves in equal steps along the viewport's middle line, one frame
        /// each; Release has to follow separately.
        /// </summary>
        public void Drag(float fromX, float toX, int steps = 5)
        {
            Scene.Pointer(fromX, 960f, true);
            for (var i = 1; i <= steps; i++) Scene.Pointer(fromX + (toX - fromX) * i / steps, 960f, true);
        }

        public void Release(float atX) => Scene.Pointer(atX, 960f, false);

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Scene.Step();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Sideways_a_drag_scrolls_the_content_which_coasts_and_stops_inside_its_range_leaving_y_alone()
    {
        using var row = new Row();
        Assert.Equal(1000f, row.Content.Rect.Width, 3);

        row.Drag(700f, 500f);
        // Past the 10-pixel threshold from 660 on, the content follows the pointer: 160 to the left.
        Assert.Equal(-160f, row.X, 2);
        row.Release(500f);
        var atRelease = row.X;
        row.Frames(10);
        Assert.True(row.X < atRelease);
        row.Frames(300);
        Assert.Equal(0f, row.View.Velocity);
        Assert.InRange(row.X, -400f, 0f);
        // A horizontal view must leave the other axis alone: y stays 0 and the vertical position
        // still reads 1.
        Assert.Equal(0f, row.Content.AnchoredPosition.Y);
        Assert.Equal(1f, row.View.VerticalNormalizedPosition);
    }

    [Fact]
    public void Sideways_an_over_pull_gives_way_less_and_springs_back_and_clamped_movement_stops_at_the_ends()
    {
        using (var elastic = new Row())
        {
            // The drag counts from 460, so 240 would be full travel to the right; resistance keeps
            // X below that.
            elastic.Drag(400f, 700f);
            Assert.InRange(elastic.X, 20f, 290f);
            elastic.Release(700f);
            elastic.Frames(60);
            Assert.Equal(0f, elastic.X, 1);
        }

        using var clamped = new Row(movement: ScrollMovement.Clamped);
        clamped.Drag(400f, 700f);
        Assert.Equal(0f, clamped.X, 3);
        clamped.Release(700f);
        clamped.View.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-400f, clamped.X, 3);
        // Pulls left at the right end, where clamped movement has no room left.
        clamped.Drag(800f, 300f);
        Assert.Equal(-400f, clamped.X, 3);
    }

    // items → normalized position set → content x, and what a reset gives back
    [Theory]
    [InlineData(10, 0.25f, -100f, 0.25f)]
    [InlineData(10, 1f, -400f, 1f)]
    [InlineData(4, 1f, 0f, 0f)]
    public void Sideways_the_normalized_position_runs_from_the_left_end_to_the_right(int items, float position, float x, float readBack)
    {
        using var row = new Row(items);
        // With ten items x is -position × 400, so 0.25 gives -100. Four items are 400 wide in a
        // 600 view, leaving no range: x stays 0 and the position reads back as 0.
        row.View.HorizontalNormalizedPosition = position;
        Assert.Equal(x, row.X, 3);
        Assert.Equal(readBack, row.View.HorizontalNormalizedPosition, 4);

        row.View.ResetPosition();
        Assert.Equal(0f, row.X, 3);
    }

    [Fact]
    public void Sideways_content_narrower_than_the_view_rests_at_its_left_edge()
    {
        using var row = new Row(items: 4);
        // There is no range here, yet an elastic view can still be pulled, so the content needs
        // the release and the frames to settle.
        row.Drag(400f, 650f);
        row.Release(650f);
        row.Frames(60);
        Assert.Equal(0f, row.X, 1);
    }
}
