/*
 * Checks the two full-window overlays, HoleMask and IrisOverlay: what they cover, and which
 * presses they catch or let through. The hole tests ask the scene's Raycast, or send taps, at
 * window positions around a button. The iris test builds the draw list and compares its triangles
 * with the overlay's own hit test, using Covered and InTriangle. Points are window pixels with Y
 * pointing down, and the default scene has its centre at 540,960.
 */
using System.Numerics;
using R3;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class OverlayTests
{
    [Theory]
    [InlineData(HoleShape.Circle, 540f, 960f, "button")]
    [InlineData(HoleShape.Circle, 540f, 960f + 130f, "none")]      // in the circle, below the button: nothing there
    [InlineData(HoleShape.RoundedRect, 540f, 960f + 130f, "overlay")]
    [InlineData(HoleShape.RoundedRect, 540f + 140f, 960f, "button")]
    [InlineData(HoleShape.RoundedRect, 540f, 700f, "overlay")]
    [InlineData(HoleShape.RoundedRect, 20f, 20f, "overlay")]
    public void The_tutorial_hole_lets_presses_through_and_stops_the_rest(HoleShape shape, float x, float y, string expected)
    {
        using var scene = new UiTestScene();
        // The button spans 390..690 by 910..1010 in the window. With padding 10 the rounded hole
        // reaches 380..700 by 900..1020, so y 1090 hits the overlay while x 680 still reaches the
        // button.
        var button = UiTestScene.Node("button", scene.Root, new Vector2(300f, 100f));
        UiTestScene.AddImage(button);
        // Added after the button so that it lies on top; the other way round the button would be
        // found first whatever the hole does.
        var overlayNode = UiTestScene.Stretch("overlay", scene.Root);
        var hole = overlayNode.SceneObject.AddComponent<HoleMask>();
        hole.Target = button;
        hole.Shape = shape;
        hole.Padding = 10f;

        Assert.Equal(expected, scene.Ui.Raycast(new Vector2(x, y))?.Name ?? "none");
    }

    [Fact]
    public void The_hole_follows_its_node_and_scales()
    {
        using var scene = new UiTestScene();
        var node = UiTestScene.Node("hole", scene.Root, new Vector2(200f, 200f));
        var hole = node.SceneObject.AddComponent<HoleMask>();
        var center = new Vector2(540f, 960f);

        // No Target is set, so the hole sits at the mask's own node, and nothing lies beneath it.
        Assert.Null(scene.Ui.Raycast(center));
        node.AnchoredPosition = new Vector2(300f, 0f);
        // The hole now spans x 740..940. The old centre is outside the node's rect yet is caught,
        // so the mask blocks beyond its own bounds.
        Assert.Same(hole, scene.Ui.Raycast(center));
        Assert.Null(scene.Ui.Raycast(center + new Vector2(300f, 0f)));

        // Scale 0 closes the hole, and the point that was open a moment ago is blocked.
        hole.HoleScale = 0f;
        Assert.Same(hole, scene.Ui.Raycast(center + new Vector2(300f, 0f)));
    }

    [Theory]
    [InlineData(IrisShape.Circle, 0f, 0f)]
    [InlineData(IrisShape.Circle, 0.5f, 0f)]
    [InlineData(IrisShape.Star, 0.5f, 36f)]
    [InlineData(IrisShape.Star, 3f, 0f)]
    public void The_iris_covers_the_window_but_its_opening(IrisShape shape, float scale, float rotation)
    {
        using var scene = new UiTestScene(540, 960);
        var node = UiTestScene.Stretch("iris", scene.Root);
        var iris = node.SceneObject.AddComponent<IrisOverlay>();
        iris.Shape = shape;
        iris.OpeningScale = scale;
        iris.Rotation = rotation;
        // No soft edge, so a point is either covered or open and the triangles can be compared
        // with the hit test.
        iris.Softness = 0f;
        var list = scene.Ui.BuildDrawList();
        // Single also returns the command, which proves that the overlay is drawn in one go.
        var command = Assert.Single(list.Commands.ToArray());
        // Scale 1 means half the window's diagonal, about 550.7 pixels here, which just reaches
        // the corners; 0.5 gives about 275.
        var radius = 0.5f * MathF.Sqrt(540f * 540f + 960f * 960f) * scale;
        var center = new Vector2(270f, 480f);

        // Sample the window: a point is dark exactly when it lies outside the opening.
        for (var y = 5f; y < 960f; y += 37f)
            for (var x = 5f; x < 540f; x += 23f)
            {
                var p = new Vector2(x, y);
                var covered = Covered(list, command, p);
                // The overlay refuses a press exactly where it is open, so the refusal marks the
                // opening.
                var open = iris.IsRaycastLocationValid(p) == false;
                Assert.Equal(!open, covered);
                if (shape == IrisShape.Circle)
                {
                    var d = Vector2.Distance(p, center);
                    // A circle made of triangles has straight edges, so points within 2 pixels of
                    // the ideal radius are left out.
                    if (MathF.Abs(d - radius) > 2f) Assert.Equal(d > radius, covered);
                }
            }
        // Tip checks need an opening whose points fall inside the window: at scale 0.5 they are
        // sampled about 248 pixels from the centre.
        if (shape == IrisShape.Star && scale is > 0f and < 1f)
        {
            // Tips point up at rotation 0 and turn counter-clockwise with the rotation.
            var tip = center + Rotate(new Vector2(0f, -radius * 0.9f), rotation);
            // 36 degrees is half the 72 between neighbouring tips of a five-pointed star, so this
            // point lies in the notch.
            var between = center + Rotate(new Vector2(0f, -radius * 0.9f), rotation + 36f);
            Assert.False(Covered(list, command, tip));
            Assert.True(Covered(list, command, between));
        }
    }

    [Fact]
    public void A_button_under_the_hole_still_clicks()
    {
        using var scene = new UiTestScene();
        var buttonNode = UiTestScene.Node("button", scene.Root, new Vector2(300f, 100f));
        UiTestScene.AddImage(buttonNode);
        var clicks = 0;
        buttonNode.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => clicks++);
        var overlay = UiTestScene.Stretch("overlay", scene.Root);
        overlay.SceneObject.AddComponent<HoleMask>().Target = buttonNode;

        // The first tap goes through the hole to the button; the second is 410 pixels above the
        // button and must not add a click.
        scene.Gesture("tap 540,960; tap 540,500");

        Assert.Equal(1, clicks);
    }

    private static Vector2 Rotate(Vector2 v, float degreesCounterClockwiseOnScreen)
    {
        // The angle is negated because of that: 0,-1 turned by 90 becomes -1,0, from up to left.
        var a = -degreesCounterClockwiseOnScreen * MathF.PI / 180f; // window Y points down
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// Walks just the index range of this command and stops at the first triangle that holds the
    /// point.
    /// </summary>
    private static bool Covered(UiDrawList list, UiDrawCommand command, Vector2 p)
    {
        for (var i = command.IndexStart; i < command.IndexStart + command.IndexCount; i += 3)
        {
            var a = list.Vertices[list.Indices[i]].Position;
            var b = list.Vertices[list.Indices[i + 1]].Position;
            var c = list.Vertices[list.Indices[i + 2]].Position;
            if (InTriangle(p, a, b, c)) return true;
        }
        return false;
    }

    /// <summary>
    /// A point is inside when the three side values do not mix signs, so either winding works and a
    /// point on an edge counts as inside. For the triangle 0,0 10,0 0,10 the point 2,2 gives 20,
    /// 60, 20 and is inside; 10,10 gives 100, -100, 100 and is outside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
