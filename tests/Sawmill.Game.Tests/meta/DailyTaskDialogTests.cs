/*
 * Drives the daily tasks button and its dialog in a booted game. A test stores a set of tasks,
 * boots a host on it, opens the dialog and clicks its controls, then compares what the rows show
 * with the saved money, levels and scores. Steps of the host let animations and click delays pass,
 * so their lengths matter to the clicks that follow. Later tests cover refreshes, the check for a
 * new day and the layout in different window sizes.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using R3;
using Sawmill.Game.Tests.Ui;
using static Sawmill.Game.Tests.Meta.MetaHost;

namespace Sawmill.Game.Tests.Meta;

/// <summary>The tasks button's badge, the dialog's rows in their three looks, claims and refreshes.</summary>
public sealed class DailyTaskDialogTests
{
    [Fact]
    public void The_badge_follows_tasks_that_reach_their_target_and_the_claims_that_pay_them()
    {
        // Add cost 10: AddTimbers pays 30, FillTruck 25.
        using var host = Boot(Today(Now,
            Task(DailyTaskType.AddTimbers, score: 14), Task(DailyTaskType.FillTruck, score: 5, complete: true),
            Task(DailyTaskType.EnterGame, score: 1, complete: true, done: true), Task(DailyTaskType.SawTimbers, score: 3)));
        var data = M.Data!;
        var service = M.World!.DailyTaskService;
        // The day's check finds a complete task waiting.
        Assert.True(Button.Mark.ActiveSelf);

        var screen = OpenDialog(host);
        // The open dialog pushes the button's background 225 units to the side; closing it must
        // bring the background back to ShownX, as checked further down.
        Assert.Equal(Kelvane.Drovanel.Components.UI.CUIDailyTask.ShownX + 225f, Button.Background.LocalPosition.X, 0.01f);
        var add = Row(screen, DailyTaskType.AddTimbers);
        var saw = Row(screen, DailyTaskType.SawTimbers);
        // The rows keep the order in which the tasks were stored, whatever their look.
        Assert.Equal(["progress", "complete", "done", "progress"], screen.Elements.Select(Look));
        Assert.Equal(("Add 15 timbers", "14/15", "30", 14f / 15f, false), (add.ProgressText.Text, add.ProgressDailyText.Text, add.ProgressRewardText.Text,
            add.FillProgress.FillAmount, add.GetButton.Interactable));
        Assert.Equal(("3/15", true), (saw.ProgressDailyText.Text, Row(screen, DailyTaskType.FillTruck).GetButton.Interactable));

        // Reached while shown: complete at once.
        service.Update.Execute((DailyTaskType.AddTimbers, 1));
        // The one added timber takes the score from 14 to 15, the target, and the row changes
        // without the dialog being reopened.
        Assert.Equal(("complete", "15/15", true), (Look(add), add.CompleteDailyText.Text, add.GetButton.Interactable));

        var money = data.MoneyData.Money.Value;
        StartupHost.Click(host, Row(screen, DailyTaskType.FillTruck).GetButton.Transform);
        // The claim pays 25, but the badge stays lit because the timbers task is complete and
        // still unclaimed.
        Assert.Equal((money + 25, "done", true), (data.MoneyData.Money.Value, Look(Row(screen, DailyTaskType.FillTruck)), Button.Mark.ActiveSelf));
        StartupHost.Click(host, add.GetButton.Transform);
        // The second claim adds 30, so 55 in all. The badge goes out, yet a refresh is not
        // allowed, since the sawing task is unfinished at 3 of 15.
        Assert.Equal((money + 55, false, false), (data.MoneyData.Money.Value, Button.Mark.ActiveSelf, service.IsCanRefresh.Value));
        // A claim raises the level of its own kind from 1 to 2, and the unclaimed kind stays at 1.
        Assert.Equal((2, 2, 1), (data.DailyTaskProgress.Get(DailyTaskType.AddTimbers), data.DailyTaskProgress.Get(DailyTaskType.FillTruck),
            data.DailyTaskProgress.Get(DailyTaskType.SawTimbers)));

        StartupHost.Click(host, screen.CloseButton.Transform);
        // The dialog needs time to close and the button to slide back before either can be
        // checked.
        host.StepFor(0.5f);
        Assert.Null(M.Gui!.TryGet<DailyTaskScreen>());
        Assert.Equal(Kelvane.Drovanel.Components.UI.CUIDailyTask.ShownX, Button.Background.LocalPosition.X, 0.01f);

        // Reached while the dialog is closed: the badge lights and the score keeps counting until a row shows it.
        service.Update.Execute((DailyTaskType.SawTimbers, 12));
        service.Update.Execute((DailyTaskType.SawTimbers, 5));
        // The score is 3 + 12 + 5 = 20, past the target of 15. The task is not marked complete
        // until a row shows it, so the badge has to go by the score.
        Assert.Equal((true, 20L, false), (Button.Mark.ActiveSelf, Active[DailyTaskType.SawTimbers].Score.Value, Active[DailyTaskType.SawTimbers].IsComplete.Value));
        // The button takes only one click a second, so time passes before the dialog is opened
        // again.
        host.StepFor(1f);
        screen = OpenDialog(host);
        // The row caps the shown score at the target: 15/15, although 20 is stored.
        Assert.Equal(("complete", "15/15"), (Look(Row(screen, DailyTaskType.SawTimbers)), Row(screen, DailyTaskType.SawTimbers).CompleteDailyText.Text));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_entry_task_reaches_its_target_as_soon_as_it_is_drawn_and_lights_the_badge()
    {
        using var host = Boot(Today(Now, Task(DailyTaskType.EnterGame), Task(DailyTaskType.FillTruck)));

        // The task was stored without a score, so this point comes from starting the game alone.
        Assert.Equal(1, Active[DailyTaskType.EnterGame].Score.Value);
        Assert.True(Button.Mark.ActiveSelf);
    }

    [Fact]
    public void A_claim_is_stored_done_with_its_level_raised_by_the_time_the_money_flushes_the_store()
    {
        var store = new FlushRecordingStore();
        using (var host = Boot(Today(Now, Task(DailyTaskType.FillTruck, score: 5, complete: true), Task(DailyTaskType.AddTimbers)), prefs: store))
        {
            var screen = OpenDialog(host);
            FlushRecordingStore? atClaim = null;
            // A reactive property sends its current value on subscribing. Skip(1) drops that one
            // and Take(1) keeps only the first real change, so the copy is taken at the moment the
            // claim pays.
            using var _ = M.Data!.MoneyData.Money.Skip(1).Take(1).Subscribe(_ => atClaim = store.Flushed());
            StartupHost.Click(host, Row(screen, DailyTaskType.FillTruck).GetButton.Transform);
            Assert.NotNull(atClaim);
            // The next boot uses the copy taken at payment and not the final store. Anything the
            // claim wrote after the money changed would be missing from it.
            store = atClaim;
        }

        // The run ends with the money's flush; the next one finds the task paid.
        using var again = Boot(prefs: store);
        var task = Active[DailyTaskType.FillTruck];
        // The done flag and the raised level have to be stored before the money changes; otherwise
        // a run that ends there would pay, and offer the same task again.
        Assert.Equal((true, true, 2), (task.IsComplete.Value, task.IsDone.Value, M.Data!.DailyTaskProgress.Get(DailyTaskType.FillTruck)));
        Assert.False(Button.Mark.ActiveSelf);
        var screenAgain = OpenDialog(again);
        Assert.Equal("done", Look(Row(screenAgain, DailyTaskType.FillTruck)));
        Assert.False(Row(screenAgain, DailyTaskType.FillTruck).GetButton.Interactable);
    }

    [Fact]
    public void The_tasks_button_takes_one_click_a_second()
    {
        using var host = Boot(Today(Now, Task(DailyTaskType.FillTruck)));
        var opened = 0;
        // The event reports closing as well as opening and covers other screens, so only openings
        // of this dialog are counted.
        M.Gui!.OnGuiStackChanged += (screen, open) => opened += screen is DailyTaskScreen && open ? 1 : 0;

        var screen = OpenDialog(host);
        StartupHost.Click(host, screen.CloseButton.Transform);
        // Waits only until the button is back in place, so that the next click lands on it while
        // the one-second block is still running. A fixed wait of a second would let that click
        // through.
        host.StepUntil(() => M.Gui.TryGet<DailyTaskScreen>() == null && MathF.Abs(Button.Background.LocalPosition.X - Kelvane.Drovanel.Components.UI.CUIDailyTask.ShownX) < 0.01f, 1f);
        StartupHost.Click(host, Button.Button.Transform);
        Assert.Equal(1, opened);

        host.StepFor(1f);
        StartupHost.Click(host, Button.Button.Transform);
        Assert.Equal(2, opened);
    }

    [Fact]
    public void A_refresh_grant_counts_only_once_every_task_is_claimed()
    {
        using var host = Boot(Today(Now,
            Task(DailyTaskType.FillTruck, 5, complete: true), Task(DailyTaskType.AddTimbers, 15, complete: true),
            Task(DailyTaskType.SawTimbers, 15, complete: true), Task(DailyTaskType.EarnMoney, 100, complete: true)), seed: 3);
        var data = M.Data!;
        var screen = OpenDialog(host);
        // The copy holds the task objects from before the grant, so the comparison shows that the
        // set was left alone.
        var before = Active.Values.ToList();

        // Granted while tasks wait to be claimed: nothing is thrown away, nothing counted.
        screen.AdvertisingDailyTaskButton.OnShowFullRewardVideo.Execute(Unit.Default);
        Assert.Equal(before, Active.Values);
        Assert.Equal(0, data.DailyTaskRefreshClicked.Value);

        // Loops over a copy, so the loop does not depend on what a claim does to the dialog's
        // rows.
        foreach (var row in screen.Elements.ToList())
        {
            StartupHost.Click(host, row.GetButton.Transform);
            host.StepFor(1f);
        }
        Assert.True(M.World!.DailyTaskService.IsCanRefresh.Value);
        screen.AdvertisingDailyTaskButton.OnShowFullRewardVideo.Execute(Unit.Default);
        // Copied before the second grant, because Active would otherwise be compared with itself.
        var refreshed = Active.Keys.ToList();
        // A second grant, late or repeated, finds the new set unclaimed.
        screen.AdvertisingDailyTaskButton.OnShowFullRewardVideo.Execute(Unit.Default);
        host.Step();

        Assert.Equal(refreshed, Active.Keys);
        Assert.Equal(4, refreshed.Count);
        Assert.Empty(refreshed.Intersect([DailyTaskType.FillTruck, DailyTaskType.AddTimbers, DailyTaskType.SawTimbers, DailyTaskType.EarnMoney]));
        // Three grants were given, but only the one that found all four tasks claimed is counted.
        Assert.Equal(1, data.DailyTaskRefreshClicked.Value);
        Assert.Equal(refreshed, screen.Elements.Select(e => e.DailyTask.Value!.DailyTaskType));
        Assert.All(screen.Elements, row => Assert.True(row.SceneObject.ActiveSelf));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_tasks_button_that_registers_again_draws_four_new_kinds_and_no_single_kind_of_the_run_again()
    {
        // A first run: the day's set is drawn.
        using var host = Boot(seed: 21);
        var first = Active.Values.ToList();
        // Disabling and enabling the button makes it register again. On the same day this must
        // keep the very same task objects.
        Button.Enabled = false;
        host.Step();
        Button.Enabled = true;
        host.StepFor(0.5f);
        Assert.Equal(first, Active.Values);

        // Unlike a reward grant, this command replaces the set although nothing was claimed.
        Button.RefreshDailyTask.Execute(Unit.Default);

        var kinds = Active.Keys.ToList();
        Assert.Equal(4, kinds.Distinct().Count());
        Assert.Empty(kinds.Intersect(first.Select(t => t.DailyTaskType)));
        Assert.Empty(host.Errors);
        // Searches the entire log and not just the errors, so the message is caught at any level.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("empty collection", StringComparison.Ordinal));
    }

    /// <summary>
    /// What the store holds before the boot. TodayEmpty has today's date but no tasks, so the date
    /// alone cannot decide whether to draw.
    /// </summary>
    public enum Stored
    {
        Nothing,
        TodayWithTasks,
        TodayEmpty,
        Yesterday,
    }

    [Theory]
    [InlineData(Stored.Nothing, true)]
    [InlineData(Stored.TodayWithTasks, false)]
    [InlineData(Stored.TodayEmpty, true)]
    [InlineData(Stored.Yesterday, true)]
    public void The_days_check_draws_a_new_set_on_a_new_day_or_when_none_is_stored_and_keeps_todays(Stored stored, bool drawn)
    {
        // A time on the same day that differs from Now, so the last assertion can tell a kept date
        // from one written at boot.
        var morning = Now.Date.AddHours(7);
        var kept = Task(DailyTaskType.FillTruck, score: 2);
        using var host = Boot(prefs =>
        {
            // Starts at 2 so that both outcomes can be seen: a draw sets it back to 0, and a kept
            // set leaves it at 2.
            prefs.SetInt("DailyTaskRefreshClicked", 2);
            switch (stored)
            {
                case Stored.TodayWithTasks: Today(morning, kept, Task(DailyTaskType.UpgradeSaw, 1, complete: true, done: true))(prefs); break;
                case Stored.TodayEmpty: Today(morning)(prefs); break;
                case Stored.Yesterday: Today(morning.AddDays(-1), kept)(prefs); break;
            }
        });
        var data = M.Data!;

        if (drawn)
        {
            Assert.Equal(4, Active.Count);
            Assert.Equal(0, data.DailyTaskRefreshClicked.Value);
        }
        else
        {
            Assert.Equal([DailyTaskType.FillTruck, DailyTaskType.UpgradeSaw], Active.Keys);
            Assert.Equal((2L, false, true), (Active[DailyTaskType.FillTruck].Score.Value, Active[DailyTaskType.FillTruck].IsComplete.Value,
                Active[DailyTaskType.UpgradeSaw].IsDone.Value));
            Assert.Equal(2, data.DailyTaskRefreshClicked.Value);
        }
        // TodayEmpty draws a new set but keeps its morning date; only a missing or older date is
        // replaced by Now.
        Assert.Equal(stored is Stored.Yesterday or Stored.Nothing ? Now : morning, data.DailyTaskShowDate.Value);
    }

    // A short landscape window fits the whole dialog: its cross and the refresh button stay in view.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void In_every_window_the_whole_dialog_is_in_view(int width, int height)
    {
        using var host = Boot(Today(Now, Task(DailyTaskType.AddTimbers, score: 1), Task(DailyTaskType.SawTimbers, score: 1)));
        var screen = OpenDialog(host);
        // The size changes while the dialog is open, so the layout has to follow a resize and not
        // just fit at opening.
        host.SetScreenSize(width, height);
        host.StepFor(0.2f);

        // Half a pixel of slack for rounding at the edges.
        var window = new Sawmill.Engine.Rect(-0.5f, -0.5f, width + 1f, height + 1f);
        // Checking two opposite corners covers the whole of an upright rectangle. At 1280 wide,
        // for example, the accepted range runs from -0.5 to 1280.5.
        foreach (var (name, node) in new[]
                 {
                     ("cross", (Sawmill.Engine.UI.RectTransform)screen.CloseButton.Transform),
                     ("refresh button", (Sawmill.Engine.UI.RectTransform)((Sawmill.Engine.Component)screen.AdvertisingDailyTaskButton).Transform),
                 })
            Assert.True(window.Contains(node.ScreenRect.Min) && window.Contains(node.ScreenRect.Max), $"the {name} is not wholly in view at {width}x{height}");
    }
}
