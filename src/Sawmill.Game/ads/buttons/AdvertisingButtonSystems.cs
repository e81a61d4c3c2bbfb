using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.HUD;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// The buy ad buttons: shown beside Add and Merge while the player, from the reward buttons' level on, cannot pay
/// the next level and a video is ready; one cool-down for both hides them after every video and after the remote
/// configuration loads. The rule is looked at on money changes only.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingBuyButton : OnComponentSystem<CAdvertisingBuyButton>
{
    private MAdvertising? _advertising;
    private MData? _data;
    private MConfig? _config;
    private MWorld? _world;
    private bool _timerIsFinished;
    private IDisposable? _disposableTimer;

    protected override async Task OnSystemEnable()
    {
        _timerIsFinished = false;
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        if (_advertising == null || _data == null || _config?.RemoteConfig is not { } remote)
        {
            KvxLog.LogError("[CSAdvertisingBuyButton]: a manager is missing; no buy ad button is shown");
            return;
        }
        remote.IsLoadConfig
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe(this, static (_, s) => s.StartCooldown())
            .AddTo(LifetimeDisposables);
        _data.MoneyData.Money.Subscribe(this, static (_, s) => s.RefreshAll()).AddTo(LifetimeDisposables);
    }

    protected override void OnSystemDisable()
    {
        _disposableTimer?.Dispose();
        _disposableTimer = null;
    }

    protected override void OnComponentRegistered(CAdvertisingBuyButton button)
    {
        // No punch at the tap: the shop button gets it at the grant.
        button.Video
            .BindClicks(button.Button.OnClick, Runtime, (this, button), static s =>
            {
                if (s.Item1._advertising is { } advertising) s.button.Video.SubscribeAndRequest(advertising);
            })
            .AddTo(button.LifetimeDisposables);
        button.OnShowFullRewardVideo
            .Subscribe((this, button), static (_, s) =>
            {
                s.Item1.StartCooldown();
                s.Item1.FreeUpgrade(s.button.Shop);
            })
            .AddTo(button.LifetimeDisposables);
        button.OnCanceledRewardVideo.Subscribe(this, static (_, s) => s.StartCooldown()).AddTo(button.LifetimeDisposables);
        Refresh(button);
    }

    private void RefreshAll()
    {
        foreach (var button in AffectedComponents) Refresh(button);
    }

    private void Refresh(CAdvertisingBuyButton button) => button.Button.SceneObject.SetActive(BuyRule(button));

    private bool BuyRule(CAdvertisingBuyButton button)
    {
        if (_data == null || _config?.RemoteConfig is not { } remote || _advertising == null || !Alive(button.Shop)) return false;
        var shop = button.Shop;
        return shop.IsCanClick
               && _data.MoneyData.Money.Value < shop.Cost
               && _timerIsFinished
               && _data.CollectorData.Data.Value >= remote.ValuesConfig.MinLevelForRewardButtons
               && remote.AdvertisingConfig.IsAddMergeButtonsReward
               && CanAct(shop)
               && _advertising.IsRewardedVideoAvailable(button.Placement);
    }

    // A free Merge with no pair on the table would raise the level and merge nothing.
    private bool CanAct(CUIShop shop) =>
        shop.Type != ShopType.Merge || (_world != null && CSTableMergeSlicedObjects.FindMergePair(_world.Sliced) != null);

    private void StartCooldown()
    {
        _timerIsFinished = false;
        foreach (var button in AffectedComponents) button.Button.SceneObject.SetActive(false);
        _disposableTimer?.Dispose();
        _disposableTimer = null;
        var seconds = _config?.RemoteConfig?.ValuesConfig.DelayRewardButtonsUpgrade ?? 0;
        if (seconds <= 0)
        {
            _timerIsFinished = true;
            return;
        }
        // Unscaled: the game's clock stands still under a full-screen ad.
        _disposableTimer = Observable.Timer(TimeSpan.FromSeconds(seconds), Runtime.UnscaledTime)
            .Subscribe(this, static (_, s) => s._timerIsFinished = true);
    }

    /// <summary>The shop's purchase without the payment: the next level's price, the level and the save.</summary>
    private void FreeUpgrade(CUIShop shop)
    {
        if (_data == null || !Alive(shop) || !_data.ButtonBuy.Data.TryGetValue(shop.Type, out var level)) return;
        shop.Button.Transform.PunchTransform();
        if (_config?.GameConfig is { } tables)
        {
            var table = shop.Type switch
            {
                ShopType.Add => tables.Add,
                ShopType.Merge => tables.Merge,
                _ => null,
            };
            if (table != null) shop.SetCost(ReadGameDataConfig.GetCostFormula(table, level.Value + 1));
        }
        level.Value++;
        _data.ButtonBuy.Save();
    }
}

