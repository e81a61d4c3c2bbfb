using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The slides of the city widgets: every show eases out, every hide eases in, each in a quarter second.</summary>
internal static class CitySlides
{
    public const float Duration = 0.25f;

    public static Tween LocalX(Transform target, float x, bool show) =>
        target.TweenLocalMoveX(x, Duration).SetEase(show ? Ease.OutCirc : Ease.InCirc);

    public static Tween LocalY(Transform target, float y, bool show) =>
        target.TweenLocalMoveY(y, Duration).SetEase(show ? Ease.OutCirc : Ease.InCirc);
}

/// <summary>
/// The hold-to-build button of a city. It hangs from a slot on the bottom edge, so its local y is its height in
/// canvas units above that edge: in view above the shop's place, and as far below the edge when hidden.
/// </summary>
public sealed class CUIBuildButtonCity : EntityComponent<CUIBuildButtonCity>
{
    public const float ShownY = 400f;
    public const float HiddenY = -400f;

    public Button Button { get; set; } = null!;

    /// <summary>Decide whether the button belongs in view (it goes in a finished city).</summary>
    public ReactiveCommand CheckSetActiveButton { get; } = new();

    protected override void OnComponentCreation() => Hide();

    public Tween Show()
    {
        CheckSetActiveButton.Execute(Unit.Default);
        return Slide(ShownY, true);
    }

    public Tween Hide() => Slide(HiddenY, false);

    // Window-pixel y runs downwards from the top and changes with the window, so the slide is local to the slot.
    private Tween Slide(float y, bool show) => CitySlides.LocalY(Button.Transform, y, show);
}

/// <summary>The overlay of the current city's theme shown over the city views.</summary>
public sealed class CUICityEffect : EntityComponent<CUICityEffect>
{
    public CityTypeObjects CityTypeObjects { get; set; } = null!;

    protected override void OnComponentCreation() => DisableEffect();

    /// <summary>Shows the theme's overlay, if there is one, and touches no other.</summary>
    public void EnableEffect(CityType cityType)
    {
        if (CityTypeObjects.TryGetValue(cityType, out var overlay) && SceneObject.Alive(overlay)) overlay.SetActive(true);
    }

    public void DisableEffect()
    {
        foreach (var overlay in CityTypeObjects.Values)
            if (SceneObject.Alive(overlay)) overlay.SetActive(false);
    }
}

/// <summary>The navigation buttons between the production view, the map and a city, with the can-build mark.</summary>
public sealed class CUINotificationCity : EntityComponent<CUINotificationCity>
{
    public const float LeftShownX = -225f;
    public const float RightShownX = 225f;
    public const float HiddenX = 0f;

    /// <summary>Production view: open the map.</summary>
    public Button NotificationMapButton { get; set; } = null!;

    /// <summary>Map or city: back to the production view.</summary>
    public Button NotificationWorldButton { get; set; } = null!;

    /// <summary>Map overview: go into the current city.</summary>
    public Button NotificationCityButton { get; set; } = null!;

    /// <summary>City close view: back to the map overview.</summary>
    public Button NotificationBackMap { get; set; } = null!;

    /// <summary>Shown while there are enough bars to build.</summary>
    public SceneObject Mark { get; set; } = null!;

    /// <summary>The world button has finished sliding in.</summary>
    public ReactiveProperty<bool> IsWorldButtonActive { get; } = new(false);

    protected override void OnComponentCreation()
    {
        base.OnComponentCreation();
        HideNotificationMapButton();
        HideNotificationWorldButton();
        HideNotificationBackMapButton();
        HideGoToCityButton();
    }

    public Tween ShowNotificationMapButton() => CitySlides.LocalX(NotificationMapButton.Transform, LeftShownX, true);

    public Tween HideNotificationMapButton() => CitySlides.LocalX(NotificationMapButton.Transform, HiddenX, false);

    public Tween ShowNotificationWorldButton() =>
        CitySlides.LocalX(NotificationWorldButton.Transform, LeftShownX, true).OnComplete(() => IsWorldButtonActive.Value = true);

    public Tween HideNotificationWorldButton() =>
        CitySlides.LocalX(NotificationWorldButton.Transform, HiddenX, false).OnComplete(() => IsWorldButtonActive.Value = false);

    public Tween ShowGoToCityCityButton() => CitySlides.LocalX(NotificationCityButton.Transform, RightShownX, true);

    public Tween HideGoToCityButton() => CitySlides.LocalX(NotificationCityButton.Transform, HiddenX, false);

    public Tween ShowNotificationBackMapButton() => CitySlides.LocalX(NotificationBackMap.Transform, RightShownX, true);

    public Tween HideNotificationBackMapButton() => CitySlides.LocalX(NotificationBackMap.Transform, HiddenX, false);
}

/// <summary>The strip of build stages of the current city.</summary>
public sealed class CUIProgressCity : EntityComponent<CUIProgressCity>
{
    public const float ShownY = 0f;
    public const float HiddenY = 500f;

    /// <summary>The strip that slides in and out.</summary>
    public Transform Background { get; set; } = null!;

    /// <summary>Where the stages are created.</summary>
    public Transform Root { get; set; } = null!;

    /// <summary>Sized to fit the stages.</summary>
    public RectTransform Layout { get; set; } = null!;

    public List<CUIProgressCityStage> Stages { get; } = [];

    public ReactiveCommand<ICity?> PrepareProgress { get; } = new();

    public ReactiveCommand<ICity> UpdateProgress { get; } = new();

    public ReactiveCommand ClearProgress { get; } = new();

    protected override void OnComponentCreation() => Hide();

    public Tween Show() => CitySlides.LocalY(Background, ShownY, true);

    public Tween Hide() => CitySlides.LocalY(Background, HiddenY, false);
}

/// <summary>One stage of the strip: it fills and gets its check when its building is finished.</summary>
public sealed class CUIProgressCityStage : EntityComponent<CUIProgressCityStage>
{
    private const float FillDuration = 0.25f;

    public Image Background { get; set; } = null!;

    public Image Line { get; set; } = null!;

    public SceneObject Reward { get; set; } = null!;

    public SceneObject Check { get; set; } = null!;

    public bool IsActivate { get; set; }

    public void Activate()
    {
        IsActivate = true;
        Tween.Sequence()
            .Append(Fill(Line))
            .Append(Fill(Background))
            .Append(Background.Transform.TweenPunchScale(new System.Numerics.Vector3(0.5f), FillDuration, vibrato: 1, elasticity: 1f).SetEase(Ease.Linear))
            .AppendCallback(SetCheck);
    }

    private static Tween Fill(Image image) =>
        Tween.To(image, static i => i.FillAmount, static (i, f) => i.FillAmount = f, 1f, FillDuration).SetEase(Ease.Linear);

    private void SetCheck()
    {
        if (SceneObject.Alive(Reward)) Reward.SetActive(false);
        if (SceneObject.Alive(Check)) Check.SetActive(true);
    }
}
