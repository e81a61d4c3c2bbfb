/*
 * Builds the privacy pop-up's node tree in code and registers the builder under the pop-up's
 * template name. Build lays a dimmed canvas over the window and puts both a portrait and a
 * landscape window inside one safe-area node. The controller it attaches later fits that node to
 * the screen's insets, fills in the words and shows one of the two windows. The small helpers at
 * the end turn margins, corners and sizes into anchors and offsets, in canvas units with y
 * pointing up.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Services.Overlays;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The privacy pop-up's template: a dimmed window under a panel with the icon, the header, the text, the two
/// document links and Continue. Portrait: 0.9 x 0.7 of the safe area. Landscape: 0.6 x 0.9, at most 900 x 650
/// units, with the icon beside the header and the links beside Continue.
/// </summary>
public static class PrivacyPolicyPopupTemplate
{
    /// <summary>Above the loading screen and the game's dialogs, below the consent form and the web page.</summary>
    public const int CanvasOrder = 750;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = Color.FromHex(0xFFF4DC);
    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color Link = Color.FromHex(0x1565C0);
    private static readonly Color Accept = Color.FromHex(0x4CAF50);
    private static readonly Color Plate = Color.FromHex(0xF2A33A);

    /// <summary>
    /// Only hands over the builder; the nodes are made when the template is built.
    /// </summary>
    public static void Register(TemplateRegistry templates) => templates.Register(PrivacyPolicyConstants.PopupTemplateName, Build);

    private static SceneObject Build(Transform? parent)
    {
        var root = RectTransform.CreateNode(PrivacyPolicyConstants.PopupTemplateName, parent);
        root.SceneObject.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        // Covers the whole window, so nothing under the pop-up takes a touch.
        Fill(root, Dim);
        var safeArea = Stretched("SafeArea", root);
        var controller = root.SceneObject.AddComponent<PrivacyPolicyController>();
        // The controller's Awake uses the safe area and both windows, so they have to be set
        // before it runs.
        controller.SafeAreaRect = safeArea;
        controller.DefaultIcon = UiSystem.Get(root.Runtime).Sprites.Get("gear");
        controller.PortraitWindow = Portrait(safeArea);
        controller.LandscapeWindow = Landscape(safeArea);
        return root.SceneObject;
    }

    private static PrivacyWindowView Portrait(RectTransform safeArea)
    {
        // The panel is cut into bands. From the top: icon 60 to 280, header 310 to 440, text from
        // 460. From the bottom: Continue 80 to 220, links 260 to 360, text from 400. Moving one
        // band means checking its neighbours; the text takes the height that is left.
        var view = Window("Portrait", safeArea, 0.9f, 0.7f, 0, 0);
        var popup = view.PopupRect;
        view.IconSource = Icon(popup, new Vector2(0.5f, 1f), new Vector2(0f, -60f), 220f);
        view.HeaderText = Text(Edge("Header", popup, top: true, left: 60f, right: 60f, offset: 310f, height: 130f), 60f, TextAnchor.MiddleCenter);
        view.DescriptionText = Text(Between("Text", popup, left: 60f, right: 60f, top: 460f, bottom: 400f), 40f, TextAnchor.UpperLeft);
        (view.PrivacyLinkButton, view.PrivacyLinkText) = LinkButton("PrivacyLink", popup, new Vector2(0.5f, 0f), new Vector2(-220f, 260f), new Vector2(400f, 100f), 40f);
        (view.TermsLinkButton, view.TermsLinkText) = LinkButton("TermsLink", popup, new Vector2(0.5f, 0f), new Vector2(220f, 260f), new Vector2(400f, 100f), 40f);
        (view.AcceptButton, view.AcceptButtonText) = AcceptButton(popup, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(620f, 140f), 56f);
        return view;
    }

    private static PrivacyWindowView Landscape(RectTransform safeArea)
    {
        // Icon and header share the band from 24 to 120 below the top. In the bottom row the links
        // end at 366 from the left, and Continue takes 240 plus a margin of 28 on the right, 634
        // in all. A safe area 1080 units wide gives a panel of 648, which leaves 14 between them.
        var view = Window("Landscape", safeArea, 0.6f, 0.9f, 900, 650);
        var popup = view.PopupRect;
        view.IconSource = Icon(popup, new Vector2(0f, 1f), new Vector2(28f, -24f), 96f);
        view.HeaderText = Text(Edge("Header", popup, top: true, left: 140f, right: 28f, offset: 24f, height: 96f), 36f, TextAnchor.MiddleLeft);
        view.DescriptionText = Text(Between("Text", popup, left: 28f, right: 28f, top: 132f, bottom: 116f), 24f, TextAnchor.UpperLeft);
        (view.PrivacyLinkButton, view.PrivacyLinkText) = LinkButton("PrivacyLink", popup, new Vector2(0f, 0f), new Vector2(20f, 28f), new Vector2(170f, 72f), 24f);
        (view.TermsLinkButton, view.TermsLinkText) = LinkButton("TermsLink", popup, new Vector2(0f, 0f), new Vector2(196f, 28f), new Vector2(170f, 72f), 24f);
        (view.AcceptButton, view.AcceptButtonText) = AcceptButton(popup, new Vector2(1f, 0f), new Vector2(-28f, 24f), new Vector2(240f, 80f), 34f);
        return view;
    }

    private static PrivacyWindowView Window(string name, RectTransform safeArea, float width, float height, int maxWidth, int maxHeight)
    {
        // The outer node fills the safe area and carries the view; only the inner Popup node is
        // the visible panel. The panel gets no size here: the controller's Layout passes the safe
        // area to the view's UpdateSize.
        var node = Stretched(name, safeArea);
        var view = node.SceneObject.AddComponent<PrivacyWindowView>();
        view.WidthRelativeToScreen = width;
        view.HeightRelativeToScreen = height;
        view.MaxWidth = maxWidth;
        view.MaxHeight = maxHeight;
        var popup = RectTransform.CreateNode("Popup", node);
        // Anchored and pivoted at the centre, so a change of size spreads evenly to both sides.
        popup.AnchorMin = popup.AnchorMax = popup.Pivot = new Vector2(0.5f);
        Fill(popup, Panel, "panel");
        view.PopupRect = popup;
        return view;
    }

    private static Image Icon(RectTransform popup, Vector2 anchor, Vector2 position, float size)
    {
        var plate = Anchored("Icon", popup, anchor, position, new Vector2(size));
        Fill(plate, Plate).Sprite = UiSystem.Get(popup.Runtime).Sprites.Get("circle");
        // The picture takes 0.7 of the plate, 154 of 220 in portrait, which leaves a rim of the
        // plate around it. The picture's image is the one returned, so the view's IconSource is
        // not the plate.
        var picture = Anchored("Picture", plate, new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.7f));
        picture.Pivot = new Vector2(0.5f);
        return Fill(picture, Ink);
    }

    // A link's face is clear: its text alone shows, and the face still takes the touch.
    private static (Button, Label) LinkButton(string name, RectTransform popup, Vector2 anchor, Vector2 position, Vector2 size, float font) =>
        Button(name, popup, anchor, position, size, font, new Color(1f, 1f, 1f, 0f), null, Link);

    private static (Button, Label) AcceptButton(RectTransform popup, Vector2 anchor, Vector2 position, Vector2 size, float font) =>
        Button("Continue", popup, anchor, position, size, font, Accept, "pill", Color.White);

    private static (Button, Label) Button(string name, RectTransform popup, Vector2 anchor, Vector2 position, Vector2 size, float font,
        Color face, string? sprite, Color ink)
    {
        var node = Anchored(name, popup, anchor, position, size);
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = Fill(node, face, sprite);
        var label = Text(Stretched("Caption", node), font, TextAnchor.MiddleCenter);
        // Text has already coloured the label with Ink, so the button's own colour has to be set
        // afterwards.
        label.Color = ink;
        return (button, label);
    }

    private static RectTransform Stretched(string name, Transform parent) => OverlayNodes.Stretched(name, parent);

    private static Image Fill(RectTransform node, Color color, string? sprite = null) => OverlayNodes.Fill(node, color, sprite);

    private static Label Text(RectTransform node, float size, TextAnchor alignment) =>
        OverlayNodes.Text(node, string.Empty, size, Ink, alignment);

    private static RectTransform Anchored(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = RectTransform.CreateNode(name, parent);
        // One point serves as both anchors and the pivot, so the position is the distance between
        // matching corners. Anchor (1, 0) with position (-28, 24) puts the node's lower right
        // corner 28 left of and 24 above the panel's.
        node.AnchorMin = node.AnchorMax = node.Pivot = anchor;
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        return node;
    }

    /// <summary>A strip along the panel's top, <paramref name="offset"/> below it and inset from the sides.</summary>
    private static RectTransform Edge(string name, RectTransform parent, bool top, float left, float right, float offset, float height)
    {
        var node = RectTransform.CreateNode(name, parent);
        var y = top ? 1f : 0f;
        node.AnchorMin = new Vector2(0f, y);
        node.AnchorMax = new Vector2(1f, y);
        node.Pivot = new Vector2(0.5f, y);
        // The anchors span the panel's width, so this x is a difference from that width: margins
        // of 140 and 28 make the strip 168 narrower than the panel.
        node.SizeDelta = new Vector2(-(left + right), height);
        // Unequal margins move the centre by half their difference. With 140 and 28 that is 56 to
        // the right, so in a panel of 648 the strip runs from 140 to 620.
        node.AnchoredPosition = new Vector2((left - right) / 2f, top ? -offset : offset);
        return node;
    }

    /// <summary>The panel less the given margins, so it grows and shrinks with the panel.</summary>
    private static RectTransform Between(string name, RectTransform parent, float left, float right, float top, float bottom)
    {
        var node = RectTransform.CreateNode(name, parent);
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.OffsetMin = new Vector2(left, bottom);
        // Offsets count from the panel's upper right corner, so margins that point inward are
        // negative here, while those of the lower left corner are positive.
        node.OffsetMax = new Vector2(-right, -top);
        return node;
    }



}
