/*
 * Draws the state of the simulated ad network by polling it: each frame Update compares the
 * running session and the banner with what was last drawn. A new session goes through Present,
 * which sets up the card once, then through Tick, which moves the countdown, the reward bar and
 * the close button. Taps and the back key go the other way, as Click and Close calls on the
 * network, and the screen follows when a later frame sees the new state. AdIntegrationPanel keeps
 * one overlay in shared state, so its panel can open only after OverlayFor has run.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Sdk.Advertising;

/// <summary>
/// Draws what the simulated ad network shows, on a canvas above everything: the interstitial card with its countdown
/// and then its close button, the rewarded video with "Reward in N s", its bar and a close button throughout, the
/// banner strip at the bottom, and the integration panel. A full-screen ad takes the pointer and the back key.
/// </summary>
public sealed class AdOverlay : Component, IBackKeyTaker
{
    public const float BannerWidth = 840f;
    public const float BannerHeight = 131f;

    private static readonly Color Dim = new(0.05f, 0.06f, 0.09f, 0.96f);
    private static readonly Color Card = Color.FromHex(0x2F6FD6);
    private static readonly Color Rewarded = Color.FromHex(0x7A3FC4);
    private static readonly Color Text = Color.FromHex(0xFFFFFF);
    private static readonly Color Muted = Color.FromHex(0xC9D4E8);
    private static readonly Color CloseColor = Color.FromHex(0x1B1F27);
    private static readonly Color BannerColor = Color.FromHex(0xF4B63A);
    private static readonly Color BannerText = Color.FromHex(0x2A1B05);

    private SimulatedAdNetwork? _network;
    private RectTransform _fullScreen = null!;
    private Image _cardImage = null!;
    private Label _title = null!;
    private Label _source = null!;
    private Label _countdown = null!;
    private RectTransform _barFill = null!;
    private RectTransform _bar = null!;
    private RectTransform _close = null!;
    private RectTransform _banner = null!;
    private Label _bannerLabel = null!;
    private RectTransform _panel = null!;
    private Label _panelLabel = null!;
    /// <summary>
    /// Session the card was last set up for. It is compared by reference, so a second ad of the
    /// same format still counts as new and gets its own texts.
    /// </summary>
    private AdSession? _shown;
    /// <summary>
    /// Whole seconds last written to the countdown; -1 means nothing is written yet, so the first
    /// Tick of a session fills the label.
    /// </summary>
    private int _shownSeconds = -1;
    private AdInfo? _bannerShown;
    /// <summary>
    /// Stays true while one ad follows another without a gap, so the overlay is added to the back
    /// key takers once and removed when no session is left.
    /// </summary>
    private bool _takesBackKey;

    /// <summary>Builds the overlay for <paramref name="network"/> on a persistent canvas of its own.</summary>
    public static AdOverlay Create(SimulatedAdNetwork network)
    {
        var root = RectTransform.CreateNode("SimulatedAds");
        root.SceneObject.MarkPersistent();
        root.SceneObject.AddComponent<Canvas>().SortingOrder = OverlayOrders.SimulatedAd;
        var overlay = root.SceneObject.AddComponent<AdOverlay>();
        // Build fills the node fields that the properties and Update rely on; until it has set the
        // network, Update returns at once.
        overlay.Build(root, network);
        return overlay;
    }

    public bool IsFullScreenUp => _fullScreen.SceneObject.ActiveSelf;

    public bool IsBannerUp => _banner.SceneObject.ActiveSelf;

    /// <summary>
    /// The button's own flag, written by Tick. It keeps its last value after the ad is gone, so
    /// read it together with IsFullScreenUp.
    /// </summary>
    public bool IsCloseShown => _close.SceneObject.ActiveSelf;

    public string CountdownText => _countdown.Text;

    public bool IsIntegrationUp => _panel.SceneObject.ActiveSelf;

    public string IntegrationText => _panelLabel.Text;

    public string BannerCaption => _bannerLabel.Text;

    private void Build(RectTransform root, SimulatedAdNetwork network)
    {
        _network = network;

        _fullScreen = UiNodes.Stretched("FullScreen", root);
        UiNodes.Image(_fullScreen, Dim);
        var card = UiNodes.Anchored("Card", _fullScreen, new Vector2(0.5f), new Vector2(900f, 1300f));
        _cardImage = UiNodes.Image(card, Card);
        // A tap only informs the network; nothing on the overlay changes until Update sees a
        // different session.
        card.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => _network?.Click());
        _title = AddLabel(UiNodes.Anchored("Title", card, new Vector2(0.5f, 1f), new Vector2(820f, 160f), new Vector2(0f, -80f)), "", 70f, Text);
        _source = AddLabel(UiNodes.Anchored("Network", card, new Vector2(0.5f), new Vector2(820f, 100f), new Vector2(0f, 120f)), "", 44f, Muted);
        _countdown = AddLabel(UiNodes.Anchored("Countdown", card, new Vector2(0.5f), new Vector2(820f, 120f), new Vector2(0f, -60f)), "", 60f, Text);
        _bar = UiNodes.Anchored("Bar", card, new Vector2(0.5f, 0f), new Vector2(780f, 36f), new Vector2(0f, 120f));
        UiNodes.Image(_bar, new Color(1f, 1f, 1f, 0.25f));
        _barFill = RectTransform.CreateNode("Fill", _bar);
        // The fill is sized by its anchors alone: with zero size and offset it reaches from the
        // left edge to AnchorMax.X, so 0.25 on the 780 wide bar gives 195. Tick moves only that
        // anchor.
        _barFill.AnchorMin = Vector2.Zero;
        _barFill.AnchorMax = new Vector2(0f, 1f);
        _barFill.Pivot = Vector2.Zero;
        _barFill.SizeDelta = Vector2.Zero;
        _barFill.AnchoredPosition = Vector2.Zero;
        UiNodes.Image(_barFill, Text);
        AddLabel(UiNodes.Anchored("Tap", card, new Vector2(0.5f, 0f), new Vector2(820f, 60f), new Vector2(0f, 40f)), "Sponsored · tap to learn more", 34f, Muted);

        // A sibling of the card, not its child, so closing is not also a tap inside the card's
        // button.
        _close = UiNodes.Anchored("Close", _fullScreen, new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-40f, -60f));
        UiNodes.Image(_close, CloseColor);
        AddLabel(UiNodes.Anchored("X", _close, new Vector2(0.5f), new Vector2(120f, 120f)), "X", 64f, Text);
        _close.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => _network?.Close());
        // Hidden here because Present runs only on a change: with no session and _shown still
        // null, nothing else would hide it before the first ad.
        _fullScreen.SceneObject.SetActive(false);

        _banner = UiNodes.Anchored("Banner", root, new Vector2(0.5f, 0f), new Vector2(BannerWidth, BannerHeight));
        UiNodes.Image(_banner, BannerColor);
        _bannerLabel = AddLabel(UiNodes.Stretched("Text", _banner), "", 40f, BannerText);
        _banner.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => _network?.Click());
        _banner.SceneObject.SetActive(false);
        Kelvane.Drovanel.Advertising.BannerStrips.Add(_banner);

        _panel = UiNodes.Anchored("Integration", root, new Vector2(0.5f), new Vector2(900f, 700f));
        UiNodes.Image(_panel, CloseColor);
        _panelLabel = AddLabel(UiNodes.Stretched("Units", _panel), "", 40f, Text);
        _panel.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => _panel.SceneObject.SetActive(false));
        _panel.SceneObject.SetActive(false);
    }

    /// <summary>Shows the panel of ad units and their state; a tap closes it.</summary>
    public void ShowIntegration(MediationService service)
    {
        var lines = new List<string> { "Mediation integration", "" };
        // The states are read at this moment, so the text does not follow a unit that loads while
        // the panel is open.
        foreach (var implementor in service.Implementors)
            lines.Add($"{implementor.AdType}: unit \"{implementor.AdUnitId}\" {(implementor.IsAvailable ? "loaded" : "not loaded")}");
        lines.Add("");
        lines.Add(service.IsServiceInitialized ? "network initialised" : "network not initialised");
        _panelLabel.Text = string.Join("\n", lines);
        _panel.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_network == null) return;
        var session = _network.Showing;
        // Present has to run before Tick: it resets _shownSeconds, so Tick replaces the countdown
        // left by the previous ad in the same frame.
        if (!ReferenceEquals(session, _shown)) Present(session);
        if (session != null) Tick(session);

        // A running session turns the banner into null here. Once the session ends, the same
        // banner differs from _bannerShown again and is put back.
        var banner = _network.IsBannerVisible && session == null ? _network.Banner : null;
        // Outside the change check below, so the strip is fitted again on each frame while the
        // same banner stays up.
        if (banner != null) Kelvane.Drovanel.Advertising.BannerStrips.Fit(_banner);
        if (!ReferenceEquals(banner, _bannerShown))
        {
            _bannerShown = banner;
            _banner.SceneObject.SetActive(banner != null);
            if (banner != null) _bannerLabel.Text = $"{banner.Network} · {banner.CreativeId}";
        }
    }

    private void Present(AdSession? session)
    {
        _shown = session;
        _shownSeconds = -1;
        _fullScreen.SceneObject.SetActive(session != null);
        if (session != null)
        {
            var rewarded = session.Format == AdFormat.Rewarded;
            _cardImage.Color = rewarded ? Rewarded : Card;
            _title.Text = rewarded ? "Rewarded video" : "Advertisement";
            _source.Text = $"{session.Ad.Network} · {session.Ad.CreativeId}";
            _bar.SceneObject.SetActive(rewarded);
            if (!_takesBackKey) M.Gui?.BackKeyTakers.Add(BackKeyOrder.SimulatedAd, this);
            _takesBackKey = true;
        }
        else if (_takesBackKey)
        {
            _takesBackKey = false;
            M.Gui?.BackKeyTakers.Remove(this);
        }
    }

    private void Tick(AdSession session)
    {
        var now = Runtime.Time.RealtimeSinceStartup;
        var remaining = session.Remaining(now);
        // Rounds up, so 4.2 s left reads as 5 and the text takes its finished form only when no
        // time remains, not during the last second.
        var seconds = (int)Math.Ceiling(remaining);
        _close.SceneObject.SetActive(session.CanClose);
        if (session.Format == AdFormat.Rewarded)
        {
            // Share already played: 2 s left of 5 gives 0.6. A session without length counts as
            // full, which avoids a division by zero, and the clamp below keeps the fill inside the
            // bar.
            var done = session.Length <= 0 ? 1f : (float)(1 - remaining / session.Length);
            _barFill.AnchorMax = new Vector2(Math.Clamp(done, 0f, 1f), 1f);
        }
        // The label changes only with the whole second. The bar and the close button are handled
        // above this return because they can change in between.
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.Text = session.Format == AdFormat.Rewarded
            ? seconds > 0 ? $"Reward in {seconds} s" : "Reward earned"
            : seconds > 0 ? $"Close in {seconds} s" : "";
    }

    /// <summary>The back key closes the ad once it may be closed; while an ad is up nothing behind it hears the key.</summary>
    public bool TakeBackKey()
    {
        // Asks the network and not _shown, so an ad that began or ended since the last Update
        // already counts. The answer does not depend on what Close did.
        if (_network?.Showing == null) return false;
        _network.Close();
        return true;
    }

    private static Label AddLabel(RectTransform node, string text, float size, Color color)
    {
        var label = UiNodes.Label(node, text, size, color);
        // Labels lie over the card, the banner and the close button; as pointer targets they could
        // keep taps from the button below.
        label.RaycastTarget = false;
        return label;
    }
}

/// <summary>Opens the integration panel on the overlay of the running network.</summary>
public static class AdIntegrationPanel
{
    public static void Show(MediationService service)
    {
        // Only reads the holder. Without an overlay there is no network to draw for, so the call
        // logs and ends.
        var overlay = QuorventCore.Current.State<OverlayHolder>().Overlay;
        if (overlay == null) Quorvent.Logger.LogInfo(service.Name + " is not initialized yet.");
        else overlay.ShowIntegration(service);
    }

    internal sealed class OverlayHolder
    {
        public AdOverlay? Overlay;
    }

    /// <summary>The overlay of the running network, made once.</summary>
    public static AdOverlay OverlayFor(SimulatedAdNetwork network)
    {
        var holder = QuorventCore.Current.State<OverlayHolder>();
        // The network matters only to the call that makes the overlay; a later call with another
        // network gets the overlay still bound to the first.
        return holder.Overlay ??= AdOverlay.Create(network);
    }
}
