using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Game.Sdk.Advertising;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// Decides when an interstitial is shown. Nine moments of play ask for one, each behind its remote switch; all share
/// one readiness test (past the remote level, cool-down over, an ad available) and one cool-down, which a close
/// starts, not a show. The cool-down and the inactivity timer are delayed calls on unscaled frame time, so neither a
/// paused game nor a wall clock set back stretches or cuts them.
/// </summary>
[RegisterAutomatically]
[RequireAnotherSystems(typeof(BSDateCheck))]
[SystemTags(GameSystemTags.Ads)]
public sealed class BSAdvertisingShowInterstitial : BaseSystem
{
    private MData? _data;
    private MAdvertising? _advertising;
    private MConfig? _config;
    private MWorld? _world;
    private MGame? _game;

    private Tween _timerTween;
    private Tween _inactiveTimerTween;
    private bool _isShowFull;
    private bool _canShowInter;
    private float _interstitialTime;

    private bool _configured;
    private bool _handlersAdded;
    private bool _waitBonusLevel;
    private bool _waitMediator;
    private bool _watchTouches;

    // Made once, so that starting a timer or adding a handler allocates nothing.
    private readonly Action _endCooldown;
    private readonly Action _inactivityElapsed;
    private readonly Action<AdType> _onAdClosed;
    private readonly Action<AdType> _onAdShowFailed;
    private readonly Action _onRewarded;
    private readonly Action<AdActionResultType> _onShowResult;
    private string _lastPlacement = string.Empty;

    public BSAdvertisingShowInterstitial()
    {
        _endCooldown = () => _canShowInter = true;
        _inactivityElapsed = () => Fire(AdPlacements.InactiveTime);
        _onAdClosed = OnAdClosed;
        _onAdShowFailed = OnAdShowFailed;
        _onRewarded = OnRewarded;
        _onShowResult = OnShowResult;
    }

    /// <summary>The cool-down has run out.</summary>
    public bool CanShowInter => _canShowInter;

