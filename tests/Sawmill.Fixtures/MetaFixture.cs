/*
 * Boots the whole game on prepared preferences and steers it to one of three pictures. Register
 * writes the stored player first, then leaves a callback that creates the Director after the first
 * scene has loaded. The Director's Update waits for the HUD, acts once for the chosen shot and
 * then counts frames until the picture has settled. Unfinished reports a dialog that failed to
 * open, or that the count is not yet full.
 */
using Sawmill.Game.Foundation;
using System.Text.Json;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Game.Content;

namespace Sawmill.Fixtures;

/// <summary>
/// Test-only: the whole game from its boot scene, with a stored player who finished the tutorial and has today's
/// four tasks stored in each look (two in progress, one shown complete and waiting, one claimed). It then shows the HUD
/// with the tasks button's badge lit, the task dialog, or the rate-us dialog after a four-star tap.
/// </summary>
internal sealed class MetaFixture(MetaFixture.Shot shot) : IFixture
{
    public enum Shot
    {
        TaskButton,
        Tasks,
        RateUs,
    }

    /// <summary>
    /// Updates counted after the action, not from the start of the run. It must stay above the 60
    /// at which the star is tapped, or the picture could be taken before the tap.
    /// </summary>
    private const int SettleFrames = 120;

    private Director? _director;

    public int MinimumFrames => 300;

    public string? Unfinished => _director == null ? "the game never started" : _director.Unfinished;

    /// <summary>
    /// Empty because Register gives the boot scene and never registers a scene of the fixture's
    /// own.
    /// </summary>
    public void Build(GameRuntime runtime)
    {
    }

    // The whole game, from a store holding today's tasks.
    public string Register(GameRuntime runtime, string name)
    {
        Store(runtime.Prefs, runtime.WallClock.GetLocalNow().DateTime);
        runtime.Scenes.AfterFirstSceneLoad(() =>
        {
            _director = new SceneObject("Director").AddComponent<Director>();
            _director.Shot = shot;
            _director.SceneObject.MarkPersistent();
        });
        return BootScene.Name;
    }

    private static void Store(IPreferenceStore prefs, DateTime now)
    {
        prefs.SetInt(TutorConst.TutorialStageKey, 6);
        prefs.SetString(MoneyData.Key, "1250");
        // The date is stored as the text of DateTime's 64-bit binary form, written with the
        // invariant culture so that it does not vary with the machine's settings.
        prefs.SetString("DailyTaskShowDate", now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var tasks = new Dictionary<DailyTaskType, DailyTask>
        {
            [DailyTaskType.AddTimbers] = Task(DailyTaskType.AddTimbers, 6),
            [DailyTaskType.FillTruck] = Task(DailyTaskType.FillTruck, 5, complete: true),
            [DailyTaskType.EnterGame] = Task(DailyTaskType.EnterGame, 1, complete: true, done: true),
            [DailyTaskType.SawTimbers] = Task(DailyTaskType.SawTimbers, 11),
        };
        prefs.SetString(DailyTaskActiveData.Key, JsonSerializer.Serialize(tasks, GameJson.Options));
    }

    /// <summary>
    /// The two flags are set separately: FillTruck is complete but not done, the state that waits
    /// to be claimed, while EnterGame is both.
    /// </summary>
    private static DailyTask Task(DailyTaskType type, long score, bool complete = false, bool done = false)
    {
        var task = DailyTaskService.Build(type, 25, 1, 0);
        task.Score.Value = score;
        task.IsComplete.Value = complete;
        task.IsDone.Value = done;
        return task;
    }

    private sealed class Director : Component
    {
        private int _settled;
        private bool _acted;
        private string? _failure;

        public Shot Shot { get; set; }

        /// <summary>
        /// A failure takes precedence and is never cleared, so the shot stays unfinished however
        /// many frames follow.
        /// </summary>
        public string? Unfinished => _failure ?? (_settled < SettleFrames ? "the shot was not reached" : null);

        protected override void Update()
        {
            if (!AppCore.AppInitialized || M.Gui?.GuiManager.Value is not { } gui || M.World?.UIMediator is not { } hud) return;
            var button = hud.DailyTask;
            // The frame that acts returns before counting, so _settled is still 0 at the next
            // update.
            if (!_acted)
            {
                // The button is in and its badge lit by the complete task.
                if (!button.Mark.ActiveSelf || MathF.Abs(button.Background.LocalPosition.X - CUIDailyTask.ShownX) > 0.5f) return;
                _acted = true;
                Act(gui, button);
                return;
            }
            // Tested before the increment, so the tap comes after 60 counted updates and leaves
            // another 60 for the stars to settle.
            if (Shot == Shot.RateUs && _settled == 60) Tap(gui);
            _settled++;
        }

        private void Act(IGuiManager gui, CUIDailyTask button)
        {
            // TaskButton has no case, since the HUD that Update waited for is already its picture.
            switch (Shot)
            {
                case Shot.Tasks:
                    button.Hide();
                    if (gui.Show<DailyTaskScreen>(DisplayMode.DialogAddFront) == null) _failure = "the task dialog did not open";
                    break;
                case Shot.RateUs:
                    // If M.RateUs is null nothing is executed, and the check below then records
                    // the missing dialog.
                    M.RateUs?.RateUs.Execute(Unit.Default);
                    if (gui.TryGet<RateUsScreen>() == null) _failure = "the rate-us dialog did not open";
                    break;
            }
        }

        private void Tap(IGuiManager gui)
        {
            if (gui.TryGet<RateUsScreen>() is not { } rateUs) return;
            // The index counts from zero, so 3 is the fourth star.
            rateUs.RateUsStars[3].Click.Execute(Unit.Default);
        }
    }
}
