using System.Collections;
using System.Numerics;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Advertising.CrossPromo;

/// <summary>
/// The studio's own promotions as an ad source: a banner from the local data file, in a rotating waterfall, drawn on
/// its own canvas. Only the banner has a controller; the in-game video is asked for by its view, never here.
/// </summary>
public sealed class CrossPromoAdsManager : ICrossPromoAdsManager, IBannerController
{
    public const string DataAssetName = "local_crosspromo_data";
    public const string BannerTrackingName = "crosspromo_banner";
    public const int CheckForNextAdsLoadingMs = 1000;
    public const int NextAdsLoadingDelayAfterErrorMs = 2000;

    private AdsWaterfall? _waterfall;
    private AdsWaterfall? _inGameWaterfall;
    private List<CrossPromoAdData> _inGameAds = new();
    private CrossPromoAdData? _ready;
    private CrossPromoAdData? _shown;
    private CrossPromoBannerView? _view;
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

    public bool IsInitialized { get; private set; }

    public bool WasBannerShown { get; set; }

    public IBannerController BannerController => this;

    public bool IsBannerShowing => _shown != null;

    public string AdvertisingPlacement { get; set; } = "Unknown";

    /// <summary>The promotion on screen, if any.</summary>
    public CrossPromoAdData? Shown => _shown;

    public CrossPromoBannerView? View => _view;

    private static ILogger Logger => Quorvent.Logger;

    private static CrossPromoSettings Settings => Quorvent.Settings.CrossPromoSettings;

