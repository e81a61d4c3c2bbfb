/*
 * Checks the gift timer from its stored values to the payment. Host writes stage, seconds,
 * completion and day into the preferences before the game starts; the tests then step time and
 * read both the widget and M.Data. A stage counts down to 0, the widget offers "Get", its pop-up
 * pays the gift, the stage rises and the next countdown begins. Other tests cover the level limit,
 * the map, stored values out of range and double claims.
 */
using System.Globalization;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.HUD;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using R3;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Game.Tests.Production;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Meta;

public sealed class GiftTimerTests
{
    private static readonly DateTimeOffset Now = new(2026, 3, 14, 15, 30, 0, TimeSpan.Zero);

    /// <summary>The game at a level with the gift timer's stored values; the day is today unless <paramref name="daysAgo"/> says otherwise.</summary>
    private static FlowHost Host(int level, int stage = 0, int seconds = 0, bool complete = false, int daysAgo = 0) =>
        new(level, prefs =>
        {
            // A day back makes the stored stage belong to yesterday. The date is stored as the
            // text of DateTime.ToBinary.
            var shown = Now.LocalDateTime.AddDays(-daysAgo);
            prefs.SetString("GiftTimerShowDate", shown.ToBinary().ToString(CultureInfo.InvariantCulture));
            prefs.SetInt("GiftTimerStage", stage);
            prefs.SetInt("GiftTime", seconds);
            prefs.SetInt("GiftTimerIsComplete", complete ? 1 : 0);
            // Past the tutorial, whose darkening would cover the widget.
            prefs.SetInt(TutorConst.TutorialStageKey, 99);
        }, new TestClock(Now, TimeZoneInfo.Utc));

    private static CUIGiftTimer Widget(FlowHost flow) => flow.Mediator.GiftTimer;

    /// <summary>
    /// The share of the upgrade price grows with the stage: a third, a half, then all of it. With
    /// an add cost of 100 and a price of 1000 this is 400 + 333, 800 + 500 and 1200 + 1000. Values
    /// that are no stage give 0.
    /// </summary>
    [Theory]
    [InlineData(GiftTimerType.FiveMin, 733L)]
    [InlineData(GiftTimerType.TenMin, 1300L)]
    [InlineData(GiftTimerType.FifteenMin, 2200L)]
    [InlineData(GiftTimerType.None, 0L)]
    [InlineData((GiftTimerType)3, 0L)]
    public void A_gift_is_four_add_costs_a_stage_plus_a_share_of_the_upgrade_price(GiftTimerType type, long gift) =>
        Assert.Equal(gift, CSUIGiftTimer.GiftAmount(type, 100, 1000));

    /// <summary>
    /// Stored seconds of 0 on an unfinished stage mean its full length, and 123 shows as 02:03. The
    /// third case was stored yesterday, so both its stage 3 and its 17 seconds are discarded.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "05:00", 300)]
    [InlineData(0, 123, 0, "02:03", 123)]
    [InlineData(3, 17, 1, "05:00", 300)]
    [InlineData(1, 0, 0, "10:00", 600)]
    [InlineData(2, 0, 0, "15:00", 900)]
    public void A_stage_resumes_its_stored_seconds_and_a_new_day_starts_again_from_the_first(int stage, int seconds, int daysAgo, string text, int left)
    {
        using var flow = Host(5, stage, seconds, daysAgo: daysAgo);
        var widget = Widget(flow);
        var data = M.Data!;

        Assert.Equal((true, text, left), (widget.IsTimerVisible, widget.Text.Text, data.GiftTime.Value));
        Assert.Equal(CUIGiftTimer.ShownX, widget.Window.LocalPosition.X);
        Assert.Equal(Now.LocalDateTime.Date, data.GiftTimerShowDate.Value.Date);
        Assert.False(widget.Button.Interactable);

        // One second a tick, so the stage ends when its seconds have run out and not before.
        flow.StepFor(left - 1.5f);
        Assert.False(data.GiftTimerIsComplete.Value);
        flow.StepFor(2f);
        Assert.True(data.GiftTimerIsComplete.Value);
        Assert.Equal(("Get", true, true, 0), (widget.Text.Text, widget.Button.Interactable, widget.Mark.ActiveSelf, data.GiftTime.Value));
        Assert.Empty(flow.Host.Errors);
    }

