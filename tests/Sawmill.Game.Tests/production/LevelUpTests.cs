/*
 * Checks what follows a level up: the reward pop-up, the choice of what the player does next, the
 * log level announcer and the size of the bonus reward. Apart from the reward formula, the tests
 * boot the whole game in a FlowHost at a stored level, change the level or fire a command, and
 * step time while subscriptions log or count the events. Dialogs open and close with animations,
 * so a test waits until a button takes touches before it clicks, and for ClaimDialog.HideDuration
 * before it reads what the claim did.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Flow;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Production;

public sealed class LevelUpTests
{
    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible as the method.
    /// </summary>
    public enum Outcome
    {
        BonusLevel,
        Resume,
        FirstMap,
    }

    /// <summary>
    /// With a city, levels 11 and 16 bring a bonus level but 6 and 10 do not, and an active
    /// advertised bonus turns 11 into a plain resume. Without a city the first map comes from level
    /// 9 on, and at 11 it wins over the bonus level.
    /// </summary>
    [Theory]
    [InlineData(10, true, false, Outcome.Resume)]
    [InlineData(6, true, false, Outcome.Resume)]
    [InlineData(11, true, false, Outcome.BonusLevel)]
    [InlineData(11, true, true, Outcome.Resume)]
    [InlineData(16, true, false, Outcome.BonusLevel)]
    [InlineData(9, false, false, Outcome.FirstMap)]
    [InlineData(11, false, false, Outcome.FirstMap)]
    [InlineData(8, false, false, Outcome.Resume)]
    public void The_next_level_brings_a_bonus_level_the_game_again_or_the_first_map(int level, bool hasCity, bool adBonus, Outcome expected)
    {
        using var flow = hasCity ? new FlowHost(level, CityType.Gold) : new FlowHost(level);
        var world = M.World!;
        var saw = world.Saw!;
        var hud = flow.Mediator;
        if (adBonus) world.RewardBonusLevel.Activate.Execute(Unit.Default);
        // Comparing the whole list checks the order of events and also that no other watched event
        // fired.
        var log = new List<string>();
        world.BonusLevel!.ActivateBonusLevel.Subscribe(_ => log.Add("bonus"));
        hud.AdvertisingBonusLevelsButtonsFacade.OnShowRewardBonusLevel.Subscribe(_ => log.Add("offer"));
        world.MapService.CreateMap.Subscribe(_ => log.Add("map"));
        // Notes the saw's state at the moment the tutorial starts, which a check after the run
        // could not show.
        hud.Tutorial.StartMetaTutorial.Subscribe(_ => log.Add(saw.IsPaused ? "tutorial, saw paused" : "tutorial, saw running"));
        // Paused beforehand, as after a level up, so that Resume has something to undo and
        // FirstMap something to keep.
        saw.IsPaused = true;

        // The flow is not awaited: it advances as the frames below are stepped, and half a second
        // is enough for each outcome to show.
        LevelUpFlow.SetNextLevel(M.Data!, world).Forget();
        flow.StepFor(0.5f);

        switch (expected)
        {
            case Outcome.BonusLevel:
                Assert.Equal(["bonus"], log);
                Assert.True(flow.Bonus.IsStartBonus);
                break;
            case Outcome.Resume:
                Assert.Equal(["offer"], log);
                Assert.False(saw.IsPaused);
                break;
            case Outcome.FirstMap:
                // The tutorial starts once the map button has slid in, and the saw waits for it.
                Assert.Equal(["map", "tutorial, saw paused"], log);
                Assert.Equal(CUINotificationCityShownX, hud.NotificationCity.NotificationMapButton.Transform.LocalPosition.X);
                Assert.True(saw.IsPaused);
                break;
        }
        Assert.Empty(flow.Host.Errors);
    }

    private const float CUINotificationCityShownX = Kelvane.Drovanel.Components.UI.CUINotificationCity.LeftShownX;

    [Fact]
    public void A_level_up_pauses_the_saw_and_opens_its_pop_up_only_once_the_map_and_every_dialog_have_closed()
    {
        using var flow = new FlowHost(4);
        var gui = M.Gui!;
        var world = M.World!;
        var level = M.Data!.CollectorData.Data;
        // A second without a pop-up shows that loading a stored level does not itself count as a
        // level up.
        flow.StepFor(1f);
        Assert.Null(gui.TryGet<PopUpMainScreen>());

        // Two things now hold the pop-up back. They are removed one at a time below, so each wait
        // shows that the one remaining is enough to block it.
        world.MapService.IsShowMap.Value = true;
        gui.Show<InfoPopup>(DisplayMode.DialogAddFront);
        level.Value = 5;
        // Checked before any frame runs: the pause comes with the level change itself, not with
        // the pop-up.
        Assert.True(world.Saw!.IsPaused);

        flow.StepFor(1f);
        Assert.Null(gui.TryGet<PopUpMainScreen>());
        world.MapService.IsShowMap.Value = false;
        flow.StepFor(1f);
        Assert.Null(gui.TryGet<PopUpMainScreen>());
        gui.Close<InfoPopup>();
        flow.StepUntil(() => gui.TryGet<PopUpMainScreen>() != null, 2f);

        var popUp = gui.TryGet<PopUpMainScreen>()!;
        // The reward is read for level 4, the level just completed, not for the new level 5.
        var reward = ReadGameDataConfig.GetCostFormula(M.Config!.GameConfig!.Collector, 4);
        Assert.Equal((reward, FormatNumbers.Trim(reward)), (popUp.Reward, popUp.RewardText.Text));
        Assert.True(world.Saw.IsPaused);
        Assert.Empty(flow.Host.Errors);
    }

    [Fact]
    public void The_get_button_pays_once_per_click_burst_and_each_level_up_gets_its_own_pop_up()
    {
        using var flow = new FlowHost(2);
        var gui = M.Gui!;
        var data = M.Data!;
        var level = data.CollectorData.Data;
        var flights = 0;
        var offers = 0;
        flow.Mediator.FlightMoneys.FlightMoneyAnimation.Subscribe(_ => flights++);
        flow.Mediator.AdvertisingBonusLevelsButtonsFacade.OnShowRewardBonusLevel.Subscribe(_ => offers++);
        var money = data.MoneyData.Money.Value;

        level.Value = 3;
        // Waits for the button to take touches and not merely for the pop-up to exist, as a click
        // during its entrance might not land.
        flow.StepUntil(() => gui.TryGet<PopUpMainScreen>() is { } p && StartupHost.TakesTouch(p.ClaimButton), 6f);
        var popUp = gui.TryGet<PopUpMainScreen>()!;
        Assert.True(popUp.IsModal);
        var reward = popUp.Reward;
        Assert.Equal(ReadGameDataConfig.GetCostFormula(M.Config!.GameConfig!.Collector, 2), reward);
        // A double tap: the pop-up is still shrinking away when the second tap lands on its button.
        flow.Click(popUp.ClaimButton);
        flow.Click(popUp.ClaimButton);
        flow.StepFor(ClaimDialog.HideDuration + 0.1f);
        // One payment, one money flight and one offer, although the button was clicked twice.
        Assert.Equal((money + reward, 1, 1), (data.MoneyData.Money.Value, flights, offers));
        Assert.False(M.World!.Saw!.IsPaused);

        // Two rises in a row: the second pop-up waits for the first to be taken.
        flow.StepFor(1f);
        // Both rises happen without a frame between them, so the game has to remember two rewards
        // and cannot just compare levels once a frame.
        level.Value = 4;
        level.Value = 5;
        var rewards = new List<long>();
        for (var i = 0; i < 2; i++)
        {
            // The pop-up clicked last may still be shrinking away. Skipping one that is closing
            // keeps the second pass from reading the first reward again.
            flow.StepUntil(() => gui.TryGet<PopUpMainScreen>() is { IsClosing: false } p && StartupHost.TakesTouch(p.ClaimButton), 7f);
            Assert.Single(gui.GetAll<PopUpMainScreen>());
            rewards.Add(gui.TryGet<PopUpMainScreen>()!.Reward);
            flow.Click(gui.TryGet<PopUpMainScreen>()!.ClaimButton);
        }
        flow.StepFor(ClaimDialog.HideDuration + 0.1f);
        // Money grows by exactly the sums shown on the three pop-ups, so no reward is lost or paid
        // twice.
        Assert.Equal(money + reward + rewards.Sum(), data.MoneyData.Money.Value);
        Assert.Equal((3, 3), (flights, offers));
        Assert.Empty(flow.Host.Errors);
    }

    [Fact]
    public void The_log_level_announcer_names_the_new_level_stays_until_claimed_and_then_moves_the_map_on()
    {
        using var flow = new FlowHost(3);
        var gui = M.Gui!;
        var table = M.World!.Table!;
        var next = 0;
        M.World.MapService.Next.Subscribe(_ => next++);

        // With false the command must not open the announcer; with true, below, it must.
        table.UnlockNewSpawnLevelTimber.Execute(false);
        flow.StepFor(0.5f);
        Assert.Null(gui.TryGet<TimberUpAnnouncerScreen>());

        table.UnlockNewSpawnLevelTimber.Execute(true);
        flow.StepUntil(() => gui.TryGet<TimberUpAnnouncerScreen>() is { } a && StartupHost.TakesTouch(a.ClaimButton), 4f);
        var announcer = gui.TryGet<TimberUpAnnouncerScreen>()!;
        Assert.Equal("Level 3", announcer.AnnouncerText.Text);

        // A tap beside the panel lands on the blocker, which may not close a modal dialog.
        flow.Click(gui.Stack.Select(e => e.Controller).OfType<TopPanel>().Single().SettingsButton);
        flow.StepFor(0.5f);
        // The same instance is still open, so it was not closed and reopened, and the tap did not
        // reach the settings button behind it.
        Assert.Same(announcer, gui.TryGet<TimberUpAnnouncerScreen>());
        Assert.Null(gui.TryGet<SettingsScreen>());

        flow.Click(announcer.ClaimButton);
        // The click alone does not move the map on. Next fires once the dialog has finished
        // hiding, and just once.
        Assert.Equal(0, next);
        flow.StepFor(ClaimDialog.HideDuration + 0.05f);
        Assert.Equal(1, next);
        flow.StepFor(0.5f);
        Assert.Null(gui.TryGet<TimberUpAnnouncerScreen>());
        // No map exists at level 3, so the map provider reports the claim it cannot act on; nothing else goes wrong.
        Assert.All(flow.Host.Errors, e => Assert.StartsWith("[BSCityMapProvider]", e));
    }

    /// <summary>
    /// Three add costs plus pieces times player level: 3 * 100 + 12 * 16 = 492. In the last row the
    /// add cost alone is 2,500,000,000, beyond a 32-bit integer, so a narrower step anywhere in the
    /// sum would overflow.
    /// </summary>
    [Theory]
    [InlineData(2, 12, 16, 492L)]
    [InlineData(3, 7, 21, 597L)]
    [InlineData(5, 0, 11, 750L)]
    [InlineData(50_000_000, 1_000_000, 2_000, 9_500_000_000L)]
    public void The_bonus_reward_is_three_add_costs_and_every_piece_at_the_player_level_in_64_bits(int addLevel, int pieces, int level, long expected)
    {
        var tables = new GameConfig();
        // Levels beyond the last row go on by the last step, 50 a level.
        tables.Add[1] = new GameData { Cost = 50 };
        tables.Add[2] = new GameData { Cost = 100 };
        tables.Add[3] = new GameData { Cost = 150 };

        // Add level 5 lies two steps past the last row, so it costs 150 + 2 * 50 = 250, and with
        // no pieces the reward is 750.
        Assert.Equal(expected, LevelUpFlow.BonusReward(tables, addLevel, pieces, level));
    }
}
