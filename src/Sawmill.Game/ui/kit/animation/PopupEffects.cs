using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Game.Foundation;

namespace Kelvane.Gui;

/// <summary>Pops a screen's elements in one after another: each grows from a small scale to its full size.</summary>
public sealed class GuiPopupTweener : Component
{
    public float AnimationTime { get; set; } = 0.6f;

    public float DelayBetweenElements { get; set; } = 0.3f;

    public float StartScale { get; set; } = 0.3f;

    public List<Transform> Elements { get; } = new();

    /// <summary>The shape of each element's growth; the identity when not set.</summary>
    public EaseCurve AnimationCurve { get; set; } = new();

    /// <summary>Starts the pop-in; nobody waits for it.</summary>
    public void StartOpenTween() => FrameworkTasks.RunUnawaited(OpenTween(), Runtime, $"pop-in of {Name}");

    /// <summary>Completes and kills every tween running on the elements.</summary>
    public void CancelTween()
    {
        foreach (var element in Elements) Tweens.Kill(element, complete: true);
    }

    private async Task OpenTween()
    {
        CancelTween();
        foreach (var element in Elements)
            if (element.SceneObject.ActiveInHierarchy) element.LocalScale = Vector3.Zero;

        foreach (var element in Elements)
        {
            // An element hidden (or a screen closed) since the start is skipped.
            if (!element.SceneObject.ActiveInHierarchy) continue;
            element.LocalScale = new Vector3(StartScale);
            var target = element;
            element.TweenScale(1f, AnimationTime).SetEase(AnimationCurve).OnComplete(() => target.LocalScale = Vector3.One);
            await Frames.Delay(DelayBetweenElements);
        }
    }
}

/// <summary>Pops every element in together from a third of its scale; later elements take longer.</summary>
public sealed class UIWindowPopupFx : Component
{
    public float AnimationTime { get; set; } = 0.5f;

    public float DelayBetweenElements { get; set; } = 0.2f;

    public float StartScale { get; set; } = 0.3f;

    public List<Transform> Elements { get; } = new();

    /// <summary>Raised once for each element whose pop-in ended.</summary>
    public event Action? EffectEnded;

    public void StartFx()
    {
        CancelFx();
        var duration = AnimationTime;
        foreach (var element in Elements)
        {
            if (!element.SceneObject.ActiveInHierarchy) continue;
            var final = element.LocalScale;
            var target = element;
            element.LocalScale = final * StartScale;
            element.TweenScale(final, duration).SetEase(Ease.OutBack).OnComplete(() =>
            {
                target.LocalScale = final;
                EffectEnded?.Invoke();
            });
            duration += DelayBetweenElements;
        }
    }

    public void CancelFx()
    {
        foreach (var element in Elements) Tweens.Kill(element, complete: true);
    }
}

/// <summary>Each time its object is enabled: pops in, holds, shrinks away and deactivates the object.</summary>
public sealed class LabelPopupFx : Component
{
    public float AnimationTime { get; set; } = 0.5f;

    public float ShowDuration { get; set; } = 1f;

    public float StartScale { get; set; } = 0.3f;

    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(StartScale);
        Tween.Sequence()
            .Append(Transform.TweenScale(1f, AnimationTime).SetEase(Ease.OutBack))
            .AppendInterval(ShowDuration)
            .Append(Transform.TweenScale(0f, AnimationTime).SetEase(Ease.InBack))
            .SetTarget(Transform)
            .OnComplete(() => SceneObject.SetActive(false));
    }
}
