/*
 * Routes each ad request to the mediation or the cross-promotion source and passes the events of
 * both to analytics and to its own listeners. Initialize comes first, since it resolves the
 * analytics services and subscribes to the sources. Full-screen shows go straight to their source,
 * while the banner is a standing request: _isNeedShowBanner holds the wish, and each banner lock,
 * unlock or load runs UpdateBannerVisibility to match it with what is possible. From there a timed
 * swap hands the banner from cross-promotion to mediation after a set foreground time.
 */
using System.Collections;
using Sawmill.Engine;
using Sawmill.Game.Analytics.Sdk;

namespace Sawmill.Game.Sdk.Advertising;

/// <summary>
/// The SDK's one decision point for ads: which source serves a type, the lock reasons, whether the banner is
/// visible, and the analytics call of every ad event. A full-screen show locks the banner from its pre-show to its
/// result, and the lock ends once on every path.
/// </summary>
public sealed class AdvertisingManager : IAdvertisingManager
{
    public const string FullScreenAdLockReason = "FullScreenAdsShowing";

    /// <summary>
    /// Lists, not sets: a reason added twice must be removed twice before the type is free. A type
    /// without an entry, such as None or a combined value, cannot be locked. LockReasons hands out
    /// these same lists, so a caller sees later changes in them.
    /// </summary>
    private readonly Dictionary<AdType, List<string>> _lockAdReasons = new()
    {
        [AdType.Banner] = new(),
        [AdType.Interstitial] = new(),
        [AdType.RewardedVideo] = new(),
        [AdType.InGameAds] = new(),
    };

    /// <summary>
    /// Whether a banner is wanted, apart from whether one can show now. Locks and failed loads
    /// leave it set; only TryHideAdByModule clears it.
    /// </summary>
    private bool _isNeedShowBanner;
    private double _firstBannerShowingTime;
    /// <summary>
    /// Keeps UpdateBannerVisibility, which runs on each banner lock change and load, from starting
    /// a second count beside the running one.
    /// </summary>
    private bool _swapPending;
    /// <summary>
    /// Number of the current swap. A running Swap compares its own number after each wait, so
    /// raising this one ends it at its next frame.
    /// </summary>
    private int _swapVersion;
    private IMediationAdsManager? _mediationAdsManager;
    private ICrossPromoAdsManager? _crossPromoAdsManager;
    private IAnalyticsMediationAdsService? _analytics;
    private IAnalyticsCrossPromoAdsService? _crossPromoAnalytics;
    /// <summary>
    /// Marks the coming hide of the cross-promotion banner as caused by a mediation ad; the next
    /// change to hidden uses it up.
    /// </summary>
    private bool _skipBannerVisibilityEvent;
    private bool _isCrossPromoBannerVisible;

    public event Action<IAdActionParams>? OnAdRequest;
    public event Action<IAdActionParams>? OnAdRespond;
    public event Action<IAdActionParams>? OnAdTryShow;
    public event Action<IAdActionParams>? OnAdOpened;
    public event Action<IAdActionParams>? OnAdClosed;
    public event Action<IAdActionParams>? OnAdClicked;
    public event Action<IAdActionParams>? OnAdsFullyWatch;
    public event Action<IAdActionParams>? OnAdNeeded;
    public event Action<InitializationStatus>? OnInitialized;

    /// <summary>A cross-promotion source got its promotions.</summary>
    public event Action<IAdActionParams>? OnCrossPromoDataRefreshed;

    /// <summary>An in-game video attempt ran out of time.</summary>
    public event Action<IAdActionParams>? OnCrossPromoLoadingTimeout;

    /// <summary>The cross-promotion banner came on screen (true) or went off it (false).</summary>
    public event Action<IAdActionParams, bool>? OnCrossPromoBannerVisibilityChanged;

    private static AdvertisingSettings Settings => Quorvent.Settings.AdvertisingSettings;

    /// <summary>
    /// Resolved on first use and then kept; as long as the locator gives null, each read asks
    /// again.
    /// </summary>
    public IMediationAdsManager? MediationAdsManager => _mediationAdsManager ??= Quorvent.ServiceLocator.Resolve<IMediationAdsManager>();

    public ICrossPromoAdsManager? CrossPromoAdsManager => _crossPromoAdsManager ??= Quorvent.ServiceLocator.Resolve<ICrossPromoAdsManager>();

    public bool IsInitialized { get; private set; }

    public bool IsFullScreenAdShowing =>
        MediationAdsManager is { } m && (m.InterstitialController.IsShowing || m.RewardedVideoController.IsShowing);

