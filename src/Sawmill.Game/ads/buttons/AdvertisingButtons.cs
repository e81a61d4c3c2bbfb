using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.AppManagers;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// The video button beside an upgrade-shop button: a watched video buys that shop button's next level for free.
/// It sits on a holder that stays active; the button itself is shown and hidden by its system.
/// </summary>
public sealed class CAdvertisingBuyButton : EntityComponent<CAdvertisingBuyButton>
{
    public CAdvertisingBuyButton() => Video = new RewardedVideoButtonCore(OnShowFullRewardVideo, OnCanceledRewardVideo) { Placement = AdPlacements.ButtonsReward };

    public AdvertisingButtonType AdvertisingButtonType => AdvertisingButtonType.BuyButton;

    public Button Button { get; set; } = null!;

    /// <summary>The shop button whose level a video buys.</summary>
    public CUIShop Shop { get; set; } = null!;

    public string Placement => Video.Placement;

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public ReactiveCommand OnCanceledRewardVideo { get; } = new();

    public RewardedVideoButtonCore Video { get; }

    protected override void OnComponentCreation() => Button.SceneObject.SetActive(false);
}

/// <summary>The daily-task dialog's refresh button: the day's first refresh is free, every later one costs a video.</summary>
public sealed class CAdvertisingDailyTaskButton : EntityComponent<CAdvertisingDailyTaskButton>, IDailyTaskRefreshButton
{
    public CAdvertisingDailyTaskButton() => Video = new RewardedVideoButtonCore(OnShowFullRewardVideo) { Placement = AdPlacements.DailyReward };

    public Button Button { get; set; } = null!;

    /// <summary>The video mark, shown while a refresh costs a video.</summary>
    public SceneObject AdMark { get; set; } = null!;

    public string Placement => Video.Placement;

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public RewardedVideoButtonCore Video { get; }

    protected override void OnComponentCreation() => Button.Interactable = false;

    public void Hide()
    {
        Button.Interactable = false;
        Video.StopPoll();
    }
}

/// <summary>The offline-income window's video button: a watched video pays the income three times.</summary>
public sealed class CAdvertisingOfflineIncomeButton : EntityComponent<CAdvertisingOfflineIncomeButton>, IOfflineIncomeRewardButton
{
    public CAdvertisingOfflineIncomeButton() => Video = new RewardedVideoButtonCore(OnShowFullRewardVideo);

    public Button Button { get; set; } = null!;

    /// <summary>The amount a video pays.</summary>
    public Label Text { get; set; } = null!;

    public long Reward { get; set; }

    public string Placement
    {
        get => Video.Placement;
        set => Video.Placement = value;
    }

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public RewardedVideoButtonCore Video { get; }

    protected override void OnComponentCreation() => Button.SceneObject.SetActive(false);

    public void Hide()
    {
        Button.Interactable = false;
        Video.StopPoll();
    }
}

/// <summary>
/// The video button of a reward pop-up, over the multiplier bar: a watched video pays the reward times the zone the
/// bar's pointer was stopped on by the tap. The host asks for it with <see cref="IsShowButton"/>.
/// </summary>
public sealed class CAdvertisingPopUpButton : EntityComponent<CAdvertisingPopUpButton>, IPopUpRewardButton
{
    private readonly SerialDisposable _pending = new();

    public CAdvertisingPopUpButton() => Video = new RewardedVideoButtonCore(OnShowFullRewardVideo, OnRewardVideoAborted);

    public Button Button { get; set; } = null!;

    public Label MoneyText { get; set; } = null!;

    /// <summary>The video mark on the button.</summary>
    public Image AdImage { get; set; } = null!;

    public CUIRewardMultiplier RewardMultiplier { get; set; } = null!;

    public AdvertisingButtonType AdvertisingButtonType { get; set; } = AdvertisingButtonType.None;

    public long Reward { get; private set; }

    public string Placement
    {
        get => Video.Placement;
        set => Video.Placement = value;
    }

    public ReactiveProperty<bool> IsShowButton { get; } = new(false);

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public ReactiveCommand OnRewardVideoAborted { get; } = new();

    public RewardedVideoButtonCore Video { get; }

    /// <summary>The delayed step under way (the button coming in, or the video request after a tap).</summary>
    internal SerialDisposable Pending => _pending;

    /// <summary>Tapped, and the video not asked for yet.</summary>
    internal bool IsRequestPending { get; set; }

    public void SetReward(long reward) => Reward = reward;

    protected override void OnComponentEnable() => Button.SceneObject.SetActive(false);

    protected override void OnComponentDisable() => DropPending();

    /// <summary>Stops the delayed step; a video not yet asked for never will be, so no close would end the wait.</summary>
    internal void DropPending()
    {
        _pending.Disposable = null;
        if (!IsRequestPending) return;
        IsRequestPending = false;
        Video.Unsubscribe();
    }
}

/// <summary>The roulette's spin button: free spins first, then one spin per watched video.</summary>
public sealed class CAdvertisingRouletteButton : BaseAdvertisingButton, IRouletteRewardButton
{
    public const string FreeSpinFormat = "{0} {1}";
    public const string FreeSpin = "Free Spin";
    public const string FreeSpins = "Free Spins";
    public const string Spin = "Spin";

    public Label Text { get; set; } = null!;

    /// <summary>The video mark, shown once no free spin is left.</summary>
    public SceneObject AdImage { get; set; } = null!;

    public Observable<Unit> OnClick => Button.OnClick;

    public bool Interactable
    {
        get => Button.Interactable;
        set => Button.Interactable = value;
    }

    protected override void OnComponentCreation()
    {
        AdvertisingButtonType = AdvertisingButtonType.Roulette;
        Placement = AdPlacements.RouletteReward;
    }
}

/// <summary>The video button of a skins-shop card: a watched video adds bonus currency of the card's city. Grey until a video can be shown.</summary>
public sealed class CAdvertisingShopButton : BaseAdvertisingButton, IShopSkinRewardButton
{
    public static readonly Color FrontDisableColor = new(193f / 255f, 193f / 255f, 193f / 255f, 1f);
    public static readonly Color BackDisableColor = new(162f / 255f, 162f / 255f, 162f / 255f, 1f);

    public Label Text { get; set; } = null!;

    public Image FrontImage { get; set; } = null!;

    public Image BackImage { get; set; } = null!;

    public CityType CurrencyType { get; private set; }

    public int CountCurrency { get; private set; }

    public Color FrontEnableColor { get; private set; }

    public Color BackEnableColor { get; private set; }

    public void SetCurrencyType(CityType type) => CurrencyType = type;

    public void SetCountCurrency(int count) => CountCurrency = count;

    public void SetActive(bool active) => SceneObject.SetActive(active);

    protected override void OnComponentCreation()
    {
        AdvertisingButtonType = AdvertisingButtonType.ShopSkin;
        Placement = AdPlacements.ShopSkinReward;
        FrontEnableColor = FrontImage.Color;
        BackEnableColor = BackImage.Color;
    }
}
