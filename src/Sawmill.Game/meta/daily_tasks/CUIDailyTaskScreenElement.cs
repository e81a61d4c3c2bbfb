using Kelvane.Drovanel.Utils.Data;
using Ostrel.Core;
using R3;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// One row of the daily-task dialog. Three groups hold its looks (in progress, complete, done); their opacity shows
/// one of them. Each look has its own copy of the texts it shows.
/// </summary>
public sealed class CUIDailyTaskScreenElement : EntityComponent<CUIDailyTaskScreenElement>
{
    public Label ProgressText { get; set; } = null!;

    public Label CompleteText { get; set; } = null!;

    public Label DoneText { get; set; } = null!;

    public Label ProgressRewardText { get; set; } = null!;

    public Label CompleteRewardText { get; set; } = null!;

    public Label ProgressDailyText { get; set; } = null!;

    public Label CompleteDailyText { get; set; } = null!;

    public Image FillProgress { get; set; } = null!;

    public Button GetButton { get; set; } = null!;

    public CanvasGroup ProgressCanvasGroup { get; set; } = null!;

    public CanvasGroup CompleteCanvasGroup { get; set; } = null!;

    public CanvasGroup DoneCanvasGroup { get; set; } = null!;

    /// <summary>The task the row shows; set by the dialog once the row is filled.</summary>
    public ReactiveProperty<DailyTask?> DailyTask { get; } = new(null);

    /// <summary>Makes one look opaque and the other two transparent.</summary>
    public void ShowLook(CanvasGroup shown)
    {
        ProgressCanvasGroup.Alpha = shown == ProgressCanvasGroup ? 1f : 0f;
        CompleteCanvasGroup.Alpha = shown == CompleteCanvasGroup ? 1f : 0f;
        DoneCanvasGroup.Alpha = shown == DoneCanvasGroup ? 1f : 0f;
    }
}