    public bool IsBannerShowing =>
        (MediationAdsManager?.BannerController?.IsBannerShowing ?? false) || (CrossPromoAdsManager?.BannerController?.IsBannerShowing ?? false);

    /// <summary>The reasons a type is locked by now, in the order they came.</summary>
    public IReadOnlyList<string> LockReasons(AdType type) => _lockAdReasons.TryGetValue(type, out var list) ? list : [];

    /// <summary>Foreground seconds the cross-promotion banner has been up towards the swap.</summary>
    public double FirstBannerShowingTime => _firstBannerShowingTime;

    public IEnumerator Initialize()
    {
        Settings.ActiveLoadingAdModules = Settings.LoadingAdTypes;
        _analytics = Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>();
        _crossPromoAnalytics = Quorvent.ServiceLocator.Resolve<IAnalyticsCrossPromoAdsService>();
        var mediation = Settings.IsAppLovinEnabled ? MediationAdsManager : null;
        var crossPromo = Settings.IsCrossPromoEnabled ? CrossPromoAdsManager : null;
        if (mediation != null)
        {
            // Subscribing comes before Initialize, so events raised while the source starts up
            // already reach analytics and listeners.
            Subscribe(mediation);
            yield return mediation.Initialize();
        }
        if (crossPromo != null)
        {
            Subscribe(crossPromo);
            crossPromo.OnAdDataRefreshed += (_, p) => OnCrossPromoDataRefreshed?.Invoke(p);
            crossPromo.OnAdLoadingTimeout += (s, p) =>
            {
                SendCrossPromo(s, p, static (a, c) => a.SendAdLoadingTimeout(c));
                OnCrossPromoLoadingTimeout?.Invoke(p);
            };
            yield return crossPromo.Initialize();
        }
        while ((mediation != null && !mediation.IsInitialized) || (crossPromo != null && !crossPromo.IsInitialized)) yield return null;
        // Reached when each enabled source reports itself initialised, which may be frames after
        // its own Initialize has returned; the loop above has no time limit. With neither source
        // enabled it is reached at once.
        IsInitialized = true;
        OnInitialized?.Invoke(InitializationStatus.Success);
    }

    /// <summary>The source that serves <paramref name="type"/> now, if any.</summary>
    public IAdsManager? GetActiveAdsManagerForAdType(AdType type)
    {
        var mediation = MediationAdsManager;
        var crossPromo = CrossPromoAdsManager;
        switch (type)
        {
            case AdType.RewardedVideo:
            case AdType.Interstitial:
                return mediation;
            case AdType.InGameAds:
                return crossPromo;
            case AdType.Banner:
                // Cross-promotion has the banner first. Once Swap has set WasBannerShown,
                // mediation takes over, but only while the internet is reachable, so a lost
                // connection moves the choice back to cross-promotion. If the preferred source has
                // banners switched off, the other one is returned, even when that is null.
                if (crossPromo == null || (crossPromo.WasBannerShown && Internet.IsReachable))
                    return mediation != null && mediation.IsAdTypeEnabled(AdType.Banner) ? mediation : crossPromo;
                return crossPromo.IsAdTypeEnabled(AdType.Banner) ? crossPromo : mediation;
            default:
                return null;
        }
    }

    public bool IsAdTypeAvailable(AdType adType, string placement)
    {
        // A full-screen ad on screen makes every type unavailable, the banner included, whatever
        // the locks and the source say.
        if (IsFullScreenAdShowing) return false;
        if (_lockAdReasons.TryGetValue(adType, out var reasons) && reasons.Count > 0) return false;
        var source = GetActiveAdsManagerForAdType(adType);
        return source != null && source.IsAdTypeAvailable(adType, placement);
    }

    public string GetPlacementForAdType(AdType adType) => GetActiveAdsManagerForAdType(adType)?.GetPlacementForAdType(adType) ?? "";

    public void TryShowAdByModule(AdType adType, string placement, Action<AdActionResultType>? callback)
    {
        var source = GetActiveAdsManagerForAdType(adType);
        if (adType == AdType.Banner && source != null)
        {
            // A banner asked for before it can show stays asked for: it shows once it loads or is unlocked.
            source.TryShowAdByModule(AdType.Banner, placement, null, null);
            _isNeedShowBanner = true;
            if (!IsAdTypeAvailable(adType, placement))
            {
                // The wish stays set, but the later show from OnRespond or UnlockAd passes a null
                // callback, so this caller is not told when the banner does appear.
                callback?.Invoke(AdActionResultType.NotAvailable);
                return;
            }
            UpdateBannerVisibility(placement, callback);
            return;
        }

        // A banner request gets here only when no source serves it, and then the wish is not
        // recorded either.
        if (source == null || !IsAdTypeAvailable(adType, placement))
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }

