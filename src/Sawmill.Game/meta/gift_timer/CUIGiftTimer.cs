using Kelvane.Drovanel.Utils.Enums;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// The gift widget of the HUD: it counts a stage down, then shakes as a "Get" button until it is taken. It slides in
/// only while a gift stage is running (<see cref="IsTimerVisible"/>).
/// </summary>
public sealed class CUIGiftTimer : EntityComponent<CUIGiftTimer>
{
    public const float ShownX = -265f;

    public Transform Window { get; set; } = null!;

    /// <summary>One icon per stage.</summary>
    public GiftTimerTypeObjects GiftTimerTypeObjects { get; set; } = null!;

    public Button Button { get; set; } = null!;

    public Label Text { get; set; } = null!;

    public Image Background { get; set; } = null!;

    /// <summary>The background's colour while the gift waits to be taken.</summary>
    public Color ActivateColor { get; set; }

    /// <summary>The background's colour while the stage counts down.</summary>
    public Color DeactivateColor { get; set; }

    /// <summary>The mark of a gift ready to be taken.</summary>
    public SceneObject Mark { get; set; } = null!;

    /// <summary>The gift icon, which shakes while it waits.</summary>
    public Transform Gift { get; set; } = null!;

    /// <summary>A gift stage is running and belongs in view.</summary>
    public bool IsTimerVisible { get; set; }

    public Tween ShakeTween { get; set; }

    /// <summary>The running countdown: one step a second of real time.</summary>
    public Tween TimerTween { get; set; }

    /// <summary>The subscription to the ready widget's first click.</summary>
    public IDisposable? ButtonDisposable { get; set; }

    /// <summary>The gift was paid: the next stage begins.</summary>
    public ReactiveCommand Next { get; } = new();

    public Tween Show() => IsTimerVisible
        ? Window.TweenLocalMoveX(ShownX, CitySlides.Duration).SetEase(Ease.OutCirc)
        : Tween.Empty();

    public Tween Hide() => Window.TweenLocalMoveX(0f, CitySlides.Duration).SetEase(Ease.InCirc);

    public void SetBackgroundColor(bool ready) => Background.Color = ready ? ActivateColor : DeactivateColor;

    public void SetActiveMark(bool ready) => Mark.SetActive(ready);

    public void SetGiftTimerType(GiftTimerType type) => GiftTimerTypeObjects.ShowOnly(type);
}

/// <summary>One scene object per gift stage, of which one is shown at a time.</summary>
public sealed class GiftTimerTypeObjects : Component
{
    private readonly SceneObject?[] _objects = new SceneObject?[3];

    /// <summary>Sets the stage's object; set while the template is built.</summary>
    public void Set(GiftTimerType type, SceneObject value)
    {
        if ((int)type < _objects.Length) _objects[(int)type] = value;
    }

    public SceneObject? Get(GiftTimerType type) => (int)type < _objects.Length ? _objects[(int)type] : null;

    /// <summary>Shows the object of <paramref name="type"/> and hides the others; no stage hides them all.</summary>
    public void ShowOnly(GiftTimerType type)
    {
        for (var i = 0; i < _objects.Length; i++)
            if (SceneObject.Alive(_objects[i])) _objects[i]!.SetActive(i == (int)type);
    }
}
