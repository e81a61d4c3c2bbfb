/*
 * Checks the sweeping bar that multiplies a video's reward: how a position maps to a zone, how the
 * pointer moves, and how the view draws and animates the zones. OpenBar shows the level-up pop-up
 * and takes the bar from its video button, and TurnOnBar also activates the background and enables
 * the sweep. Tests of the view call its methods directly, so that a zone change or a blink comes
 * at a known moment.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Tests.Production;

namespace Sawmill.Game.Tests.Meta;

public sealed class RewardMultiplierTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The zones begin at 0, 0.1, 0.3, 0.7 and 0.9, so 0.3 already belongs to zone 2. The right end
    /// at 1 and positions beyond it stay in the last zone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.0999f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.7f, 3)]
    [InlineData(0.9f, 4)]
    [InlineData(1f, 4)]
    [InlineData(1.2f, 4)]
    public void A_position_on_a_boundary_belongs_to_the_zone_on_its_right(float position, int zone) =>
        Assert.Equal(zone, CUIRewardMultiplier.ZoneAt(position));

    /// <summary>The level-up pop-up's bar, turned on as its video button does when it shows itself.</summary>
    private static CUIRewardMultiplier TurnOnBar(FlowHost flow)
    {
        var bar = OpenBar(flow);
        bar.Background.SetActive(true);
        bar.Enable();
        return bar;
    }

    /// <summary>
    /// Leaves the sweep off, for tests that need the bar as it is before the video button shows
    /// itself.
    /// </summary>
    private static CUIRewardMultiplier OpenBar(FlowHost flow)
    {
        var popUp = M.Gui!.Show<PopUpMainScreen>(DisplayMode.DialogAddFront)!;
        popUp.ShowPopUp();
        return popUp.PopUp.AdvertisingPopUpButton.RewardMultiplier;
    }

    [Fact]
    public void The_pointer_sweeps_end_to_end_in_a_second_and_a_quarter_and_back_and_enabling_again_starts_at_the_left()
    {
        using var flow = new FlowHost(2);
        var bar = OpenBar(flow);
        flow.StepFor(0.5f);
        // Until it sweeps, the bar stands in zone 0, so a video watched by then pays double.
        Assert.Equal(2, bar.CurrentRewardMultiplier);
        bar.Background.SetActive(true);
        bar.Enable();

        // Each sweep is one leg of the endless yoyo; the first frame of the sweep comes with the registration.
        var zones = new List<int>();
        var t = 0f;
        // The bound of 2 s ends the loop if the sweep never reaches the right end; the range check
        // below then fails.
        while (bar.Progress.Value < 1f && t < 2f)
        {
            flow.Step();
            t += Frame;
            // Notes a zone only when it changes, so the list shows the order of the zones and
            // would reveal one that was skipped.
            if (zones.Count == 0 || zones[^1] != bar.CurrentMultiplierIndex.Value) zones.Add(bar.CurrentMultiplierIndex.Value);
        }
        Assert.InRange(t, 1.25f - Frame, 1.25f + 3 * Frame);
        Assert.Equal([0, 1, 2, 3, 4], zones);
        // 0.6 s into the way back, which takes 1.25 s, the pointer is well between the ends, so
        // disabling it has a place to hold.
        flow.StepFor(0.6f);
        Assert.InRange(bar.Progress.Value, 0.05f, 0.95f);

        // Disabled half-way: the sweep stops where it is, without jumping to an end.
        bar.Disable();
        flow.Step();
        var held = bar.Progress.Value;
        var zone = bar.CurrentMultiplierIndex.Value;
        flow.StepFor(0.5f);
        Assert.Equal((held, zone), (bar.Progress.Value, bar.CurrentMultiplierIndex.Value));
        Assert.False(bar.Tween.IsActive);

        // Enabling must not go on from the held place but begin again at the left, where the
        // multiplier is x2.
        bar.Enable();
        flow.Step();
        flow.Step();
        Assert.True(bar.Progress.Value < 0.01f, $"the sweep restarted at {bar.Progress.Value}");
        Assert.Equal((0, 2), (bar.CurrentMultiplierIndex.Value, bar.CurrentRewardMultiplier));
        Assert.Empty(flow.Host.Errors);
    }

    [Fact]
    public void The_bar_labels_its_zones_sizes_them_by_their_share_and_draws_the_pointer_within_its_ends()
    {
        using var flow = new FlowHost(2);
        var bar = TurnOnBar(flow);
        flow.StepFor(0.2f);
        var view = bar.View;

        Assert.Equal(["x2", "x3", "x4", "x3", "x2"], view.TextFields.Select(l => l.Text));
        // The shares 0.1, 0.2, 0.4, 0.2 and 0.1 of a bar 760 wide. Rounding removes the float
        // noise of the layout.
        Assert.Equal([76f, 152f, 304f, 152f, 76f], view.MultiplierBacks.Select(b => MathF.Round(((RectTransform)b.Transform).Rect.Width, 3)));
        // Positions outside 0 to 1 are held at the ends, half of 760 to either side of the middle.
        view.OnVirtualUpdate(-0.5f);
        Assert.Equal(new Vector3(-380f, 0f, 0f), view.RewardPointer.LocalPosition);
        view.OnVirtualUpdate(1.5f);
        Assert.Equal(new Vector3(380f, 0f, 0f), view.RewardPointer.LocalPosition);
    }

    [Fact]
    public void Entering_a_side_zone_swells_its_label_once_and_entering_the_x4_zone_restarts_its_bounce_from_scale_one()
    {
        using var flow = new FlowHost(2);
        var bar = TurnOnBar(flow);
        // Stops the sweep, so the only zone changes are those the test sends itself.
        bar.Disable();
        flow.StepFor(0.2f);
        var view = bar.View;
        var x3 = view.TextFields[1].Transform;

        // The label reaches 1.3 after 0.15 s and is back at its own size by 0.35 s.
        view.MultiplierChanged(1);
        flow.StepFor(0.15f);
        Assert.Equal(1.3f, x3.LocalScale.X, 2);
        flow.StepFor(0.2f);
        Assert.Equal(Vector3.One, x3.LocalScale);

        var x4 = view.TextFields[2].Transform;
        var bounce = view.MainMultiplier;
        flow.StepFor(0.3f);
        // Kept so the test can tell the old bounce from the new one: entering the zone must end
        // this sequence, set the scale back to one and start another. Two running together would
        // both drive the same scale.
        var running = bounce.Sequence;
        Assert.NotEqual(Vector3.One, x4.LocalScale);
        view.MultiplierChanged(2);
        Assert.Equal(Vector3.One, x4.LocalScale);
        Assert.False(running.IsActive);
        Assert.True(bounce.Sequence.IsActive);
        // Only the x4 label bounces; the others keep their size.
        Assert.Equal(Vector3.One, x3.LocalScale);
    }

    [Fact]
    public void A_blink_flashes_the_zone_and_leaves_its_own_colour_even_when_it_starts_again_half_way()
    {
        using var flow = new FlowHost(2);
        var bar = TurnOnBar(flow);
        flow.StepFor(0.2f);
        var back = bar.View.MultiplierBacks[2];
        var colour = back.Color;

        bar.View.StartBlinkAnimation(2);
        flow.StepFor(0.35f);
        Assert.NotEqual(colour, back.Color);
        // Starts again while the zone shows a blink colour. If the blink took the colour it finds
        // as the one to return to, the zone would stay tinted.
        bar.View.StartBlinkAnimation(2);
        flow.StepFor(0.35f);
        bar.View.StartBlinkAnimation(2);
        // Waits out the whole length of the last blink and a little more, so the colour is read
        // after it has ended.
        flow.StepFor(RewardMultiplierView.BlinkStep * RewardMultiplierView.BlinkLoops + 0.1f);

        Assert.Equal(colour, back.Color);
        Assert.Equal(colour, bar.View.MultiplierBacks[2].Color);
    }
}
