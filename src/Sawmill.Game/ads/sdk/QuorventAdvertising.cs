/*
 * Gives game code static calls to show, hide, lock and query ads, and static events to hear about
 * them, without holding an IAdvertisingManager. Calls go through the AdvertisingManager property;
 * without a manager, show and hide answer NotAvailable, queries return false or null, and locks
 * are only logged. In the other direction, Create attaches handlers to the manager, which filter
 * its events by result or type and invoke the delegates kept in FacadeState. Those events flow
 * only if Create finds a manager, so it must be registered in the service locator first, while
 * game code may subscribe earlier.
 */
namespace Sawmill.Game.Sdk.Advertising;

/// <summary>
/// The SDK's static entry for advertising. It finds the manager in the service locator on first use; the one
/// registered facade object turns the manager's detailed events into the static events, which carry only the type.
/// State lives per SDK core, so every runtime has its own.
/// </summary>
public sealed class QuorventAdvertising : IDisposable
{
    public const string AdvertisingNotInitialisedMessage = "Advertising not initialised.";

    /// <summary>
    /// The manager whose events this object attached to; null in an object that attached nothing or
    /// was disposed.
    /// </summary>
    private IAdvertisingManager? _subscribed;

    private QuorventAdvertising()
    {
    }

    /// <summary>
    /// Looked up on each use, so the members follow whichever core is current.
    /// </summary>
    private static FacadeState State => QuorventCore.Current.State<FacadeState>();

    /// <summary>
    /// Handlers are stored in the current core's state, so one must be removed under the same core
    /// it was added under.
    /// </summary>
    public static event Action<AdType>? OnAdLoaded { add => State.Loaded += value; remove => State.Loaded -= value; }
    public static event Action<AdType>? OnAdTryShow { add => State.TryShow += value; remove => State.TryShow -= value; }
    public static event Action<AdType>? OnAdOpened { add => State.Opened += value; remove => State.Opened -= value; }
    public static event Action<AdType>? OnAdClosed { add => State.Closed += value; remove => State.Closed -= value; }
    public static event Action<AdType>? OnAdClicked { add => State.Clicked += value; remove => State.Clicked -= value; }
    public static event Action<AdType>? OnAdShowFailed { add => State.ShowFailed += value; remove => State.ShowFailed -= value; }
    public static event Action? OnRewardedVideoAdRewarded { add => State.Rewarded += value; remove => State.Rewarded -= value; }

    /// <summary>The cached manager; an empty answer is asked again next time.</summary>
    public static IAdvertisingManager? AdvertisingManager
    {
        get
        {
            // Once found, the manager is kept in this state and the locator is not asked again.
            var state = State;
            return state.Manager ??= Quorvent.ServiceLocator.Resolve<IAdvertisingManager>();
        }
    }

    /// <summary>
    /// Without a manager the answer is false, so callers need no check of their own.
    /// </summary>
    public static bool IsVideoAdsShowing => AdvertisingManager?.IsFullScreenAdShowing ?? false;

    public static string? RewardPlacement => AdvertisingManager?.GetPlacementForAdType(AdType.RewardedVideo);

    public static string? InterstitialPlacement => AdvertisingManager?.GetPlacementForAdType(AdType.Interstitial);

    public static string? BannerPlacement => AdvertisingManager?.GetPlacementForAdType(AdType.Banner);

    public static bool IsAdAvailable(AdType adType, string placement) => AdvertisingManager?.IsAdTypeAvailable(adType, placement) ?? false;

    public static void ShowRewardVideo(string placement, Action<AdActionResultType>? callback = null) =>
        Show(AdType.RewardedVideo, placement, callback);

    public static void ShowInterstitialVideo(string placement, Action<AdActionResultType>? callback = null) =>
        Show(AdType.Interstitial, placement, callback);

    public static void DisplayBanner(string placement, Action<AdActionResultType>? callback = null) =>
        Show(AdType.Banner, placement, callback);

    public static void HideBanner(Action<AdActionResultType>? callback = null)
    {
        var manager = AdvertisingManager;
        if (manager == null)
        {
            NotInitialised(callback);
            return;
        }
        manager.TryHideAdByModule(AdType.Banner, callback);
    }

    public static void LockAd(AdType adType, string reason)
    {
        var manager = AdvertisingManager;
        // Without a manager the lock is only logged, not remembered, so it takes effect only when
        // set after the manager exists.
        if (manager == null) Quorvent.Logger.LogInfo(AdvertisingNotInitialisedMessage);
        else manager.LockAd(adType, reason);
    }

    public static void UnlockAd(AdType adType, string reason)
    {
        var manager = AdvertisingManager;
        if (manager == null) Quorvent.Logger.LogInfo(AdvertisingNotInitialisedMessage);
        else manager.UnlockAd(adType, reason);
    }

    public static void ValidateIntegration()
    {
        // A missing manager and a manager without a mediation both end in the same error.
        var mediation = AdvertisingManager?.MediationAdsManager;
        if (mediation == null) Quorvent.Logger.LogError(AdvertisingNotInitialisedMessage);
        else mediation.ValidateIntegration();
    }

