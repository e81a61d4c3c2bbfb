/*
 * Runs the mediation network as an ad source, from start-up to the answer a show gives its caller.
 * MediationAdsManager resolves MediationService, listens to its status and runs its start; on
 * Success it attaches the service's implementors to the two full-screen controllers and the banner
 * controller, and the service then starts them. Shows go from the manager or a controller to an
 * implementor, and events come back through the controller to Raise, which sends them out with the
 * manager as source. The order subscribe, attach, start matters, because an event raised before
 * its listener is in place is lost.
 */
using System.Collections;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Sdk.Advertising;

/// <summary>The device can reach the internet; the platform's answer, through the SDK's environment.</summary>
public static class Internet
{
    public static bool IsReachable => QuorventCore.Current.Environment.IsInternetReachable();
}

/// <summary>
/// The mediation network as an advertising service: starts the network with the consent it may give and the ad
/// units of the enabled types, then starts its implementors. Offline at start it reports <c>Warning</c> at once, so the
/// module goes on; the implementors start on the network's later success.
/// </summary>
public sealed class MediationService : AbstractInitializable, Sawmill.Game.Ads.Sdk.IImpressionRevenueSource
{
    public const string RevenueCurrency = "USD";

    /// <summary>The mediation SDK's version as its start-up events report it.</summary>
    public const string SdkVersion = "1.0.0";

    /// <summary>
    /// Filled by the installer before Initialize, which collects the ad unit ids to hand to the
    /// network from this list.
    /// </summary>
    private readonly List<MediationImplementor> _implementors = new();
    private readonly List<HeaderBiddingAdapter> _bidders = new();
    /// <summary>
    /// Turns true on the first success and stays so, which keeps the implementors from being
    /// started a second time.
    /// </summary>
    private bool _started;

    public string Name => "AppLovin";

    /// <summary>
    /// Follows the latest status: an offline start sets it true early, and the network's own answer
    /// then overwrites it, with false on a failure.
    /// </summary>
    public bool IsServiceInitialized { get; private set; }

    public IReadOnlyList<MediationImplementor> Implementors => _implementors;

    /// <summary>Every paid impression, for the backends that report revenue.</summary>
    public event Action<Sawmill.Game.Ads.Sdk.ImpressionRevenueData>? ImpressionRevenuePaid;

    public SimulatedAdNetwork? Network => QuorventCore.Current.Environment.MediationClient;

    public void Register(MediationImplementor implementor) => _implementors.Add(implementor);

    public void AddBidder(HeaderBiddingAdapter bidder) => _bidders.Add(bidder);

    /// <summary>
    /// Gives null when no registered implementor has both the class and the ad type, as for a type
    /// the settings left disabled at install.
    /// </summary>
    public T? Implementor<T>(AdType type) where T : MediationImplementor =>
        _implementors.OfType<T>().FirstOrDefault(i => i.AdType == type);

    /// <summary>
    /// Subscribes to the network before starting it, so that an answer given inside
    /// network.Initialize is not lost. The result arrives in OnNetworkInitialized; this method
    /// reports a status itself only when there is no network or the device is offline.
    /// </summary>
    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        var logger = Quorvent.Logger;
        var network = Network;
        if (network == null)
        {
            InvokeOnServiceInitialized(InitializationStatus.Failed);
            return;
        }

        foreach (var bidder in _bidders) bidder.Initialize(network);
        network.Initialized += OnNetworkInitialized;
        network.RevenuePaid += (ad, placement) => ImpressionRevenuePaid?.Invoke(new Sawmill.Game.Ads.Sdk.ImpressionRevenueData(
            SimulatedAdNetwork.FormatName(ad.Format), ad.Network, ad.Unit, placement, ad.Revenue, RevenueCurrency));

        var consent = Quorvent.ServiceLocator.Resolve<IConsentManager>();
        // True when no consent manager is bound or when IsUserConsentMutable is false; a bound
        // manager with mutable consent makes it false, and the network is started with that value.
        var hasConsent = consent == null || !consent.IsUserConsentMutable;

