using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Roulette;

/// <summary>The roulette's wheel: the turning disc with its sectors, the hub's saw, the spin's glow and the reward card.</summary>
public sealed class CUIRoulette : EntityComponent<CUIRoulette>
{
    public CUIRouletteRewardElement RewardElement { get; set; } = null!;

    /// <summary>The turning disc; the sectors are its children.</summary>
    public RectTransform SpinTransform { get; set; } = null!;

    /// <summary>The saw at the hub, turned against the wheel.</summary>
    public Transform? SawTransform { get; set; }

    /// <summary>Shown while the wheel turns.</summary>
    public SceneObject? FxSpin { get; set; }

    /// <summary>Starts the motion towards the drawn sector.</summary>
    public ReactiveCommand<CUIWeightedItem> Spin { get; } = new();

    /// <summary>The wheel has come to rest on the sector.</summary>
    public ReactiveCommand<CUIWeightedItem> GetReward { get; } = new();

    /// <summary>True from the start of a spin until its reward has been granted.</summary>
    public ReactiveProperty<bool> IsSpin { get; } = new(false);

    /// <summary>The sectors of the current wheel, from the last stage entry to the first: the order of the draw.</summary>
    public List<WeightedRandom<CUIWeightedItem>.ItemContainer> WeightedItems { get; set; } = new();

    /// <summary>The running per-frame motion.</summary>
    public IDisposable? SpinDisposable { get; set; }

    /// <summary>The disc's turn about z in degrees, in [0, 360).</summary>
    public float Angle => RouletteAngles.ZDegrees(SpinTransform.LocalRotation);
}

/// <summary>One sector of the wheel: a radial slice of its colour and an icon in the middle of the slice.</summary>
public sealed class CUIWeightedItem : Component
{
    private Tween _blink;

    /// <summary>The slice, a radial fill from the top, clockwise.</summary>
    public Image Image { get; set; } = null!;

    public RectTransform Icon { get; set; } = null!;

    /// <summary>The icon of each city for a currency sector; none on other sectors.</summary>
    public CityTypeObjects? BonusLevelCurrencySprites { get; set; }

    public RouletteRewardType RouletteRewardType { get; private set; }

    /// <summary>The city whose currency a currency sector pays; Gold until one is chosen.</summary>
    public CityType CityType { get; private set; } = CityType.Gold;

    /// <summary>The middle of the slice, degrees clockwise from the top of the wheel.</summary>
    public float Angle { get; private set; }

    public Tween BlinkTween => _blink;

    public void SetAngle(float angle) => Angle = angle;

    public void SetRouletteRewardType(RouletteRewardType type) => RouletteRewardType = type;

    /// <summary>Sets the city and shows its icon alone.</summary>
    public void SetCityType(CityType city)
    {
        CityType = city;
        if (BonusLevelCurrencySprites == null) return;
        foreach (var type in CityTypes.All)
            if (BonusLevelCurrencySprites.TryGetValue(type, out var icon)) icon.SetActive(type == city);
    }

    /// <summary>Flashes white ten times in a second, ending at the slice's own colour.</summary>
    public void StartBlinkAnimation()
    {
        _blink.Kill();
        _blink = Tween.To(Image, static i => i.Color, static (i, c) => i.Color = c, Color.White, 0.1f)
            .SetLoops(10, LoopType.Yoyo)
            .SetEase(Ease.Linear);
    }

    protected override void OnDisable() => _blink.Kill();
}

/// <summary>The timing of the reward card, in seconds but for the starting scale.</summary>
public readonly record struct RouletteRewardTweenSettings(
    float FromScale, float FromScaleDuration, float ToScaleDuration, float FadeDuration, float ToFadeDelayDuration, float IntervalDelay)
{
    /// <summary>How long the card is on screen.</summary>
    public float Length => MathF.Max(FromScaleDuration, FadeDuration) + IntervalDelay + MathF.Max(ToScaleDuration, ToFadeDelayDuration + FadeDuration);
}

