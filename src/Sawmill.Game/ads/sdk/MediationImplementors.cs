/*
 * Drives ad loading and showing on top of SimulatedAdNetwork. Start stores the network and ad
 * unit, subscribes to the network's callbacks and begins the first load; a load runs from LoadAd
 * through WaitAndLoad and any bidders to the subclass's OwnLoad. The callbacks return to the
 * subclass, which updates its flags and raises the base class's events with an AdActionParams.
 * Full-screen ads go round in a cycle, where a close or a failed display starts the next load,
 * while the banner is created once and then shown or hidden. Start must come before any show,
 * since Network is null until then.
 */
using Sawmill.Engine;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Sdk.Advertising;

/// <summary>
/// Loads and shows the ads of one type through the ad network and turns its callbacks into the SDK's ad events.
/// Loads wait until the type may be loaded; failures back off 2^min(6, n) s of game time; a type's first load
/// first asks the bidders, each for at most its time-out of real time.
/// </summary>
public abstract class MediationImplementor
{
    // The mediation service's own name, as the attribution backend maps it to its revenue network.
    public const string MediationName = "AppLovin";

    private readonly List<HeaderBiddingAdapter> _bidders = new();
    /// <summary>
    /// True from LoadAd until the wait for permission ends. It covers that wait only, not the
    /// bidding or the network's own load.
    /// </summary>
    private bool _loadPending;
    /// <summary>
    /// Belongs to the newest scheduled retry. Cancelling it ends the wait but cannot recall a load
    /// that the retry has already started.
    /// </summary>
    private CancellationTokenSource? _reload;
    /// <summary>
    /// The same object goes to the OnAdNeeded handlers on each call and only its result and
    /// placement are refilled, so a handler that wants to keep values must copy them.
    /// </summary>
    private AdActionParams? _needed;

    protected MediationImplementor(AdType adType) => AdType = adType;

    public event Action<AdActionParams>? OnAdRequested;
    public event Action<AdActionParams>? OnAdRespond;
    public event Action<AdActionParams>? OnAdTryShow;
    public event Action<AdActionParams>? OnAdOpened;
    public event Action<AdActionParams>? OnAdClosed;
    public event Action<AdActionParams>? OnAdClick;
    public event Action<AdActionParams>? OnAdFullyWatch;
    public event Action<AdActionParams>? OnAdNeeded;
    public event Action<AdActionParams>? OnImpressionDataReceive;

    public AdType AdType { get; }

    /// <summary>
    /// Anything other than the two full-screen types falls through to Banner.
    /// </summary>
    public AdFormat Format => AdType switch
    {
        AdType.RewardedVideo => AdFormat.Rewarded,
        AdType.Interstitial => AdFormat.Interstitial,
        _ => AdFormat.Banner,
    };

    public string AdUnitId { get; private set; } = "";

    /// <summary>Consecutive load failures.</summary>
    public int RetryAttempt { get; protected set; }

    protected SimulatedAdNetwork Network { get; private set; } = null!;

    protected ILogger Logger => Quorvent.Logger;

    /// <summary>
    /// Placement of the latest show. Params falls back on it, so click, close and error events
    /// carry the placement of the show they belong to.
    /// </summary>
    protected string CachedPlacement { get; set; } = "";

    /// <summary>
    /// Stands in for the creative when an event has no AdInfo at hand, for example after a failed
    /// display.
    /// </summary>
    protected string LastLoadedCreativeId { get; private set; } = "";

    protected string LastLoadedAdNetwork { get; private set; } = "";

    public abstract bool IsAvailable { get; }

    /// <summary>The bidders of this type; emptied by the first load.</summary>
    public void AddBidder(HeaderBiddingAdapter bidder)
    {
        // A bidder that does not support this type is dropped without a message.
        if (bidder.Supports(AdType)) _bidders.Add(bidder);
    }

    /// <summary>Set-up and the first load, once the network answered its initialisation.</summary>
    public void Start(SimulatedAdNetwork network, string adUnitId)
    {
        // The network and unit must be stored first: the callbacks compare against the unit, and
        // LoadAd can run straight through to OwnLoad when loading is allowed and there are no
        // bidders. Call this once, as a second call would attach the callbacks again.
        Network = network;
        AdUnitId = adUnitId;
        Subscribe(network);
        LoadAd();
    }

