/*
 * Plays the ad-paid offers through their whole life: cool-down, offer window with a draining ring,
 * rewarded video, then a timed bonus or money at once. Most tests build an OfferHost from a small
 * remote configuration, step the game's time, ask for an offer or open one directly, and tap and
 * watch or skip its video. They then compare the window, the bonus and the error log. Times are
 * exact sums of the slide (0.25 s) and the configured seconds, with small margins for frame steps,
 * so a changed duration shifts the expected values in several tests.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Ads;

/// <summary>The ad-paid bonus offers of the booted game, with the simulated ad network.</summary>
public sealed class BonusOfferTests
{
    private const string AllOn = "\"IsBonusX2Reward\": true, \"IsBonusSoftReward\": true, \"IsBonusBoostReward\": true";

    /// <summary>
    /// Each row pairs remote switches with the offers expected round by round. A longer list than
    /// there are switched-on bonuses proves the wrap: with Second and Third on, the third round
    /// comes back to Second.
    /// </summary>
    public static TheoryData<string, BonusRewardLevelType[]> Rotations => new()
    {
        // The shipped switches: only the doubled income.
        { "", [BonusRewardLevelType.First, BonusRewardLevelType.First, BonusRewardLevelType.First] },
        { AllOn, [BonusRewardLevelType.First, BonusRewardLevelType.Second, BonusRewardLevelType.Third, BonusRewardLevelType.First] },
        { "\"IsBonusX2Reward\": false, \"IsBonusSoftReward\": true, \"IsBonusBoostReward\": true", [BonusRewardLevelType.Second, BonusRewardLevelType.Third, BonusRewardLevelType.Second] },
        { "\"IsBonusX2Reward\": false", [] },
    };

    /// <summary>The remote-configuration file with these entries.</summary>
    private static string Remote(params string[] entries) => "{" + string.Join(", ", entries.Where(e => e.Length > 0)) + "}";

    /// <summary>
    /// One round, counted from the opening: the slide takes 0.25 s and the ring 1 s, so the offer
    /// runs out at 1.25 s and has slid away by 1.6 s. The cool-down is then only 0.35 s old, so the
    /// second request is refused. The next round's 1.1 s bring it to 1.45 s, past its one second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotations))]
    public void The_offers_follow_the_switched_on_bonuses_in_entry_order_and_a_refused_step_keeps_its_place(string switches, BonusRewardLevelType[] expected)
    {
        // A second of cool-down, a second of offer.
        var remote = Remote(switches, "\"BonusRewardActivate\": 1, \"BonusOfferTime\": 1");
        using var offers = new OfferHost(remote);
        var made = new List<BonusRewardLevelType>();
        // At least two rounds, so the row that expects no offers still asks for some.
        for (var round = 0; round < Math.Max(expected.Length, 2); round++)
        {
            offers.StepFor(1.1f);
            offers.AskForOffer();
            // Adds whatever is open, so a round that opened two windows or none would also break
            // the comparison.
            made.AddRange(offers.Open);
            // Run out (the slide, then the ring) and slid away; the cool-down restarts at the run-out.
            offers.StepFor(1.6f);
            Assert.Empty(offers.Open);
            // Refused: the cool-down runs.
            offers.AskForOffer();
            Assert.Empty(offers.Open);
        }
        Assert.Equal(expected, made);
        Assert.Empty(offers.Errors);
    }

    public enum Outcome
    {
        Full,
        Skip,
        /// <summary>No video left to show when the window is tapped.</summary>
        Refused,
        FailedOpen,
    }

    [Theory]
    [InlineData(Outcome.Full)]
    [InlineData(Outcome.Skip)]
    [InlineData(Outcome.Refused)]
    [InlineData(Outcome.FailedOpen)]
    public void Only_a_full_watch_grants_and_every_outcome_ends_the_wait_and_restarts_the_cool_down(Outcome outcome)
    {
        using var offers = new OfferHost(Remote("\"BonusRewardActivate\": 1"));
        var bonus = M.World!.RewardBonusLevel;
        offers.StepFor(1.1f);
        offers.AskForOffer();
        offers.StepFor(0.3f);
        var window = offers.Window(BonusRewardLevelType.First);
        Assert.Equal([BonusRewardLevelType.First], offers.Open);
        // The cool-down state is checked on every window, not just the open one, and so is its
        // restart after the outcome.
        Assert.All(offers.Windows, w => Assert.True(w.IsTimerFinished));

        switch (outcome)
        {
            case Outcome.Full:
                offers.Tap(window);
                offers.WatchToEnd();
                break;
            case Outcome.Skip:
                offers.Tap(window);
                offers.Skip();
                break;
            // The latency has to be set before the other video is shown, since the load that
            // follows it must take 3 s. The window is therefore tapped while no video is ready,
            // which the availability assert confirms.
            case Outcome.Refused:
                // Another video takes the one loaded, and the next takes a while to come.
                offers.Network.Options.LoadLatencyMinSeconds = offers.Network.Options.LoadLatencyMaxSeconds = 3f;
                M.Advertising!.ShowRewardVideo("other");
                offers.StepFor(0.1f);
                offers.Skip();
                Assert.False(M.Advertising.IsRewardedVideoAvailable(window.Placement));
                offers.Tap(window);
                break;
            case Outcome.FailedOpen:
                // The video is ready here, but its display fails, so the tap must not leave the
                // window waiting for a result.
                offers.Network.Options.FailNextDisplay = true;
                offers.Tap(window);
                break;
        }

        Assert.Null(offers.Network.Showing);
        // A wait left standing would keep the window tied to a video that has already ended or
        // never opened.
        Assert.False(window.Video.IsWaiting);
        // The cool-down started again, and a map visit no longer touches the window.
        Assert.All(offers.Windows, w => Assert.False(w.IsTimerFinished));
        Assert.False(window.IsTimerStartShow.Value);
        Assert.True(window.IsShowRewardButton);
        if (outcome == Outcome.Full)
        {
            Assert.True(bonus.IsActive);
            Assert.Equal(BonusRewardLevelType.First, bonus.BonusRewardLevelType);
            // In order: the offer's ring is hidden, the bonus's ring is shown, the effect is on,
            // and the button no longer takes touches, so a running bonus cannot be bought again.
            Assert.Equal((false, true, true, false), (window.TimerStartObject.ActiveSelf, window.TimerLeftObject.ActiveSelf, window.Effect!.ActiveSelf, window.ButtonImage.RaycastTarget));
            Assert.Equal("30", window.TextLeft.Text);
            Assert.Empty(offers.Errors);
            return;
        }

        // The three outcomes without a grant share the rest: the offer stays up with its own ring
        // and can still be paid for.
        Assert.False(bonus.IsActive);
        Assert.True(window.TimerStartObject.ActiveSelf);
        // Another placement's video watched to the end pays this window nothing.
        offers.StepUntil(() => M.Advertising!.IsRewardedVideoAvailable("other"), 5f);
        // The window was tapped earlier, so this catches a leftover wait that would take another
        // placement's reward as its own. The wait of up to 5 s before it covers the 3 s load of
        // the refused case.
        M.Advertising!.ShowRewardVideo("other");
        offers.StepFor(0.1f);
        offers.WatchToEnd();
        Assert.False(bonus.IsActive);
        // The offer is still up, and a second tap whose video is watched to the end grants.
        offers.StepUntil(() => M.Advertising.IsRewardedVideoAvailable(window.Placement), 5f);
        offers.Tap(window);
        offers.WatchToEnd();
        Assert.True(bonus.IsActive);
        Assert.Empty(offers.Errors);
    }

    /// <summary>
    /// Counted from the opening: at 1.75 s the ring has 1.5 of its 3 s left, at 3.15 s it still
    /// runs, and at 3.35 s it has passed its end at 3.25 s. The request at 4.95 s comes 1.7 s into
    /// the 2 s cool-down and is refused; the one 0.3 s later is granted.
    /// </summary>
    [Fact]
    public void An_offer_not_tapped_runs_out_after_its_time_and_the_next_waits_a_whole_cool_down_whatever_the_wall_clock_does()
    {
        using var offers = new OfferHost(Remote("\"BonusRewardActivate\": 2", "\"BonusOfferTime\": 3"));
        var window = offers.Window(BonusRewardLevelType.First);
        offers.StepFor(2.1f);
        offers.AskForOffer();
        Assert.True(window.IsShowRewardButton);
        // The ring starts once the window has slid in, and drains evenly.
        offers.StepFor(0.25f + 1.5f);
        Assert.Equal(0.5f, window.TimerStart.FillAmount, 0.02f);
        // The wall clock goes back a day, then a week forward: only the frame loop's clocks count.
        offers.Clock.Advance(TimeSpan.FromDays(-1));
        offers.StepFor(1.4f);
        Assert.True(window.IsTimerStartShow.Value);
        offers.Clock.Advance(TimeSpan.FromDays(8));
        offers.StepFor(0.2f);
        // Run out 3.25 s after it opened: the window slides away, and the cool-down starts again from here.
        Assert.False(window.IsTimerStartShow.Value);
        offers.StepFor(0.3f);
        Assert.Equal((0f, false), (window.Background.LocalPosition.X, window.IsShowRewardButton));
        offers.StepFor(1.3f);
        offers.AskForOffer();
        Assert.Empty(offers.Open);
        offers.StepFor(0.3f);
        offers.AskForOffer();
        Assert.Equal([BonusRewardLevelType.First], offers.Open);
        Assert.Empty(offers.Errors);
    }

    [Fact]
    public void An_open_offer_bounces_every_five_and_a_half_seconds_after_it_has_slid_in()
    {
        using var offers = new OfferHost();
        var window = offers.OpenDirectly(BonusRewardLevelType.First);
        var scales = new List<float>();
        // From 0.3 s after the offer opened, every tenth of a second for 12 s.
        for (var i = 0; i < 120; i++)
        {
            offers.StepFor(0.1f);
            scales.Add(window.Background.LocalScale.X);
        }
        // Sample i was taken 0.3 + 0.1 * (i + 1) seconds after the opening, so the first stands at
        // 0.4 s. Still wants all samples strictly inside the span at size 1; Punched is content
        // with one sample more than 0.02 away, since a punch passes through size 1 as it swings.
        bool Still(float from, float to) => scales.Where((_, i) => 0.3f + 0.1f * (i + 1) is var t && t > from && t < to).All(x => Math.Abs(x - 1f) < 1e-4f);
        bool Punched(float from, float to) => scales.Where((_, i) => 0.3f + 0.1f * (i + 1) is var t && t > from && t < to).Any(x => Math.Abs(x - 1f) > 0.02f);
        // Slide 0.25 s, wait 5 s, punch 0.5 s; wait 5 s, punch again.
        Assert.True(Still(0f, 5.2f));
        Assert.True(Punched(5.25f, 5.75f));
        Assert.True(Still(5.8f, 10.7f));
        Assert.True(Punched(10.75f, 11.25f));
        Assert.True(scales.All(x => x < 1.1f + 1e-3f));
        // Taken away with the offer, the bounce leaves the window at its own size.
        window.KillBounce();
        Assert.Equal(1f, window.Background.LocalScale.X);
    }

    public enum MapVisit
    {
        OpenOffer,
        RunningBonus,
        CancelledOffer,
    }

    [Theory]
    [InlineData(MapVisit.OpenOffer)]
    [InlineData(MapVisit.RunningBonus)]
    [InlineData(MapVisit.CancelledOffer)]
    public void The_map_hides_an_open_offer_and_holds_its_ring_but_leaves_a_running_bonus_and_a_cancelled_offer_alone(MapVisit state)
    {
        using var offers = new OfferHost(Remote("\"BonusRewardActivate\": 1", "\"BonusOfferTime\": 4"));
        var bonus = M.World!.RewardBonusLevel;
        offers.StepFor(1.1f);
        offers.AskForOffer();
        offers.StepFor(0.3f);
        var window = offers.Window(BonusRewardLevelType.First);
        if (state == MapVisit.RunningBonus)
        {
            offers.Tap(window);
            offers.WatchToEnd();
        }
        // Skipping the video leaves the offer up with its ring draining, but a map visit must no
        // longer hide it.
        if (state == MapVisit.CancelledOffer)
        {
            offers.Tap(window);
            offers.Skip();
        }
        // A running bonus drains its own ring, while an open or cancelled offer drains the
        // offer's, so the right one has to be picked before the visit.
        var ring = state == MapVisit.RunningBonus ? window.TimerLeft : window.TimerStart;
        var before = ring.FillAmount;

        bonus.Hide.Execute(R3.Unit.Default);
        offers.StepFor(2f);
        if (state == MapVisit.OpenOffer)
        {
            Assert.Equal((0f, false, true), (window.Background.LocalPosition.X, window.IsShowRewardButton, window.IsTimerStartShow.Value));
            Assert.Equal(before, ring.FillAmount, 0.001f);
        }
        else
        {
            Assert.Equal((CAdvertisingBonusLevelButton.ShownX, true), (window.Background.LocalPosition.X, window.IsShowRewardButton));
            // Two seconds more of 30 for the bonus, of 4 for the offer.
            Assert.Equal(before - (state == MapVisit.RunningBonus ? 2f / 30f : 0.5f), ring.FillAmount, 0.02f);
        }

        bonus.Show.Execute(R3.Unit.Default);
        offers.StepFor(0.3f);
        Assert.Equal((CAdvertisingBonusLevelButton.ShownX, true), (window.Background.LocalPosition.X, window.IsShowRewardButton));
        if (state == MapVisit.OpenOffer)
        {
            // The ring goes on from where it stopped.
            Assert.Equal(before - 0.3f / 4f, ring.FillAmount, 0.02f);
            // The fill times 4 s gives the seconds left when the map opened, about 3.95 here.
            // Taking off the 0.3 s already stepped and a margin of 0.1 s stops just before the
            // end, and the next 0.2 s cross it. The ring goes on during the slide back in; it does
            // not wait for it as at the first opening.
            offers.StepFor(4f * before - 0.3f - 0.1f);
            Assert.True(window.IsTimerStartShow.Value);
            offers.StepFor(0.2f);
            Assert.False(window.IsTimerStartShow.Value);
        }
        Assert.Empty(offers.Errors);
    }

    /// <summary>
    /// The amount is half the price at the saw's level, rounded down: level 2 costs 75, half is
    /// 37.5, and 37 is paid. Level 5 costs 250 and pays 125.
    /// </summary>
    [Theory]
    [InlineData(1, 25, "+25")]
    [InlineData(2, 37, "+37")]
    [InlineData(5, 125, "+125")]
    public void The_money_offer_pays_half_the_saw_upgrade_price_of_the_moment_it_opened(int sawLevel, long expected, string label)
    {
        // Upgrade prices: 50, 75, 110, 170, 250.
        using var offers = new OfferHost(Remote(AllOn));
        var data = M.Data!;
        var bonus = M.World!.RewardBonusLevel;
        data.ButtonBuy.Data[ShopType.Upgrade].Value = sawLevel;
        // The saw takes its level from the upgrade data during a step, so the offer must not be
        // opened before this one.
        offers.Step();
        Assert.Equal(sawLevel, M.World.Saw!.Level);
        var flights = 0;
        M.World.UIMediator!.FlightMoneys.FlightMoneyAnimation.Subscribe(_ => flights++);
        var window = offers.OpenDirectly(BonusRewardLevelType.Second);
        Assert.Equal(label, window.CountMoney!.Text);

        offers.Tap(window);
        // Upgraded while the video plays: the offer keeps its amount.
        data.ButtonBuy.Data[ShopType.Upgrade].Value = sawLevel + 1;
        var paid = new List<long>();
        var last = data.MoneyData.Money.Value;
        // Turns the balance into a list of changes, so the payment can be found as one change of
        // the exact amount even if other money comes in meanwhile.
        data.MoneyData.Money.Subscribe(m =>
        {
            paid.Add(m - last);
            last = m;
        });
        offers.WatchToEnd();

        Assert.Contains(expected, paid);
        // One payment sends the flying money once; a second flight would mean the reward was
        // handled twice.
        Assert.Equal(1, flights);
        // Money at once: no timed bonus runs, and the window slides away.
        Assert.Equal((false, BonusRewardLevelType.Second), (bonus.IsActive, bonus.BonusRewardLevelType));
        offers.StepFor(0.3f);
        Assert.Equal((0f, false), (window.Background.LocalPosition.X, window.IsShowRewardButton));
        Assert.Empty(offers.Errors);
    }

    [Fact]
    public void While_the_doubled_income_runs_a_level_up_brings_neither_an_offer_nor_a_bonus_level()
    {
        // Level 10 with a city: level 11 would be a bonus level.
        using var offers = new OfferHost(Remote("\"BonusRewardActivate\": 1"), level: 10, store: prefs => prefs.SetString("CityData", "{\"Gold\":0}"));
        var bonus = M.World!.RewardBonusLevel;
        var bonusLevels = 0;
        M.World.BonusLevel!.ActivateBonusLevel.Subscribe(_ => bonusLevels++);
        var window = offers.OpenDirectly(BonusRewardLevelType.First);
        offers.Tap(window);
        offers.WatchToEnd();
        Assert.True(bonus.IsActive);
        // The cool-down is over long before the bonus ends.
        offers.StepFor(1.5f);
        // With the cool-down shown to be over, the missing offer after the level-up can only be
        // due to the running bonus.
        Assert.All(offers.Windows, w => Assert.True(w.IsTimerFinished));

        LevelUp(offers, 11);
        Assert.Equal(0, bonusLevels);
        Assert.Empty(offers.Open);
        Assert.True(bonus.IsActive);

        // 30 s after the grant the bonus ends and its window slides away; the next level-up offers again.
        offers.StepUntil(() => !bonus.IsActive, 30f);
        offers.StepFor(0.3f);
        Assert.Equal((0f, false, false), (window.Background.LocalPosition.X, window.IsShowRewardButton, window.Effect!.ActiveSelf));
        LevelUp(offers, 12);
        Assert.Equal([BonusRewardLevelType.First], offers.Open);
        Assert.Empty(offers.Errors);
    }

    [Fact]
    public void A_window_taken_away_while_its_bonus_runs_ends_the_bonus_and_comes_back_hidden()
    {
        using var offers = new OfferHost(Remote("\"BonusRewardActivate\": 1"));
        var bonus = M.World!.RewardBonusLevel;
        var window = offers.OpenDirectly(BonusRewardLevelType.First);
        offers.Tap(window);
        offers.WatchToEnd();
        Assert.True(bonus.IsActive);

        // Disabling the window must end the bonus too, because the bonus's time runs on the
        // window's ring. The step lets the change take effect before it is checked.
        window.Enabled = false;
        offers.Step();
        Assert.False(bonus.IsActive);
        Assert.Equal((0f, false), (window.Background.LocalPosition.X, window.IsShowRewardButton));
        window.Enabled = true;
        // Longer than the 1 s cool-down, so the next request shows that the window is usable again
        // after coming back.
        offers.StepFor(1.1f);
        offers.AskForOffer();
        Assert.Equal([BonusRewardLevelType.First], offers.Open);
        Assert.Empty(offers.Errors);
    }

    /// <summary>
    /// No pop-up counts as not ready, so this can be polled before the pop-up has been created.
    /// </summary>
    private static bool ClaimTakesTouch() => M.Gui!.TryGet<PopUpMainScreen>() is { } p && StartupHost.TakesTouch(p.ClaimButton);

    /// <summary>The level rises and the player takes the pop-up's money.</summary>
    private static void LevelUp(OfferHost offers, int level)
    {
        // Setting the level is what starts the level-up; the offer, if one is due, then comes from
        // the game itself without a call to AskForOffer.
        M.Data!.CollectorData.Data.Value = level;
        // From level 5 a level change may bring an interstitial first; the player closes it as soon as it may.
        offers.StepUntil(() => ClaimTakesTouch() || offers.Network.Showing is { Format: Sawmill.Services.Ads.AdFormat.Interstitial, CanClose: true }, 8f);
        // The wait above ends on either the claim button or a closable interstitial. Only the
        // second needs closing, and the claim button is then waited for again.
        if (offers.Network.Showing is { Format: Sawmill.Services.Ads.AdFormat.Interstitial }) offers.Network.Close();
        offers.StepUntil(ClaimTakesTouch, 8f);
        StartupHost.Click(offers.Host, M.Gui!.TryGet<PopUpMainScreen>()!.ClaimButton.Transform);
        // Waits out the dialog's hiding plus 0.2 s, so callers look at the offers after the pop-up
        // has gone.
        offers.StepFor(ClaimDialog.HideDuration + 0.2f);
    }

    [Theory]
    [InlineData("\"BonusRewardActivate\": -5", "the remote BonusRewardActivate is -5; it ends at once")]
    [InlineData("\"BonusRewardActivate\": 0", null)]
    public void A_cool_down_of_no_time_ends_at_once_and_a_negative_one_is_reported(string entry, string? error)
    {
        using var offers = new OfferHost(Remote(entry, "\"BonusOfferTime\": 1"));
        // Asked for without stepping first: a cool-down of zero or less must already be over when
        // the host is ready.
        offers.AskForOffer();
        Assert.Equal([BonusRewardLevelType.First], offers.Open);
        // Run out: the cool-down starts and ends in the same step, so the next level-up offers again.
        offers.StepFor(1.6f);
        Assert.Empty(offers.Open);
        offers.AskForOffer();
        Assert.Equal([BonusRewardLevelType.First], offers.Open);
        // The cool-down starts more than once here and may report the same value each time, so
        // repeats are folded before comparing. Zero is a valid setting and must log nothing.
        Assert.Equal(error == null ? [] : ["[BonusOffers]: " + error], offers.Errors.Distinct());
    }

    /// <summary>
    /// The ring waits for the 0.25 s slide even when it has no time to run. The offer is therefore
    /// still on right after the request, over at 0.35 s, and hidden after another 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(-3, "the remote BonusOfferTime is -3; it ends at once")]
    [InlineData(0, null)]
    public void An_offer_time_of_no_time_ends_the_offer_once_it_has_slid_in(int seconds, string? error)
    {
        using var offers = new OfferHost(Remote("\"BonusRewardActivate\": 1", $"\"BonusOfferTime\": {seconds}"));
        offers.StepFor(1.1f);
        offers.AskForOffer();
        var window = offers.Window(BonusRewardLevelType.First);
        Assert.True(window.IsTimerStartShow.Value);
        offers.StepFor(0.35f);
        Assert.False(window.IsTimerStartShow.Value);
        offers.StepFor(0.3f);
        Assert.False(window.IsShowRewardButton);
        Assert.Equal(error == null ? [] : ["[BonusOffers]: " + error], offers.Errors.Distinct());
    }

    [Fact]
    public void At_a_level_up_three_minutes_in_the_double_income_offer_comes_and_its_full_watch_pays_each_piece_twice_for_30_s()
    {
        // The shipped remote values; only level-1 logs, whose pieces pay 1 each.
        using var offers = new OfferHost(level: 3, store: prefs => prefs.SetString("ProgressData", "{\"1\":3}"));
        var bonus = M.World!.RewardBonusLevel;
        var time = offers.Host.Runtime.Time;
        var start = time.Time;
        var pieces = new List<(long Money, bool Doubled)>();
        var money = M.Data!.MoneyData.Money;
        var last = money.Value;
        var counting = false;
        // The last balance is kept up to date even while counting is off, so the first counted
        // piece is a single change and not the sum of all earlier income. Each change is stored
        // with whether the bonus was active at that moment.
        money.Subscribe(m =>
        {
            if (counting) pieces.Add((m - last, bonus.IsActive));
            last = m;
        });

        // Too early on purpose: the level-up after 170 s must bring no offer, and the next one,
        // once the cool-down has ended, must bring it.
        offers.StepFor(170f);
        LevelUp(offers, 4);
        Assert.Empty(offers.Open);
        offers.StepUntil(() => offers.Windows.All(w => w.IsTimerFinished), 15f);
        Assert.InRange(time.Time - start, 176.0, 180.0);
        LevelUp(offers, 5);
        Assert.Equal([BonusRewardLevelType.First], offers.Open);

        offers.StepFor(0.3f);
        offers.Tap(offers.Window(BonusRewardLevelType.First));
        offers.WatchToEnd();
        Assert.True(bonus.IsActive);
        // Read after the video has been watched to its end, when a little of the 30 s may already
        // be gone, hence the accepted range of 29 to 30 s.
        var granted = time.Time;
        counting = true;
        offers.StepUntil(() => !bonus.IsActive, 31f);
        Assert.InRange(time.Time - granted, 29.0, 30.0);
        // Another 20 s without the bonus supply the plain pieces to compare with.
        offers.StepFor(20f);
        counting = false;

        var doubled = pieces.Where(p => p.Doubled).Select(p => p.Money).ToList();
        var plain = pieces.Where(p => !p.Doubled).Select(p => p.Money).ToList();
        // Assert.All passes on an empty list, so both groups must first be shown to hold pieces.
        Assert.NotEmpty(doubled);
        Assert.NotEmpty(plain);
        Assert.All(doubled, m => Assert.Equal(2L, m));
        Assert.All(plain, m => Assert.Equal(1L, m));
        Assert.Empty(offers.Errors);
    }
}