        var settings = Quorvent.Settings.AppLovinSettings;
        var units = new List<string>();
        var noBackToBack = new List<string>();
        foreach (var implementor in _implementors)
        {
            var unit = UnitOf(implementor.AdType, settings);
            units.Add(unit);
            if (IsBackToBackDisabled(implementor.AdType, settings)) noBackToBack.Add(unit);
        }
        if (noBackToBack.Count > 0) logger.LogInfo($"Ad Ids with disabled Back2Back loading are: {string.Join(", ", noBackToBack)}");

        var audience = Quorvent.ServiceLocator.Resolve<IAudienceNetworkAdapter>();
        if (audience != null)
        {
            audience.SetDataProcessingOptions();
            audience.Initialize();
        }
        else
        {
            logger.LogWarning("Facebook Ads Adapter is missing");
        }

        AdIntegrationPanel.OverlayFor(network);
        // Sent before the network starts, so the init event precedes the success or failure event
        // even if the network answers at once.
        Analytics?.SendMediationInit(Name, SdkVersion);
        network.Initialize(hasConsent, units);
        if (!Internet.IsReachable)
        {
            // MediationAdsManager does not attach its controllers on Warning, so until the
            // network's success full-screen shows are refused and banner shows wait in their
            // queue.
            IsServiceInitialized = true;
            InvokeOnServiceInitialized(InitializationStatus.Warning);
        }
    }

    private static Sawmill.Game.Analytics.Sdk.IAnalyticsMediationAdsService? Analytics =>
        Quorvent.ServiceLocator.Resolve<Sawmill.Game.Analytics.Sdk.IAnalyticsMediationAdsService>();

    /// <summary>
    /// Can run more than once: a failure keeps the subscription, so a later success still starts
    /// the implementors, while the first success removes it.
    /// </summary>
    private void OnNetworkInitialized(bool success)
    {
        if (success) Analytics?.SendMediationInitSuccess(Name, SdkVersion);
        else Analytics?.SendMediationInitFail(Name, SdkVersion);
        IsServiceInitialized = success;
        // Must come before the implementors start: MediationAdsManager attaches its controllers
        // inside this call, and events raised by Start would otherwise find no listener.
        InvokeOnServiceInitialized(success ? InitializationStatus.Success : InitializationStatus.Failed);
        if (!success || _started) return;
        _started = true;
        Network!.Initialized -= OnNetworkInitialized;
        var settings = Quorvent.Settings.AppLovinSettings;
        foreach (var implementor in _implementors)
        {
            foreach (var bidder in _bidders) implementor.AddBidder(bidder);
            implementor.Start(Network, UnitOf(implementor.AdType, settings));
        }
    }

    public void ValidateIntegration()
    {
        if (!IsServiceInitialized || Network == null)
        {
            Quorvent.Logger.LogInfo(Name + " is not initialized yet.");
            return;
        }
        AdIntegrationPanel.Show(this);
    }

    // Ad unit ids stay empty in the settings: the stand-in serves each type under its own name.
    private static string UnitOf(AdType type, AppLovinSettings settings)
    {
        // Any type other than the two full-screen ones takes the banner id. Initialize and
        // OnNetworkInitialized both come here, so an implementor starts with the same unit the
        // network was given.
        var id = type switch
        {
            AdType.RewardedVideo => settings.RewardedAdUnitId.CurrentPlatformValue,
            AdType.Interstitial => settings.InterstitialAdUnitId.CurrentPlatformValue,
            _ => settings.BannerAdUnitId.CurrentPlatformValue,
        };
        return string.IsNullOrEmpty(id) ? AdActionParams.NameOf(type) : id;
    }

    private static bool IsBackToBackDisabled(AdType type, AppLovinSettings settings) => type switch
    {
        AdType.RewardedVideo => settings.IsRewardedBackToBackDisabled,
        AdType.Interstitial => settings.IsInterstitialBackToBackDisabled,
        _ => settings.IsBannerBackToBackDisabled,
    };
}

/// <summary>Sets the audience network's data-processing options; bound by its own installer.</summary>
public interface IAudienceNetworkAdapter
{
    void SetDataProcessingOptions();

    void Initialize();
}