    /// <summary>The current cool-down length in seconds, also the inactivity time.</summary>
    public float InterstitialTime => _interstitialTime;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _data = await Managers.ResolveAsync<MData>();
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        _game = await Managers.ResolveAsync<MGame>();
        if (_data == null || _advertising == null || _config?.RemoteConfig == null || _world == null || _game == null)
        {
            KvxLog.LogError("[BSAdvertisingShowInterstitial]: a manager is missing; no interstitial is shown in this run");
            return;
        }
        _config.RemoteConfig.IsLoadConfig
            .Where(static loaded => loaded)
            .Subscribe(this, static (_, s) => s.OnConfigLoaded())
            .AddTo(LifetimeDisposables);
        // Whether or not the smart delay is on, a new day starts the count again.
        _game.NewDayHasCome
            .Where(static newDay => newDay)
            .Subscribe(_data, static (_, d) => d.PassedLevelCountToday.Value = 0)
            .AddTo(LifetimeDisposables);
    }

    private void OnConfigLoaded()
    {
        if (_configured) return;
        _configured = true;
        var remote = _config!.RemoteConfig!;
        var switches = remote.AdvertisingConfig;
        _interstitialTime = Math.Max(0, remote.ValuesConfig.DelayBetweenInterstitials);

        if (switches.IsEndLevelInterstitialAvailable) OnEveryChange(_data!.CollectorData.Data, AdPlacements.EndLevel);
        _waitBonusLevel = switches.IsEndBonusLevelInterstitialAvailable;
        _waitMediator = switches.IsEntryBuilderInterstitialAvailable || switches.IsOutBuilderInterstitialAvailable;
        SubscribeWorldTriggers();
        if (switches.IsAddTimberInterstitialAvailable) OnEveryChange(ShopLevel(ShopType.Add), AdPlacements.AddTimber);
        if (switches.IsMergeTimberInterstitialAvailable) OnEveryChange(ShopLevel(ShopType.Merge), AdPlacements.AddMerge);
        if (switches.IsUpgradeSawInterstitialAvailable) OnEveryChange(ShopLevel(ShopType.Upgrade), AdPlacements.UpgradeSaw);
        if (switches.IsUpgradeIncomeInterstitialAvailable) OnEveryChange(ShopLevel(ShopType.Income), AdPlacements.UpgradeIncome);
        if (switches.IsInactiveTimeInterstitialAvailable)
        {
            _watchTouches = true;
            StartInactivityTimer();
        }

        if (remote.InterstitialCooldownConfig.IsSmartInterstitialsDelayEnabled) SubscribeSmartDelay();
        StartCooldown();

        QuorventAdvertising.OnAdClosed += _onAdClosed;
        QuorventAdvertising.OnAdShowFailed += _onAdShowFailed;
        QuorventAdvertising.OnRewardedVideoAdRewarded += _onRewarded;
        _handlersAdded = true;
    }

    private ReactiveProperty<int>? ShopLevel(ShopType type) =>
        _data!.ButtonBuy.Data.TryGetValue(type, out var level) ? level : null;

    // Changes after subscribing; the current value is no moment of play.
    private void OnEveryChange(ReactiveProperty<int>? source, string placement)
    {
        if (source == null)
        {
            KvxLog.LogError($"[BSAdvertisingShowInterstitial]: nothing to watch for \"{placement}\"; it never shows");
            return;
        }
        source.Skip(1)
            .Subscribe((System: this, Placement: placement), static (_, s) => s.System.Fire(s.Placement))
            .AddTo(LifetimeDisposables);
    }

    // The bonus level and the HUD mediator come with the scene; until they are there this is asked once a frame.
    private void SubscribeWorldTriggers()
    {
        if (_waitBonusLevel && _world!.BonusLevel is { } bonus)
        {
            _waitBonusLevel = false;
            bonus.FinishBonusLevel
                .Subscribe(this, static (_, s) => s.Fire(AdPlacements.EndBonusLevel))
                .AddTo(LifetimeDisposables);
        }
        if (_waitMediator && _world!.UIMediator is { } mediator)
        {
            _waitMediator = false;
            var switches = _config!.RemoteConfig!.AdvertisingConfig;
            if (switches.IsEntryBuilderInterstitialAvailable)
                mediator.GoToMap.Subscribe(this, static (_, s) => s.Fire(AdPlacements.EntryBuilder)).AddTo(LifetimeDisposables);
            if (switches.IsOutBuilderInterstitialAvailable)
                mediator.GoToWorld.Subscribe(this, static (_, s) => s.Fire(AdPlacements.OutBuilder)).AddTo(LifetimeDisposables);
        }
    }

    private void SubscribeSmartDelay()
    {
        _data!.PassedLevelCountToday
            .Subscribe(this, static (n, s) => s.SetSmartDelay(n))
            .AddTo(LifetimeDisposables);
        _data.CollectorData.Data.Skip(1)
            .Subscribe(_data, static (_, d) => d.PassedLevelCountToday.Value += 1)
            .AddTo(LifetimeDisposables);
    }

    private void SetSmartDelay(int passedLevels)
    {
        var remote = _config!.RemoteConfig!;
        var smart = remote.InterstitialCooldownConfig;
        var step = smart.StepLevelChangeSmartDelay;
        var seconds = SmartDelay.Seconds(remote.ValuesConfig.DelayBetweenInterstitials, smart.SmartTimeDifferenceBetweenInterstitials,
            step, smart.MinLimitCooldownSmartInterstitials, smart.MaxLimitCooldownSmartInterstitials, passedLevels);
        _interstitialTime = Math.Max(0, seconds);
        KvxLog.Log($"Set Interstitial time {seconds} for completion {passedLevels} levels today with step {step}", DebugColor.Green);
    }

    protected override void OnSystemUpdate()
    {
        if (_waitBonusLevel || _waitMediator) SubscribeWorldTriggers();
        if (!_watchTouches || Input.TouchCount == 0) return;
        if (Input.GetTouch(0).Phase == TouchPhase.Began) StartInactivityTimer();
    }

    /// <summary>A moment of play: shown only when the system is ready for the placement.</summary>
    private void Fire(string placement)
    {
        if (!IsReady(placement)) return;
        _lastPlacement = placement;
        _advertising!.ShowInterstitialVideo(placement, _onShowResult);
    }

    private bool IsReady(string placement) =>
        _data!.CollectorData.Data.Value > _config!.RemoteConfig!.ValuesConfig.MinLevelForShowInterstitial
        && _canShowInter
        && _advertising!.IsInterstitialAvailable(placement);

    // A refused or failed show changes nothing: the next moment of play may try again.
    private void OnShowResult(AdActionResultType result)
    {
        if (result is AdActionResultType.Success or AdActionResultType.Skip) return;
        KvxLog.Log($"Interstitial at \"{_lastPlacement}\" was not shown: {result}", DebugColor.Orange);
    }

    private void StartCooldown()
    {
        _canShowInter = false;
        _timerTween.Kill();
        _timerTween = Tween.DelayedCall(_interstitialTime, _endCooldown).SetUpdate(true);
    }

    private void StartInactivityTimer()
    {
        _inactiveTimerTween.Kill();
        _inactiveTimerTween = Tween.DelayedCall(_interstitialTime, _inactivityElapsed).SetUpdate(true);
    }

    private void OnAdClosed(AdType type)
    {
        switch (type)
        {
            case AdType.Interstitial:
                KvxLog.Log($"{AdType.Interstitial} closed", DebugColor.Orange);
                StartCooldown();
                break;
            case AdType.RewardedVideo when _isShowFull:
                _isShowFull = false;
                StartCooldown();
                break;
        }
    }

    private void OnAdShowFailed(AdType type)
    {
        if (type == AdType.Interstitial) KvxLog.Log($"{AdType.Interstitial} failed", DebugColor.Orange);
    }

    private void OnRewarded()
    {
        if (!_config!.RemoteConfig!.AdvertisingConfig.IsDropInterstitialCooldown) return;
        _isShowFull = true;
        KvxLog.Log($"{AdType.RewardedVideo} reset", DebugColor.Orange);
    }

    protected override void OnSystemDisable()
    {
        if (_handlersAdded)
        {
            QuorventAdvertising.OnAdClosed -= _onAdClosed;
            QuorventAdvertising.OnAdShowFailed -= _onAdShowFailed;
            QuorventAdvertising.OnRewardedVideoAdRewarded -= _onRewarded;
            _handlersAdded = false;
        }
        _timerTween.Kill();
        _inactiveTimerTween.Kill();
        _configured = false;
        _canShowInter = false;
        _isShowFull = false;
        _waitBonusLevel = false;
        _waitMediator = false;
        _watchTouches = false;
    }
}

/// <summary>
/// The cool-down between interstitials with the smart delay on: the plain delay plus a step of seconds for every
/// whole step of levels passed today, held between the limits; a lower limit above the upper one wins.
/// </summary>
public static class SmartDelay
{
    public static int Seconds(int delay, int secondsPerStep, int levelsPerStep, int min, int max, int passedLevels)
    {
        var steps = levelsPerStep == 0 ? 0 : passedLevels / levelsPerStep;
        var seconds = (long)delay + (long)secondsPerStep * steps;
        return (int)Math.Max(min, Math.Min(seconds, max));
    }
}