    protected abstract void Subscribe(SimulatedAdNetwork network);

    protected abstract void OwnLoad();

    public void LoadAd()
    {
        var name = GetType().Name;
        // Requests made while one is still waiting for permission merge into it, so a blocked type
        // does not pile up loops.
        if (_loadPending)
        {
            Logger.LogInfo(name + " LoadAd already was requested");
            return;
        }
        Logger.LogInfo(name + " LoadAd requested");
        // Must be set before WaitAndLoad starts. That method runs synchronously up to its first
        // real wait and may clear the flag on the way; setting it afterwards would leave it true
        // and block later loads.
        _loadPending = true;
        WaitAndLoad().Forget(name + " load");
    }

    private async Task WaitAndLoad()
    {
        var settings = Quorvent.Settings.AdvertisingSettings;
        // All bits of the type must be in the mask: for a type of value 2, mask 3 passes (3 & 2 =
        // 2) and mask 1 does not (1 & 2 = 0). Automatic loading bypasses the mask. The settings
        // are read again each frame, so a change releases the wait without a new LoadAd.
        while (!(settings.IsAdAutoLoadingEnabled || ((int)AdType & settings.ActiveLoadingAdModules) == (int)AdType))
            await Frames.NextFrame();
        Logger.LogInfo($"{GetType().Name} LoadAd {AdType} loading available => mediation request");
        _loadPending = false;
        await AskBidders();
        // Raised after the bidding, so listeners see the request just before OwnLoad and not when
        // LoadAd was called.
        RaiseRequested();
        OwnLoad();
    }

    // Bids only before the type's first load; a failed or silent bidder never holds the load up.
    private async Task AskBidders()
    {
        if (_bidders.Count == 0) return;
        var asks = new List<Task>(_bidders.Count);
        // The bids are all started before one is awaited, so they run side by side: two bidders
        // with 15 s each hold the load up for about 15 s, not 30.
        foreach (var bidder in _bidders) asks.Add(bidder.RequestBid(AdType));
        // Emptied before the first await, so a load that begins while these bids are still open
        // does not ask the same bidders again.
        _bidders.Clear();
        foreach (var ask in asks) await ask;
    }

    /// <summary>Schedules the next load after a failure: 2, 4, 8, 16, 32, then 64 s of game time.</summary>
    protected void ScheduleRetry(string formatName)
    {
        // Leaves at most one retry waiting.
        _reload?.Cancel();
        // Counted before the delay is worked out: the first failure gives 1 << 1 = 2, and the
        // seventh gives min(6, 7) = 6, so 1 << 6 = 64.
        RetryAttempt++;
        var factor = Math.Min(6, RetryAttempt);
        var delay = 1 << factor;
        Logger.LogInfo($"{formatName} timeout added on {RetryAttempt} retry with {AdUnitId}, ad units count = 1, timeout factor = {factor} delay = {delay}");
        var cancel = new CancellationTokenSource();
        _reload = cancel;
        Retry(delay, cancel.Token).Forget(GetType().Name + " retry");
    }

    /// <summary>Seconds the next retry waits after <paramref name="failures"/> failures in a row.</summary>
    public static int RetryDelay(int failures) => 1 << Math.Min(6, failures);

    private async Task Retry(int delay, CancellationToken token)
    {
        var until = Time.TimeAsDouble + delay;
        while (Time.TimeAsDouble < until)
        {
            // The token is tested right after each frame, before the clock is looked at again, so
            // a retry cancelled during its last frame still does not load.
            await Frames.NextFrame();
            if (token.IsCancellationRequested) return;
        }
        LoadAd();
    }

    /// <summary>
    /// Ends the pending wait but keeps RetryAttempt, so the next failure continues the back-off
    /// from where it was.
    /// </summary>
    protected void StopRetry() => _reload?.Cancel();

    /// <summary>Reports that an ad is needed at <paramref name="placement"/>; <c>NotAvailable</c> when none is loaded.</summary>
    public void NotifyNeeded(string placement)
    {
        // Without listeners the call ends here, before IsAvailable is read or the record is built.
        if (OnAdNeeded == null) return;
        // Buttons ask every frame: one record, refilled, so asking allocates nothing.
        _needed ??= Params(AdActionResultType.Success);
        _needed.ActionResultType = IsAvailable ? AdActionResultType.Success : AdActionResultType.NotAvailable;
        _needed.Placement = placement;
        OnAdNeeded(_needed);
    }

