using System.Numerics;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>A looping attention bounce: a swell with a shake, then a slow settle; it runs while the component is enabled.</summary>
public sealed class CBounceAnimation : EntityComponent<CBounceAnimation>
{
    private Sequence _sequence;

    public Transform Target { get; set; } = null!;

    /// <summary>Loops to play; -1 loops without end.</summary>
    public int Cycles { get; set; } = -1;

    public Ease Ease { get; set; } = Ease.OutElastic;

    public float BounceDuration { get; set; } = 0.5f;

    public float RelaxationDuration { get; set; } = 1.5f;

    public float TargetScale { get; set; } = 1.1f;

    /// <summary>Degrees of the shake about the view axis.</summary>
    public float RotationAngle { get; set; } = 5f;

    public int Vibration { get; set; } = 10;

    public float Elasticity { get; set; } = 1f;

    /// <summary>The running bounce.</summary>
    public Sequence Sequence => _sequence;

    /// <summary>Starts the bounce from scale 1.</summary>
    public void Animate()
    {
        ResetAnimation();
        if (!Alive(Target)) return;
        _sequence = Tween.Sequence()
            .Append(Target.TweenScale(TargetScale, BounceDuration).SetEase(Ease))
            .Join(Target.TweenShakeRotation(BounceDuration, new Vector3(0f, 0f, RotationAngle), Vibration, Math.Clamp(Elasticity, 0f, 1f)).SetEase(Ease))
            .Append(Target.TweenScale(1f, RelaxationDuration).SetEase(Ease.Linear))
            .SetLoops(Cycles)
            .OnComplete(ResetAnimation);
    }

    public void ResetAnimation()
    {
        _sequence.Kill();
        if (Alive(Target)) Target.LocalScale = Vector3.One;
    }

    protected override void OnComponentEnable() => Animate();

    protected override void OnComponentDisable() => ResetAnimation();
}
