/*
 * Checks how dialogs answer clicks and how a closed dialog is taken into use again, on a `KitHost`
 * with small fake screens in place of the booted game. A test registers its screen types first,
 * with a callback that sets up the instance, then shows and closes them through `host.Gui` and
 * steps frames to let input and fades run.
 */
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

public sealed class BlockerAndReuseTests
{
    [Theory]
    [InlineData(false, "GameFake")]
    [InlineData(true, "GameFake DialogA")]
    public void A_click_on_the_blocker_closes_the_top_dialog_unless_it_is_modal(bool modal, string stackAfter)
    {
        using var host = new KitHost();
        host.Register<GameFake>();
        host.Register<DialogA>(s => s.IsModal = modal);
        host.Gui.Show<GameFake>(DisplayMode.Screen);
        host.Gui.Show<DialogA>();
        host.Step();

        // The dialog covers the middle of the window; the blocker shows around it.
        host.Runtime.Input.SetPointer(new System.Numerics.Vector2(20f, 20f), true);
        // Press and release get a frame each, so the input sees a whole click.
        host.Step();
        host.Runtime.Input.SetPointer(new System.Numerics.Vector2(20f, 20f), false);
        host.Step();

        Assert.Equal(stackAfter, host.StackNames());
    }

    [Fact]
    public void A_dialog_fading_out_takes_no_clicks_and_takes_them_again_when_shown_anew()
    {
        using var host = new KitHost();
        var clicks = 0;
        // The button fills the dialog, so a click at the centre lands on it whenever the dialog
        // takes clicks at all.
        host.Register<DialogA>(s =>
        {
            s.AnimationType = AnimationType.CrossFade;
            var button = RectTransform.CreateNode("Button", s.Transform);
            button.StretchToParent();
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => clicks++);
        });
        var centre = new System.Numerics.Vector2(540f, 960f);
        var dialog = host.Gui.Show<DialogA>()!;
        host.Steps(10);
        Click(host, centre);
        Assert.Equal(1, clicks);

        dialog.Close();
        // A single step leaves the fade under way. The alpha check proves that the dialog is still
        // more than half visible when it refuses the click, so the refusal cannot come from its
        // being gone.
        host.Step();
        Assert.True(dialog.CanvasGroup.Alpha is > 0.5f and < 1f);
        Click(host, centre);
        Assert.Equal(1, clicks);

        // The first ten steps let the fade-out end before the dialog is shown again, the next ten
        // let it fade in.
        host.Steps(10);
        host.Gui.Show<DialogA>();
        host.Steps(10);
        Click(host, centre);
        Assert.Equal(2, clicks);
    }

    private static void Click(KitHost host, System.Numerics.Vector2 at)
    {
        host.Runtime.Input.SetPointer(at, true);
        host.Step();
        host.Runtime.Input.SetPointer(at, false);
        host.Step();
    }

    [Fact]
    public void A_dialog_closed_while_hidden_comes_back_from_the_pool_visible()
    {
        using var host = new KitHost();
        host.Register<DialogA>();
        host.Register<DialogB>();
        var lower = host.Gui.Show<DialogA>()!;
        host.Gui.Show<DialogB>();
        Assert.True(lower.IsHidden);

        // The dialog goes away while `DialogB` still hides it, so its hidden state has to be
        // undone by the next show; otherwise it would come back on the stack but unseen.
        host.Gui.Close(lower, animate: false);
        var again = host.Gui.Show<DialogA>(DisplayMode.Dialog)!;

        Assert.Same(lower, again);
        Assert.False(again.IsHidden);
        Assert.True(again.Canvas!.Enabled);
    }

    [Fact]
    public void A_screen_that_stays_when_closed_is_taken_back_by_its_next_show_and_initialised_again()
    {
        using var host = new KitHost();
        host.Register<DialogA>(s => s.DontDestroyWhenClose = true);
        var first = host.Gui.Show<DialogA>()!;
        host.Gui.Close(first, animate: false);
        Assert.False(first.SceneObject.ActiveSelf);
        // The closed dialog is merely inactive and was not handed back to the pool. The next show
        // must therefore find it by another way, and the single spawned object below proves that
        // no second one was made.
        Assert.Equal(0, host.GuiPool.FreeCount(nameof(DialogA)));

        var second = host.Gui.Show<DialogA>()!;
        host.Step();

        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(1, second.Inits);
        Assert.Single(host.GuiPool.Spawned, o => o.Name == nameof(DialogA));
    }
}
