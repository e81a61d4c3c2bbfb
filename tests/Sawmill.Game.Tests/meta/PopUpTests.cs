/*
 * Checks the pop-ups that pay or move the game on: the level-up reward, the bonus level reward and
 * the announcer of a new timber level. Each test starts a FlowHost, opens a screen through M.Gui,
 * steps time until its claim button takes touches, and claims by a click or by a granted video.
 * Steps that wait for ClaimDialog.HideDuration let the closing finish, since money, reports and
 * the next step of the game are checked only after it. The rule behind most cases is that one
 * showing pays once, whichever claim comes first.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using R3;
using Sawmill.Engine.Diagnostics;
using Sawmill.Game.Tests.Production;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Meta;

public sealed class PopUpTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Part of the warning a refused claim logs; counting its entries tells a claim that was
    /// refused from one that never arrived.
    /// </summary>
    private const string AlreadyClaimed = "this showing was already claimed";

    /// <summary>
    /// The order in which two claims reach the same showing: Get is a click on the claim button, a
    /// grant is a watched video.
    /// </summary>
    public enum Claims
    {
        GetThenGrant,
        GrantThenGet,
        TwoGrants,
    }

    /// <summary>
    /// Showing the screen only creates it in the dialog layer; ShowPopUp then starts this showing,
    /// so a new showing needs both calls.
    /// </summary>
    private static PopUpMainScreen OpenLevelUp()
    {
        var popUp = M.Gui!.Show<PopUpMainScreen>(DisplayMode.DialogAddFront)!;
        popUp.ShowPopUp();
        return popUp;
    }

    /// <summary>
    /// Stands for a video watched to its end by running the button's command, so no ad is needed.
    /// It does not ask whether the button can be touched, which lets a test send a grant at a
    /// moment when a click would be lost.
    /// </summary>
    private static void Grant(RewardDialog dialog) => dialog.RewardPopUp.AdvertisingPopUpButton.OnShowFullRewardVideo.Execute(Unit.Default);

    [Fact]
    public void Get_takes_touches_only_once_its_fade_has_ended_four_and_a_half_seconds_in()
    {
        using var flow = new FlowHost(2, CityType.Gold);
        var money = M.Data!.MoneyData.Money;
        var before = money.Value;
        var popUp = OpenLevelUp();
        // Counting frames from here and multiplying by Frame gives game time, free of how long the
        // test itself takes to run.
        var opened = Sawmill.Engine.Time.FrameCount;

        flow.StepFor(4.3f);
        Assert.False(StartupHost.TakesTouch(popUp.ClaimButton));
        // This click comes at 4.3 s, before the button takes touches, and must neither pay nor
        // mark the pop-up as claimed.
        flow.Click(popUp.ClaimButton);
        flow.StepFor(0.1f);
        Assert.Equal((before, false), (money.Value, popUp.IsClaimed));

        flow.StepUntil(() => StartupHost.TakesTouch(popUp.ClaimButton), 2f);
        // Three frames of room on either side of 4.5 s, since the button can only change on a
        // frame.
        Assert.InRange((Sawmill.Engine.Time.FrameCount - opened) * Frame, 4.45f, 4.55f);
        flow.Click(popUp.ClaimButton);
        flow.StepFor(ClaimDialog.HideDuration + 0.1f);
        Assert.Equal(before + 9, money.Value);
        Assert.Empty(flow.Host.Errors);
    }

    /// <summary>
    /// The text keeps one decimal even when it is zero, so 33,000 reads 33,0K, while amounts below
    /// a thousand are written out whole.
    /// </summary>
    [Theory]
    [InlineData(2, 9L, "9")]
    [InlineData(40, 33_000L, "33,0K")]
    public void The_level_up_reward_is_the_collector_row_of_the_level_before_and_goes_on_by_the_last_step(int level, long reward, string text)
    {
        using var flow = new FlowHost(level, CityType.Gold);
        var money = M.Data!.MoneyData.Money;
        var before = money.Value;

        var popUp = OpenLevelUp();
        Assert.Equal((reward, text), (popUp.Reward, popUp.RewardText.Text));
        flow.StepUntil(() => StartupHost.TakesTouch(popUp.ClaimButton), 5f);
        flow.Click(popUp.ClaimButton);
        flow.StepFor(ClaimDialog.HideDuration + 0.1f);
        Assert.Equal(before + reward, money.Value);
    }

    [Fact]
    public void A_watched_video_pays_the_reward_times_the_zone_the_bar_stopped_on()
    {
        using var flow = new FlowHost(2, CityType.Gold);
        var money = M.Data!.MoneyData.Money;
        var before = money.Value;
        var popUp = OpenLevelUp();
        var button = popUp.PopUp.AdvertisingPopUpButton;
        Assert.Equal(("endlevel_reward", AdvertisingButtonType.ClassicPopUp), (button.Placement, button.AdvertisingButtonType));
        flow.StepFor(3f);
        Assert.True(button.IsShowButton.Value);

        // Replaces the level's own reward and sets the zone by hand, so the result does not hang
        // on where the sweep stood. Index 2 is the x4 zone: 1500 × 4 = 6000.
        button.SetReward(1500);
        button.RewardMultiplier.CurrentMultiplierIndex.Value = 2;
        Grant(popUp);
        // The video button goes at the grant itself, not when the pop-up has closed.
        Assert.False(button.IsShowButton.Value);
        flow.StepFor(ClaimDialog.HideDuration + 0.1f);

        Assert.Equal(before + 6000, money.Value);
        Assert.Null(M.Gui!.TryGet<PopUpMainScreen>());
    }

    /// <summary>
    /// A Get pays 9 and a grant 18. The grant that comes second is refused with a warning, while a
    /// click that comes second finds the button no longer taking touches, so no claim is made and
    /// nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(Claims.GetThenGrant, 9L, 1)]
    [InlineData(Claims.GrantThenGet, 18L, 0)]
    [InlineData(Claims.TwoGrants, 18L, 1)]
    public void The_first_claim_of_a_showing_is_the_only_one_that_pays_and_moves_the_game_on(Claims claims, long paid, int ignored)
    {
        using var flow = new FlowHost(2, CityType.Gold);
        var money = M.Data!.MoneyData.Money;
        var before = money.Value;
        // These count the side effects of a claim. A second claim that paid nothing but still
        // offered a bonus level or flew the money would show up here.
        var offers = 0;
        var flights = 0;
        var reports = new List<(DailyTaskType, long)>();
        flow.Mediator.AdvertisingBonusLevelsButtonsFacade.OnShowRewardBonusLevel.Subscribe(_ => offers++);
        flow.Mediator.FlightMoneys.FlightMoneyAnimation.Subscribe(_ => flights++);
        M.World!.DailyTaskService.Update.Subscribe(reports.Add);
        var popUp = OpenLevelUp();
        flow.StepUntil(() => StartupHost.TakesTouch(popUp.ClaimButton), 5f);

        // The bar never swept, so a video pays twice the reward of 9.
        switch (claims)
        {
            case Claims.GetThenGrant:
                flow.Click(popUp.ClaimButton);
                Assert.False(StartupHost.TakesTouch(popUp.ClaimButton));
                Grant(popUp);
                break;
            case Claims.GrantThenGet:
                Grant(popUp);
                Assert.False(StartupHost.TakesTouch(popUp.ClaimButton));
                flow.Click(popUp.ClaimButton);
                break;
            case Claims.TwoGrants:
                Grant(popUp);
                // Puts the second grant one frame later, so it meets a pop-up that is already
                // closing.
                flow.Step();
                Grant(popUp);
                break;
        }
        flow.StepFor(ClaimDialog.HideDuration + 0.5f);

        Assert.Equal(before + paid, money.Value);
        Assert.Equal((1, 1), (offers, flights));
        // The close reports the level once; the money it paid reaches the tasks once too.
        Assert.Equal([(DailyTaskType.UpLevel, 1L), (DailyTaskType.EarnMoney, paid)], reports);
        Assert.Equal(ignored, flow.Host.Log.Find(AlreadyClaimed, LogLevel.Warning).Count);
        Assert.Empty(flow.Host.Errors);

        // The next showing takes a claim again.
        popUp = OpenLevelUp();
        flow.StepUntil(() => StartupHost.TakesTouch(popUp.ClaimButton), 5f);
        flow.Click(popUp.ClaimButton);
        flow.StepFor(ClaimDialog.HideDuration + 0.1f);
        Assert.Equal(before + paid + 9, money.Value);
        // The first showing left two reports, so the slice from 2 holds only those of the second.
        Assert.Equal([(DailyTaskType.UpLevel, 1L), (DailyTaskType.EarnMoney, 9L)], reports[2..]);
    }

    /// <summary>
    /// Collecting nothing is the edge case: with 0 pieces the player must still get the currency
    /// and a reward of 30.
    /// </summary>
    [Fact]
    public void A_bonus_level_without_pieces_still_opens_the_city_currency_and_pays_three_add_costs_once()
    {
        using var flow = new FlowHost(11, CityType.Gold);
        var data = M.Data!;
        var before = data.MoneyData.Money.Value;
        var next = 0;
        var reports = new List<(DailyTaskType, long)>();
        flow.Bonus.Next.Subscribe(_ => next++);
        M.World!.DailyTaskService.Update.Subscribe(reports.Add);

        var popUp = M.Gui!.Show<PopUpBonusScreen>(DisplayMode.DialogAddFront)!;
        popUp.ShowPopUp(CityType.Gold, 0);
        Assert.Equal(("0", 30L, "30"), (popUp.PiecesText.Text, popUp.Reward, popUp.RewardText.Text));
        // Checked before any claim: showing the pop-up is enough to open the city's first item for
        // buying.
        Assert.True(data.BonusLevelData.CanBuy(CityType.Gold, 0));
        Assert.Equal(("endbonuslevel_reward", AdvertisingButtonType.BonusPopUp),
            (popUp.PopUp.AdvertisingPopUpButton.Placement, popUp.PopUp.AdvertisingPopUpButton.AdvertisingButtonType));

        flow.StepUntil(() => StartupHost.TakesTouch(popUp.ClaimButton), 5f);
        flow.Click(popUp.ClaimButton);
        // Sent right after the click. If it were taken too, the money would rise by more than 30
        // and Next would fire twice.
        Grant(popUp);
        flow.StepFor(ClaimDialog.HideDuration + 0.5f);

        Assert.Equal((before + 30, 1), (data.MoneyData.Money.Value, next));
        Assert.Equal([(DailyTaskType.CompleteBonusLevel, 1L), (DailyTaskType.EarnMoney, 30L)], reports);
    }

    [Fact]
    public void The_announcer_names_the_spawn_level_after_the_rise_and_its_claim_moves_the_map_on_once()
    {
        using var flow = new FlowHost(3);
        var next = 0;
        M.World!.MapService.Next.Subscribe(_ => next++);
        // Set before the screen opens, because the text must show the level already reached.
        M.Data!.TimberSpawnLevel.Value = 4;

        var announcer = M.Gui!.Show<TimberUpAnnouncerScreen>(DisplayMode.DialogAddFront)!;
        announcer.ShowAnnouncer();
        Assert.Equal("Level 4", announcer.AnnouncerText.Text);
        flow.StepUntil(() => StartupHost.TakesTouch(announcer.ClaimButton), 3f);
        flow.Click(announcer.ClaimButton);
        flow.StepFor(0.2f);
        // A second tap while the announcer is closing; without its one-claim rule the map would
        // move on twice.
        flow.Click(announcer.ClaimButton);
        flow.StepFor(ClaimDialog.HideDuration + 0.5f);

        Assert.Equal(1, next);
        Assert.Null(M.Gui.TryGet<TimberUpAnnouncerScreen>());
    }
}
