using System.Globalization;
using System.Numerics;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;

namespace Sawmill.Game.Sdk.Advertising.CrossPromo;

public enum InGameAdsViewStatus
{
    NoAdAvailable = 0,
    WaitingForAdAvailable = 1,
    PreparingVideoPlayer = 2,
    Ready = 3,
    Failed = 4,
    Playing = 5,
    Timeout = 6,
}

/// <summary>
/// The game's own video player for in-game promotions. A clip is a resource: its length in seconds on the first line
/// and the painted scene it animates on the second. It is ready a moment after it opens, and plays on the loop's
/// real-time clock; a scene that cannot be found is a play error.
/// </summary>
public sealed class InGameVideoPlayer
{
    public const float DefaultPrepareSeconds = 0.3f;

    private double _openedAt = -1;
    private double _startedAt = -1;
    private bool _ended;

    /// <summary>Raised with the player's message when the clip cannot be played.</summary>
    public event Action<string>? ErrorReceived;

    /// <summary>Raised once when the clip has played to its end.</summary>
    public event Action? EndReached;

    /// <summary>How long opening a clip takes before it can play.</summary>
    public float PrepareSeconds { get; set; } = DefaultPrepareSeconds;

    public float Length { get; private set; }

    /// <summary>The painted scene the clip animates, a picture name of the sprite registry.</summary>
    public string Scene { get; private set; } = "";

    public bool IsOpen { get; private set; }

    public bool IsReady => IsOpen && !IsPlaying && Now - _openedAt >= PrepareSeconds;

    public bool IsPlaying => _startedAt >= 0;

    public string? Error { get; private set; }

    /// <summary>Share of the clip played so far, 0 to 1.</summary>
    public double Played => !IsPlaying || Length <= 0 ? 0 : Math.Clamp((Now - _startedAt) / Length, 0, 1);

    private static double Now => Time.RealtimeSinceStartup;

    public bool Open(string path)
    {
        Stop();
        var name = path.StartsWith(ContentSources.ResourcesPrefix, StringComparison.Ordinal) ? path[ContentSources.ResourcesPrefix.Length..] : path;
        var assets = QuorventCore.Current.Environment.Assets;
        if (!assets.TryReadText(name, out var text))
        {
            Error = "[CrossPromo] ResourcesContentProvider: Resource not found at path: " + name;
            return false;
        }
        var lines = text.Split('\n');
        if (!float.TryParse(lines[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var length) || length <= 0 || !float.IsFinite(length))
        {
            Error = "[CrossPromo] Video clip has no length: " + name;
            return false;
        }
        Length = length;
        Scene = lines.Length > 1 ? lines[1].Trim() : "";
        Error = null;
        IsOpen = true;
        _openedAt = Now;
        return true;
    }

    /// <summary>Starts the clip once it is ready; its scene must be among <paramref name="sprites"/>.</summary>
    public bool Play(SpriteRegistry sprites)
    {
        if (!IsReady) return false;
        if (Scene.Length == 0 || !sprites.Contains(Scene))
        {
            Error = "[CrossPromo] Video clip cannot be played: no scene " + Scene;
            ErrorReceived?.Invoke(Error);
            return false;
        }
        _startedAt = Now;
        _ended = false;
        return true;
    }

    /// <summary>Called each frame while playing: reports the end once.</summary>
    public void Tick()
    {
        if (!IsPlaying || _ended || Played < 1) return;
        _ended = true;
        EndReached?.Invoke();
    }

    public void Stop()
    {
        IsOpen = false;
        _startedAt = -1;
        _ended = false;
    }
}

/// <summary>
/// The in-game promotion on a screen: prepares the next video with a time-out per attempt (3, 5, 7, then 10 s),
/// plays it with a progress bar, a close and an open button, and closes it as watched when more than 80 % was played.
/// Nothing asks for it on its own: a screen places it and calls <see cref="TryPlay"/>.
/// </summary>
public sealed class InGameAdsViewController : Component
{
    public static readonly int[] DefaultTimeouts = [3, 5, 7, 10];

    private const float SourceCheckSeconds = 0.1f;
    private const float AvailabilityCheckSeconds = 0.25f;
    private const float PlayerCheckSeconds = 0.1f;

