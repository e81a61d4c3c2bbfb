/*
 * Checks how events in the running game become scores of the day's tasks. Each test stores a task
 * set, boots the game through MetaHost, then changes the game's reactive state or sends a report
 * straight to the service's Update command, and reads the scores back from Active. The tests of
 * the sources use a target out of reach, so a score is the plain sum of its reports; the last test
 * uses the table's own targets to reach the end. Game state comes from the static M, so it can be
 * read only after Boot.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using static Sawmill.Game.Tests.Meta.MetaHost;

namespace Sawmill.Game.Tests.Meta;

/// <summary>What the game reports to today's tasks while the tasks button is in the HUD.</summary>
public sealed class DailyTaskProgressTests
{
    /// <summary>
    /// The largest amount reported to a task with this target is 500, so it cannot complete during
    /// a test.
    /// </summary>
    private const long Far = 1_000_000;

    /// <summary>
    /// The kinds that game state or play time reports. UpLevel and CompleteBonusLevel are left out
    /// because pop-ups report them; the theory at the end sends those by hand.
    /// </summary>
    private static readonly DailyTaskType[] Sources =
    [
        DailyTaskType.EarnMoney, DailyTaskType.SpendMoney, DailyTaskType.AddTimbers, DailyTaskType.UpgradeSaw,
        DailyTaskType.UpgradeIncome, DailyTaskType.MergeTimbers, DailyTaskType.EarnBar, DailyTaskType.SpendBar,
        DailyTaskType.FillTruck, DailyTaskType.OverheatSaw, DailyTaskType.SawTimbers, DailyTaskType.SpeedUpSaw,
        DailyTaskType.PlayMinutes, DailyTaskType.EnterGame,
    ];

    [Fact]
    public void Every_source_reports_its_kind_from_the_value_current_at_subscription_on()
    {
        using var host = Boot(prefs =>
        {
            Today(Now, [.. Sources.Select(k => Task(k, target: Far))])(prefs);
            // Starting balances above zero make a wrong report visible: if the value at
            // subscription counted as a gain, EarnMoney would start at 1000 and EarnBar at 100.
            prefs.SetString("LongMoney", "1000");
            prefs.SetInt("Bar", 100);
        });
        var data = M.Data!;
        var world = M.World!;
        // The exact counts below need a saw that does no work of its own between the steps.
        world.Saw!.IsPaused = true;
        // The entry counts at once; money, bars and shop levels as they stood report nothing.
        Assert.Equal(Expected((DailyTaskType.EnterGame, 1)), Scores());

        // Rises and falls go to separate kinds and are not netted: money goes 1000, 1500, 1200 and
        // gives 500 earned and 300 spent, not 200 earned.
        data.MoneyData.Money.Value += 500;
        data.MoneyData.Money.Value -= 300;
        data.Bar.Value += 40;
        data.Bar.Value -= 10;
        foreach (var level in data.ButtonBuy.Data.Values) level.Value += 1;
        data.CollectorData.LevelComplete.Execute(Unit.Default);
        world.Saw.IsOverheated.OnNext(true);
        world.Saw.IsAccelerated.Value = true;
        Assert.Equal(Expected(
            (DailyTaskType.EnterGame, 1), (DailyTaskType.EarnMoney, 500), (DailyTaskType.SpendMoney, 300),
            (DailyTaskType.EarnBar, 40), (DailyTaskType.SpendBar, 10), (DailyTaskType.AddTimbers, 1), (DailyTaskType.UpgradeSaw, 1),
            (DailyTaskType.UpgradeIncome, 1), (DailyTaskType.MergeTimbers, 1), (DailyTaskType.FillTruck, 1),
            (DailyTaskType.OverheatSaw, 1), (DailyTaskType.SpeedUpSaw, 1)), Scores());

        var piece = new SceneObject("Piece");
        // One piece reaching the truck is one cut timber, sent by hand because the saw is paused.
        world.Truck!.UpdateProgress.Execute(new ObjectInTruck(piece, piece.AddComponent<Rigidbody>(), 1));
        Assert.Equal(1, Active[DailyTaskType.SawTimbers].Score.Value);

        // 301 s pass the fifth minute with a second to spare. The time already spent in Boot is
        // too short to bring the sixth.
        host.StepFor(5 * 60f + 1f);
        Assert.Equal(5, Active[DailyTaskType.PlayMinutes].Score.Value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_set_subscribes_anew_counting_the_entry_and_a_raised_flag_and_restarting_the_minute()
    {
        using var host = Boot(Today(Now, Task(DailyTaskType.PlayMinutes, target: Far), Task(DailyTaskType.SpeedUpSaw, target: Far),
            Task(DailyTaskType.EarnMoney, target: Far), Task(DailyTaskType.EnterGame, target: Far)));
        var saw = M.World!.Saw!;
        saw.IsPaused = true;
        host.StepFor(30f);
        saw.IsAccelerated.Value = true;

        // Subscribes again while the saw is still accelerated, so the raised flag counts a second
        // time, as does the entry; money has not changed and stays at 0.
        Button.UpdateDailyTask.Execute(Unit.Default);
        // The minute counts from the new subscription: none at 60 s of play, one at 60 s after it.
        host.StepFor(45f);
        // 75 s after the first subscription but only 45 s after the second, so a minute that had
        // not restarted would already show 1 here.
        var atOldMinute = Active[DailyTaskType.PlayMinutes].Score.Value;
        host.StepFor(20f);

        Assert.Equal((0L, 1L), (atOldMinute, Active[DailyTaskType.PlayMinutes].Score.Value));
        Assert.Equal((2L, 2L, 0L), (Active[DailyTaskType.EnterGame].Score.Value, Active[DailyTaskType.SpeedUpSaw].Score.Value,
            Active[DailyTaskType.EarnMoney].Score.Value));
    }

    [Fact]
    public void Reports_end_with_the_tasks_button_and_a_report_of_a_kind_not_drawn_is_dropped()
    {
        using var host = Boot(Today(Now, Task(DailyTaskType.EarnMoney, target: Far)));
        var data = M.Data!;
        var service = M.World!.DailyTaskService;

        // Sent while the button is still enabled, so only the missing task can be the reason that
        // this report is dropped.
        service.Update.Execute((DailyTaskType.FillTruck, 3));
        Button.Enabled = false;
        host.Step();
        // Tries both ways in after the button is off, a money source and a direct report; the
        // score has to stay 0 for both.
        data.MoneyData.Money.Value += 50;
        service.Update.Execute((DailyTaskType.EarnMoney, 7));

        Assert.Equal(0, Active[DailyTaskType.EarnMoney].Score.Value);
        Assert.False(Active.ContainsKey(DailyTaskType.FillTruck));
        Assert.Empty(host.Errors);
    }

    [Theory]
    // reported by the level-up and bonus-level pop-ups when they close
    [InlineData(DailyTaskType.UpLevel, 5)]
    [InlineData(DailyTaskType.CompleteBonusLevel, 3)]
    public void A_report_counts_up_to_the_target_and_lights_the_badge_there(DailyTaskType kind, int target)
    {
        using var host = Boot(Today(Now, Task(kind), Task(DailyTaskType.FillTruck)));
        var service = M.World!.DailyTaskService;

        // Stops one report short of the target, four of five for UpLevel, so the badge is read
        // just before and just after the deciding report.
        for (var i = 1; i < target; i++) service.Update.Execute((kind, 1));
        var before = Button.Mark.ActiveSelf;
        service.Update.Execute((kind, 1));

        Assert.Equal((target, false, true), (Active[kind].Score.Value, before, Button.Mark.ActiveSelf));
    }

    /// <summary>
    /// Minutes and cut pieces are left out here and in Expected because the first test asserts them
    /// on their own.
    /// </summary>
    private static Dictionary<DailyTaskType, long> Scores() =>
        Active.Where(p => p.Key != DailyTaskType.PlayMinutes && p.Key != DailyTaskType.SawTimbers).ToDictionary(p => p.Key, p => p.Value.Score.Value);

    /// <summary>
    /// Kinds not named are expected at 0, so a report that reaches a wrong kind fails the
    /// comparison too.
    /// </summary>
    private static Dictionary<DailyTaskType, long> Expected(params (DailyTaskType Kind, long Score)[] scores)
    {
        var expected = Sources.Where(k => k != DailyTaskType.PlayMinutes && k != DailyTaskType.SawTimbers).ToDictionary(k => k, _ => 0L);
        foreach (var (kind, score) in scores) expected[kind] = score;
        return expected;
    }
}