    /// <summary>
    /// Values of the given ad win. Without one, creative and network come from the last load, while
    /// country is empty and revenue 0, so an error event never repeats the earnings of an earlier
    /// ad.
    /// </summary>
    protected AdActionParams Params(AdActionResultType result, string? placement = null, int code = 0, string? message = null, AdInfo? ad = null) =>
        new(AdType, result, placement ?? CachedPlacement)
        {
            ErrorCode = code,
            ErrorMessage = message,
            CreativeId = ad?.CreativeId ?? LastLoadedCreativeId,
            AdNetworkName = ad?.Network ?? LastLoadedAdNetwork,
            MediationName = MediationName,
            AdFormatName = AdActionParams.NameOf(AdType),
            CountryCode = ad?.Country ?? "",
            Revenue = ad?.Revenue ?? 0,
        };

    protected void RaiseRequested() => OnAdRequested?.Invoke(Params(AdActionResultType.Success));

    protected void RaiseRespond(AdActionParams p)
    {
        // Stored before the handlers run, so an event raised from inside a handler already names
        // the new ad. After a failed load the values stay as they were, because Params filled p
        // from these same properties.
        LastLoadedCreativeId = p.CreativeId;
        LastLoadedAdNetwork = p.AdNetworkName;
        OnAdRespond?.Invoke(p);
    }

    protected void RaiseTryShow(string placement)
    {
        // Set before the event, since later events of this show take their placement from here.
        CachedPlacement = placement;
        OnAdTryShow?.Invoke(Params(AdActionResultType.Success, placement));
    }

    protected void RaiseOpened(AdActionParams p) => OnAdOpened?.Invoke(p);

    protected void RaiseClosed(AdActionParams p) => OnAdClosed?.Invoke(p);

    protected void RaiseClick(AdActionParams p) => OnAdClick?.Invoke(p);

    protected void RaiseFullyWatched(AdActionParams p) => OnAdFullyWatch?.Invoke(p);

    /// <summary>
    /// Uses the placement the network reports with the payment, not CachedPlacement, which a newer
    /// show may have overwritten by then.
    /// </summary>
    protected void RaiseImpression(AdInfo ad, string placement) =>
        OnImpressionDataReceive?.Invoke(new AdActionParams(AdType, AdActionResultType.Success, placement)
        {
            CreativeId = ad.CreativeId,
            AdNetworkName = ad.Network,
            MediationName = MediationName,
            AdFormatName = AdActionParams.NameOf(AdType),
            CountryCode = ad.Country,
            Revenue = ad.Revenue,
            Impression = new Dictionary<string, object?>
            {
                ["adUnitId"] = ad.Unit,
                ["adFormat"] = SimulatedAdNetwork.FormatName(ad.Format),
                ["networkName"] = ad.Network,
                ["placement"] = placement,
                ["revenue"] = ad.Revenue,
                ["countryCode"] = ad.Country,
                ["networkPlacement"] = ad.Unit,
            },
        });
}

/// <summary>Interstitials and rewarded videos.</summary>
public sealed class FullScreenImplementor(AdType adType) : MediationImplementor(adType)
{
    /// <summary>
    /// Seconds a rewarded video's close waits for a late reward before it counts as skipped.
    /// </summary>
    public const float FullyWatchEventDelay = 0.5f;

    /// <summary>
    /// True from a successful load until the next Show or failed load.
    /// </summary>
    private bool _isAvailable;
    /// <summary>
    /// Set by Show, before the network has displayed anything, and cleared by Close or a failed
    /// display. Display, click, hide and reward callbacks are ignored while it is false.
    /// </summary>
    private bool _onScreen;
    /// <summary>
    /// The ad the network displayed for the current show. Hide and reward must bring this very
    /// object, so late callbacks of an earlier ad cannot end or reward the current one.
    /// </summary>
    private AdInfo? _onScreenAd;
    private bool _isFullyWatched;
    /// <summary>
    /// Number of the valid hold. Raising it makes a running Hold return without closing.
    /// </summary>
    private int _holdVersion;
    /// <summary>
    /// True between a hide without reward and either the reward or the end of the delay.
    /// </summary>
    private bool _holding;

    public override bool IsAvailable => _isAvailable;

