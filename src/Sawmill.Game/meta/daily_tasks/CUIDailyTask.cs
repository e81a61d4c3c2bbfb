using Kelvane.Drovanel.Components.City;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The daily-task button of the HUD, with the badge that shows while a task waits to be claimed.</summary>
public sealed class CUIDailyTask : EntityComponent<CUIDailyTask>
{
    public const float ShownX = -225f;

    /// <summary>The part that slides in and out.</summary>
    public Transform Background { get; set; } = null!;

    public Button Button { get; set; } = null!;

    /// <summary>The badge.</summary>
    public SceneObject Mark { get; set; } = null!;

    /// <summary>Replace the tasks by a new draw.</summary>
    public ReactiveCommand RefreshDailyTask { get; } = new();

    /// <summary>A new set of tasks is in place, or the day's stored set was loaded.</summary>
    public ReactiveCommand UpdateDailyTask { get; } = new();

    public Tween Show() => Background.TweenLocalMoveX(ShownX, CitySlides.Duration).SetEase(Ease.OutCirc);

    public Tween Hide() => Background.TweenLocalMoveX(0f, CitySlides.Duration).SetEase(Ease.InCirc);

    protected override void OnComponentCreation()
    {
        if (SceneObject.Alive(Mark)) Mark.SetActive(false);
    }
}