/// <summary>The card that pops up with the won reward, then shrinks away.</summary>
public sealed class CUIRouletteRewardElement : Component
{
    private Sequence _bounce;

    /// <summary>The card's picture of each reward type.</summary>
    public Dictionary<RouletteRewardType, SceneObject> RewardType { get; set; } = new();

    /// <summary>The currency picture of each city.</summary>
    public CityTypeObjects? BonusLevelType { get; set; }

    /// <summary>The card's body, scaled by the animation.</summary>
    public Transform Container { get; set; } = null!;

    public SceneObject? FxConfetti { get; set; }

    public CanvasGroup CanvasGroup { get; set; } = null!;

    public RouletteRewardTweenSettings TweenSettings { get; set; } = new(0.5f, 0.4f, 0.3f, 0.3f, 0.2f, 1.2f);

    public Sequence BounceTween => _bounce;

    /// <summary>True while the card's animation runs.</summary>
    public bool IsBouncing => _bounce.IsActive;

    protected override void OnEnable()
    {
        CanvasGroup.Alpha = 0f;
        FxConfetti?.SetActive(false);
    }

    protected override void OnDisable() => _bounce.Kill();

    /// <summary>Shows the sector's reward: grows and fades in, holds, then shrinks and fades out.</summary>
    public void StartBounceAnimation(CUIWeightedItem sector)
    {
        _bounce.Kill();
        SetReward(sector.RouletteRewardType, sector.CityType);
        var s = TweenSettings;
        Container.LocalScale = new Vector3(s.FromScale);
        CanvasGroup.Alpha = 0f;
        var grow = Container.TweenScale(Vector3.One, s.FromScaleDuration).SetEase(Ease.OutBack);
        var fadeIn = Tween.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, s.FadeDuration).SetEase(Ease.Linear);
        var shrink = Container.TweenScale(Vector3.Zero, s.ToScaleDuration).SetEase(Ease.InCirc);
        var fadeOut = Tween.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, s.FadeDuration)
            .SetEase(Ease.Linear).SetDelay(s.ToFadeDelayDuration);
        _bounce = Tween.Sequence()
            .AppendCallback(ShowConfetti)
            .Append(grow)
            .Join(fadeIn)
            .AppendInterval(s.IntervalDelay)
            .Append(shrink)
            .Join(fadeOut)
            .AppendCallback(HideConfetti);
    }

    private void ShowConfetti() => FxConfetti?.SetActive(true);

    private void HideConfetti() => FxConfetti?.SetActive(false);

    private void SetReward(RouletteRewardType type, CityType city)
    {
        foreach (var (key, picture) in RewardType) picture.SetActive(key == type);
        if (type != RouletteRewardType.BonusLevelCurrency || BonusLevelType == null) return;
        foreach (var each in CityTypes.All)
            if (BonusLevelType.TryGetValue(each, out var picture)) picture.SetActive(each == city);
    }
}

/// <summary>Angles of the wheel, in degrees.</summary>
public static class RouletteAngles
{
    /// <summary>Brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The turn about z of a rotation that turns only about z.</summary>
    public static float ZDegrees(Quaternion rotation) =>
        Wrap(2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI));

    /// <summary>The middle of slice i of n, clockwise from the top.</summary>
    public static float SectorAngle(int i, int n) => 360f / n * 0.5f + 360f / n * i;

    /// <summary>
    /// Where a sector's icon sits and how it turns: x right, y up, at the distance along the sector's middle; the
    /// rotation (counter-clockwise positive) is the signed angle from up to that place, so the icon's top points out.
    /// </summary>
    public static (Vector2 Position, float Rotation) IconPlace(float angle, float distance)
    {
        var a = angle * (MathF.PI / 180f);
        var rotation = -Wrap(angle);
        if (rotation <= -180f) rotation += 360f;
        return (new Vector2(distance * MathF.Sin(a), distance * MathF.Cos(a)), rotation);
    }
}