public sealed class AudienceNetworkAdapter : IAudienceNetworkAdapter
{
    public const string SdkBuildVersion = "6.17.0";

    public string DataProcessingOption { get; private set; } = "";

    public void SetDataProcessingOptions()
    {
        Quorvent.Logger.LogInfo("Enable Facebook Audience Network LDU");
        DataProcessingOption = "LDU";
    }

    public void Initialize() => Quorvent.Logger.LogInfo("Initializing Facebook Ads Adapter: " + SdkBuildVersion);
}

/// <summary>
/// One full-screen type's controller. A show first reports "needed" (the availability check), then is refused or
/// goes to the implementor with a loaded ad. The show's callback is answered once: by the close, or by a failed
/// open; any later answer of that show is dropped.
/// </summary>
public sealed class FullScreenController : IInterstitialController, IRewardedVideoController
{
    private readonly List<FullScreenImplementor> _implementors = new();
    /// <summary>
    /// The answer owed to the caller of the running show; TakeCallback empties the field so that it
    /// is given only once.
    /// </summary>
    private Action<AdActionResultType>? _hideCallback;
    /// <summary>
    /// Set from the moment a show is handed over until its close or failed open, so IsShowing is
    /// already true before the ad appears.
    /// </summary>
    private FullScreenImplementor? _showing;

    public FullScreenController(AdType adType) => AdType = adType;

    public AdType AdType { get; }

    public bool IsShowing => _showing != null;

    public bool HasService => _implementors.Count > 0;

    /// <summary>
    /// Keeps the placement of the last show that found a service attached and no other ad running,
    /// even if no ad was ready for it.
    /// </summary>
    public string AdvertisingPlacement { get; private set; } = "Unknown";

    /// <summary>
    /// Opened and closed events pass through this controller first, because they can end a show;
    /// the others go straight to raise. Attaching the same implementor twice would report its
    /// events twice.
    /// </summary>
    public void Attach(FullScreenImplementor implementor, Action<MediationEventKind, AdActionParams> raise)
    {
        _implementors.Add(implementor);
        implementor.OnAdRequested += p => raise(MediationEventKind.Request, p);
        implementor.OnAdRespond += p => raise(MediationEventKind.Respond, p);
        implementor.OnAdTryShow += p => raise(MediationEventKind.TryShow, p);
        implementor.OnAdOpened += p => OnOpened(implementor, p, raise);
        implementor.OnAdClosed += p => OnClosed(implementor, p, raise);
        implementor.OnAdClick += p => raise(MediationEventKind.Clicked, p);
        implementor.OnAdFullyWatch += p => raise(MediationEventKind.FullyWatched, p);
        implementor.OnAdNeeded += p => raise(MediationEventKind.Needed, p);
        implementor.OnImpressionDataReceive += p => raise(MediationEventKind.Impression, p);
    }

    /// <summary>
    /// Not a silent query: Find raises the needed event for each implementor it asks.
    /// </summary>
    public bool IsInterstitialAvailable(string placement) => Find(placement) != null;

    public bool IsRewardedVideoAvailable(string placement) => Find(placement) != null;

    public void ShowInterstitial(string placement, Action<AdActionResultType>? callback) => Show(placement, callback);

    public void ShowRewardedVideo(string placement, Action<AdActionResultType>? callback) => Show(placement, callback);

    // Every service is told an ad is needed before it is asked for one.
    private FullScreenImplementor? Find(string placement)
    {
        foreach (var implementor in _implementors)
        {
            implementor.NotifyNeeded(placement);
            // The first available implementor wins, and those after it are neither told nor asked.
            // With two attached, an unavailable first one means two needed events, an available
            // first one means one.
            if (implementor.IsAvailable) return implementor;
        }
        return null;
    }

