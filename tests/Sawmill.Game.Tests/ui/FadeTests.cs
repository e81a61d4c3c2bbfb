/*
 * Checks the full-screen fade that the GUI runs through its FadeIn and FadeOut commands, each
 * given a duration and an optional completion. The tests step a KitHost and read the fade layer's
 * opacity, its blocking of touches and the completions that ran.
 */
using Kelvane.Gui;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Game.Tests.Ui;

public sealed class FadeTests
{
    [Fact]
    public void A_fade_out_stops_a_running_fade_in_where_it_is_and_its_completion_never_runs()
    {
        using var host = new KitHost();
        var journal = new List<string>();

        host.Gui.FadeIn.Execute((1f, () => journal.Add("in")));
        // Four steps are about 0.2 s of a one-second fade, so it is caught partway.
        host.Steps(4);
        var reached = host.Fade.Alpha;
        host.Gui.FadeOut.Execute((0.5f, () => journal.Add("out")));
        host.Step();

        Assert.InRange(reached, 0.05f, 0.95f);
        // The opacity falls from the value reached, without jumping to 1 first.
        Assert.True(host.Fade.Alpha < reached);
        host.Steps(12);
        Assert.Equal(["out"], journal);
        Assert.Equal(0f, host.Fade.Alpha);
    }

    [Fact]
    public void Fades_run_on_unscaled_time_and_a_blocking_fade_in_catches_touches_until_the_fade_out_ends()
    {
        using var host = new KitHost();
        host.Runtime.Time.TimeScale = 0f;
        host.Gui.IsFadeEffectBlocking.Value = true;

        // A duration of 0 reaches full opacity on the next step.
        host.Gui.FadeIn.Execute((0f, null));
        host.Step();
        Assert.Equal(1f, host.Fade.Alpha);
        Assert.True(host.Fade.BlocksRaycasts);
        // The layer must be the canvas's last child, after its other children.
        Assert.Equal("Fade", host.StaticCanvas.Transform.GetChild(host.StaticCanvas.Transform.ChildCount - 1).Name);

        host.Gui.FadeOut.Execute((0.5f, null));
        // Halfway through the fade-out touches are still caught; seven more steps pass its end.
        host.Steps(5);
        Assert.True(host.Fade.BlocksRaycasts);
        host.Steps(7);
        Assert.Equal(0f, host.Fade.Alpha);
        Assert.False(host.Fade.BlocksRaycasts);
    }

    [Fact]
    public void Without_a_fade_layer_a_fade_is_an_error_and_its_completion_does_not_run()
    {
        using var host = new KitHost();
        host.StaticCanvas.FadeCanvasGroup = null;
        var done = 0;

        host.Gui.FadeIn.Execute((0f, () => done++));
        host.Gui.FadeOut.Execute((0f, () => done++));
        host.Steps(2);

        Assert.Equal(0, done);
        Assert.Equal(["No fade canvas group attached", "No fade canvas group attached"], host.Messages(LogLevel.Error));
    }
}
