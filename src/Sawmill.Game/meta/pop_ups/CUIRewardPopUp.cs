using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// The layout and entrance shared by the reward pop-ups: the backdrop fades in, the header and then the icon swell
/// in a second apart, the video button is asked for at 2.5 s and the Get button fades in at 4 s, taking touches once
/// its fade has ended. Created hidden.
/// </summary>
public abstract class CUIRewardPopUp : EntityComponent<CUIRewardPopUp>
{
    public const float HideDuration = 0.5f;
    public const float RaysTurn = 4f;

    public Button GetButton { get; set; } = null!;

    /// <summary>The whole pop-up.</summary>
    public CanvasGroup CanvasGroup { get; set; } = null!;

    /// <summary>The dimmed backdrop.</summary>
    public CanvasGroup Background { get; set; } = null!;

    public CanvasGroup Header { get; set; } = null!;

    public CanvasGroup Icon { get; set; } = null!;

    public CanvasGroup GetButtonCanvasGroup { get; set; } = null!;

    public IPopUpRewardButton AdvertisingPopUpButton { get; set; } = null!;

    /// <summary>The rays turning behind the icon, where the pop-up has them.</summary>
    public Transform? Rays { get; set; }

    public float ExposeScale { get; set; } = 1.1f;

    public float StepDuration { get; set; } = 0.5f;

    public float Interval { get; set; } = 1f;

    public float GetButtonDelay { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.OutSine;

    public Tween RaysTween { get; private set; }

    public Sequence AnimationSequence { get; private set; }

    protected abstract string Placement { get; }

    protected abstract AdvertisingButtonType ButtonType { get; }

    /// <summary>Seconds from the start of the entrance until the Get button takes touches.</summary>
    public float GetButtonLiveAt => 3f * Interval + GetButtonDelay + StepDuration;

    public Sequence ShowPopUp() => StartAnimation();

    public Sequence StartAnimation()
    {
        AnimationSequence.Kill();
        AnimationSequence = Tween.Sequence();
        ShowBase();
        HideGroups();
        ShowGroups(AnimationSequence);
        return AnimationSequence;
    }

    /// <summary>Shrinks the pop-up away and leaves it in its hidden look.</summary>
    public Tween HidePopUp()
    {
        // An entrance still under way would bring its buttons back into a pop-up that is leaving.
        AnimationSequence.Kill();
        return CanvasGroup.Transform.TweenScale(0f, HideDuration).SetEase(Ease.InBack).OnComplete(FinishAnimation);
    }

    public virtual void FinishAnimation()
    {
        CanvasGroup.BlocksRaycasts = false;
        GetButton.Interactable = false;
        Background.Alpha = 0f;
        Background.BlocksRaycasts = false;
        RaysTween.Kill();
        HideGroups();
    }

    protected override void OnComponentCreation()
    {
        AdvertisingPopUpButton.Placement = Placement;
        AdvertisingPopUpButton.AdvertisingButtonType = ButtonType;
        FinishAnimation();
    }

    protected virtual void HideGroups()
    {
        Conceal(Header);
        Conceal(Icon);
        AdvertisingPopUpButton.IsShowButton.OnNext(false);
        GetButtonCanvasGroup.Alpha = 0f;
        GetButtonCanvasGroup.BlocksRaycasts = false;
        GetButton.Interactable = true;
    }

    protected static Tween Fade(CanvasGroup group, float alpha, float duration) =>
        Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, duration);

    private void ShowBase()
    {
        CanvasGroup.Alpha = 1f;
        CanvasGroup.BlocksRaycasts = true;
        Background.BlocksRaycasts = true;
        CanvasGroup.Transform.LocalScale = Vector3.One;
    }

    private void ShowGroups(Sequence sequence)
    {
        sequence.Insert(0f, Fade(Background, 1f, StepDuration));
        sequence.Insert(Interval, Header.DOShowWithScalePunch(ExposeScale, StepDuration, Ease));
        sequence.Insert(2f * Interval, Icon.DOShowWithScalePunch(ExposeScale, StepDuration, Ease, StartRays));
        sequence.InsertCallback(MathF.Max(0f, 3f * Interval - 0.5f), () => AdvertisingPopUpButton.IsShowButton.OnNext(true));
        sequence.Insert(3f * Interval + GetButtonDelay, Fade(GetButtonCanvasGroup, 1f, StepDuration).SetEase(Ease)
            .OnComplete(() => GetButtonCanvasGroup.BlocksRaycasts = true));
    }