        var fullScreen = adType is AdType.RewardedVideo or AdType.Interstitial;
        // Shared by the two callbacks below. A show that ends before its pre-show call has locked
        // nothing, and as reasons are plain strings, an unconditional unlock could remove an equal
        // entry added by someone else.
        var locked = false;
        var answered = false;
        source.TryShowAdByModule(adType, placement,
            () =>
            {
                if (!fullScreen || locked) return;
                locked = true;
                LockAd(AdType.Banner, FullScreenAdLockReason);
            },
            result =>
            {
                // One answer per show, and only a lock this show took is taken off.
                if (answered) return;
                answered = true;
                if (locked)
                {
                    locked = false;
                    // Comes before the caller's callback, so code that reacts to the result
                    // already finds the banner free of this lock.
                    UnlockAd(AdType.Banner, FullScreenAdLockReason);
                }
                callback?.Invoke(result);
            });
    }

    public void TryHideAdByModule(AdType adType, Action<AdActionResultType>? callback)
    {
        if (adType == AdType.Banner)
        {
            // With the wish cleared first, a later unlock or load does not bring the banner back.
            _isNeedShowBanner = false;
            StopSwap();
        }
        // Hiding goes to the source with the ad on screen, not to the one that would serve the
        // next show: late in a swap mediation is already chosen while the cross-promotion banner
        // is still up. In-game ads match no case and answer NotAvailable.
        IAdsManager? showing = adType switch
        {
            AdType.Interstitial when MediationAdsManager?.InterstitialController.IsShowing == true => MediationAdsManager,
            AdType.RewardedVideo when MediationAdsManager?.RewardedVideoController.IsShowing == true => MediationAdsManager,
            AdType.Banner when MediationAdsManager?.BannerController?.IsBannerShowing == true => MediationAdsManager,
            AdType.Banner when CrossPromoAdsManager?.BannerController?.IsBannerShowing == true => CrossPromoAdsManager,
            _ => null,
        };
        if (showing == null) callback?.Invoke(AdActionResultType.NotAvailable);
        else showing.TryHideAdByModule(adType, callback);
    }

    public void LockAd(AdType adType, string reason)
    {
        if (!_lockAdReasons.TryGetValue(adType, out var reasons)) return;
        reasons.Add(reason);
        // The reason just added makes the banner unavailable, so this call hides it now. The other
        // types are only checked at their next show; a lock does not take down an ad that is
        // already up.
        if (adType == AdType.Banner) UpdateBannerVisibility(GetPlacementForAdType(AdType.Banner), null);
    }

    public void UnlockAd(AdType adType, string reason)
    {
        if (!_lockAdReasons.TryGetValue(adType, out var reasons)) return;
        // Removes one entry. With two reasons on the banner, taking off the first leaves a count
        // of 1 and the banner stays hidden.
        reasons.Remove(reason);
        if (adType == AdType.Banner) UpdateBannerVisibility(GetPlacementForAdType(AdType.Banner), null);
    }

    /// <summary>
    /// Brings the banner in line with the wish, the locks and the availability, and is run again
    /// after each change to one of them. It does not test for a banner already up, so ShowBanner
    /// may be called repeatedly for the same one.
    /// </summary>
    private void UpdateBannerVisibility(string placement, Action<AdActionResultType>? callback)
    {
        var shouldShow = _isNeedShowBanner && IsAdTypeAvailable(AdType.Banner, placement);
        var source = GetActiveAdsManagerForAdType(AdType.Banner);
        var controller = source?.BannerController;
        if (source == null || controller == null) return;
        if (shouldShow)
        {
            // The count towards the swap starts only if cross-promotion serves the banner and
            // there is a mediation source to hand it to.
            if (ReferenceEquals(source, CrossPromoAdsManager) && MediationAdsManager != null && !_swapPending) StartSwap();
            Quorvent.Logger.LogInfo($"{source.GetType().Name} show banner ");
            controller.ShowBanner(placement, callback);
            return;
        }
        StopSwap();
        // The controller used below belongs to the chosen source, which can be mediation while the
        // cross-promotion banner is still up, so that banner needs a hide of its own.
        HideCrossPromoBannerIfNeeded(false);
        if (controller.IsBannerShowing) controller.HideBanner(callback);
        else callback?.Invoke(AdActionResultType.NotAvailable);
    }

    private void HideCrossPromoBannerIfNeeded(bool skipVisibilityEvent)
    {
        var crossPromo = CrossPromoAdsManager;
        if (crossPromo?.BannerController is not { IsBannerShowing: true } controller) return;
        // Set before HideBanner, so it is in place even if the close event is raised from inside
        // that call.
        if (skipVisibilityEvent) _skipBannerVisibilityEvent = true;
        // Once the hide is answered, the visibility is worked out again from the current state.
        // The IsBannerShowing test above makes a repeated call do nothing when that banner is
        // gone.
        controller.HideBanner(_ => UpdateBannerVisibility(GetPlacementForAdType(AdType.Banner), null));
    }

    // Counts foreground time only, and a restarted swap goes on from where the last one stopped.
    private void StartSwap()
    {
        _swapPending = true;
        Swap(++_swapVersion).Forget("banner swap");
    }

    private void StopSwap()
    {
        if (!_swapPending) return;
        _swapPending = false;
        _swapVersion++;
    }

    private async Task Swap(int version)
    {
        var wait = Settings.TimeBeforeLoadMediationBannerAfterCrossPromoShow;
        var last = AppState.RealtimeSinceStartupWithoutBackground;
        // With a wait of 30 s, a swap stopped after 12 leaves 12 in the field, and the next one
        // needs only 18 more.
        while (_firstBannerShowingTime < wait)
        {
            await Frames.NextFrame();
            // Tested right after the wait and before any state is touched, so a stopped swap adds
            // no time and changes no source.
            if (version != _swapVersion) return;
            var now = AppState.RealtimeSinceStartupWithoutBackground;
            if (!AppState.IsInBackground) _firstBannerShowingTime += Math.Max(0, now - last);
            // Moves on in the background too, so the first foreground frame adds only its own
            // step.
            last = now;
        }
        var crossPromo = CrossPromoAdsManager;
        var mediation = MediationAdsManager;
        if (crossPromo == null || mediation == null) return;
        // Read before the wait for a connection: if the banner was not up when the count ended,
        // this swap does not put one on screen.
        var wasOnScreen = crossPromo.BannerController?.IsBannerShowing ?? false;
        // Mediation takes over the placement too, so the show below runs under the one
        // cross-promotion was using.
        if (mediation.BannerController != null) mediation.BannerController.AdvertisingPlacement = crossPromo.GetPlacementForAdType(AdType.Banner);
        // From here on GetActiveAdsManagerForAdType prefers mediation, but only while the internet
        // is reachable. That is why the loop below waits: offline, the show would go back to
        // cross-promotion.
        crossPromo.WasBannerShown = true;
        while (!Internet.IsReachable)
        {
            await Frames.NextFrame();
            if (version != _swapVersion) return;
        }
        _swapPending = false;
        // The old banner is not hidden here. When the mediation ad opens, OnOpened hides it, so
        // the strip is not left empty while the new one is on its way.
        if (wasOnScreen && mediation.BannerController != null)
            TryShowAdByModule(AdType.Banner, mediation.BannerController.AdvertisingPlacement, null);
    }

    /// <summary>
    /// Both sources get the same handlers. Send drops cross-promotion events and SendCrossPromo
    /// drops the others, so a handler can call both and at most one service hears of it. Where only
    /// Send is called, as for requests and full watches, a cross-promotion event reaches just the
    /// public listeners.
    /// </summary>
    private void Subscribe(IAdsManager source)
    {
        source.OnAdRequest += (s, p) => { Send(s, p, static (a, m) => a.SendAdRequested(m)); OnAdRequest?.Invoke(p); };
        source.OnAdRespond += OnRespond;
        source.OnAdTryShow += (s, p) => { Send(s, p, static (a, m) => a.SendAdTryShow(m)); OnAdTryShow?.Invoke(p); };
        source.OnAdOpened += OnOpened;
        source.OnAdClicked += (s, p) =>
        {
            Send(s, p, static (a, m) => a.SendAdClicked(m));
            SendCrossPromo(s, p, static (a, c) => a.SendAdClicked(c));
            OnAdClicked?.Invoke(p);
        };
        source.OnAdNeeded += (s, p) => { Send(s, p, static (a, m) => a.SendAdNeeded(m)); OnAdNeeded?.Invoke(p); };
        // Impressions go to analytics only; no public event repeats them.
        source.OnImpression += (s, p) =>
        {
            Send(s, p, static (a, m) => a.SendAdImpressionReceived(m));
            SendCrossPromo(s, p, static (a, c) => a.SendAdImpressionReceived(c));
        };
        source.OnAdFullyWatch += (s, p) => { Send(s, p, static (a, m) => a.SendAdFullyWatched(m)); OnAdsFullyWatch?.Invoke(p); };
        source.OnAdClosed += OnClosed;
    }

    private void OnRespond(IAdsManager source, IAdActionParams p)
    {
        // Other results, such as NoInternet, still reach the listeners below but are not sent to
        // analytics.
        if (p.ActionResultType == AdActionResultType.Success) Send(source, p, static (a, m) => a.SendAdLoaded(m));
        else if (p.ActionResultType == AdActionResultType.Error) Send(source, p, static (a, m) => a.SendAdLoadFailed(m));
        OnAdRespond?.Invoke(p);
        // This load may be what a standing banner request waits for. It runs after the listeners,
        // so a lock that one of them adds is already respected.
        if (p.AdType == AdType.Banner && p.ActionResultType == AdActionResultType.Success)
            UpdateBannerVisibility(GetPlacementForAdType(AdType.Banner), null);
    }

    private void OnOpened(IAdsManager source, IAdActionParams p)
    {
        if (ReferenceEquals(source, MediationAdsManager))
        {
            Send(source, p, p.ActionResultType == AdActionResultType.Success
                ? static (a, m) => a.SendAdShow(m)
                : static (a, m) => a.SendAdShowFailed(m));
            HideCrossPromoBannerIfNeeded(true);
        }
        else if (p.ActionResultType == AdActionResultType.Success)
        {
            // In-game ads pass through here as well; the method itself ignores all but the
            // cross-promotion banner.
            SetCrossPromoBannerVisible(source, p, true);
            SendCrossPromo(source, p, static (a, c) => a.SendAdShow(c));
        }
        else
        {
            SendCrossPromo(source, p, static (a, c) => a.SendAdPlayError(c));
        }
        OnAdOpened?.Invoke(p);
    }

    private void OnClosed(IAdsManager source, IAdActionParams p)
    {
        Send(source, p, static (a, m) => a.SendAdClosed(m));
        SendCrossPromo(source, p, static (a, c) => a.SendAdClosed(c));
        SetCrossPromoBannerVisible(source, p, false);
        OnAdClosed?.Invoke(p);
    }

    // The cross-promotion banner reports a change of visibility once, not every new promotion on screen; a hide
    // that a mediation ad caused is not reported.
    private void SetCrossPromoBannerVisible(IAdsManager source, IAdActionParams p, bool visible)
    {
        if (p.AdType != AdType.Banner || !IsCrossPromo(source) || _isCrossPromoBannerVisible == visible) return;
        // Updated even for a hide that goes unreported. A show, a hide by mediation and another
        // show therefore report true, nothing and true; without this the second show would look
        // like no change.
        _isCrossPromoBannerVisible = visible;
        if (!visible && _skipBannerVisibilityEvent)
        {
            _skipBannerVisibilityEvent = false;
            return;
        }
        SendCrossPromo(source, p, visible ? static (a, c) => a.SendAdVisibilityChanged(c, true) : static (a, c) => a.SendAdVisibilityChanged(c, false));
        OnCrossPromoBannerVisibilityChanged?.Invoke(p, visible);
    }

    private bool IsCrossPromo(IAdsManager source) => ReferenceEquals(source, CrossPromoAdsManager);

    private void Send(IAdsManager source, IAdActionParams p, Action<IAnalyticsMediationAdsService, IMediationAdActionParams> send)
    {
        if (IsCrossPromo(source)) return;
        // A record without the mediation fields is dropped without notice, as is any event while
        // the analytics service is not resolved.
        if (_analytics != null && p is IMediationAdActionParams m) send(_analytics, m);
    }

    private void SendCrossPromo(IAdsManager source, IAdActionParams p, Action<IAnalyticsCrossPromoAdsService, CrossPromoAdActionParams> send)
    {
        if (_crossPromoAnalytics == null || !IsCrossPromo(source)) return;
        // A record already of the cross-promotion type is passed on as the same object; only a
        // plain one is copied into a new record.
        send(_crossPromoAnalytics, AsCrossPromo(p));
    }

    // A cross-promotion event that still comes as a plain record keeps what it has.
    private static CrossPromoAdActionParams AsCrossPromo(IAdActionParams p) => p as CrossPromoAdActionParams
        ?? new CrossPromoAdActionParams(p.AdType, p.ActionResultType, p.Placement)
        {
            CreativeId = p.CreativeId,
            ErrorCode = p.ErrorCode,
            ErrorMessage = p.ErrorMessage,
        };
}