    private string FormatTitle => AdType == AdType.RewardedVideo ? "Rewarded" : "Interstitial";

    protected override void Subscribe(SimulatedAdNetwork network)
    {
        // The network's callbacks concern other formats and units too, so each is filtered through
        // Mine. Revenue is not tied to _onScreen, so a payment reported after the close is still
        // passed on.
        network.Loaded += ad => { if (Mine(ad)) OnLoaded(ad); };
        network.LoadFailed += (format, unit, code, message) => { if (Mine(format, unit)) OnLoadFailed(code, message); };
        network.Displayed += ad => { if (Mine(ad) && _onScreen) OnDisplayed(ad); };
        network.DisplayFailed += (format, unit, code, message) => { if (Mine(format, unit)) OnDisplayFailed(code, message); };
        network.Clicked += ad => { if (Mine(ad) && _onScreen) RaiseClick(Params(AdActionResultType.Success, ad: ad)); };
        network.RevenuePaid += (ad, placement) => { if (Mine(ad)) RaiseImpression(ad, placement); };
        network.Hidden += ad => { if (Mine(ad)) OnHidden(ad); };
        network.RewardReceived += ad => { if (Mine(ad)) OnReward(ad); };
    }

    private bool Mine(AdInfo ad) => Mine(ad.Format, ad.Unit);

    private bool Mine(AdFormat format, string unit) => format == Format && unit == AdUnitId;

    protected override void OwnLoad() => Network.Load(Format, AdUnitId);

    private void OnLoaded(AdInfo ad)
    {
        // Set before the event, so a handler may show the ad at once. Resetting the count makes
        // the next failure start again at 2 s.
        _isAvailable = true;
        RetryAttempt = 0;
        RaiseRespond(Params(AdActionResultType.Success, ad: ad));
    }

    private void OnLoadFailed(int code, string message)
    {
        _isAvailable = false;
        StopRetry();
        ScheduleRetry(FormatTitle);
        // Raised last, so handlers find the ad unavailable and the retry already counted and
        // scheduled.
        RaiseRespond(Params(AdActionResultType.Error, code: code, message: message));
    }

    public void Show(string placement)
    {
        // The ad on screen is used up: nobody may show it again before the next load answers.
        _isAvailable = false;
        // The flags must be set before Network.Show, or an answer given during that call would be
        // dropped by the _onScreen tests. IsAvailable is not checked here; that is up to the
        // caller.
        _onScreen = true;
        _isFullyWatched = false;
        RaiseTryShow(placement);
        Network.Show(Format, AdUnitId, placement);
    }

    private void OnDisplayed(AdInfo ad)
    {
        _onScreenAd = ad;
        RaiseOpened(Params(AdActionResultType.Success, ad: ad));
    }

    private void OnDisplayFailed(int code, string message)
    {
        // Only a show still in progress can fail. The failure goes out as an opened event with
        // Error, no closed event follows, and a new ad is loaded.
        if (!_onScreen) return;
        _onScreen = false;
        RaiseOpened(Params(AdActionResultType.Error, code: code, message: message));
        LoadAd();
    }

    private void OnReward(AdInfo ad)
    {
        // A reward with no video of ours on screen (late, after a skipped close) belongs to nobody.
        if (AdType != AdType.RewardedVideo || !_onScreen || !ReferenceEquals(ad, _onScreenAd) || _isFullyWatched) return;
        _isFullyWatched = true;
        RaiseFullyWatched(Params(AdActionResultType.Success, ad: ad));
        // The hide came first and is being held. Raising the version stops the waiting Hold, and
        // Close runs now with the reward flag set, so listeners get the reward first and then a
        // successful close.
        if (_holding)
        {
            _holding = false;
            _holdVersion++;
            Close(ad);
        }
    }

    private void OnHidden(AdInfo ad)
    {
        // A second hide during a hold is ignored, so one show closes once.
        if (!_onScreen || _holding || !ReferenceEquals(ad, _onScreenAd)) return;
        if (AdType == AdType.Interstitial)
        {
            // An interstitial has no reward to wait for, so its hide counts as fully watched.
            RaiseFullyWatched(Params(AdActionResultType.Success, ad: ad));
            Close(ad);
            return;
        }
        if (_isFullyWatched)
        {
            Close(ad);
            return;
        }
        _holding = true;
        // With the version at 0 this starts hold 1. A reward raises it to 2, and hold 1 sees the
        // mismatch on its next frame and returns; without a reward it stays 1 and the hold closes
        // the ad itself.
        Hold(ad, ++_holdVersion).Forget("rewarded close hold");
    }