    private void Show(string placement, Action<AdActionResultType>? callback)
    {
        var chosen = Find(placement);
        if (IsShowing || !HasService)
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }
        AdvertisingPlacement = placement;
        if (chosen == null)
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }
        // Both fields are set before the hand-over, because a failed open may be raised inside
        // Show; OnOpened would then not recognise the show, and the controller would stay busy.
        _hideCallback = callback;
        _showing = chosen;
        chosen.Show(placement);
    }

    private void OnOpened(FullScreenImplementor from, AdActionParams p, Action<MediationEventKind, AdActionParams> raise)
    {
        var logger = Quorvent.Logger;
        logger.LogInfo($"On {GetType().Name} AdOpened: AdType = {p.AdType}; Result = {p.ActionResultType}; Placement = {p.Placement}{ErrorPart(p)}");
        // Only a failed open of the current show ends it; a successful one leaves the callback
        // waiting for the close.
        if (p.ActionResultType != AdActionResultType.Success && ReferenceEquals(_showing, from))
        {
            _showing = null;
            TakeCallback()?.Invoke(AdActionResultType.Error);
        }
        raise(MediationEventKind.Opened, p);
    }

    private void OnClosed(FullScreenImplementor from, AdActionParams p, Action<MediationEventKind, AdActionParams> raise)
    {
        // A close of a show that already ended belongs to nobody: the next show must not hear it.
        if (!ReferenceEquals(_showing, from)) return;
        Quorvent.Logger.LogInfo($"On {GetType().Name} AdClosed: AdType = {p.AdType}; AdNetworkName = {p.AdNetworkName}; Result = {p.ActionResultType}; Placement = {p.Placement}{ErrorPart(p)}");
        _showing = null;
        // Taken before Closed is raised, since a listener may start the next show there. Say show
        // A closes and a listener starts B: B's callback fills the field, while A's is already
        // held here and still gets A's result.
        var callback = TakeCallback();
        raise(MediationEventKind.Closed, p);
        callback?.Invoke(p.ActionResultType);
    }

    private Action<AdActionResultType>? TakeCallback()
    {
        var callback = _hideCallback;
        _hideCallback = null;
        return callback;
    }

    /// <summary>
    /// Adds nothing when the message is empty, even if a code is set; code 3 with the message
    /// timeout gives "; Error Code: 3; Error: timeout".
    /// </summary>
    internal static string ErrorPart(IAdActionParams p) =>
        string.IsNullOrEmpty(p.ErrorMessage) ? "" : $"; Error Code: {p.ErrorCode}; Error: {p.ErrorMessage}";
}

/// <summary>The mediation banner: shows queued until the service is ready, then through the banner implementor.</summary>
public sealed class MediationBannerController : IBannerController
{
    private readonly List<(string Placement, Action<AdActionResultType>? Callback)> _queue = new();
    private BannerImplementor? _implementor;
    /// <summary>
    /// Follows the ShowBanner and HideBanner calls, not the implementor's opened and closed events.
    /// </summary>
    private bool _isShowing;

    public bool IsBannerShowing => _isShowing;

    public string AdvertisingPlacement { get; set; } = "Unknown";

    public void Attach(BannerImplementor implementor, Action<MediationEventKind, AdActionParams> raise)
    {
        _implementor = implementor;
        implementor.OnAdRequested += p => raise(MediationEventKind.Request, p);
        implementor.OnAdRespond += p => raise(MediationEventKind.Respond, p);
        implementor.OnAdTryShow += p => raise(MediationEventKind.TryShow, p);
        implementor.OnAdOpened += p => raise(MediationEventKind.Opened, p);
        implementor.OnAdClosed += p => raise(MediationEventKind.Closed, p);
        implementor.OnAdClick += p => raise(MediationEventKind.Clicked, p);
        implementor.OnImpressionDataReceive += p => raise(MediationEventKind.Impression, p);
        // Copied and cleared first, with _implementor already set, so the replayed calls cannot
        // land in the list being walked. If the first of two queued shows goes through, the second
        // is answered Success without another Show.
        var queued = _queue.ToList();
        _queue.Clear();
        foreach (var (placement, callback) in queued) ShowBanner(placement, callback);
    }

    public bool IsBannerAvailable() => _implementor?.IsAvailable ?? false;