    [Fact]
    public void Below_level_five_there_is_no_gift_and_the_rise_to_five_starts_the_first_stage()
    {
        using var flow = Host(4);
        var widget = Widget(flow);
        Assert.False(widget.IsTimerVisible);
        // 0 is the hidden position; a widget on show rests at ShownX.
        Assert.Equal(0f, widget.Window.LocalPosition.X);

        // The level is raised in the running game, so the widget has to react to the change and
        // not only to the level at start. The half second lets it slide in.
        M.Data!.CollectorData.Data.Value = 5;
        flow.StepFor(0.5f);
        Assert.Equal((true, "05:00", CUIGiftTimer.ShownX), (widget.IsTimerVisible, widget.Text.Text, widget.Window.LocalPosition.X));
    }

    [Fact]
    public void Once_the_days_three_gifts_are_taken_nothing_shows_and_the_map_leaves_the_widget_alone()
    {
        // Stages 0, 1 and 2 are the day's gifts, so a stored 3 means that none is left.
        using var flow = Host(6, stage: 3);
        var widget = Widget(flow);
        var map = M.World!.MapService.IsShowMap;
        Assert.False(widget.IsTimerVisible);

        map.Value = true;
        flow.StepFor(0.5f);
        // Closing the map is what brings a running widget back, so this is the step that could
        // wrongly show a finished one.
        map.Value = false;
        flow.StepFor(0.5f);
        Assert.Equal(0f, widget.Window.LocalPosition.X);
    }

    [Fact]
    public void The_map_slides_a_running_widget_out_and_back()
    {
        using var flow = Host(6);
        var widget = Widget(flow);
        var map = M.World!.MapService.IsShowMap;

        map.Value = true;
        flow.StepFor(0.5f);
        Assert.Equal(0f, widget.Window.LocalPosition.X);
        map.Value = false;
        flow.StepFor(0.5f);
        Assert.Equal(CUIGiftTimer.ShownX, widget.Window.LocalPosition.X);
    }

    /// <summary>
    /// The cases are a negative stage, too many seconds on the first stage and too many on the
    /// second, where 5,000 is cut to 600. Each logs one error and the game goes on with the
    /// corrected value.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, "05:00", 300)]
    [InlineData(0, 100_000, "05:00", 300)]
    [InlineData(1, 5_000, "10:00", 600)]
    public void A_stage_below_the_first_starts_the_first_and_more_seconds_than_the_stage_has_are_cut_to_its_length(int stage, int seconds, string text, int left)
    {
        using var flow = Host(5, stage, seconds);
        var data = M.Data!;

        Assert.Equal((text, left), (Widget(flow).Text.Text, data.GiftTime.Value));
        // Only a negative stage is changed; cutting the seconds leaves the stage as stored.
        Assert.Equal(Math.Max(stage, 0), data.GiftTimerStage.Value);
        Assert.Single(flow.Host.Errors);
    }

    [Fact]
    public void A_stored_complete_stage_is_ready_at_once_and_a_countdown_stopped_from_outside_ends_the_wait()
    {
        // The block disposes the first game before the second boots, since M reaches the running
        // game statically.
        using (var ready = Host(5, stage: 1, complete: true))
            Assert.Equal(("Get", true, 0), (Widget(ready).Text.Text, Widget(ready).Button.Interactable, M.Data!.GiftTime.Value));

        using var stopped = Host(5);
        var widget = Widget(stopped);
        stopped.StepFor(2f);
        Assert.False(M.Data!.GiftTimerIsComplete.Value);
        // With the tween killed nothing ticks any more, so completion can come only from the time
        // being set to 0 by hand.
        widget.TimerTween.Kill();
        M.Data.GiftTime.Value = 0;
        stopped.Step();
        Assert.True(M.Data.GiftTimerIsComplete.Value);
        Assert.Equal("Get", widget.Text.Text);
    }