    private static readonly Color Frame = Color.FromHex(0x151A22);
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.25f);
    private static readonly Color BarFill = Color.FromHex(0xF4B63A);
    private static readonly Color OpenColor = Color.FromHex(0x2BB24C);
    private static readonly Color CloseColor = new(0f, 0f, 0f, 0.6f);

    private string _placement = "";
    private int[] _timeouts = DefaultTimeouts;
    private InGameAdsViewStatus _status = InGameAdsViewStatus.NoAdAvailable;
    private bool _isPlayInvoked;
    private int _timeoutAttempts;
    private bool _isPreparing;
    private int _version;
    private CrossPromoAdData? _ad;

    private RectTransform _view = null!;
    private Image _scene = null!;
    private RectTransform _cart = null!;
    private RectTransform _sun = null!;
    private RectTransform _barFill = null!;
    private Label _appName = null!;

    public string Placement => _placement;

    public InGameAdsViewStatus Status => _status;

    public int TimeoutAttempts => _timeoutAttempts;

    public InGameVideoPlayer Player { get; } = new();

    public bool IsPreparing => _isPreparing;

    public bool IsShown => _view.SceneObject.ActiveSelf;

    /// <summary>The share of the clip the progress bar shows.</summary>
    public float BarShare => _barFill.AnchorMax.X;

    public RectTransform CloseButton { get; private set; } = null!;

    public RectTransform OpenButton { get; private set; } = null!;

    private static CrossPromoAdsManager? Source =>
        QuorventAdvertising.AdvertisingManager?.CrossPromoAdsManager as CrossPromoAdsManager;

    private static ILogger Logger => Quorvent.Logger;

    /// <summary>Places the view, hidden, filling <paramref name="parent"/>; time-outs come from the settings unless given.</summary>
    public static InGameAdsViewController Create(RectTransform parent, string placement, int[]? timeouts = null)
    {
        var node = UiNodes.Stretched("InGameAdsView", parent);
        var view = node.SceneObject.AddComponent<InGameAdsViewController>();
        view._placement = placement;
        var configured = timeouts ?? Quorvent.Settings.CrossPromoSettings.InGameAdsSettings.Timeouts;
        view._timeouts = configured is { Length: > 0 } && configured.All(t => t > 0) ? configured.ToArray() : DefaultTimeouts;
        view.Build(node);
        return view;
    }

    /// <summary>Seconds the attempt after <paramref name="attempts"/> time-outs may take: the last entry once past the end.</summary>
    public int TimeoutFor(int attempts) => _timeouts[Math.Clamp(attempts, 0, _timeouts.Length - 1)];

    private void Build(RectTransform root)
    {
        _view = UiNodes.Stretched("Video", root);
        UiNodes.Image(_view, Frame);
        // Taps on the video itself do nothing, but they must not reach the screen under it.
        _view.SceneObject.AddComponent<Button>();

        var picture = UiNodes.Stretched("Scene", _view);
        picture.OffsetMin = new Vector2(0f, 200f);
        _scene = UiNodes.Image(picture, Color.White);
        _scene.RaycastTarget = false;
        _sun = UiNodes.Anchored("Sun", picture, new Vector2(0f, 1f), new Vector2(110f, 110f));
        UiNodes.Image(_sun, Color.FromHex(0xFFF2B0), "circle").RaycastTarget = false;
        _cart = UiNodes.Anchored("Cart", picture, new Vector2(0f, 0f), new Vector2(170f, 120f));
        UiNodes.Image(_cart, Color.White, CrossPromoArt.Atlas + "/cart").RaycastTarget = false;

        _appName = UiNodes.Label(UiNodes.Anchored("AppName", _view, new Vector2(0f, 0f), new Vector2(520f, 120f), new Vector2(40f, 36f)),
            "", 56f, Color.White, TextAnchor.MiddleLeft);
        _appName.RaycastTarget = false;

        var bar = UiNodes.Anchored("Progress", _view, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 190f));
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.SizeDelta = new Vector2(0f, 16f);
        UiNodes.Image(bar, BarBack).RaycastTarget = false;
        _barFill = RectTransform.CreateNode("Fill", bar);
        _barFill.AnchorMin = Vector2.Zero;
        _barFill.AnchorMax = new Vector2(0f, 1f);
        _barFill.Pivot = Vector2.Zero;
        _barFill.SizeDelta = Vector2.Zero;
        UiNodes.Image(_barFill, BarFill).RaycastTarget = false;

