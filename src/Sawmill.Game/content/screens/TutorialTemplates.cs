using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The tutorial's layers on the game screen, above the HUD: the fader (darkening layer with its hole, and the iris
/// of the view changes) and over it the hand and the one-line text. Only the darkening layer and the iris take
/// touches, and only while they are shown.
/// </summary>
internal static class TutorialTemplates
{
    public const string FingerSprite = "tutorial_finger";

    // Where the hold hand waits: over the saw and the table, in the middle of the view.
    private static readonly Vector2 HoldPoint = new(0f, 120f);
    private const float TextSize = 76f;

    private static readonly Color Shade = new(0f, 0f, 0f, 0.72f);
    private static readonly Color Skin = Color.FromHex(0xFFE2C4);
    private static readonly Color Outline = Color.FromHex(0x3E2614);

    /// <summary>Builds both layers as the last children of <paramref name="screen"/> and hands them to the mediator.</summary>
    public static void Build(Transform screen, CUIMediator mediator)
    {
        mediator.Fader = BuildFader(screen);
        mediator.Tutorial = BuildTutorial(screen);
    }

    private static CFader BuildFader(Transform screen)
    {
        var root = UiNodes.Stretched("Fader", screen);
        var main = root.SceneObject.AddComponent<CanvasGroup>();

        var darkening = UiNodes.Stretched("Darkening", root);
        var darkeningGroup = darkening.SceneObject.AddComponent<CanvasGroup>();
        darkeningGroup.BlocksRaycasts = false;
        var hole = UiNodes.Anchored("Hole", root, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        var mask = darkening.SceneObject.AddComponent<HoleMask>();
        mask.Color = Shade;
        mask.Target = hole;
        mask.Shape = HoleShape.RoundedRect;
        mask.CornerRadius = 36f;
        mask.Softness = 6f;

        var iris = UiNodes.Stretched("Iris", root);
        var irisOverlay = iris.SceneObject.AddComponent<IrisOverlay>();
        irisOverlay.Shape = IrisShape.Star;
        irisOverlay.StarInnerRatio = 0.6f;
        var opening = UiNodes.Anchored("Opening", iris, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));

        var view = root.SceneObject.AddComponent<FaderView>();
        view.Darkening = darkeningGroup;
        view.Iris = irisOverlay;
        view.Opening = opening;

        var fader = root.SceneObject.AddComponent<CFader>();
        fader.RectTutorial = hole;
        fader.UnmaskTutorial = hole;
        fader.CanvasGroupTutorial = darkeningGroup;
        fader.ChangeStageGO = iris.SceneObject;
        fader.UnmaskChangeStage = opening;
        fader.CanvasGroupMain = main;
        return fader;
    }

    private static CTutorial BuildTutorial(Transform screen)
    {
        var root = UiNodes.Content(screen, HudTemplates.Frame);
        root.SceneObject.Name = "Tutorial";
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var start = UiNodes.Anchored("HoldPoint", root, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), HoldPoint);

        // Between the saw and the hold hand, clear of both.
        var textNode = UiNodes.Anchored("Text", root, new Vector2(0.5f, 0f), new Vector2(1020f, 110f), new Vector2(0f, 700f));
        var shadow = UiNodes.Stretched("Shadow", textNode);
        shadow.AnchoredPosition = new Vector2(4f, -5f);
        var shadowLabel = OneLine(shadow, Outline.WithAlpha(0.85f));
        var text = OneLine(UiNodes.Stretched("Face", textNode), Color.White);

