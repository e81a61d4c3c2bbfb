/*
 * Checks that a UI element can track a world point and that a zero window size leaves the old one
 * in force. Each test builds its own UiTestScene, changes an input and reads the result, with Step
 * run first where an anchor has to move its label. Round trims float noise before positions are
 * compared.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class ScreenTests
{
    [Fact]
    public void A_world_anchor_follows_its_projected_target_and_hides_when_unseen()
    {
        using var scene = new UiTestScene(540, 960);
        // A camera stand-in: world X, Y are window pixels; points behind (negative Z) cannot be seen.
        scene.Ui.WorldToScreen = p => p.Z < 0f ? null : new Vector2(p.X, p.Y);
        var target = new SceneObject("Machine").Transform;
        target.Position = new Vector3(100f, 200f, 5f);
        var label = UiTestScene.Node("Tag", scene.Root, new Vector2(80f, 40f));
        UiTestScene.AddImage(label);
        var anchor = label.SceneObject.AddComponent<WorldAnchor>();
        anchor.Target = target;
        // At 540 pixels wide the canvas is shown at half scale, so 20 units up is 10 pixels:
        // window y 200 becomes 190.
        anchor.ScreenOffset = new Vector2(0f, 20f); // canvas units, up

        scene.Step();
        Assert.Equal(new Vector2(100f, 190f), Round(label.ScreenRect.Center));

        target.Position = new Vector3(300f, 400f, 5f);
        scene.Step();
        Assert.Equal(new Vector2(300f, 390f), Round(label.ScreenRect.Center));
        Assert.Equal("Tag", scene.DrawOrder());

        target.Position = new Vector3(300f, 400f, -1f);
        scene.Step();
        Assert.False(anchor.IsVisible);
        Assert.Equal("", scene.DrawOrder());
        // Hiding has to stop hits as well as drawing, while the object itself stays active.
        Assert.Null(scene.Ui.Raycast(new Vector2(300f, 390f)));
        Assert.True(label.SceneObject.ActiveInHierarchy);

        // The target is still behind the camera, so the label can only return because Projector is
        // used ahead of WorldToScreen.
        anchor.Projector = p => new Vector2(50f, 60f);
        scene.Step();
        Assert.True(anchor.IsVisible);
        Assert.Equal(new Vector2(50f, 50f), Round(label.ScreenRect.Center));
    }

    [Fact]
    public void A_zero_sized_window_is_ignored()
    {
        using var scene = new UiTestScene(800, 600);
        scene.Ui.SetScreenSize(0, 0);
        Assert.Equal(800, scene.Ui.ScreenWidth);
        RectTransformTests.AssertRect(new Rect(0f, 0f, 800f, 600f), scene.Root.ScreenRect);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