    // The close came before the reward: hold it for a moment of real time, released by the reward.
    private async Task Hold(AdInfo ad, int version)
    {
        var until = Time.RealtimeSinceStartup + FullyWatchEventDelay;
        while (Time.RealtimeSinceStartup < until)
        {
            await Frames.NextFrame();
            if (version != _holdVersion) return;
        }
        if (version != _holdVersion) return;
        _holding = false;
        Close(ad);
    }

    private void Close(AdInfo ad)
    {
        // Must be read before the flags are reset: a rewarded video closed without its reward
        // gives Skip, everything else Success.
        var result = AdType == AdType.RewardedVideo && !_isFullyWatched ? AdActionResultType.Skip : AdActionResultType.Success;
        // State is cleared before the event, so a reward arriving from here on is ignored and
        // handlers see the show as finished.
        _onScreen = false;
        _onScreenAd = null;
        _isFullyWatched = false;
        RaiseClosed(Params(result, ad: ad));
        LoadAd();
    }
}

/// <summary>The one banner: created once, then refreshed by the network; opened once however often it refreshes.</summary>
public sealed class BannerImplementor() : MediationImplementor(AdType.Banner)
{
    private bool _isCreated;
    /// <summary>
    /// Set by the first successful load and not cleared again, so a failed refresh leaves the
    /// banner available.
    /// </summary>
    private bool _isLoaded;
    /// <summary>
    /// The caller's wish: true from Show to Hide, whether or not a banner is loaded yet.
    /// </summary>
    private bool _showAsked;
    /// <summary>
    /// True while an opened event has been raised and its closed event has not.
    /// </summary>
    private bool _isShown;
    private int _showVersion;

    public override bool IsAvailable => _isLoaded;

    protected override void Subscribe(SimulatedAdNetwork network)
    {
        network.Loaded += ad => { if (ad.Format == AdFormat.Banner) OnLoaded(ad); };
        // A failed load is only reported; unlike the full-screen types, the banner schedules no
        // retry here.
        network.LoadFailed += (format, _, code, message) => { if (format == AdFormat.Banner) RaiseRespond(Params(AdActionResultType.Error, code: code, message: message)); };
        network.Clicked += ad => { if (ad.Format == AdFormat.Banner) RaiseClick(Params(AdActionResultType.Success, ad: ad)); };
        network.RevenuePaid += (ad, placement) => { if (ad.Format == AdFormat.Banner) RaiseImpression(ad, placement); };
    }

    protected override void OwnLoad()
    {
        // The network creates the banner once, so a later load ends here.
        if (_isCreated) return;
        _isCreated = true;
        // The placement is still empty if no Show came before the first load; WaitAndShow sets the
        // right one before the banner appears.
        Network.CreateBanner(AdUnitId, CachedPlacement);
        Logger.LogInfo("Banner loaded and created");
    }

    private void OnLoaded(AdInfo ad)
    {
        _isLoaded = true;
        RaiseRespond(Params(AdActionResultType.Success, ad: ad));
        // Both this and WaitAndShow can report the opening. RaiseOpenedOnce lets the first
        // through, so refreshes of a visible banner add no further opened events.
        if (_showAsked && Network.IsBannerVisible) RaiseOpenedOnce(ad);
    }

    public void Show(string placement)
    {
        CachedPlacement = placement;
        _showAsked = true;
        if (!_isLoaded) LoadAd();
        RaiseTryShow(placement);
        // The new number retires a show still waiting for the load: after two calls, wait 1 gives
        // up and wait 2 shows the banner with the latest placement. If the banner is already
        // loaded, it is shown within this call.
        WaitAndShow(++_showVersion).Forget("banner show");
    }

    private async Task WaitAndShow(int version)
    {
        while (!_isLoaded)
        {
            await Frames.NextFrame();
            // Hide or a newer Show may have come during the frame.
            if (version != _showVersion || !_showAsked) return;
        }
        if (version != _showVersion || !_showAsked) return;
        Logger.LogInfo("Actually show ad ===========");
        Network.SetBannerPlacement(CachedPlacement);
        Network.ShowBanner();
        RaiseOpenedOnce(Network.Banner);
    }

