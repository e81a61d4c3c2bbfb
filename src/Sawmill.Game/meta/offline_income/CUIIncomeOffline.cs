using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The offline-income window: a backdrop and a panel with the amount, "Get X1" and the video slot.</summary>
public sealed class CUIIncomeOffline : EntityComponent<CUIIncomeOffline>
{
    public const float ShowDuration = 0.75f;
    public const float HideDuration = 0.5f;

    public SceneObject Background { get; set; } = null!;

    /// <summary>The panel that scales in and out.</summary>
    public Transform Window { get; set; } = null!;

    public Label TextReward { get; set; } = null!;

    /// <summary>The amount on the plain button.</summary>
    public Label TextNormalButton { get; set; } = null!;

    /// <summary>The plain button's label.</summary>
    public Label TextGetReward { get; set; } = null!;

    public Button ButtonNormal { get; set; } = null!;

    public IOfflineIncomeRewardButton AdvertisingOfflineIncomeButton { get; set; } = null!;

    /// <summary>What the time away earned, worked out when the window opened.</summary>
    public long Income { get; set; }

    public void Show()
    {
        Background.SetActive(true);
        Window.LocalScale = System.Numerics.Vector3.Zero;
        Window.TweenScale(1f, ShowDuration).SetEase(Ease.OutBack);
    }

    public Tween HideAnimation() => Window.TweenScale(0f, HideDuration).SetEase(Ease.InBack).OnComplete(Hide);

    public void Hide()
    {
        AdvertisingOfflineIncomeButton.Hide();
        Background.SetActive(false);
    }

    protected override void OnComponentCreation()
    {
        AdvertisingOfflineIncomeButton.Placement = "offlineincome_reward";
        TextGetReward.Text = OfflineIncomeConst.GetX1;
    }
}