    public IEnumerator Initialize()
    {
        var core = QuorventCore.Current;
        if (core.Runtime is { } runtime)
        {
            CrossPromoArt.Register(UiSystem.Get(runtime).Sprites);
            _view = CrossPromoBannerView.Create(this);
        }
        if ((Settings.SupportedAdTypes & (int)AdType.Banner) != 0)
        {
            var name = string.IsNullOrEmpty(Settings.LocalCreativesAsset) ? DataAssetName : Settings.LocalCreativesAsset;
            var appId = Settings.AppId.Length > 0 ? Settings.AppId : core.Runtime?.Platform.App.Identifier ?? "";
            var data = core.Environment.Assets.TryReadText(QuorventEnvironment.AssetPath(name), out var text)
                ? AdSourcesConfiguration.Parse(text, appId, Logger)
                : null;
            if (data == null) Logger.LogError("[CrossPromo] Failed to get cross-promo promotion data.");
            if (data?.InGameAds is { } videos)
            {
                _inGameAds = videos;
                _inGameWaterfall = new AdsWaterfall(videos, Quorvent.ServiceLocator.Resolve<IDataSaver>() ?? new PreferenceStoreDataSaver(), () => Internet.IsReachable);
            }
            if (data?.Banner != null)
            {
                Logger.LogInfo("[CrossPromoService] Ad sources configuration data received.");
                Logger.LogInfo("[CrossPromoService] Received data for ad source of type: Banner");
                var saver = Quorvent.ServiceLocator.Resolve<IDataSaver>() ?? new PreferenceStoreDataSaver();
                _waterfall = new AdsWaterfall(data.Banner, saver, () => Internet.IsReachable);
                StartCycle();
            }
        }
        IsInitialized = true;
        yield break;
    }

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
        while (version == _cycleVersion)
        {
            if (_ready != null)
            {
                await Frames.Delay(CheckForNextAdsLoadingMs / 1000f, DelayType.Realtime);
                continue;
            }
            var next = _waterfall?.Next();
            if (next == null)
            {
                Logger.LogInfo("[CrossPromo] [Banner Manager] Impression queue is empty.");
                break;
            }
            if (IsValid(next))
            {
                Logger.LogInfo("[CrossPromo] [Banner Manager] next ad content is available");
                _ready = next;
                OnAdRespond?.Invoke(this, Params(next, AdActionResultType.Success));
                await Frames.Delay(CheckForNextAdsLoadingMs / 1000f, DelayType.Realtime);
            }
            else
            {
                Logger.LogInfo("[CrossPromo] [Banner Manager] ad config is not valid: CreativeId: " + next.CreativeId);
                await Frames.Delay(NextAdsLoadingDelayAfterErrorMs / 1000f, DelayType.Realtime);
            }
        }
        Logger.LogInfo("[CrossPromo] [Banner Manager] Exit from loading cycle.");
        _cycleRunning = false;
    }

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

    public bool IsAdTypeEnabled(AdType adType)
    {
        if (adType == AdType.Banner) return (Settings.SupportedAdTypes & (int)AdType.Banner) != 0;
        Logger.LogError($"{adType} is not implemented!");
        return false;
    }

    public string GetPlacementForAdType(AdType adType) => adType == AdType.Banner ? AdvertisingPlacement : "";

    public bool IsAdTypeAvailable(AdType adType, string placement) => adType == AdType.Banner && IsBannerAvailable();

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

    public bool IsBannerAvailable() => _shown != null || _ready != null;

    public void ShowBanner(string placement, Action<AdActionResultType>? callback)
    {
        AdvertisingPlacement = placement;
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
        _view?.Open();
        callback?.Invoke(AdActionResultType.Success);
    }

    /// <summary>The refresh: the promotion on screen was watched, the next one takes its place.</summary>
    public void Refresh()
    {
        if (_shown == null) return;
        OnAdFullyWatch?.Invoke(this, Params(_shown, AdActionResultType.Success));
        PutIn();
    }

    private bool PutIn()
    {
        var item = _ready;
        if (item == null) return false;
        _ready = null;
        _waterfall?.MarkShown(item);
        var changed = !ReferenceEquals(item, _shown);
        _shown = item;
        _view?.Fill(item, changed);
        OnAdOpened?.Invoke(this, Params(item, AdActionResultType.Success));
        OnImpression?.Invoke(this, Params(item, AdActionResultType.Success));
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
        _shown = null;
        _view?.Close();
        OnAdClosed?.Invoke(this, Params(was, AdActionResultType.Success));
        callback?.Invoke(AdActionResultType.Success);
    }

    /// <summary>An in-game video can be checked out: one whose clip is among the resources.</summary>
    public bool IsInGameAdAvailable => _inGameAds.Any(a => a.SourceType == ContentSourceType.Resources);

    public CrossPromoAdData? CheckOutInGameAd()
    {
        var item = _inGameWaterfall?.Next();
        if (item != null) _inGameWaterfall!.MarkShown(item);
        return item;
    }

    internal void ReportInGameEvent(CrossPromoAdData item, AdActionResultType result, string placement, string? error = null) =>
        OnAdOpened?.Invoke(this, new AdActionParams(AdType.InGameAds, result, placement)
        {
            CreativeId = item.CreativeId,
            ErrorCode = error == null ? 0 : -1,
            ErrorMessage = error,
            AdFormatName = "crosspromo_ingame_ads",
        });

    internal void ReportInGameClose(CrossPromoAdData item, AdActionResultType result, string placement) =>
        OnAdClosed?.Invoke(this, new AdActionParams(AdType.InGameAds, result, placement)
        {
            CreativeId = item.CreativeId,
            AdFormatName = "crosspromo_ingame_ads",
        });

    public void Click()
    {
        if (_shown != null) OnAdClicked?.Invoke(this, Params(_shown, AdActionResultType.Success));
    }

    private CrossPromoAdActionParams Params(CrossPromoAdData item, AdActionResultType result) =>
        new(AdType.Banner, result, AdvertisingPlacement)
        {
            CreativeId = item.CreativeId,
            CreativeName = item.CreativeName,
            AppName = item.AppName,
            CampaignName = item.CampaignName,
            PlatformAppId = item.AndroidAppId,
            ContentSource = item.SourceType switch
            {
                ContentSourceType.Resources or ContentSourceType.Atlas => "local",
                ContentSourceType.Url => "remote",
                _ => "unknown",
            },
        };
}

/// <summary>
/// The cross-promotion banner on its own canvas: background colour, picture and a pulsing download button. It
/// counts how long the promotion has been on screen, foreground time only, and asks for the next one at the refresh.
/// </summary>
public sealed class CrossPromoBannerView : Component
{
    private const float ScaleDuration = 0.3f;
    private const float PauseDuration = 1.0f;
    private const float ScaleMultiplier = 1.1f;

    private CrossPromoAdsManager _manager = null!;
    private RectTransform _frame = null!;
    private Image _background = null!;
    private Image _picture = null!;
    private RectTransform _download = null!;
    private Label _name = null!;
    private double _onScreen;
    private double _pulse;

