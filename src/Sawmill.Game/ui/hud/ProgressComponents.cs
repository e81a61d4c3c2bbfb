using System.Numerics;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The level bar: "Level {0}" and the truck's load towards its capacity.</summary>
public sealed class CUIProgressLevel : EntityComponent<CUIProgressLevel>
{
    public Image FillImage { get; set; } = null!;

    public Label ProgressText { get; set; } = null!;

    public Transform Background { get; set; } = null!;

    /// <summary>The running fill tween.</summary>
    public Tween Tween { get; set; }

    public Tween Show() => ProgressBars.Show(Background);

    public Tween Hide() => ProgressBars.Hide(Background);
}

/// <summary>The bonus-level bar with the time left; the bonus level drives it.</summary>
public sealed class CUIProgressBonus : EntityComponent<CUIProgressBonus>
{
    private Tween _tween;

    public Image FillImage { get; set; } = null!;

    public Label ProgressText { get; set; } = null!;

    public Transform Background { get; set; } = null!;

    /// <summary>The part that pulses.</summary>
    public Transform Scale { get; set; } = null!;

    public Tween Show() => ProgressBars.Show(Background);

    public Tween Hide() => ProgressBars.Hide(Background);

    /// <summary>A pulse while the time left is at most half, never two at once.</summary>
    public void Bounce()
    {
        if (FillImage.FillAmount > 0.5f || _tween.IsActive) return;
        _tween = Scale.TweenPunchScale(new Vector3(0.1f), 0.5f, vibrato: 1, elasticity: 1f).SetDelay(0.5f).SetEase(Ease.Linear);
    }
}

internal static class ProgressBars
{
    public const float ShownHeight = 0f;
    public const float HiddenHeight = 500f;
    public const float SlideDuration = 0.25f;

    public static Tween Show(Transform background) => background.TweenLocalMoveY(ShownHeight, SlideDuration).SetEase(Ease.OutCirc);

    public static Tween Hide(Transform background) => background.TweenLocalMoveY(HiddenHeight, SlideDuration).SetEase(Ease.InCirc);
}