        OpenButton = UiNodes.Anchored("Open", _view, new Vector2(1f, 0f), new Vector2(300f, 120f), new Vector2(-40f, 36f));
        UiNodes.Image(OpenButton, OpenColor, "pill");
        UiNodes.Label(UiNodes.Stretched("Text", OpenButton), "Open", 52f, Color.White).RaycastTarget = false;
        OpenButton.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => Open());

        CloseButton = UiNodes.Anchored("Close", _view, new Vector2(1f, 1f), new Vector2(100f, 100f), new Vector2(-24f, -24f));
        UiNodes.Image(CloseButton, CloseColor, "circle");
        UiNodes.Image(UiNodes.Anchored("X", CloseButton, new Vector2(0.5f), new Vector2(56f, 56f)), Color.White, "cross").RaycastTarget = false;
        CloseButton.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => Close());

        Player.ErrorReceived += OnPlayError;
        Player.EndReached += OnEndReached;
        _view.SceneObject.SetActive(false);
    }

    protected override void Start() => Prepare();

    protected override void Update()
    {
        if (_status != InGameAdsViewStatus.Playing) return;
        Player.Tick();
        var played = (float)Player.Played;
        _barFill.AnchorMax = new Vector2(played, 1f);
        // The clip's motion: the cart crosses the scene and the sun climbs.
        var scene = (RectTransform)_scene.SceneObject.Transform;
        var width = scene.Rect.Width;
        var height = scene.Rect.Height;
        // The scene's track runs 26 of its 240 rows above the bottom; the cart's wheels end 8 units above its own.
        var rattle = MathF.Abs(MathF.Sin(played * Player.Length * 9f)) * 3f;
        _cart.AnchoredPosition = new Vector2(-90f + (width + 180f) * played, height * 26f / 240f - 10f + rattle);
        _sun.AnchoredPosition = new Vector2(width * (0.62f + 0.2f * played), -height * (0.42f - 0.25f * played));
    }

    protected override void OnDestroy() => CancelPreparation();

    /// <summary>Starts preparing the next video unless one is being prepared or the view is busy with one.</summary>
    public void Prepare()
    {
        Logger.LogInfo("[CrossPromo] Prepare ad");
        if (_isPreparing || _status is not (InGameAdsViewStatus.NoAdAvailable or InGameAdsViewStatus.Timeout)) return;
        _isPreparing = true;
        PrepareAdAsync(++_version).Forget("in-game ad preparation");
    }

    private void CancelPreparation()
    {
        _version++;
        _isPreparing = false;
    }

    private async Task PrepareAdAsync(int version)
    {
        while (_status is not (InGameAdsViewStatus.Ready or InGameAdsViewStatus.Playing) && version == _version)
        {
            Logger.LogInfo($"[CrossPromo] InGameAd Prepare ad {_status}");
            await PrepareAdInternalAsync(version);
        }
        if (version != _version)
        {
            Logger.LogInfo($"[CrossPromo] InGameAd Prepare ad cancelled with status {_status} {_placement}");
            return;
        }
        Logger.LogInfo($"[CrossPromo] Exit while loop with status {_status}");
        _isPreparing = false;
        if (_status == InGameAdsViewStatus.Ready && _isPlayInvoked) Play();
    }

    // One attempt: wait for the source and an ad, open its clip and give the player the attempt's time to get ready.
    private async Task PrepareAdInternalAsync(int version)
    {
        _status = InGameAdsViewStatus.WaitingForAdAvailable;
        while (Source is not { HasInGameSource: true } && version == _version) await Frames.Delay(SourceCheckSeconds, DelayType.Realtime);
        while (Source is { IsInGameAdAvailable: false } && version == _version) await Frames.Delay(AvailabilityCheckSeconds, DelayType.Realtime);
        var source = Source;
        var ad = version == _version ? source?.CheckOutInGameAd() : null;
        if (ad == null || source == null)
        {
            Logger.LogInfo($"[CrossPromo] PrepareAdInternalAsync returned cuz cancelled or {_status}");
            if (version == _version) await Frames.Delay(CrossPromoAdsManager.NextAdsLoadingDelayAfterErrorMs / 1000f, DelayType.Realtime);
            return;
        }
        if (!Player.Open(ad.ContentPath))
        {
            Logger.LogError(Player.Error!);
            await Frames.Delay(CrossPromoAdsManager.NextAdsLoadingDelayAfterErrorMs / 1000f, DelayType.Realtime);
            return;
        }
        _ad = ad;
        _status = InGameAdsViewStatus.PreparingVideoPlayer;
        var allowed = TimeoutFor(_timeoutAttempts);
        var until = Time.RealtimeSinceStartup + allowed;
        while (!Player.IsReady && !Player.IsPlaying && Time.RealtimeSinceStartup < until && version == _version)
            await Frames.Delay(PlayerCheckSeconds, DelayType.Realtime);
        if (version != _version)
        {
            Logger.LogInfo($"[CrossPromo] PrepareAdInternalAsync returned cuz cancelled or {_status}");
            return;
        }
        if (Player.IsReady)
        {
            _status = InGameAdsViewStatus.Ready;
            return;
        }
        Player.Stop();
        Logger.LogWarning($"{nameof(InGameAdsViewController)} : video was not ready in {allowed} s");
        _status = InGameAdsViewStatus.Timeout;
        _timeoutAttempts++;
        source.ReportInGameLoadingTimeout(ad, _placement, _timeoutAttempts, allowed);
    }

    /// <summary>Shows and plays the prepared video; asked before one is ready, it plays as soon as one is.</summary>
    public bool TryPlay()
    {
        Logger.LogInfo("[CrossPromo] TryPlay");
        _isPlayInvoked = true;
        if (_status != InGameAdsViewStatus.Ready || _ad == null) return false;
        Play();
        return _status == InGameAdsViewStatus.Playing;
    }

    private void Play()
    {
        Logger.LogInfo("[CrossPromo] Play");
        CancelPreparation();
        _isPlayInvoked = false;
        var ad = _ad!;
        Show(ad);
        _status = InGameAdsViewStatus.Playing;
        Source?.ReportInGameShown(ad, _placement);
        if (Player.Play(UiSystem.Get(Runtime).Sprites)) Prepare();
    }

    private void Show(CrossPromoAdData ad)
    {
        var sprites = UiSystem.Get(Runtime).Sprites;
        _scene.Sprite = sprites.Contains(Player.Scene) ? sprites.Get(Player.Scene) : null;
        _appName.Text = ad.AppName;
        _barFill.AnchorMax = new Vector2(0f, 1f);
        _view.SceneObject.SetActive(true);
    }

    private void Hide() => _view.SceneObject.SetActive(false);

    private void OnPlayError(string message)
    {
        if (_ad != null) Source?.ReportInGamePlayError(_ad, _placement, message);
        Logger.LogError(message);
        Player.Stop();
        Hide();
        _ad = null;
        _status = InGameAdsViewStatus.Failed;
        RetryAfterError(++_version).Forget("in-game ad retry");
    }

    private async Task RetryAfterError(int version)
    {
        await Frames.Delay(CrossPromoAdsManager.NextAdsLoadingDelayAfterErrorMs / 1000f, DelayType.Realtime);
        if (version != _version || _status != InGameAdsViewStatus.Failed) return;
        _status = InGameAdsViewStatus.NoAdAvailable;
        Prepare();
    }

    private void OnEndReached()
    {
        if (_ad != null) Source?.ReportInGameFullyWatched(_ad, _placement);
    }

    /// <summary>The open button: the promoted app's page, reported as a click.</summary>
    public void Open()
    {
        if (_status == InGameAdsViewStatus.Playing && _ad != null) Source?.ReportInGameClick(_ad, _placement);
    }

    /// <summary>Closes the video: watched past 80 % is a success, else a skip; then the next one is prepared.</summary>
    public AdActionResultType Close()
    {
        CancelPreparation();
        var result = InGameAdsRules.CloseResult(Player.Played);
        var wasPlaying = _status == InGameAdsViewStatus.Playing;
        Player.Stop();
        Hide();
        if (wasPlaying && _ad != null) Source?.ReportInGameClose(_ad, result, _placement);
        _ad = null;
        _isPlayInvoked = false;
        _status = InGameAdsViewStatus.NoAdAvailable;
        Prepare();
        return result;
    }
}