    public double SecondsOnScreen => _onScreen;

    public bool IsOpen => _frame.SceneObject.ActiveSelf;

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
        var settings = Quorvent.Settings.CrossPromoSettings.BannerSettings;
        var size = Enum.TryParse<BannerSizeType>(settings.SizeType, out var s) ? s : BannerSizeType.BannerType_Custom;
        var position = Enum.TryParse<BannerPosition>(settings.Position, out var p) ? p : BannerPosition.Bottom;
        var layout = CrossPromoBannerLayout.Compute(size, position, new Vector2(settings.CustomWidth, settings.CustomHeight),
            1080f, 1f, (0, 0, 0, 0), 0, settings.CustomHeight);

        _frame = RectTransform.CreateNode("Banner", root);
        _frame.AnchorMin = _frame.AnchorMax = _frame.Pivot = layout.Anchor;
        _frame.SizeDelta = layout.Size;
        _frame.AnchoredPosition = new Vector2(layout.OffsetLeft - layout.OffsetRight, layout.OffsetBottom - layout.OffsetTop);
        _background = _frame.SceneObject.AddComponent<Image>();
        _frame.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => _manager.Click());

        var picture = RectTransform.CreateNode("Content", _frame);
        picture.AnchorMin = new Vector2(0f, 0f);
        picture.AnchorMax = new Vector2(0f, 1f);
        picture.Pivot = new Vector2(0f, 0.5f);
        picture.SizeDelta = new Vector2(layout.Size.Y * 3.2f, 0f);
        _picture = picture.SceneObject.AddComponent<Image>();
        _picture.RaycastTarget = false;

        var name = RectTransform.CreateNode("AppName", _frame);
        name.StretchToParent();
        name.OffsetMin = new Vector2(layout.Size.Y * 3.2f + 16f, 0f);
        name.OffsetMax = new Vector2(-layout.Size.Y - 24f, 0f);
        _name = name.SceneObject.AddComponent<Label>();
        _name.FontSize = 44f;
        _name.Color = Color.White;
        _name.Alignment = TextAnchor.MiddleCenter;
        _name.RaycastTarget = false;

        _download = RectTransform.CreateNode("Download", _frame);
        _download.AnchorMin = _download.AnchorMax = new Vector2(1f, 0.5f);
        _download.Pivot = new Vector2(1f, 0.5f);
        _download.SizeDelta = new Vector2(layout.Size.Y * 0.8f, layout.Size.Y * 0.8f);
        _download.AnchoredPosition = new Vector2(-24f, 0f);
        _download.SceneObject.AddComponent<Image>().RaycastTarget = false;
        _frame.SceneObject.SetActive(false);
    }

    internal void Fill(CrossPromoAdData item, bool changed)
    {
        var sprites = UiSystem.Get(Runtime).Sprites;
        _background.Color = item.BackgroundColor;
        _name.Text = item.AppName;
        _picture.Sprite = sprites.Get(item.ContentPath[ContentSources.AtlasPrefix.Length..]);
        _download.SceneObject.GetComponent<Image>()!.Sprite = sprites.Get(item.DownloadButtonPath[ContentSources.AtlasPrefix.Length..]);
        if (changed) _onScreen = 0;
    }

    internal void Open()
    {
        _frame.SceneObject.SetActive(true);
        _pulse = 0;
    }

    internal void Close()
    {
        _frame.SceneObject.SetActive(false);
        _download.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!IsOpen || AppState.IsInBackground) return;
        var dt = Runtime.Time.UnscaledDeltaTime;
        _pulse = (_pulse + dt) % (2 * ScaleDuration + PauseDuration);
        var k = _pulse < ScaleDuration ? _pulse / ScaleDuration : _pulse < 2 * ScaleDuration ? 2 - _pulse / ScaleDuration : 0;
        var scale = 1f + (ScaleMultiplier - 1f) * (float)k;
        _download.LocalScale = new Vector3(scale, scale, 1f);

        _onScreen += dt;
        if (_onScreen < Quorvent.Settings.CrossPromoSettings.BannerSettings.RefreshTime) return;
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
        if (!Quorvent.Settings.AdvertisingSettings.IsCrossPromoEnabled) return;
        ServiceLocator.Bind<ICrossPromoAdsManager>().AsSingleton<CrossPromoAdsManager>(true);
    }
}