    [Fact]
    public void Taking_a_ready_gift_opens_one_pop_up_whose_get_pays_it_after_the_stage_has_risen_and_starts_the_next_countdown()
    {
        using var flow = Host(5, complete: true);
        var widget = Widget(flow);
        var data = M.Data!;
        var gui = M.Gui!;
        var before = data.MoneyData.Money.Value;
        var storedAtPayment = new List<string>();
        var prefs = flow.Host.Runtime.Prefs;
        // Notes what the preferences hold at the moment money changes, which a check after the
        // claim could not tell. Skip(1) drops the current value that a reactive property sends on
        // subscription, so one entry in the list means one payment.
        data.MoneyData.Money.Skip(1).Subscribe(_ => storedAtPayment.Add($"stage {prefs.GetInt("GiftTimerStage")}, complete {prefs.GetInt("GiftTimerIsComplete")}"));

        Assert.True(StartupHost.TakesTouch(widget.Button));
        flow.Click(widget.Button);
        // The second click must not open another pop-up.
        flow.Click(widget.Button);
        flow.StepFor(0.5f);
        Assert.Single(gui.GetAll<PopUpGiftTimerScreen>());
        // The third of 50 is cut to 16, which makes 56 and not 57.
        var popUp = gui.TryGet<PopUpGiftTimerScreen>()!;
        // The add cost 10 four times over, and a third of the Upgrade price 50.
        Assert.Equal((56L, "56"), (popUp.Money, popUp.PopUp.TextGift.Text));
        Assert.False(widget.IsTimerVisible);
        Assert.Equal(0f, widget.Window.LocalPosition.X);

        // The claim button does not take touches as soon as the pop-up opens, so a click has to
        // wait for it.
        flow.StepUntil(() => StartupHost.TakesTouch(popUp.ClaimButton), 5f);
        flow.Click(popUp.ClaimButton);
        flow.StepFor(ClaimDialog.HideDuration + 0.5f);

        Assert.Equal(before + 56, data.MoneyData.Money.Value);
        // The new stage is stored before the money arrives, so a game that stops in between cannot
        // pay the same gift again.
        Assert.Equal(["stage 1, complete 0"], storedAtPayment);
        Assert.Equal((true, "10:00", CUIGiftTimer.ShownX), (widget.IsTimerVisible, widget.Text.Text, widget.Window.LocalPosition.X));
        Assert.Null(gui.TryGet<PopUpGiftTimerScreen>());
        Assert.Empty(flow.Host.Errors);
    }

    [Theory]
    [InlineData(true, 2199L)]
    [InlineData(false, 733L)]
    public void One_claim_pays_the_gift_plain_or_times_the_bar_and_moves_on_one_stage(bool videoFirst, long paid)
    {
        using var flow = Host(5, complete: true);
        var data = M.Data!;
        var before = data.MoneyData.Money.Value;
        // Opened directly, without the widget, so the type and the amount have to be handed over
        // through ShowScreen.
        var popUp = M.Gui!.Show<PopUpGiftTimerScreen>(DisplayMode.DialogAddFront)!;
        popUp.ShowScreen(GiftTimerType.FiveMin, 733);
        var button = popUp.PopUp.AdvertisingPopUpButton;
        Assert.Equal(("gift_timer_reward", AdvertisingButtonType.GiftTimerPopUp), (button.Placement, button.AdvertisingButtonType));
        flow.StepUntil(() => StartupHost.TakesTouch(popUp.ClaimButton), 5f);

        // Index 1 of the bar stands for three times the gift: 733 becomes 2199.
        button.RewardMultiplier.CurrentMultiplierIndex.Value = 1;
        // The first of the two claims decides the amount. With the video first, the click and the
        // repeated video event add nothing; without it, the click pays 733 and the later video
        // event comes too late.
        if (videoFirst) button.OnShowFullRewardVideo.Execute(Unit.Default);
        flow.Click(popUp.ClaimButton);
        button.OnShowFullRewardVideo.Execute(Unit.Default);
        flow.StepFor(ClaimDialog.HideDuration + 0.5f);

        Assert.Equal(before + paid, data.MoneyData.Money.Value);
        // The stage shows a double claim as well: a second one would have moved it on to 2.
        Assert.Equal(1, data.GiftTimerStage.Value);
    }
}
