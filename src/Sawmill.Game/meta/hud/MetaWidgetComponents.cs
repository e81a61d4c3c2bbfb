using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The announcer that names the city of a bonus level.</summary>
public sealed class CUIBonusAnnouncer : EntityComponent<CUIBonusAnnouncer>
{
    private const float FadeDuration = 0.25f;
    private const float HideDelay = 1.75f;

    public CanvasGroup CanvasGroup { get; set; } = null!;

    /// <summary>One picture per city theme.</summary>
    public CityTypeObjects CityTypeObjects { get; set; } = null!;

    /// <summary>What plays while the announcer is in view.</summary>
    public Transform Animated { get; set; } = null!;

    public Tween Show(CityType cityType)
    {
        foreach (var picture in CityTypeObjects.Values)
            if (SceneObject.Alive(picture)) picture.SetActive(false);
        if (CityTypeObjects.TryGetValue(cityType, out var shown) && SceneObject.Alive(shown)) shown.SetActive(true);
        Animated.LocalScale = new System.Numerics.Vector3(0.6f);
        Animated.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        return Fade(1f);
    }

    public Tween Hide() => Fade(0f).SetDelay(HideDelay);

    private Tween Fade(float alpha) =>
        Tween.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, FadeDuration).SetEase(Ease.Linear);
}

/// <summary>The skins-shop button of the HUD, slid in and out by the screen flow; its badge shows an affordable skin.</summary>
public sealed class CUIShopSkinNotification : EntityComponent<CUIShopSkinNotification>
{
    public const float ShownX = -225f;

    public ReactiveCommand ShowButton { get; } = new();

    public ReactiveCommand HideButton { get; } = new();

    /// <summary>The sliding part; none in a HUD without the button.</summary>
    public Transform? Background { get; set; }

    public Button? Button { get; set; }

    public SceneObject? Mark { get; set; }

    /// <summary>The last slide started by the show or hide command.</summary>
    public Tween ButtonTween { get; set; }
}