        var tutorial = root.SceneObject.AddComponent<CTutorial>();
        tutorial.TutorHand = BuildHand(root);
        tutorial.StartTransform = start;
        tutorial.TutorText = text;
        tutorial.CanvasGroup = group;
        root.SceneObject.AddComponent<LabelEcho>().Set(text, shadowLabel);
        return tutorial;
    }

    // The instruction stays on one line, shrinking to fit the width.
    private static Label OneLine(RectTransform node, Color color)
    {
        var label = UiNodes.Label(node, string.Empty, TextSize, color);
        label.HorizontalWrap = HorizontalWrapMode.Overflow;
        label.AutoSize = true;
        label.MinFontSize = HudTemplates.MinTextSize;
        label.MaxFontSize = TextSize;
        return label;
    }

    private static CTutorHand BuildHand(Transform parent)
    {
        var node = UiNodes.Anchored("Hand", parent, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var group = node.SceneObject.AddComponent<CanvasGroup>();

        var ring = UiNodes.Anchored("Ring", node, new Vector2(0.5f, 0.5f), new Vector2(170f, 170f));
        var ringImage = UiNodes.Image(ring, Color.White.WithAlpha(0.9f));
        ringImage.Sprite = UiSystem.Get(node.Runtime).Sprites.Get("ring");
        ringImage.RaycastTarget = false;
        ring.LocalScale = Vector3.Zero;

        // The finger turns and pulses about its tip, which sits on the point shown.
        var finger = RectTransform.CreateNode("Finger", node);
        finger.AnchorMin = finger.AnchorMax = new Vector2(0.5f, 0.5f);
        finger.SizeDelta = new Vector2(FingerPainter.Width, FingerPainter.Height) * 1.3f;
        finger.Pivot = FingerPainter.TipPivot;
        finger.AnchoredPosition = Vector2.Zero;
        // Tilted to come in from the lower right, off the text under the point.
        finger.LocalEulerAngles = new Vector3(0f, 0f, 25f);
        var sprites = UiSystem.Get(node.Runtime).Sprites;
        if (!sprites.Contains(FingerSprite)) sprites.Register(FingerSprite, FingerPainter.Paint);
        var fingerImage = UiNodes.Image(finger, Color.White);
        fingerImage.Sprite = sprites.Get(FingerSprite);
        fingerImage.RaycastTarget = false;

        node.SceneObject.SetActive(false);
        var hand = node.SceneObject.AddComponent<CTutorHand>();
        hand.FingerTransform = finger;
        hand.CanvasGroup = group;
        hand.RoundTransform = ring;
        return hand;
    }

    /// <summary>A pointing hand, the index finger up, in its own colours.</summary>
    private static class FingerPainter
    {
        public const int Width = 128;
        public const int Height = 160;

        private static readonly Vector2 Tip = new(46f, 6f);

        /// <summary>The tip as a pivot: Y up, from the lower-left corner.</summary>
        public static Vector2 TipPivot => new(Tip.X / Width, 1f - Tip.Y / Height);

        public static Sprite Paint()
        {
            var finger = Shapes.Segment(new Vector2(46f, 22f), new Vector2(46f, 92f), 15f);
            var palm = Shapes.RoundedBox(new Vector2(68f, 114f), new Vector2(40f, 36f), 22f);
            var knuckles = Shapes.Union(
                Shapes.Circle(new Vector2(72f, 82f), 13f),
                Shapes.Circle(new Vector2(94f, 86f), 12f),
                Shapes.Segment(new Vector2(20f, 100f), new Vector2(32f, 124f), 11f));
            var hand = Shapes.Union(finger, palm, knuckles);
            DistanceField outline = p => hand(p) - 5f;
            return new SpritePainter(Width, Height)
                .Fill(outline, Outline)
                .Fill(hand, Skin)
                .ToSprite(FingerSprite);
        }
    }
}

/// <summary>
/// Keeps the engine overlays in step with the fader's transforms: the iris opening follows the opening node's
/// scale (25 is fully open) and turn, and the darkening layer takes touches only while it can be seen.
/// </summary>
internal sealed class FaderView : Component
{
    private const float OpenScale = 25f;

    public CanvasGroup Darkening { get; set; } = null!;

    public IrisOverlay Iris { get; set; } = null!;

    public Transform Opening { get; set; } = null!;

    protected override void LateUpdate()
    {
        Darkening.BlocksRaycasts = Darkening.Alpha > 0f;
        var open = Opening.LocalScale.X / OpenScale;
        // A star only clears the window once its inner corners pass the window's corners.
        Iris.OpeningScale = Iris.Shape == IrisShape.Star ? open / Iris.StarInnerRatio : open;
        Iris.Rotation = Opening.LocalEulerAngles.Z;
    }
}

/// <summary>Copies a label's text to its shadow when it changes.</summary>
internal sealed class LabelEcho : Component
{
    private Label? _source;
    private Label? _echo;

    public void Set(Label source, Label echo)
    {
        _source = source;
        _echo = echo;
    }

    protected override void LateUpdate()
    {
        if (_source == null || _echo == null || ReferenceEquals(_echo.Text, _source.Text)) return;
        _echo.Text = _source.Text;
    }
}
