using System.Numerics;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The HUD's tap gauge: its fill is the saw's heat, one step per registered tap.</summary>
public sealed class CUIAutoTap : EntityComponent<CUIAutoTap>
{
    public const float ShownX = 0f;
    public const float HiddenX = -200f;
    public const float SlideDuration = 0.25f;

    private static readonly Vector3 BouncePunch = new(0.1f);
    private const float BounceDuration = 0.25f;
    private const float BounceDelay = 0.2f;

    private Image? _progress;
    private Transform? _root;
    private RectTransform? _background;
    private SceneObject? _maxEffect;
    private SceneObject? _boostRewardEffect;
    private SceneObject? _boostRewardProgress;
    private SceneObject? _boostRewardSaw;
    private Tween _boostTween;
    private bool _isBouncing;
    private Action? _bounceAgain;

    // Stands in for the image's fill when the widget was built without one.
    private float _fill;

    public Image? Progress => _progress;

    public Transform? Root => _root;

    /// <summary>The gauge value, 0 to 1: the fill of the gauge image.</summary>
    public float Fill
    {
        get => _progress?.FillAmount ?? _fill;
        set
        {
            _fill = value;
            if (_progress != null) _progress.FillAmount = value;
        }
    }

    /// <summary>The share of the gauge one tap adds: 1 / <see cref="MaxTap"/>.</summary>
    public float Step { get; set; }

    /// <summary>The step the gauge is heading for.</summary>
    public int CountTap { get; set; }

    /// <summary>Steps of a full gauge.</summary>
    public int MaxTap { get; set; }

    public ReactiveProperty<bool> IsFull { get; } = new(false);

    /// <summary>The running fill tween.</summary>
    public Tween Tween { get; set; }

    public bool IsMaxEffectShown => _maxEffect?.ActiveSelf ?? false;

    public bool IsBoostEffectShown => _boostRewardEffect?.ActiveSelf ?? false;

    /// <summary>Set while the template is built.</summary>
    public void Configure(Image progress, Transform root, RectTransform background, SceneObject maxEffect,
        SceneObject boostRewardEffect, SceneObject boostRewardProgress, SceneObject boostRewardSaw)
    {
        _progress = progress;
        _root = root;
        _background = background;
        _maxEffect = maxEffect;
        _boostRewardEffect = boostRewardEffect;
        _boostRewardProgress = boostRewardProgress;
        _boostRewardSaw = boostRewardSaw;
        // A widget built while active was created before its parts were set.
        ResetLook();
    }

    public void EnableEffects(bool enable) => _maxEffect?.SetActive(enable);

    public void EnableBoostEffect(bool enable)
    {
        _boostRewardEffect?.SetActive(enable);
        _boostRewardProgress?.SetActive(enable);
        _boostRewardSaw?.SetActive(enable);
        BounceAnimation(enable);
    }

    public Tween Show() => Slide(ShownX, Ease.OutCirc);

    public Tween Hide() => Slide(HiddenX, Ease.InCirc);

    protected override void OnComponentCreation() => ResetLook();

    private void ResetLook()
    {
        Fill = 0f;
        EnableEffects(false);
        EnableBoostEffect(false);
    }

    private Tween Slide(float x, Ease ease) =>
        _background == null
            ? Tween.Empty()
            : Tween.To(_background, static b => b.AnchoredPosition.X, static (b, v) => b.AnchoredPosition = b.AnchoredPosition with { X = v },
                x, SlideDuration).SetEase(ease);

    // The reward saw bounces, waits and bounces again until the look is switched off.
    private void BounceAnimation(bool enable)
    {
        _isBouncing = enable;
        _boostTween.Kill();
        if (_boostRewardSaw == null) return;
        if (!enable)
        {
            _boostRewardSaw.Transform.LocalScale = Vector3.One;
            return;
        }
        _bounceAgain ??= () =>
        {
            if (_isBouncing && IsAlive) StartBounce();
        };
        StartBounce();
    }

    private void StartBounce() =>
        _boostTween = _boostRewardSaw!.Transform.TweenPunchScale(BouncePunch, BounceDuration, vibrato: 1, elasticity: 1f)
            .SetEase(Ease.Linear).SetDelay(BounceDelay).OnComplete(_bounceAgain);
}
