/*
 * Reads the local promotion data once, then keeps one checked banner in reserve behind the one on
 * screen. Initialize builds the view and the waterfalls and starts the loading cycle; the cycle
 * fills _ready, and PutIn moves that item to _shown, draws it and restarts the cycle if it had
 * stopped. The view times the promotion and calls back into Refresh and Click on the manager. For
 * the in-game video, the caller checks an item out and then reports each stage through the
 * ReportInGame methods, which turn it into events. ShowBanner can succeed once Initialize has run
 * and the cycle has found a usable promotion.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Advertising.CrossPromo;

/// <summary>
/// The studio's own promotions as an ad source: a banner from the local data file, in a rotating waterfall, drawn on
/// its own canvas. Only the banner has a controller; the in-game video is asked for by its view, never here. Every
/// event is a <see cref="CrossPromoAdActionParams"/>.
/// </summary>
public sealed class CrossPromoAdsManager : ICrossPromoAdsManager, IBannerController
{
    /// <summary>
    /// Used when the settings give a null or empty asset name.
    /// </summary>
    public const string DataAssetName = "local_crosspromo_data";
    public const string BannerTrackingName = "crosspromo_banner";
    public const string InGameTrackingName = "crosspromo_ingame_ads";
    public const int CheckForNextAdsLoadingMs = 1000;
    public const int NextAdsLoadingDelayAfterErrorMs = 2000;

    /// <summary>
    /// Null until Initialize finds data for the type. CheckOut then returns null, which the cycle
    /// treats as an empty queue.
    /// </summary>
    private AdsWaterfall? _waterfall;
    private AdsWaterfall? _inGameWaterfall;
    /// <summary>
    /// Kept beside the waterfall so that availability can be answered by source type without taking
    /// an item from the queue.
    /// </summary>
    private List<CrossPromoAdData> _inGameAds = new();
    /// <summary>
    /// Checked and waiting, but not yet marked as shown. The cycle fills it and PutIn empties it;
    /// while it is set, the cycle takes nothing more from the waterfall.
    /// </summary>
    private CrossPromoAdData? _ready;
    /// <summary>
    /// Non-null exactly while a banner counts as showing. HideBanner clears it but leaves _ready
    /// alone, so the waiting promotion serves the next show.
    /// </summary>
    private CrossPromoAdData? _shown;
    private CrossPromoBannerView? _view;
    /// <summary>
    /// Allows one loop at a time; two would overwrite each other's _ready and lose a promotion
    /// taken from the waterfall.
    /// </summary>
    private bool _cycleRunning;
    private int _cycleVersion;

    // Cross-promotion has no requests, try-shows or needed reports of its own.
    public event Action<IAdsManager, IAdActionParams>? OnAdRequest { add { } remove { } }
    public event Action<IAdsManager, IAdActionParams>? OnAdRespond;
    public event Action<IAdsManager, IAdActionParams>? OnAdTryShow { add { } remove { } }
    public event Action<IAdsManager, IAdActionParams>? OnAdOpened;
    public event Action<IAdsManager, IAdActionParams>? OnAdClosed;
    public event Action<IAdsManager, IAdActionParams>? OnAdClicked;
    public event Action<IAdsManager, IAdActionParams>? OnAdNeeded { add { } remove { } }
    public event Action<IAdsManager, IAdActionParams>? OnAdFullyWatch;
    public event Action<IAdsManager, IAdActionParams>? OnImpression;
    public event Action<IAdsManager, IAdActionParams>? OnAdDataRefreshed;
    public event Action<IAdsManager, IAdActionParams>? OnAdLoadingTimeout;

    /// <summary>
    /// Turns true at the end of Initialize even when no data was found, so it says that start-up is
    /// over, not that a banner exists.
    /// </summary>
    public bool IsInitialized { get; private set; }

    public bool WasBannerShown { get; set; }

    public IBannerController BannerController => this;

    public bool IsBannerShowing => _shown != null;

    /// <summary>
    /// Stamped on the banner's event records when they are built, so a change during a show affects
    /// the later events of that same show.
    /// </summary>
    public string AdvertisingPlacement { get; set; } = "Unknown";

    /// <summary>The promotion on screen, if any.</summary>
    public CrossPromoAdData? Shown => _shown;

    public CrossPromoBannerView? View => _view;

    private static ILogger Logger => Quorvent.Logger;

    private static CrossPromoSettings Settings => Quorvent.Settings.CrossPromoSettings;

    /// <summary>
    /// The body starts at the enumerator's first step and finishes within it, as there is no yield
    /// before the end. Events raised here, including the first OnAdRespond, can reach subscribers
    /// while IsInitialized is still false.
    /// </summary>
    public IEnumerator Initialize()
    {
        var core = QuorventCore.Current;
        // The art must be registered before StartCycle, because the cycle's first check for
        // loadable pictures runs at once. Without a runtime there is no view, and each promotion
        // fails that check.
        if (core.Runtime is { } runtime)
        {
            CrossPromoArt.Register(UiSystem.Get(runtime).Sprites);
            _view = CrossPromoBannerView.Create(this);
        }
        // SupportedAdTypes is a bit mask: with Banner as 4 and InGameAds as 8, a value of 12 turns
        // on both and 4 the banner alone.
        var banner = (Settings.SupportedAdTypes & (int)AdType.Banner) != 0;
        var inGame = (Settings.SupportedAdTypes & (int)AdType.InGameAds) != 0;
        if (banner || inGame)
        {
            var name = string.IsNullOrEmpty(Settings.LocalCreativesAsset) ? DataAssetName : Settings.LocalCreativesAsset;
            // The app id in the settings wins, then the platform's own identifier, then an empty
            // string when there is no runtime.
            var appId = Settings.AppId.Length > 0 ? Settings.AppId : core.Runtime?.Platform.App.Identifier ?? "";
            var data = core.Environment.Assets.TryReadText(QuorventEnvironment.AssetPath(name), out var text)
                ? AdSourcesConfiguration.Parse(text, appId, Logger)
                : null;
            // Missing data is logged but does not stop start-up: the waterfalls stay null and
            // requests for ads are answered as not available.
            if (data == null) Logger.LogError("[CrossPromo] Failed to get cross-promo promotion data.");
            else Logger.LogInfo("[CrossPromoService] Ad sources configuration data received.");
            // One saver serves both waterfalls; the preference store steps in when no saver is
            // bound.
            var saver = Quorvent.ServiceLocator.Resolve<IDataSaver>() ?? new PreferenceStoreDataSaver();
            if (banner && data?.Banner != null)
            {
                Logger.LogInfo("[CrossPromoService] Received data for ad source of type: Banner");
                _waterfall = new AdsWaterfall(data.Banner, saver, () => Internet.IsReachable);
                OnAdDataRefreshed?.Invoke(this, new CrossPromoAdActionParams(AdType.Banner, AdActionResultType.Success, AdvertisingPlacement) { TrackingName = BannerTrackingName });
                StartCycle();
            }
            if (inGame && data?.InGameAds is { } videos)
            {
                Logger.LogInfo("[CrossPromoService] Received data for ad source of type: InGameAds");
                _inGameAds = videos;
                _inGameWaterfall = new AdsWaterfall(videos, saver, () => Internet.IsReachable);
                OnAdDataRefreshed?.Invoke(this, new CrossPromoAdActionParams(AdType.InGameAds, AdActionResultType.Success) { TrackingName = InGameTrackingName });
            }
        }
        IsInitialized = true;
        yield break;
    }

    /// <summary>
    /// Can be called at any time: it does nothing while a loop runs. The loop's first pass runs
    /// inside this call up to its first wait, so a promotion may be ready on return.
    /// </summary>
    private void StartCycle()
    {
        if (_cycleRunning) return;
        _cycleRunning = true;
        Cycle(++_cycleVersion).Forget("cross-promotion loading cycle");
    }

    // Keeps one checked promotion ready behind the one on screen.
    private async Task Cycle(int version)
    {
        Logger.LogInfo("[CrossPromo] [Banner Manager] Start loading cycle.");
        // A loop lives as long as its number is the current one; raising _cycleVersion would end
        // it at its next check.
        while (version == _cycleVersion)
        {
            // With a promotion waiting, the loop looks again about once a second, so after PutIn
            // takes it the replacement can come up to a second later.
            if (_ready != null)
            {
                await Frames.Delay(CheckForNextAdsLoadingMs / 1000f, DelayType.Realtime);
                continue;
            }
            var next = CheckOut(AdType.Banner);
            // An empty queue ends the loop instead of polling it. PutIn calls StartCycle after
            // each show, which gives the waterfall another chance.
            if (next == null)
            {
                Logger.LogInfo("[CrossPromo] [Banner Manager] Impression queue is empty.");
                break;
            }
            if (IsValid(next))
            {
                Logger.LogInfo("[CrossPromo] [Banner Manager] next ad content is available");
                // Set before the event, so a handler that calls ShowBanner straight away finds the
                // promotion.
                _ready = next;
                OnAdRespond?.Invoke(this, Record(AdType.Banner, next, AdActionResultType.Success, AdvertisingPlacement));
                await Frames.Delay(CheckForNextAdsLoadingMs / 1000f, DelayType.Realtime);
            }
            else
            {
                Logger.LogInfo("[CrossPromo] [Banner Manager] ad config is not valid: CreativeId: " + next.CreativeId);
                // A rejected promotion is not marked as shown. The longer wait of 2 seconds keeps
                // a queue of unusable items from being run through in a tight loop.
                await Frames.Delay(NextAdsLoadingDelayAfterErrorMs / 1000f, DelayType.Realtime);
            }
        }
        Logger.LogInfo("[CrossPromo] [Banner Manager] Exit from loading cycle.");
        _cycleRunning = false;
    }

    /// <summary>
    /// Both pictures must be loadable, because Fill later uses both paths without checking them
    /// again. The first failure decides, so one error is logged per attempt.
    /// </summary>
    private static bool IsValid(CrossPromoAdData item)
    {
        var runtime = QuorventCore.Current.Runtime;
        if (runtime == null) return false;
        if (!ContentSources.CanLoadPicture(item.ContentPath, runtime, Logger))
        {
            Logger.LogError("Banner image is not loaded.");
            return false;
        }
        if (!ContentSources.CanLoadPicture(item.DownloadButtonPath, runtime, Logger))
        {
            Logger.LogError("Banner download button image is not loaded.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Types other than the banner log an error and return false, even when the in-game source is
    /// on; that one is asked for through HasInGameSource.
    /// </summary>
    public bool IsAdTypeEnabled(AdType adType)
    {
        if (adType == AdType.Banner) return (Settings.SupportedAdTypes & (int)AdType.Banner) != 0;
        Logger.LogError($"{adType} is not implemented!");
        return false;
    }

    public string GetPlacementForAdType(AdType adType) => adType == AdType.Banner ? AdvertisingPlacement : "";

    public bool IsAdTypeAvailable(AdType adType, string placement) => adType == AdType.Banner && IsBannerAvailable();

    /// <summary>
    /// For a banner this stores the placement and runs neither delegate; ShowBanner is what puts it
    /// on screen. Other types are answered with NotAvailable.
    /// </summary>
    public void TryShowAdByModule(AdType adType, string placement, Action? preShow, Action<AdActionResultType>? callback)
    {
        if (adType == AdType.Banner)
        {
            AdvertisingPlacement = placement;
            return;
        }
        callback?.Invoke(AdActionResultType.NotAvailable);
    }

    public void TryHideAdByModule(AdType adType, Action<AdActionResultType>? callback)
    {
        if (adType == AdType.Banner) HideBanner(callback);
        else callback?.Invoke(AdActionResultType.NotAvailable);
    }

    /// <summary>
    /// True during a show as well, since ShowBanner then succeeds without needing a waiting
    /// promotion.
    /// </summary>
    public bool IsBannerAvailable() => _shown != null || _ready != null;

    public void ShowBanner(string placement, Action<AdActionResultType>? callback)
    {
        AdvertisingPlacement = placement;
        // A repeated show succeeds with the promotion already up: it changes the placement but
        // raises no opened or impression event and leaves the waiting item alone.
        if (_shown != null)
        {
            callback?.Invoke(AdActionResultType.Success);
            return;
        }
        if (!PutIn())
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }
        // Must follow PutIn, because Open computes the layout from the height of the picture that
        // PutIn has just filled in.
        _view?.Open();
        callback?.Invoke(AdActionResultType.Success);
    }

    /// <summary>The refresh: the promotion on screen was watched, the next one takes its place.</summary>
    public void Refresh()
    {
        if (_shown == null) return;
        OnAdFullyWatch?.Invoke(this, Record(AdType.Banner, _shown, AdActionResultType.Success, AdvertisingPlacement));
        // The result is ignored on purpose: with nothing waiting, the current promotion stays up
        // for another period, although its full watch has been reported.
        PutIn();
    }

    /// <summary>
    /// Moves the waiting promotion on screen and returns false, with nothing changed, if there is
    /// none. Shared by the first show and the refresh, so each promotion put in gives one opened
    /// and one impression event.
    /// </summary>
    private bool PutIn()
    {
        var item = _ready;
        if (item == null) return false;
        _ready = null;
        // Marked before StartCycle, so that a restarted loop asks the waterfall for the next item
        // with this show already counted.
        _waterfall?.MarkShown(item);
        // False when the waterfall hands out the same object twice running; the view then keeps
        // its clock. After a hide _shown is null, so a new show counts as a change.
        var changed = !ReferenceEquals(item, _shown);
        _shown = item;
        _view?.Fill(item, changed);
        OnAdOpened?.Invoke(this, Record(AdType.Banner, item, AdActionResultType.Success, AdvertisingPlacement));
        OnImpression?.Invoke(this, Record(AdType.Banner, item, AdActionResultType.Success, AdvertisingPlacement));
        StartCycle();
        return true;
    }

    public void HideBanner(Action<AdActionResultType>? callback)
    {
        if (_shown == null)
        {
            callback?.Invoke(AdActionResultType.NotAvailable);
            return;
        }
        var was = _shown;
        // Cleared before the events, so handlers already see IsBannerShowing as false; the local
        // copy keeps the data for the closing record.
        _shown = null;
        _view?.Close();
        OnAdClosed?.Invoke(this, Record(AdType.Banner, was, AdActionResultType.Success, AdvertisingPlacement));
        callback?.Invoke(AdActionResultType.Success);
    }

    /// <summary>Whether the in-game source exists: the type is on in the settings and its promotions came.</summary>
    public bool HasInGameSource => _inGameWaterfall != null;

    /// <summary>An in-game video can be checked out: one whose clip is among the resources.</summary>
    public bool IsInGameAdAvailable => _inGameWaterfall != null && _inGameAds.Any(a => a.SourceType == ContentSourceType.Resources);

    /// <summary>The in-game video to prepare next; it counts as shown once it plays.</summary>
    public CrossPromoAdData? CheckOutInGameAd() => CheckOut(AdType.InGameAds);

    /// <summary>The next promotion of the type's source. Content is only taken for a type whose events can be tracked.</summary>
    internal CrossPromoAdData? CheckOut(AdType adType)
    {
        // Past this check the type is Banner or InGameAds, which is why the two-way choice below
        // is enough.
        if (TrackingNameOf(adType) == null)
        {
            Logger.LogError($"[CrossPromo] AdType event tracking is not supported: {adType}");
            return null;
        }
        return (adType == AdType.Banner ? _waterfall : _inGameWaterfall)?.Next();
    }

    public static string? TrackingNameOf(AdType adType) => adType switch
    {
        AdType.Banner => BannerTrackingName,
        AdType.InGameAds => InGameTrackingName,
        _ => null,
    };

    internal void ReportInGameShown(CrossPromoAdData item, string placement)
    {
        // The show is counted here and not at check-out, so a video that was prepared but did not
        // play is not marked as shown.
        _inGameWaterfall?.MarkShown(item);
        OnAdOpened?.Invoke(this, Record(AdType.InGameAds, item, AdActionResultType.Success, placement));
        OnImpression?.Invoke(this, Record(AdType.InGameAds, item, AdActionResultType.Success, placement));
    }

    /// <summary>
    /// A failed start is reported through OnAdOpened with an Error result. It gives no impression
    /// and does not mark the item as shown.
    /// </summary>
    internal void ReportInGamePlayError(CrossPromoAdData item, string placement, string message) =>
        OnAdOpened?.Invoke(this, Record(AdType.InGameAds, item, AdActionResultType.Error, placement, error: message));

    internal void ReportInGameFullyWatched(CrossPromoAdData item, string placement) =>
        OnAdFullyWatch?.Invoke(this, Record(AdType.InGameAds, item, AdActionResultType.Success, placement));

    internal void ReportInGameClose(CrossPromoAdData item, AdActionResultType result, string placement) =>
        OnAdClosed?.Invoke(this, Record(AdType.InGameAds, item, result, placement));

    internal void ReportInGameClick(CrossPromoAdData item, string placement) =>
        RaiseClick(Record(AdType.InGameAds, item, AdActionResultType.Success, placement));

    /// <summary>
    /// The result is Error but no message is passed, so ErrorCode stays 0; the attempts and seconds
    /// describe the failure.
    /// </summary>
    internal void ReportInGameLoadingTimeout(CrossPromoAdData item, string placement, int attempts, int seconds) =>
        OnAdLoadingTimeout?.Invoke(this, Record(AdType.InGameAds, item, AdActionResultType.Error, placement, attempts: attempts, seconds: seconds));

    public void Click()
    {
        if (_shown != null) RaiseClick(Record(AdType.Banner, _shown, AdActionResultType.Success, AdvertisingPlacement));
    }

    // The click processor attributes the click and opens the store page before anyone hears of the click.
    private void RaiseClick(CrossPromoAdActionParams click)
    {
        if (Quorvent.ServiceLocator.Resolve<ICrossPromoClickProcessor>() is { } processor)
        {
            // A failing processor is logged and swallowed, so that OnAdClicked still reaches its
            // subscribers.
            try
            {
                processor.OnClick(click);
            }
            catch (Exception ex)
            {
                Logger.LogError("[CrossPromo] The click processor failed: " + ex.Message);
            }
        }
        OnAdClicked?.Invoke(this, click);
    }

    /// <summary>
    /// The one place where a promotion becomes an event record. ErrorCode follows from the message:
    /// null gives 0, any text, even an empty one, gives -1.
    /// </summary>
    private static CrossPromoAdActionParams Record(AdType adType, CrossPromoAdData item, AdActionResultType result, string placement,
        string? error = null, int attempts = 0, int seconds = 0) =>
        new(adType, result, placement)
        {
            ErrorCode = error == null ? 0 : -1,
            ErrorMessage = error,
            AttemptCount = attempts,
            TimeoutSeconds = seconds,
            CreativeId = item.CreativeId,
            CreativeName = item.CreativeName,
            AppName = item.AppName,
            CampaignName = item.CampaignName,
            PlatformAppId = item.AndroidAppId,
            ContentSource = ContentSources.SourceName(item.SourceType),
            TrackingName = TrackingNameOf(adType) ?? "",
        };
}

/// <summary>
/// The cross-promotion banner on its own canvas: background colour, picture and a pulsing download button. It
/// counts how long the promotion has been on screen, foreground time only, and asks for the next one at the refresh.
/// </summary>
public sealed class CrossPromoBannerView : Component
{
    /// <summary>
    /// One pulse is 0.3 s growing, 0.3 s shrinking and 1 s at rest, 1.6 s in all, with a peak at
    /// 1.1 times the normal size.
    /// </summary>
    private const float ScaleDuration = 0.3f;
    private const float PauseDuration = 1.0f;
    private const float ScaleMultiplier = 1.1f;

    private CrossPromoAdsManager _manager = null!;
    private RectTransform _frame = null!;
    private Image _background = null!;
    private Image _picture = null!;
    private RectTransform _download = null!;
    private RectTransform _pictureNode = null!;
    private RectTransform _nameNode = null!;
    private Label _name = null!;
    /// <summary>
    /// Seconds of the current promotion; it stands still while the banner is closed or the app is
    /// in the background.
    /// </summary>
    private double _onScreen;
    private double _pulse;

    public double SecondsOnScreen => _onScreen;

    /// <summary>
    /// Goes by the banner frame and not the canvas root, which stays active so that Update keeps
    /// running while the banner is hidden.
    /// </summary>
    public bool IsOpen => _frame.SceneObject.ActiveSelf;

    /// <summary>The layout of the last show.</summary>
    public BannerViewSettings Settings { get; private set; }

    /// <summary>Where the banner sits in its canvas, in canvas units.</summary>
    public Vector2 Position => _frame.AnchoredPosition;

    /// <summary>
    /// Sets the manager and builds the nodes in one call, because Update and the click handler rely
    /// on fields that are null until then.
    /// </summary>
    internal static CrossPromoBannerView Create(CrossPromoAdsManager manager)
    {
        var root = RectTransform.CreateNode("CrossPromoAdViewCanvas");
        root.SceneObject.MarkPersistent();
        root.SceneObject.AddComponent<Canvas>().SortingOrder = OverlayOrders.SimulatedAd;
        var view = root.SceneObject.AddComponent<CrossPromoBannerView>();
        view._manager = manager;
        view.Build(root);
        return view;
    }

    private void Build(RectTransform root)
    {
        _frame = RectTransform.CreateNode("Banner", root);
        _background = _frame.SceneObject.AddComponent<Image>();
        // The whole frame is the button. The picture, name and download image have RaycastTarget
        // off so that they don't take the press from it.
        _frame.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => _manager.Click());

        _pictureNode = RectTransform.CreateNode("Content", _frame);
        _pictureNode.AnchorMin = new Vector2(0f, 0f);
        _pictureNode.AnchorMax = new Vector2(0f, 1f);
        _pictureNode.Pivot = new Vector2(0f, 0.5f);
        _picture = _pictureNode.SceneObject.AddComponent<Image>();
        _picture.RaycastTarget = false;

        _nameNode = RectTransform.CreateNode("AppName", _frame);
        _nameNode.StretchToParent();
        _name = _nameNode.SceneObject.AddComponent<Label>();
        _name.FontSize = 44f;
        _name.Color = Color.White;
        _name.Alignment = TextAnchor.MiddleCenter;
        _name.RaycastTarget = false;

        _download = RectTransform.CreateNode("Download", _frame);
        _download.AnchorMin = _download.AnchorMax = new Vector2(1f, 0.5f);
        _download.Pivot = new Vector2(1f, 0.5f);
        _download.AnchoredPosition = new Vector2(-24f, 0f);
        _download.SceneObject.AddComponent<Image>().RaycastTarget = false;
        _frame.SceneObject.SetActive(false);
        Kelvane.Drovanel.Advertising.BannerStrips.Add(_frame);
    }

    /// <summary>The layout of the settings for the window as it is now: its scale and safe-area insets.</summary>
    private void Layout()
    {
        var settings = Quorvent.Settings.CrossPromoSettings.BannerSettings;
        // Text that is not a known size or position falls back to the custom size and the bottom
        // edge.
        var size = Enum.TryParse<BannerSizeType>(settings.SizeType, out var s) ? s : BannerSizeType.BannerType_Custom;
        var position = Enum.TryParse<BannerPosition>(settings.Position, out var p) ? p : BannerPosition.Bottom;
        var ui = UiSystem.Get(Runtime);
        var insets = ui.SafeAreaInsets;
        // Uses the picture's own height, or the custom height while no sprite is set.
        var contentHeight = _picture.Sprite?.Height ?? settings.CustomHeight;
        // The desktop has no system bars of its own, so the safe area is the only inset.
        Settings = CrossPromoBannerLayout.Compute(size, position, new Vector2(settings.CustomWidth, settings.CustomHeight),
            Canvas.ReferenceWidth, ui.ScaleFactor, (insets.Top, insets.Right, insets.Bottom, insets.Left), 0f, contentHeight);

        var layout = Settings;
        // Anchor and pivot are the same point, so the offsets below are measured from the edge or
        // corner the banner sits at.
        _frame.AnchorMin = _frame.AnchorMax = _frame.Pivot = layout.Anchor;
        _frame.SizeDelta = layout.Size;
        // Left and bottom offsets push the banner right and up, right and top ones push it back: a
        // bottom offset of 20 with a top of 0 gives y = 20.
        _frame.AnchoredPosition = new Vector2(layout.OffsetLeft - layout.OffsetRight, layout.OffsetBottom - layout.OffsetTop);
        // 3.2 is the 320 by 100 shape of the painted banners. At height 100 the picture is 320
        // wide, the name starts at 336 and ends 124 before the right edge, and the 80-wide button,
        // 24 from that edge, leaves a gap of 20.
        _pictureNode.SizeDelta = new Vector2(layout.Size.Y * 3.2f, 0f);
        _nameNode.OffsetMin = new Vector2(layout.Size.Y * 3.2f + 16f, 0f);
        _nameNode.OffsetMax = new Vector2(-layout.Size.Y - 24f, 0f);
        _download.SizeDelta = new Vector2(layout.Size.Y * 0.8f, layout.Size.Y * 0.8f);
    }

    internal void Fill(CrossPromoAdData item, bool changed)
    {
        var sprites = UiSystem.Get(Runtime).Sprites;
        _background.Color = item.BackgroundColor;
        _name.Text = item.AppName;
        // The prefix is cut off by length alone, so both paths must begin with it; a shorter path
        // would throw.
        _picture.Sprite = sprites.Get(item.ContentPath[ContentSources.AtlasPrefix.Length..]);
        _download.SceneObject.GetComponent<Image>()!.Sprite = sprites.Get(item.DownloadButtonPath[ContentSources.AtlasPrefix.Length..]);
        if (changed) _onScreen = 0;
    }

    internal void Open()
    {
        Layout();
        _frame.SceneObject.SetActive(true);
        _pulse = 0;
    }

    internal void Close()
    {
        _frame.SceneObject.SetActive(false);
        // Update stops scaling once the banner is closed, so a button caught in mid-pulse would
        // otherwise keep that size.
        _download.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        Kelvane.Drovanel.Advertising.BannerStrips.Fit(_frame);
        // Leaves before any time is added, so background frames count neither towards the pulse
        // nor towards the refresh.
        if (AppState.IsInBackground) return;
        var dt = Runtime.Time.UnscaledDeltaTime;
        _pulse = (_pulse + dt) % (2 * ScaleDuration + PauseDuration);
        // k rises from 0 to 1, falls back and rests at 0: at 0.15 s it is 0.5 (scale 1.05), at 0.3
        // s it is 1 (1.1), at 0.45 s 0.5 again, and from 0.6 s on 0.
        var k = _pulse < ScaleDuration ? _pulse / ScaleDuration : _pulse < 2 * ScaleDuration ? 2 - _pulse / ScaleDuration : 0;
        var scale = 1f + (ScaleMultiplier - 1f) * (float)k;
        _download.LocalScale = new Vector3(scale, scale, 1f);

        _onScreen += dt;
        if (_onScreen < Quorvent.Settings.CrossPromoSettings.BannerSettings.RefreshTime) return;
        // Reset before the call, so that when no promotion is waiting the next try comes after a
        // full period and not on the next frame.
        _onScreen = 0;
        _manager.Refresh();
    }
}

/// <summary>Binds the cross-promotion source when the settings turn it on.</summary>
public sealed class CrossPromoInstaller : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.AdvertisingService;

    protected override void Install()
    {
        // With the switch off nothing is bound here, so code that resolves the manager must cope
        // with its absence.
        if (!Quorvent.Settings.AdvertisingSettings.IsCrossPromoEnabled) return;
        ServiceLocator.Bind<ICrossPromoAdsManager>().AsSingleton<CrossPromoAdsManager>(true);
    }
}
