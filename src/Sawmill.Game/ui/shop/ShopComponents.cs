using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>One button of the upgrade shop: its price, or the maximum mark once the upgrade is complete.</summary>
public sealed class CUIShop : EntityComponent<CUIShop>
{
    public ShopType Type { get; set; }

    public Button Button { get; set; } = null!;

    public Label CostText { get; set; } = null!;

    /// <summary>"Level {0}" on Add, Upgrade and Income; empty on Merge.</summary>
    public Label LevelText { get; set; } = null!;

    public SceneObject CostGO { get; set; } = null!;

    public SceneObject MaxGO { get; set; } = null!;

    /// <summary>The price of the next purchase; 0 until the button is first priced.</summary>
    public long Cost { get; private set; }

    /// <summary>False in the maximum state.</summary>
    public bool IsCanClick { get; private set; } = true;

    protected override void OnComponentCreation()
    {
        LevelText.Text = UIConst.EMPTY;
        CostGO.SetActive(true);
        MaxGO.SetActive(false);
    }

    public void SetCost(long cost)
    {
        Cost = cost;
        CostText.Text = FormatNumbers.Trim(cost);
    }

    /// <summary>The normal state, interactable when the money covers the price.</summary>
    public void EnableButton(long money)
    {
        IsCanClick = true;
        CostGO.SetActive(true);
        MaxGO.SetActive(false);
        Button.Interactable = money >= Cost;
    }

    /// <summary>The maximum state: the mark, never interactable.</summary>
    public void DisableButton()
    {
        IsCanClick = false;
        CostGO.SetActive(false);
        MaxGO.SetActive(true);
        Button.Interactable = false;
    }
}

/// <summary>The shop panel with its four buttons.</summary>
public sealed class CUIShopMediator : EntityComponent<CUIShopMediator>
{
    public const float SlideDuration = 0.25f;
    public const float HiddenHeight = -1500f;

    private Tween _buyIncomeTween;

    public CUIShop[] Shops { get; set; } = [];

    public Transform Background { get; set; } = null!;

    public SceneObject BuyIncomeEffect { get; set; } = null!;

    // The panel's resting height is its own local 0; hidden, it sits below the window in canvas units.
    public Tween Show() => Background.TweenLocalMoveY(0f, SlideDuration).SetEase(Ease.OutCirc);

    public Tween Hide() => Background.TweenLocalMoveY(HiddenHeight, SlideDuration).SetEase(Ease.InCirc);

    /// <summary>Shows the income effect for 2 s after the latest Income purchase.</summary>
    public void EnableBuyIncomeEffect()
    {
        _buyIncomeTween.Kill();
        BuyIncomeEffect.SetActive(true);
        var effect = BuyIncomeEffect;
        void HideEffect()
        {
            if (SceneObject.Alive(effect)) effect.SetActive(false);
        }
        _buyIncomeTween = Tween.DelayedCall(UIConst.BUY_INCOME_EFFECT_DURATION, HideEffect).SetUpdate(unscaledTime: true).OnKill(HideEffect);
    }
}
