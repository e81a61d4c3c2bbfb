/*
 * Checks that instantiating a button under another parent gives an independent copy. The test
 * clones a button with a caption, compares the clone's placement and the draw order, then taps the
 * clone. Separate click counters on the two buttons show which one reacted.
 */
using System.Numerics;
using R3;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class UiCloneTests
{
    [Fact]
    public void A_cloned_button_is_placed_in_its_new_parent_and_has_its_own_streams()
    {
        using var scene = new UiTestScene();
        var left = UiTestScene.Node("Left", scene.Root, new Vector2(400f, 400f), new Vector2(-300f, 0f));
        var right = UiTestScene.Node("Right", scene.Root, new Vector2(200f, 600f), new Vector2(300f, 0f));
        right.Pivot = Vector2.Zero;
        var original = UiTestScene.Node("Buy", left, new Vector2(100f, 50f), new Vector2(0f, 20f), new Vector2(0.5f, 1f));
        UiTestScene.AddImage(original, Color.Green);
        var caption = UiTestScene.Stretch("Caption", original).SceneObject.AddComponent<Label>();
        caption.Text = "Купить";
        var originalClicks = 0;
        original.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => originalClicks++);

        // The anchor is kept but resolved in the 200 × 600 parent: x is 100 - 50 = 50, and y is
        // 600 + 20 - 25 = 595, counted upwards.
        var clone = (RectTransform)SceneObject.Instantiate(original.SceneObject, right).Transform;
        var cloneClicks = 0;
        clone.SceneObject.GetComponent<Button>()!.OnClick.Subscribe(_ => cloneClicks++);

        // Same anchoring, resolved against the new parent: top-centre of a 200 × 600 rect, 20 units above it.
        RectTransformTests.AssertRect(new Rect(50f, 595f, 100f, 50f), clone.RectInParent);
        Assert.Equal("Buy Caption Buy Caption", scene.DrawOrder());

        var center = clone.ScreenRect.Center;
        scene.Gesture($"tap {center.X},{center.Y}");
        // The original's subscription must not come along with the clone, or its counter would
        // rise too.
        Assert.Equal((0, 1), (originalClicks, cloneClicks));
        Assert.Equal("Купить", clone.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
    }
}
