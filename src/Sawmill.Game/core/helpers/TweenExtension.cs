using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Utils.Extensions;

public static class TweenExtension
{
    private static readonly Vector3 PunchAmplitude = new(0.25f);

    /// <summary>
    /// The common feedback of buttons and clickable objects: a quick scale punch, then the scale eased back to one.
    /// Fire and forget; a second punch while one runs starts another tween on the same transform.
    /// </summary>
    public static void PunchTransform(this Transform transform) => Punch(transform).Forget("button punch");

    /// <summary>The entrance of pop-ups: fade in while the scale swells to <paramref name="force"/> and settles back.</summary>
    public static Sequence DOShowWithScalePunch(this CanvasGroup group, float force, float duration, Ease ease, Action? onComplete = null)
    {
        var transform = group.Transform;
        var sequence = Tween.Sequence()
            .Append(Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, duration).SetEase(ease))
            .Join(transform.TweenScale(force, 0.75f * duration).SetEase(ease))
            .Join(transform.TweenScale(1f, 0.25f * duration).SetDelay(0.75f * duration).SetEase(ease));
        if (onComplete != null) sequence.AppendCallback(onComplete);
        return sequence;
    }

    private static async Task Punch(Transform transform)
    {
        await transform.TweenPunchScale(PunchAmplitude, 0.25f, vibrato: 1, elasticity: 0.5f).SetEase(Ease.InSine).AwaitCompletion();
        if (Component.Alive(transform)) transform.TweenScale(Vector3.One, 0.1f);
    }
}