/// <summary>
/// The daily-task refresh button: the first refresh of the day is free and carries no video mark; a later one
/// needs a video, and none is offered with the daily video switched off. It follows whether a refresh is possible.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingDailyTaskButton : OnComponentSystem<CAdvertisingDailyTaskButton>
{
    private MAdvertising? _advertising;
    private MConfig? _config;
    private MWorld? _world;
    private MData? _data;

    protected override async Task OnSystemEnable()
    {
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CAdvertisingDailyTaskButton button)
    {
        if (_advertising == null || _data == null || _world == null || _config?.RemoteConfig is not { } remote) return;
        button.Video
            .BindClicks(button.Button.OnClick, Runtime, (this, button), static s => s.Item1.OnClick(s.button))
            .AddTo(button.LifetimeDisposables);
        _data.DailyTaskRefreshClicked
            .Subscribe(button, static (count, b) => b.AdMark.SetActive(count != 0))
            .AddTo(button.LifetimeDisposables);
        remote.IsLoadConfig
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe((this, button), static (_, s) => s.Item1.FollowRefresh(s.button))
            .AddTo(button.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CAdvertisingDailyTaskButton button) => button.Video.StopPoll();

    private void OnClick(CAdvertisingDailyTaskButton button)
    {
        button.Button.Transform.PunchTransform();
        if (_data!.DailyTaskRefreshClicked.Value == 0) button.OnShowFullRewardVideo.Execute(Unit.Default);
        else button.Video.SubscribeAndRequest(_advertising!);
    }

    private void FollowRefresh(CAdvertisingDailyTaskButton button) =>
        _world!.DailyTaskService.IsCanRefresh
            .Subscribe((this, button), static (canRefresh, s) => s.Item1.Apply(s.button, canRefresh))
            .AddTo(button.LifetimeDisposables);

    private void Apply(CAdvertisingDailyTaskButton button, bool canRefresh)
    {
        var count = _data!.DailyTaskRefreshClicked.Value;
        if (!_config!.RemoteConfig!.AdvertisingConfig.IsDailyReward && count > 0)
        {
            button.Video.StopPoll();
            button.Button.Interactable = false;
            button.AdMark.SetActive(false);
            return;
        }
        if (!canRefresh)
        {
            button.Video.StopPoll();
            button.Button.Interactable = false;
            return;
        }
        button.Button.Transform.PunchTransform();
        if (count > 0) button.Video.StartPoll(_advertising!, button.Button);
        else button.Button.Interactable = true;
    }
}

/// <summary>The offline-income window's video button: shown half a second after the remote configuration is known, if its switch is on.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingOfflineIncomeButton : OnComponentSystem<CAdvertisingOfflineIncomeButton>
{
    public static readonly TimeSpan ShowDelay = TimeSpan.FromSeconds(0.5);

    private MAdvertising? _advertising;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CAdvertisingOfflineIncomeButton button)
    {
        if (_advertising == null || _config?.RemoteConfig is not { } remote) return;
        button.Video
            .BindClicks(button.Button.OnClick, Runtime, (this, button), static s =>
            {
                s.button.Button.Transform.PunchTransform();
                s.button.Video.SubscribeAndRequest(s.Item1._advertising!);
            })
            .AddTo(button.LifetimeDisposables);
        remote.IsLoadConfig
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe((this, button), static (_, s) => s.Item1.Offer(s.button))
            .AddTo(button.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CAdvertisingOfflineIncomeButton button) => button.Video.StopPoll();

    private void Offer(CAdvertisingOfflineIncomeButton button)
    {
        if (!_config!.RemoteConfig!.AdvertisingConfig.IsOfflineIncomeReward) return;
        button.Text.Text = FormatNumbers.Trim(button.Reward);
        Observable.Timer(ShowDelay, Runtime.RealTime)
            .Subscribe(button, static (_, b) =>
            {
                b.Button.SceneObject.SetActive(true);
                b.Button.Transform.PunchTransform();
            })
            .AddTo(button.LifetimeDisposables);
        button.Video.StartPoll(_advertising!, button.Button);
    }
}

/// <summary>
/// The reward pop-ups' video button: it comes in half a second after its host asks (with its remote switch on),
/// with the multiplier bar sweeping under it; a tap stops the bar and asks for the video half a second later; a
/// video closed early, or none to show, brings the button and the sweep back.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingPopUpButton : OnComponentSystem<CAdvertisingPopUpButton>
{
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(0.5);

    private MAdvertising? _advertising;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CAdvertisingPopUpButton button)
    {
        if (_advertising == null) return;
        // Enabling hid the button already: only a host that asks for it before the registration is answered here.
        button.IsShowButton
            .Skip(1)
            .Subscribe((this, button), static (show, s) => s.Item1.OnShowButton(s.button, show))
            .AddTo(button.LifetimeDisposables);
        if (button.IsShowButton.Value) OnShowButton(button, true);
        button.RewardMultiplier.CurrentMultiplierIndex
            .Subscribe(button, static (_, b) => WriteLabel(b))
            .AddTo(button.LifetimeDisposables);
        button.Video
            .BindClicks(button.Button.OnClick, Runtime, (this, button), static s => s.Item1.OnClick(s.button))
            .AddTo(button.LifetimeDisposables);
        button.OnShowFullRewardVideo
            .Subscribe(button, static (_, b) => TakeTouches(b, false))
            .AddTo(button.LifetimeDisposables);
        // Forced, so a button still wanted comes back with its bar.
        button.OnRewardVideoAborted
            .Subscribe(button, static (_, b) => b.IsShowButton.OnNext(b.IsShowButton.Value))
            .AddTo(button.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CAdvertisingPopUpButton button) => button.Video.StopPoll();

    private bool IsGateOn(AdvertisingButtonType type)
    {
        var flags = _config?.RemoteConfig?.AdvertisingConfig;
        return type switch
        {
            AdvertisingButtonType.ClassicPopUp => flags?.IsBonusRewardEndLevel ?? false,
            AdvertisingButtonType.BonusPopUp => flags?.BonusRewardEndBonusLevel ?? false,
            AdvertisingButtonType.GiftTimerPopUp => flags?.IsGiftTimerReward ?? false,
            _ => true,
        };
    }

    private void OnShowButton(CAdvertisingPopUpButton button, bool show)
    {
        if (!IsGateOn(button.AdvertisingButtonType)) return;
        if (show) Show(button);
        else Hide(button);
    }

    private void Show(CAdvertisingPopUpButton button)
    {
        WriteLabel(button);
        button.Pending.Disposable = Observable.Timer(Delay, Runtime.RealTime)
            .Subscribe((this, button), static (_, s) => s.Item1.ComeIn(s.button));
    }

    private void ComeIn(CAdvertisingPopUpButton button)
    {
        var bar = button.RewardMultiplier;
        button.Button.SceneObject.SetActive(true);
        bar.Background.SetActive(true);
        TakeTouches(button, true);
        button.Button.Transform.PunchTransform();
        bar.Background.Transform.PunchTransform();
        bar.Enable();
        button.Video.StartPoll(_advertising!, button.Button);
    }

    private static void Hide(CAdvertisingPopUpButton button)
    {
        button.DropPending();
        button.RewardMultiplier.Background.SetActive(false);
        button.Button.Interactable = false;
        button.Button.SceneObject.SetActive(false);
        button.Video.StopPoll();
    }

    private void OnClick(CAdvertisingPopUpButton button)
    {
        if (!button.Video.Subscribe()) return;
        TakeTouches(button, false);
        button.Button.Transform.PunchTransform();
        var bar = button.RewardMultiplier;
        bar.View.StartBlinkAnimation(bar.CurrentMultiplierIndex.Value);
        // Stopped now, not at the end of the frame when the bar's system lets it go: the zone tapped is the one paid.
        CSUIRewardMultiplier.StopComponentUpdate(bar);
        bar.Disable();
        button.IsRequestPending = true;
        button.Pending.Disposable = Observable.Timer(Delay, Runtime.RealTime)
            .Subscribe((this, button), static (_, s) =>
            {
                s.button.IsRequestPending = false;
                s.button.Video.RequestVideo(s.Item1._advertising!);
            });
    }

    private static void TakeTouches(CAdvertisingPopUpButton button, bool takes)
    {
        if (button.Button.TargetGraphic is { } face) face.RaycastTarget = takes;
    }

    private static void WriteLabel(CAdvertisingPopUpButton button) =>
        button.MoneyText.Text = "+" + FormatNumbers.Trim(button.Reward * button.RewardMultiplier.CurrentRewardMultiplier);
}

/// <summary>The roulette's spin button: its label counts the free spins; with none left it asks for a video, once one is ready.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingRouletteButton : BaseAdvertisingButtonSystem<CAdvertisingRouletteButton>
{
    private MData? _data;

    protected override async Task OnButtonSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CAdvertisingRouletteButton button)
    {
        if (_data == null || Advertising == null) return;
        base.OnComponentRegistered(button);
        // A new day's free spin changes only the free spins; a spin changes the count.
        _data.CountSpin.Subscribe((this, button), static (_, s) => s.Item1.Refresh(s.button)).AddTo(button.LifetimeDisposables);
        _data.FreeSpin.Skip(1).Subscribe((this, button), static (_, s) => s.Item1.Refresh(s.button)).AddTo(button.LifetimeDisposables);
    }

    protected override bool WantsVideo(CAdvertisingRouletteButton button) => _data != null && _data.FreeSpin.Value <= 0;

    private void Refresh(CAdvertisingRouletteButton button)
    {
        var free = _data!.FreeSpin.Value;
        button.AdImage.SetActive(free <= 0);
        if (free <= 0)
        {
            button.Text.Text = CAdvertisingRouletteButton.Spin;
            button.Video.StartPoll(Advertising!, button.Button);
            return;
        }
        button.Text.Text = string.Format(CAdvertisingRouletteButton.FreeSpinFormat, free,
            free == 1 ? CAdvertisingRouletteButton.FreeSpin : CAdvertisingRouletteButton.FreeSpins);
        // Free spins need no video: a poll from before they came no longer holds the button.
        if (!button.Video.IsPolling) return;
        button.Video.StopPoll();
        button.Button.Interactable = true;
    }
}

/// <summary>The skins-shop cards' video button: grey until a video is ready; a watched video adds the card's bonus currency.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingShopButton : BaseAdvertisingButtonSystem<CAdvertisingShopButton>
{
    private MData? _data;

    protected override async Task OnButtonSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CAdvertisingShopButton button)
    {
        if (_data == null || Advertising == null) return;
        base.OnComponentRegistered(button);
        button.Text.Text = string.Format("+{0}", button.CountCurrency);
        button.FrontImage.Color = CAdvertisingShopButton.FrontDisableColor;
        button.BackImage.Color = CAdvertisingShopButton.BackDisableColor;
        button.Video.StartPoll(Advertising, button.Button, () =>
        {
            button.FrontImage.Color = button.FrontEnableColor;
            button.BackImage.Color = button.BackEnableColor;
        });
    }

    protected override void OnFullWatch(CAdvertisingShopButton button) =>
        _data?.BonusLevelData.AddCurrency(button.CurrencyType, button.CountCurrency);
}
