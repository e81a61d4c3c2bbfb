using Sawmill.Game.Foundation;
using System.Globalization;
using System.Text.Json;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Meta;

/// <summary>
/// The whole game on the startup host for the meta features: a player past the tutorial who has rated the game
/// (so no prompt gets in the way, unless asked), on a clock standing at <see cref="Now"/> in a zone of UTC+3.
/// </summary>
internal static class MetaHost
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+3", TimeSpan.FromHours(3), "Test+3", "Test+3");

    /// <summary>2026-03-14 15:30 local time.</summary>
    public static readonly DateTime Now = new(2026, 3, 14, 15, 30, 0);

    public static TestClock Clock(DateTime local) => new(new DateTimeOffset(local, Zone.BaseUtcOffset), Zone);

    /// <summary>Boots and waits until the tasks button has slid in and counted the day's entry.</summary>
    /// <param name="rated">The player has rated the game, so the prompt never comes.</param>
    public static StartupHost Boot(Action<IPreferenceStore>? stored = null, IPreferenceStore? prefs = null, TimeProvider? clock = null,
        int seed = 7, bool rated = true)
    {
        var host = new StartupHost(
            beforeStart: h =>
            {
                h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 6);
                if (rated) h.Runtime.Prefs.SetInt("RateUsClicked", 1);
                stored?.Invoke(h.Runtime.Prefs);
            },
            prefs: prefs, clock: clock ?? Clock(Now), seed: seed);
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.World?.UIMediator != null, 5f);
        host.StepUntil(() => MathF.Abs(Button.Background.LocalPosition.X - CUIDailyTask.ShownX) < 0.01f, 3f);
        host.Step();
        return host;
    }

    public static CUIDailyTask Button => M.World!.UIMediator!.DailyTask;

    public static Dictionary<DailyTaskType, DailyTask> Active => M.Data!.DailyTaskActive.Data;

    /// <summary>Stores the tasks as today's set, drawn at <paramref name="shown"/>.</summary>
    public static Action<IPreferenceStore> Today(DateTime shown, params DailyTask[] tasks) => prefs =>
    {
        prefs.SetString("DailyTaskShowDate", shown.ToBinary().ToString(CultureInfo.InvariantCulture));
        prefs.SetString(DailyTaskActiveData.Key, Json(tasks));
    };

    public static string Json(params DailyTask[] tasks) =>
        JsonSerializer.Serialize(tasks.ToDictionary(t => t.DailyTaskType), GameJson.Options);

    /// <summary>A task as the table makes it for an add cost of 10, with its progress.</summary>
    public static DailyTask Task(DailyTaskType kind, long score = 0, bool complete = false, bool done = false, long? target = null)
    {
        var task = DailyTaskService.Build(kind, 10, 1, 450);
        if (target is { } max) task.MaxScore = max;
        task.Score.Value = score;
        task.IsComplete.Value = complete;
        task.IsDone.Value = done;
        return task;
    }

    /// <summary>Opens the task dialog with the HUD button, as a player does, and waits until its rows show.</summary>
    public static DailyTaskScreen OpenDialog(StartupHost host)
    {
        StartupHost.Click(host, Button.Button.Transform);
        host.StepUntil(() => M.Gui!.TryGet<DailyTaskScreen>() is { CanvasGroup.Alpha: 1f }, 2f);
        host.Step();
        return M.Gui!.TryGet<DailyTaskScreen>()!;
    }

    public static CUIDailyTaskScreenElement Row(DailyTaskScreen screen, DailyTaskType kind) =>
        screen.Elements.Single(e => e.DailyTask.Value?.DailyTaskType == kind);

    /// <summary>Which look the row shows: "progress", "complete" or "done".</summary>
    public static string Look(CUIDailyTaskScreenElement row) =>
        (row.ProgressCanvasGroup.Alpha, row.CompleteCanvasGroup.Alpha, row.DoneCanvasGroup.Alpha) switch
        {
            (1f, 0f, 0f) => "progress",
            (0f, 1f, 0f) => "complete",
            (0f, 0f, 1f) => "done",
            var other => other.ToString(),
        };
}
