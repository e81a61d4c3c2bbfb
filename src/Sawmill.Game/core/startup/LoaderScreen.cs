using System.Collections;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Loader;

/// <summary>The loading screen of the boot scene: a caption and dots that cycle while the game loads.</summary>
public sealed class LoaderScreen : Component
{
    public const float DotsInterval = 0.15f;

    private static readonly string[] Dots = [".", "..", "..."];

    private Routine? _animation;

    /// <summary>Raised once the loader has finished hiding.</summary>
    public event Action? OnLoaderHide;

    /// <summary>Seconds between <see cref="Hide"/> and <see cref="OnLoaderHide"/>, on unscaled time.</summary>
    public float FadeDuration { get; set; }

    public Label? LoadingText { get; set; }

    public Label? LoadingTextDots { get; set; }

    public void Show()
    {
        StopRoutine(_animation);
        _animation = StartRoutine(AnimateDots());
    }

    /// <summary>Changes nothing on screen; the loader ends <see cref="FadeDuration"/> later.</summary>
    public void Hide()
    {
        if (FadeDuration > float.Epsilon) Tween.DelayedCall(FadeDuration, OnComplete).SetUpdate(true).SetTarget(this);
        else OnComplete();
    }

    public void OnComplete()
    {
        StopRoutine(_animation);
        _animation = null;
        OnLoaderHide?.Invoke();
    }

    private IEnumerator AnimateDots()
    {
        for (var i = 0; ; i++)
        {
            yield return new WaitSeconds(DotsInterval);
            if (LoadingTextDots != null) LoadingTextDots.Text = Dots[i % Dots.Length];
        }
    }
}