    private void RaiseOpenedOnce(AdInfo? ad)
    {
        if (_isShown) return;
        _isShown = true;
        RaiseOpened(Params(AdActionResultType.Success, ad: ad));
    }

    public void Hide()
    {
        // Withdrawing the wish and raising the version stop a show that is still waiting, which
        // would otherwise bring the banner up after this call.
        _showAsked = false;
        _showVersion++;
        Network.HideBanner();
        // A banner that was never reported as opened gets no closed event, so the two stay paired.
        if (!_isShown) return;
        _isShown = false;
        RaiseClosed(Params(AdActionResultType.Success));
    }
}

/// <summary>The header bidder: one bid per type before its first load, given up after the type's time-out of real time.</summary>
public sealed class HeaderBiddingAdapter
{
    public const string AdapterName = "Amazon Ad Marketplace";
    // The mediation service's own name, as the attribution backend maps it to its revenue network.
    public const string MediationName = "AppLovin";
    public const float BannerRequestTimeout = 10f;
    public const float InterRequestTimeout = 15f;
    public const float RewardRequestTimeout = 15f;

    /// <summary>
    /// Null until Initialize; before that, RequestBid logs an error and returns at once.
    /// </summary>
    private SimulatedAdNetwork? _network;

    public void Initialize(SimulatedAdNetwork network)
    {
        Quorvent.Logger.LogInfo("AmazonAdsAdapter: Initializing started.");
        _network = network;
        Quorvent.Logger.LogInfo("AmazonAdsAdapter: initialized");
    }

    public bool Supports(AdType type) => type is AdType.Banner or AdType.Interstitial or AdType.RewardedVideo;

    public static float TimeoutOf(AdType type) => type == AdType.Banner ? BannerRequestTimeout : InterRequestTimeout;

    /// <summary>Asks for a bid; completes on the answer, on a failure or at the time-out, never with an error.</summary>
    public async Task RequestBid(AdType type)
    {
        // Tested before any analytics, so a refused request sends neither a start nor an outcome.
        if (_network == null || !Supports(type))
        {
            Quorvent.Logger.LogError($"{nameof(HeaderBiddingAdapter)}: Unsupported AdType: {type}");
            return;
        }
        Quorvent.Logger.LogInfo("AmazonAdsAdapter: Start " + type + " request");
        var analytics = Quorvent.ServiceLocator.Resolve<Sawmill.Game.Analytics.Sdk.IAnalyticsMediationAdsService>();
        var request = new Sawmill.Game.Analytics.Sdk.CustomAdapterRequestAdData(MediationName, AdapterName, type);
        analytics?.SendCustomAdapterAdRequestStart(request);
        var started = Time.RealtimeSinceStartup;
        // Null means no answer yet, which separates a time-out from a refusal. An answer after the
        // time-out only sets these locals, so one outcome is sent per request.
        bool? answer = null;
        var message = "";
        _network.RequestBid(type switch { AdType.Banner => AdFormat.Banner, AdType.Interstitial => AdFormat.Interstitial, _ => AdFormat.Rewarded },
            (success, m) =>
            {
                answer = success;
                message = m;
            });
        var until = Time.RealtimeSinceStartup + TimeoutOf(type);
        while (answer == null && Time.RealtimeSinceStartup < until) await Frames.NextFrame();
        // A copy of the request with the elapsed real seconds. The answer is tested before the
        // clock, so one that arrives in the frame where time runs out still counts.
        var done = request with { Time = (float)(Time.RealtimeSinceStartup - started) };
        if (answer == true)
        {
            Quorvent.Logger.LogInfo("AmazonAdsAdapter: " + type + ": Request succeed.");
            analytics?.SendCustomAdapterAdRequestSuccess(done);
        }
        else if (answer == false)
        {
            Quorvent.Logger.LogWarning("AmazonAdsAdapter: " + type + ": Failed to request ad: " + "Code: -1 " + "Message: " + message);
            // The callback brings only a message, so the code is fixed at -1.
            analytics?.SendCustomAdapterAdRequestFail(done with { ErrorCode = -1, ErrorMessage = message });
        }
        else
        {
            Quorvent.Logger.LogWarning("AmazonAdsAdapter: " + type + ": request timed out");
            analytics?.SendCustomAdapterAdRequestTimeout(done);
        }
    }
}