    /// <summary>Turns the rays once every four seconds, without end.</summary>
    public static Tween TurnRays(Transform rays) =>
        rays.TweenRotateBy(new Vector3(0f, 0f, 360f), RaysTurn).SetEase(Ease.Linear).SetLoops(-1);

    private void StartRays()
    {
        if (Rays == null) return;
        RaysTween.Kill();
        RaysTween = TurnRays(Rays);
    }

    private static void Conceal(CanvasGroup group)
    {
        group.Alpha = 0f;
        group.Transform.LocalScale = Vector3.Zero;
    }
}

/// <summary>The level-up pop-up: the level's reward under a turning burst of rays.</summary>
public sealed class CUIPopUp : CUIRewardPopUp
{
    public Label TextGift { get; set; } = null!;

    protected override string Placement => "endlevel_reward";

    protected override AdvertisingButtonType ButtonType => AdvertisingButtonType.ClassicPopUp;
}

/// <summary>The bonus level's pop-up: the pieces it brought and their money, with the city's picture and colours.</summary>
public sealed class CUIBonusPopUp : CUIRewardPopUp
{
    public Label TextCountMoney { get; set; } = null!;

    public Label TextCountBonusTimber { get; set; } = null!;

    public CityTypeObjects CityTypeObjects { get; set; } = null!;

    public CityTypeObjects BackgroundTypeObjects { get; set; } = null!;

    protected override string Placement => "endbonuslevel_reward";

    protected override AdvertisingButtonType ButtonType => AdvertisingButtonType.BonusPopUp;

    /// <summary>Only the picture and the background of <paramref name="cityType"/> are shown.</summary>
    public void SetActiveCityTypeObject(CityType cityType)
    {
        ShowOnly(CityTypeObjects, cityType);
        ShowOnly(BackgroundTypeObjects, cityType);
    }

    private static void ShowOnly(CityTypeObjects objects, CityType cityType)
    {
        foreach (var shown in objects.Values)
            if (SceneObject.Alive(shown)) shown.SetActive(false);
        if (objects.TryGetValue(cityType, out var picture) && SceneObject.Alive(picture)) picture.SetActive(true);
    }
}

/// <summary>The new-log-level announcer: a panel that swells in over turning rays, with one claim button.</summary>
public sealed class CUITimberUpAnnouncer : EntityComponent<CUITimberUpAnnouncer>
{
    public const float FadeDelay = 1f;
    public const float FadeDuration = 0.2f;
    public const float ScaleDelay = 1.5f;
    public const float ScaleDuration = 0.75f;

    public Transform Background { get; set; } = null!;

    public Button ClaimButton { get; set; } = null!;

    public Label TextGift { get; set; } = null!;

    public Transform Rays { get; set; } = null!;

    public CanvasGroup CanvasGroup { get; set; } = null!;

    public Tween RaysTween { get; private set; }

    public void ShowAnnouncer(string text)
    {
        TextGift.Text = text;
        StartAnimation();
        Tween.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, FadeDuration).SetDelay(FadeDelay);
        Background.TweenScale(1f, ScaleDuration).SetEase(Ease.OutBack).SetDelay(ScaleDelay).OnComplete(StartRays);
    }

    public Tween HideAnnouncer() =>
        Background.TweenScale(0f, CUIRewardPopUp.HideDuration).SetEase(Ease.InBack).OnComplete(FinishAnimation);

    public void FinishAnimation()
    {
        CanvasGroup.Alpha = 0f;
        CanvasGroup.BlocksRaycasts = false;
        Background.SceneObject.SetActive(false);
        ClaimButton.Interactable = false;
        RaysTween.Kill();
    }

    protected override void OnComponentCreation() => FinishAnimation();

    private void StartAnimation()
    {
        CanvasGroup.BlocksRaycasts = true;
        Background.SceneObject.SetActive(true);
        ClaimButton.Interactable = true;
        Background.LocalScale = Vector3.Zero;
    }

    private void StartRays()
    {
        RaysTween.Kill();
        RaysTween = CUIRewardPopUp.TurnRays(Rays);
    }
}