    public void ShowBanner(string placement, Action<AdActionResultType>? callback)
    {
        Quorvent.Logger.LogInfo($"Banner Show is showing {_isShowing}");
        if (_isShowing)
        {
            callback?.Invoke(AdActionResultType.Success);
            return;
        }
        if (_implementor == null)
        {
            _queue.Add((placement, callback));
            return;
        }
        if (!IsBannerAvailable())
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }
        SetShowing(true);
        AdvertisingPlacement = placement;
        _implementor.Show(placement);
        callback?.Invoke(AdActionResultType.Success);
    }

    public void HideBanner(Action<AdActionResultType>? callback)
    {
        if (!_isShowing || _implementor == null)
        {
            Quorvent.Logger.LogInfo("No active banner showing");
            return;
        }
        // Changed before Hide, so a ShowBanner made from a close event is not mistaken for a
        // repeat.
        SetShowing(false);
        _implementor.Hide();
        callback?.Invoke(AdActionResultType.Success);
    }

    private void SetShowing(bool value)
    {
        Quorvent.Logger.LogInfo($"Banner Change is showing {_isShowing} => {value}");
        _isShowing = value;
    }
}

public enum MediationEventKind
{
    Request,
    Respond,
    TryShow,
    Opened,
    Closed,
    Clicked,
    Needed,
    FullyWatched,
    Impression,
}

/// <summary>The mediation source: one controller per type over the services that finished starting.</summary>
public sealed class MediationAdsManager : IMediationAdsManager
{
    private readonly FullScreenController _interstitial = new(AdType.Interstitial);
    private readonly FullScreenController _rewarded = new(AdType.RewardedVideo);
    private readonly MediationBannerController _banner = new();
    private readonly ServicesInitializer _initializer = new();
    private MediationService? _service;

    public event Action<IAdsManager, IAdActionParams>? OnAdRequest;
    public event Action<IAdsManager, IAdActionParams>? OnAdRespond;
    public event Action<IAdsManager, IAdActionParams>? OnAdTryShow;
    public event Action<IAdsManager, IAdActionParams>? OnAdOpened;
    public event Action<IAdsManager, IAdActionParams>? OnAdClosed;
    public event Action<IAdsManager, IAdActionParams>? OnAdClicked;
    public event Action<IAdsManager, IAdActionParams>? OnAdNeeded;
    public event Action<IAdsManager, IAdActionParams>? OnAdFullyWatch;
    public event Action<IAdsManager, IAdActionParams>? OnImpression;

    public bool IsInitialized => _initializer.IsInitialized;

    public IBannerController BannerController => _banner;

    public IInterstitialController InterstitialController => _interstitial;

    public IRewardedVideoController RewardedVideoController => _rewarded;

    public FullScreenController Interstitials => _interstitial;

    public FullScreenController RewardedVideos => _rewarded;

    public MediationService? Service => _service;

    public IEnumerator Initialize()
    {
        Quorvent.Logger.LogInfo("MediationAdsManager: " + " Initialization");
        _service = Quorvent.ServiceLocator.Resolve<MediationService>();
        if (_service == null)
        {
            // With no service bound the initializer still runs, on an empty list, because
            // IsInitialized reads its state.
            yield return _initializer.Initialize([], false);
            yield break;
        }
        // Subscribed before the initializer runs the service, since Success may be reported during
        // that run and attaching depends on hearing it.
        _service.OnServiceInitialized += OnServiceInitialized;
        yield return _initializer.Initialize([_service], false);
    }

    private void OnServiceInitialized(IInitializable service, InitializationStatus status)
    {
        // Warning and Failed keep the subscription, so an offline start can still attach on a
        // later Success; that Success removes it, so the implementors are attached once.
        if (status != InitializationStatus.Success || _service == null) return;
        _service.OnServiceInitialized -= OnServiceInitialized;
        // The implementors start in the same answer; attach before their first events.
        foreach (var implementor in _service.Implementors)
        {
            switch (implementor)
            {
                case FullScreenImplementor full when full.AdType == AdType.Interstitial:
                    _interstitial.Attach(full, Raise);
                    break;
                case FullScreenImplementor full when full.AdType == AdType.RewardedVideo:
                    _rewarded.Attach(full, Raise);
                    break;
                case BannerImplementor banner:
                    _banner.Attach(banner, Raise);
                    break;
            }
        }
    }

