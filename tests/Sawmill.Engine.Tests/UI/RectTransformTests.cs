/*
 * Checks how a RectTransform turns anchors, pivot, offsets and size into a rect, and how that rect
 * follows its parent, the canvas and the window. Each test builds nodes in a UiTestScene, changes
 * properties and reads the result back at once, with no layout call in between. Three spaces are
 * involved: RectInParent is measured from the parent's pivot with Y up, CanvasRect in canvas units
 * from the bottom left, and ScreenRect in window pixels from the top left. AssertRect compares
 * rects with a small tolerance.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 400 × 200 with a centred pivot, so its rect spans x -200..200, y -100..100.
    [Theory]
    [InlineData("centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f)]
    [InlineData("stretched with margins", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, -190f, -90f, 380f, 180f)]
    [InlineData("top-left corner", 0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 100f, 50f, -190f, 40f, 100f, 50f)]
    [InlineData("right edge, full height", 1f, 0f, 1f, 1f, 1f, 0.5f, -5f, 0f, 60f, -40f, 135f, -80f, 60f, 160f)]
    [InlineData("bottom centre", 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 20f, 80f, 30f, -40f, -80f, 80f, 30f)]
    [InlineData("left half", 0f, 0f, 0.5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, -200f, -100f, 200f, 200f)]
    public void Anchors_pivot_and_offsets_place_the_rect_in_the_parent(string _,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Root, new Vector2(400f, 200f));
        var child = RectTransform.CreateNode("Child", parent);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        // SizeDelta is added to the distance between the anchors: stretched over 400 with -20
        // gives 380, while anchors that coincide make it the size itself.
        child.SizeDelta = new Vector2(sizeX, sizeY);
        child.AnchoredPosition = new Vector2(posX, posY);

        // For the top-left case the anchor is at -200,100 and the offset 10,-10 puts the pivot at
        // -190,90. The pivot is the rect's upper-left corner, so the rect reaches down 50 to y 40.
        AssertRect(new Rect(x, y, w, h), child.RectInParent);
        Assert.Equal(new Vector2(w, h), child.Rect.Size);
        // The node's own rect has its origin at the pivot, so its lower-left corner is the pivot
        // share of the size, negated.
        Assert.Equal(-new Vector2(pivotX * w, pivotY * h), child.Rect.Min);
        // The local position is where the pivot sits in the parent.
        Assert.Equal(x + pivotX * w, child.LocalPosition.X, 3);
        Assert.Equal(y + pivotY * h, child.LocalPosition.Y, 3);
    }

    [Fact]
    public void Offsets_read_back_and_move_the_edges()
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Root, new Vector2(400f, 200f));
        var child = UiTestScene.Stretch("Child", parent);
        // OffsetMin moves the lower-left corner from its anchor and OffsetMax the upper-right one,
        // so positive values push inwards in the first and negative ones in the second.
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);

        // Left is -200 + 10, bottom is -100 + 20, and the width is 400 - 10 - 30 = 360.
        AssertRect(new Rect(-190f, -80f, 360f, 140f), child.RectInParent);
        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.OffsetMax);
        // The size delta is OffsetMax minus OffsetMin, here -30 - 10 and -40 - 20.
        Assert.Equal(new Vector2(-40f, -60f), child.SizeDelta);
    }

    [Fact]
    public void A_parent_resize_reaches_stretched_and_anchored_children()
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Root, new Vector2(400f, 200f));
        var fill = UiTestScene.Stretch("Fill", parent);
        // Anchored to the upper-right corner of a stretched node, so the resize has to pass
        // through two levels to reach it.
        var grandchild = UiTestScene.Node("Corner", fill, new Vector2(20f, 20f), new Vector2(-10f, -10f), new Vector2(1f, 1f));

        parent.SizeDelta = new Vector2(600f, 300f);

        AssertRect(new Rect(-300f, -150f, 600f, 300f), fill.RectInParent);
        // The parent's corner is now at 300,150. Moved by -10,-10 the centre is at 290,140, and
        // half of 20 less gives 280,130.
        AssertRect(new Rect(280f, 130f, 20f, 20f), grandchild.RectInParent);
        Assert.Equal(new Vector2(-10f, -10f), grandchild.AnchoredPosition);
    }

    [Fact]
    public void A_node_created_under_a_parent_catches_up_on_first_read()
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Root, new Vector2(400f, 200f));
        parent.Pivot = Vector2.Zero; // parent rect is now 0..400 × 0..200

        // Nothing is set on the child, so no setter can trigger the calculation; reading the rect
        // has to resolve it against the pivot the parent has now.
        var child = RectTransform.CreateNode("Child", parent);

        // The defaults are a size of 100 by 100 centred in the parent, whose middle is at 200,100.
        AssertRect(new Rect(150f, 50f, 100f, 100f), child.RectInParent);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position()
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Root, new Vector2(400f, 200f));
        var child = UiTestScene.Node("Child", parent, new Vector2(50f, 50f), anchor: new Vector2(1f, 1f));

        // The anchor is the parent's upper-right corner at 200,100, so the position 150,60 must be
        // stored as the offset -50,-40.
        child.LocalPosition = new Vector3(150f, 60f, 0f);

        Assert.Equal(new Vector2(-50f, -40f), child.AnchoredPosition);
        parent.SizeDelta = new Vector2(500f, 200f);
        // That offset survives the resize: the anchor moves to 250,100 and carries the child to
        // 200,60.
        Assert.Equal(new Vector3(200f, 60f, 0f), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_or_the_anchored_placement(bool worldPositionStays)
    {
        using var scene = new UiTestScene();
        var a = UiTestScene.Node("A", scene.Root, new Vector2(400f, 400f), new Vector2(-200f, 0f));
        var b = UiTestScene.Node("B", scene.Root, new Vector2(200f, 200f), new Vector2(300f, 100f));
        var child = UiTestScene.Node("Child", a, new Vector2(40f, 40f), new Vector2(10f, 10f), new Vector2(0f, 0f));
        // Read before the move, since the rect afterwards is resolved against B.
        var before = child.ScreenRect;

        child.SetParent(b, worldPositionStays);

        // Keeping the world placement rewrites the anchored position; otherwise the stored 10,10
        // stays and the child moves on screen.
        if (worldPositionStays) AssertRect(before, child.ScreenRect);
        else Assert.Equal(new Vector2(10f, 10f), child.AnchoredPosition);
        // Either way the placement is now resolved against the new parent.
        var lp = child.LocalPosition;
        // The child keeps its lower-left anchor, which in B is at -100,-100. The equation
        // therefore holds in both cases, even though the anchored position differs.
        Assert.Equal(new Vector2(lp.X, lp.Y), new Vector2(-100f, -100f) + child.AnchoredPosition);
    }

    [Fact]
    public void World_corners_are_window_pixels_with_the_origin_at_the_top_left()
    {
        // 540 wide: half a pixel per canvas unit.
        using var scene = new UiTestScene(540, 960);
        // The centre is 100 right of and 50 below the window's upper-left corner, so a 200 by 100
        // node touches that corner exactly.
        var node = UiTestScene.Node("TopLeft", scene.Root, new Vector2(200f, 100f), new Vector2(100f, -50f), new Vector2(0f, 1f));
        Span<Vector2> corners = stackalloc Vector2[4];

        // Fills the caller's four slots, clockwise on screen from the lower left.
        node.GetWorldCorners(corners);

        Assert.Equal(0.5f, scene.Ui.ScaleFactor);
        Assert.Equal(new Vector2(0f, 50f), Round(corners[0]));   // lower-left
        Assert.Equal(new Vector2(0f, 0f), Round(corners[1]));    // upper-left
        Assert.Equal(new Vector2(100f, 0f), Round(corners[2]));  // upper-right
        Assert.Equal(new Vector2(100f, 50f), Round(corners[3])); // lower-right
        AssertRect(new Rect(0f, 0f, 100f, 50f), node.ScreenRect);
        // The window's 960 pixels are 1920 canvas units, and the node's lower edge lies 100 below
        // the top, at 1820.
        AssertRect(new Rect(0f, 1820f, 200f, 100f), node.CanvasRect);
        Assert.True(node.ContainsScreenPoint(new Vector2(99f, 49f)));
        // The node ends at x 100, so this point misses by one pixel where the one before is just
        // inside.
        Assert.False(node.ContainsScreenPoint(new Vector2(101f, 20f)));
    }

    [Fact]
    public void Scale_and_rotation_of_the_node_turn_its_corners_about_the_pivot()
    {
        using var scene = new UiTestScene();
        var node = UiTestScene.Node("Turned", scene.Root, new Vector2(200f, 100f));
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The node's pivot is its centre at 540,960 in the window, which neither the turn nor the
        // doubling may move.
        node.LocalScale = new Vector3(2f, 2f, 1f);

        // A quarter turn counter-clockwise on screen: 200 wide becomes 200 tall, then doubled.
        AssertRect(new Rect(540f - 100f, 960f - 200f, 200f, 400f), node.ScreenRect);
    }

    [Fact]
    public void Edge_insets_and_sizes_with_current_anchors()
    {
        using var scene = new UiTestScene();
        var parent = UiTestScene.Node("Parent", scene.Root, new Vector2(400f, 200f));
        var child = RectTransform.CreateNode("Child", parent);
        // An off-centre pivot makes sure the insets are measured from the rect's edges and not
        // from the pivot.
        child.Pivot = new Vector2(0.25f, 0.5f);

        child.SetInsetAndSizeFromParentEdge(RectEdge.Right, 10f, 80f);
        // Each call handles one axis and must leave the other alone. The right edge gives x = 200
        // - 10 - 80 = 110, the top gives y = 100 - 20 - 30 = 50.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 20f, 30f);
        AssertRect(new Rect(110f, 50f, 80f, 30f), child.RectInParent);

        var stretched = UiTestScene.Stretch("Stretched", parent);
        stretched.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);
        Assert.Equal(100f, stretched.Rect.Width, 3);
        // The anchors stay stretched over 400, so a width of 100 is stored as 100 - 400.
        Assert.Equal(-300f, stretched.SizeDelta.X, 3);
    }

    [Fact]
    public void Root_canvas_covers_the_window_at_a_width_of_1080_units()
    {
        using var scene = new UiTestScene(720, 1600);
        Assert.Equal(720f / 1080f, scene.Canvas.ScaleFactor, 5);
        Assert.Equal(1080f, scene.Root.Rect.Width, 3);
        // The scale follows the width alone, so the height in units varies with the window: 1600 /
        // 0.6667 = 2400.
        Assert.Equal(1600f / (720f / 1080f), scene.Root.Rect.Height, 2);
        AssertRect(new Rect(0f, 0f, 720f, 1600f), scene.Root.ScreenRect);

        // A new window size must reach the existing root, whose scale becomes 1.
        scene.Ui.SetScreenSize(1080, 1080);
        AssertRect(new Rect(0f, 0f, 1080f, 1080f), scene.Root.ScreenRect);
    }

    /// <summary>
    /// Takes float noise out of the corners, so that they can be compared with exact equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Each component may differ by less than 0.01. A NaN fails, because a comparison with it is
    /// false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"Expected {expected}, got {actual}");
    }
}