    /// <summary>Sets or clears <paramref name="adTypes"/> in the mask of types the loaders may load.</summary>
    public static void SetAdLoadingStatus(AdType adTypes, bool canBeLoaded)
    {
        var settings = Quorvent.Settings.AdvertisingSettings;
        // With mask 5 and type value 4, clearing gives 5 & ~4 = 1 and setting gives 1 | 4 = 5;
        // other types keep their bits. Waiting loaders read the mask each frame and so notice the
        // change, but clearing a bit does not stop a load that is already past its wait.
        settings.ActiveLoadingAdModules = canBeLoaded
            ? settings.ActiveLoadingAdModules | (int)adTypes
            : settings.ActiveLoadingAdModules & ~(int)adTypes;
    }

    /// <summary>
    /// The facade object of the advertising module: the first one registers and translates the manager's events;
    /// a later one does nothing, so the static events are never doubled.
    /// </summary>
    public static QuorventAdvertising Create()
    {
        var state = State;
        var created = new QuorventAdvertising();
        // The caller still gets an object, but one with no subscription, so disposing it leaves
        // the registered one untouched.
        if (state.Instance != null) return created;
        state.Instance = created;
        var manager = AdvertisingManager;
        if (manager == null) return created;
        // Remembered so that Dispose detaches from the same manager. The list of handlers below
        // must match the one in Dispose.
        created._subscribed = manager;
        manager.OnAdRespond += OnRespond;
        manager.OnAdTryShow += OnTryShow;
        manager.OnAdOpened += OnOpened;
        manager.OnAdClosed += OnClosed;
        manager.OnAdClicked += OnClicked;
        manager.OnAdsFullyWatch += OnFullyWatch;
        return created;
    }

    public void Dispose()
    {
        if (_subscribed is not { } manager) return;
        // Cleared first, so a second Dispose returns at once.
        _subscribed = null;
        manager.OnAdRespond -= OnRespond;
        manager.OnAdTryShow -= OnTryShow;
        manager.OnAdOpened -= OnOpened;
        manager.OnAdClosed -= OnClosed;
        manager.OnAdClicked -= OnClicked;
        manager.OnAdsFullyWatch -= OnFullyWatch;
        var state = State;
        // Frees the place, so the next Create can register again. Handlers that game code added to
        // the static events stay in the state.
        if (ReferenceEquals(state.Instance, this)) state.Instance = null;
    }

    private static void Show(AdType type, string placement, Action<AdActionResultType>? callback)
    {
        var manager = AdvertisingManager;
        if (manager == null)
        {
            NotInitialised(callback);
            return;
        }
        // From here on the manager is responsible for the callback.
        manager.TryShowAdByModule(type, placement, callback);
    }

    // Without a manager nobody else would ever answer the caller, and a button waiting on the answer would hang.
    private static void NotInitialised(Action<AdActionResultType>? callback)
    {
        Quorvent.Logger.LogError(AdvertisingNotInitialisedMessage);
        callback?.Invoke(AdActionResultType.NotAvailable);
    }

    private static void OnRespond(IAdActionParams p)
    {
        // Failed loads arrive through the same event and are dropped here, since the static event
        // carries no result to tell them apart.
        if (p.ActionResultType == AdActionResultType.Success) State.Loaded?.Invoke(p.AdType);
    }

    private static void OnTryShow(IAdActionParams p) => State.TryShow?.Invoke(p.AdType);

    private static void OnOpened(IAdActionParams p)
    {
        var state = State;
        // A failed display arrives as an opened event with another result, as
        // FullScreenImplementor raises it with Error, and is turned into the separate failure
        // event here.
        if (p.ActionResultType == AdActionResultType.Success) state.Opened?.Invoke(p.AdType);
        else state.ShowFailed?.Invoke(p.AdType);
    }

    private static void OnClosed(IAdActionParams p)
    {
        // A skipped rewarded video has closed too. Listeners learn about the reward only from
        // OnRewardedVideoAdRewarded, not from the close.
        if (p.ActionResultType is AdActionResultType.Success or AdActionResultType.Skip) State.Closed?.Invoke(p.AdType);
    }

    private static void OnClicked(IAdActionParams p) => State.Clicked?.Invoke(p.AdType);

    private static void OnFullyWatch(IAdActionParams p)
    {
        // Interstitials also report being fully watched when they close; without this test each of
        // them would grant a reward.
        if (p.AdType == AdType.RewardedVideo) State.Rewarded?.Invoke();
    }

    /// <summary>
    /// Holds what would otherwise be static fields. The delegates are null until someone
    /// subscribes, hence the null-conditional calls in the handlers.
    /// </summary>
    private sealed class FacadeState
    {
        public IAdvertisingManager? Manager;
        /// <summary>
        /// The object Create registered; while it is set, later calls to Create attach nothing.
        /// </summary>
        public QuorventAdvertising? Instance;
        public Action<AdType>? Loaded;
        public Action<AdType>? TryShow;
        public Action<AdType>? Opened;
        public Action<AdType>? Closed;
        public Action<AdType>? Clicked;
        public Action<AdType>? ShowFailed;
        public Action? Rewarded;
    }
}