    /// <summary>
    /// Tells whether a controller exists for the type, not whether the settings enable it: the
    /// three types known to Controller give true, and a full-screen type without an implementor is
    /// refused later as NotAvailable.
    /// </summary>
    public bool IsAdTypeEnabled(AdType adType) => Controller(adType) != null;

    public string GetPlacementForAdType(AdType adType) => adType switch
    {
        AdType.Interstitial => _interstitial.AdvertisingPlacement,
        AdType.RewardedVideo => _rewarded.AdvertisingPlacement,
        AdType.Banner => _banner.AdvertisingPlacement,
        _ => "",
    };

    /// <summary>
    /// Full-screen types need a connection and a ready implementor; offline, the short-circuit also
    /// skips the needed event. A banner asks only its implementor.
    /// </summary>
    public bool IsAdTypeAvailable(AdType adType, string placement) => adType switch
    {
        AdType.Interstitial => Internet.IsReachable && _interstitial.IsInterstitialAvailable(placement),
        AdType.RewardedVideo => Internet.IsReachable && _rewarded.IsRewardedVideoAvailable(placement),
        AdType.Banner => _banner.IsBannerAvailable(),
        _ => NotImplemented(adType),
    };

    /// <summary>
    /// Checks the connection, then a ready ad, each with its own refusal, and runs preShow only
    /// once both pass. The controller searches again in Show, so one successful show with a single
    /// implementor raises needed twice.
    /// </summary>
    public void TryShowAdByModule(AdType adType, string placement, Action? preShow, Action<AdActionResultType>? callback)
    {
        if (adType == AdType.Banner)
        {
            // A banner is only given its placement here; showing it goes through BannerController,
            // and neither delegate is called.
            _banner.AdvertisingPlacement = placement;
            return;
        }
        if (Controller(adType) is not FullScreenController controller) return;
        if (!Internet.IsReachable)
        {
            callback?.Invoke(AdActionResultType.NoInternet);
            return;
        }
        if (!IsAdTypeAvailable(adType, placement))
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }
        preShow?.Invoke();
        // Serves interstitials as well: both show methods of FullScreenController lead to the same
        // Show, and the controller was already picked by type.
        controller.ShowRewardedVideo(placement, callback);
    }

    public void TryHideAdByModule(AdType adType, Action<AdActionResultType>? callback)
    {
        // A full-screen ad cannot be taken down from here; its show ends with the implementor's
        // close or failed open.
        if (adType == AdType.Banner) _banner.HideBanner(callback);
        else callback?.Invoke(AdActionResultType.NotAvailable);
    }

    public void ValidateIntegration()
    {
        if (_service == null)
        {
            Quorvent.Logger.LogInfo("Empty list of available advertising services!");
            return;
        }
        Quorvent.Logger.LogInfo("Start validating integration for " + _service.Name);
        _service.ValidateIntegration();
    }

    /// <summary>
    /// Typed as object because the banner and full-screen controllers share no interface;
    /// TryShowAdByModule narrows the result by pattern.
    /// </summary>
    private object? Controller(AdType adType) => adType switch
    {
        AdType.RewardedVideo => _rewarded,
        AdType.Interstitial => _interstitial,
        AdType.Banner => _banner,
        _ => null,
    };

    private bool NotImplemented(AdType adType)
    {
        Quorvent.Logger.LogError($"{adType} is not implemented!");
        return false;
    }

    private void Raise(MediationEventKind kind, AdActionParams p)
    {
        // Impression falls to the default arm, so a newly added kind would go out as OnImpression
        // until it gets an arm of its own.
        var handler = kind switch
        {
            MediationEventKind.Request => OnAdRequest,
            MediationEventKind.Respond => OnAdRespond,
            MediationEventKind.TryShow => OnAdTryShow,
            MediationEventKind.Opened => OnAdOpened,
            MediationEventKind.Closed => OnAdClosed,
            MediationEventKind.Clicked => OnAdClicked,
            MediationEventKind.Needed => OnAdNeeded,
            MediationEventKind.FullyWatched => OnAdFullyWatch,
            _ => OnImpression,
        };
        handler?.Invoke(this, p);
    }
}
