/*
 * Builds the debug panel's views from code, one builder for each registered name. Register ties
 * the names to the builders and has to run before a view is asked for by name; each builder then
 * creates a root node under the given parent, adds the view's component, fills in its references
 * and returns the root. BuildWidget is not registered and is called directly. Titled rows start
 * from WidgetRow, and TopLeft and Inset give the shared coordinates: blocks hang from the top
 * left, and parts of a row are placed by their distance from its left edge. Texts are left empty
 * for the components to fill, and no state is kept here.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Debugging;

namespace Sawmill.Game.Content;

/// <summary>The SDK debug panel's views, named by the "DebugObjects" asset, and its on-screen widget.</summary>
internal static class DebugPanelTemplates
{
    /// <summary>
    /// These strings are the keys used in Register and must match the names in the asset. They also
    /// name the root nodes, except for this one, whose root has a name of its own.
    /// </summary>
    public const string Entry = "DebugEntry";
    public const string CoreView = "DebugCoreView";
    public const string TabPanel = "DebugTabPanel";
    public const string TabView = "DebugTabView";
    public const string TabContent = "DebugTabContent";
    public const string ContentSection = "DebugContentSection";
    public const string Info = "DebugInfo";
    public const string Button = "DebugButton";
    public const string Slider = "DebugSlider";
    public const string Toggle = "DebugToggle";
    public const string Status = "DebugStatus";
    public const string Dropdown = "DebugDropdown";
    public const string InputField = "DebugInputField";

    /// <summary>Above the dialogs and the cheat menu, below the web page and the ad.</summary>
    public const int CanvasOrder = 850;

    private const float Width = 1040f;
    // Where the tab's list starts, below the two rows of tabs.
    private const float ContentTop = 300f;
    /// <summary>
    /// Height of one widget row; the parts inside it are 54 tall, because Inset takes off 6.
    /// </summary>
    private const float Row = 60f;
    /// <summary>
    /// Also the text colour of the input field, where it stands dark on the Soft face.
    /// </summary>
    private static readonly Color Back = new(0.1f, 0.11f, 0.14f, 0.96f);
    /// <summary>
    /// Also fills the slider's bar, so a change here shows in both places.
    /// </summary>
    private static readonly Color TabActive = new(0.25f, 0.5f, 0.85f);
    private static readonly Color TabInactive = new(0.25f, 0.27f, 0.32f);
    private static readonly Color Header = new(0.2f, 0.22f, 0.27f);
    private static readonly Color Control = new(0.32f, 0.36f, 0.44f);
    private static readonly Color Soft = new(0.8f, 0.83f, 0.9f);
    private static readonly Color Widget = new(0.2f, 0.45f, 0.75f, 0.85f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Entry, BuildEntry);
        templates.Register(CoreView, BuildCoreView);
        templates.Register(TabPanel, BuildTabPanel);
        templates.Register(TabView, BuildTabView);
        templates.Register(TabContent, BuildTabContent);
        templates.Register(ContentSection, BuildSection);
        templates.Register(Info, BuildInfo);
        templates.Register(Button, BuildButton);
        templates.Register(Slider, BuildSlider);
        // Toggle and status share one builder; the lambda passes the name, which a generic method
        // cannot take from its type.
        templates.Register(Toggle, p => BuildStatus<DebugToggle>(p, Toggle));
        templates.Register(Status, p => BuildStatus<DebugStatus>(p, Status));
        templates.Register(Dropdown, BuildDropdown);
        templates.Register(InputField, BuildInputField);
    }

    /// <summary>The draggable button that opens the panel, at the right edge at first; debug builds keep it.</summary>
    public static DebugWidget BuildWidget(Transform parent)
    {
        var node = UiNodes.Anchored("DebugWidget", parent, new Vector2(1f, 0.2f), new Vector2(110f, 110f));
        UiNodes.Image(node, Widget, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", node), "SDK", 34f, Color.White);
        node.SceneObject.AddComponent<DevelopmentBuild>();
        var widget = node.SceneObject.AddComponent<DebugWidget>();
        // No offset from the anchor, so the widget begins at the right edge, a fifth of the way
        // up.
        widget.DefaultPosition = Vector2.Zero;
        return widget;
    }

    private static SceneObject BuildEntry(Transform? parent)
    {
        var root = RectTransform.CreateNode("QuorventDebug", parent);
        // A canvas of its own, so CanvasOrder ranks the whole panel against the game's other
        // canvases.
        root.SceneObject.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        return root.SceneObject;
    }

    private static SceneObject BuildCoreView(Transform? parent)
    {
        // The top of the screen, leaving the game's bottom row and the widget in sight; a short window it fills.
        var root = RectTransform.CreateNode(CoreView, parent);
        root.AnchorMin = new Vector2(0f, 1f);
        root.AnchorMax = new Vector2(1f, 1f);
        root.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width, so a width of 0 here means no change to it; the height
        // is a plain 1400, measured down from the top.
        root.SizeDelta = new Vector2(0f, 1400f);
        UiNodes.Image(root, Back);
        var view = root.SceneObject.AddComponent<DebugCoreView>();
        // The tabs take 110 to 280 below the top edge, which leaves 20 units before ContentTop.
        // Two rows of 76-high tabs need 152 of the 170.
        view.TabsParent = UiNodes.Anchored("Tabs", root, new Vector2(0.5f, 1f), new Vector2(Width, 170f), new Vector2(0f, -110f));
        // The tab's list, from under the tab rows to the bottom of the view; what lies outside is clipped.
        var content = RectTransform.CreateNode("Content", root);
        content.AnchorMin = new Vector2(0.5f, 0f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // The anchors stretch vertically, so this is the view's height less 316. In a view of 1400
        // the list is 1084 tall and runs from 300 to 1384, 16 short of the bottom.
        content.SizeDelta = new Vector2(Width, -ContentTop - 16f);
        content.AnchoredPosition = new Vector2(0f, -ContentTop);
        content.SceneObject.AddComponent<RectMask>();
        view.ContentParent = content;
        var title = UiNodes.Anchored("Title", root, new Vector2(0f, 1f), new Vector2(600f, 80f), new Vector2(30f, -20f));
        UiNodes.Label(title, "Quorvent SDK", 44f, Color.White, TextAnchor.MiddleLeft);
        // Ends 140 from the right edge, while the close button reaches in to 115, so the two do
        // not touch.
        var fps = UiNodes.Anchored("Fps", root, new Vector2(1f, 1f), new Vector2(140f, 80f), new Vector2(-140f, -20f));
        var counter = fps.SceneObject.AddComponent<FpsCounter>();
        counter.Text = UiNodes.Label(fps, "", 36f, Soft);
        var close = UiNodes.Anchored("Close", root, new Vector2(1f, 1f), new Vector2(90f, 80f), new Vector2(-25f, -20f));
        UiNodes.Image(close, new Color(0.75f, 0.25f, 0.2f), "panel");
        UiNodes.Label(UiNodes.Stretched("Label", close), "X", 40f, Color.White);
        view.CloseButton = close.SceneObject.AddComponent<Sawmill.Engine.UI.Button>();
        return root.SceneObject;
    }

    private static SceneObject BuildTabPanel(Transform? parent)
    {
        var node = TopLeft(TabPanel, parent, new Vector2(Width, 76f));
        node.SceneObject.AddComponent<DebugTabPanel>();
        return node.SceneObject;
    }

    private static SceneObject BuildTabView(Transform? parent)
    {
        // The width comes from DebugTabPanel, so the buttons and the panel that holds them agree
        // on it.
        var node = TopLeft(TabView, parent, new Vector2(DebugTabPanel.ButtonWidth, 76f));
        var view = node.SceneObject.AddComponent<TabView>();
        view.Active = TabActive;
        view.Inactive = TabInactive;
        // Starts in the inactive colour; the tab looks chosen only once its view applies Active.
        view.Background = UiNodes.Image(node, TabInactive, "panel");
        view.Label = UiNodes.Label(UiNodes.Stretched("Label", node), "", 26f, Color.White);
        view.Button = node.SceneObject.AddComponent<Sawmill.Engine.UI.Button>();
        return node.SceneObject;
    }

    private static SceneObject BuildTabContent(Transform? parent)
    {
        // The whole view takes the wheel and the drag, between the widgets too.
        var node = UiNodes.Stretched(TabContent, parent);
        // Invisible, but it gives the node something for raycasts to hit. Without it, drags that
        // start between the widgets would not reach the scroll view.
        UiNodes.Image(node, Color.Clear);
        // Starts with no height. It has to be grown as sections are added, because the clamped
        // scroll moves no further than the content's size allows.
        var list = TopLeft("Sections", node, new Vector2(Width, 0f));
        var content = node.SceneObject.AddComponent<Sawmill.Game.Sdk.Debugging.TabContent>();
        content.ContentParent = list;
        var scroll = node.SceneObject.AddComponent<ScrollView>();
        scroll.Content = list;
        scroll.Movement = ScrollMovement.Clamped;
        // The list stops where the finger lets go instead of gliding on.
        scroll.Inertia = false;
        content.Scroll = scroll;
        return node.SceneObject;
    }

    private static SceneObject BuildSection(Transform? parent)
    {
        // The type is written in full because the bare name ContentSection here means the string
        // constant above.
        var node = TopLeft(ContentSection, parent, new Vector2(Width, Sawmill.Game.Sdk.Debugging.ContentSection.HeaderHeight));
        var header = TopLeft("Header", node, new Vector2(Width, 62f));
        UiNodes.Image(header, Header, "panel");
        var section = node.SceneObject.AddComponent<Sawmill.Game.Sdk.Debugging.ContentSection>();
        section.Label = UiNodes.Label(Inset(header, 20f, 800f), "", 34f, Color.White, TextAnchor.MiddleLeft);
        var fold = UiNodes.Anchored("Fold", header, new Vector2(1f, 0.5f), new Vector2(80f, 62f));
        UiNodes.Image(fold, Control, "panel");
        // The sign sits on a child: one node draws either an image or a label.
        section.Sign = UiNodes.Label(UiNodes.Stretched("Sign", fold), "-", 40f, Color.White);
        section.FoldButton = fold.SceneObject.AddComponent<Sawmill.Engine.UI.Button>();
        // Hangs below the header and outside the section's own height, which covers the header
        // alone at this point. Whatever fills the container has to account for its height when
        // sections are stacked.
        section.Container = TopLeft("Container", node, new Vector2(Width, 10f));
        section.Container.AnchoredPosition = new Vector2(0f, -Sawmill.Game.Sdk.Debugging.ContentSection.HeaderHeight);
        return node.SceneObject;
    }

    private static SceneObject BuildInfo(Transform? parent)
    {
        var node = WidgetRow(Info, parent, out var title);
        var info = node.SceneObject.AddComponent<DebugInfo>();
        info.Title = title;
        // Runs from 440 to 1020, which starts 10 units after the title's end and leaves the same
        // 20-unit margin on the right as on the left.
        info.Text = UiNodes.Label(Inset(node, 440f, 580f), "", 30f, Soft, TextAnchor.MiddleLeft);
        return node.SceneObject;
    }

    private static SceneObject BuildButton(Transform? parent)
    {
        // No WidgetRow here: the caption is the button's own label, so a separate title to its
        // left would say it twice.
        var node = TopLeft(Button, parent, new Vector2(Width, Row));
        var button = node.SceneObject.AddComponent<DebugButton>();
        button.Button = FaceButton(node, 20f, 600f, "", 30f, out var label);
        button.Title = label;
        return node.SceneObject;
    }

    private static SceneObject BuildSlider(Transform? parent)
    {
        var node = WidgetRow(Slider, parent, out var title);
        var slider = node.SceneObject.AddComponent<DebugSlider>();
        slider.Title = title;
        // The track is taller than its bar, so the press need not hit the thin bar itself.
        var track = Inset(node, 450f, 400f);
        UiNodes.Image(track, Color.Clear);
        slider.Track = track.SceneObject.AddComponent<SliderTrack>();
        // As wide as the track, so a press at some point along the track matches the same point on
        // the bar. The bar is 14 tall against the track's 54.
        var bar = UiNodes.Anchored("Bar", track, new Vector2(0.5f, 0.5f), new Vector2(400f, 14f));
        UiNodes.Image(bar, Control, "panel");
        var fill = RectTransform.CreateNode("Fill", bar);
        // Both anchors sit at the left edge and the size is zero, so the fill starts with no
        // width. Moving AnchorMax.X to 0.25 would make it 100 of the bar's 400 units.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        UiNodes.Image(fill, TabActive, "panel");
        slider.Fill = fill;
        // Anchored to the bar's left edge, the position that matches an empty fill, and made after
        // the fill so that it is drawn on top.
        var handle = UiNodes.Anchored("Handle", bar, new Vector2(0f, 0.5f), new Vector2(40f, 40f));
        UiNodes.Image(handle, Color.White, "circle");
        slider.Handle = handle;
        slider.ValueText = UiNodes.Label(Inset(node, 870f, 150f), "", 30f, Soft);
        return node.SceneObject;
    }

    /// <summary>
    /// Builds a row with a title, a light and a value text. DebugToggle derives from DebugStatus,
    /// so the fields are set the same way for both.
    /// </summary>
    private static SceneObject BuildStatus<T>(Transform? parent, string name) where T : DebugStatus, new()
    {
        var node = WidgetRow(name, parent, out var title);
        var status = node.SceneObject.AddComponent<T>();
        status.Title = title;
        var light = UiNodes.Anchored("Light", node, new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(440f, 0f));
        status.Light = UiNodes.Image(light, DebugStatus.OffColor, "circle");
        status.ValueText = UiNodes.Label(Inset(node, 500f, 300f), "", 30f, Soft, TextAnchor.MiddleLeft);
        // The toggle alone can be pressed. Its button sits on the row's root rather than on the
        // light, so the target is not limited to the small circle.
        if (status is DebugToggle toggle) toggle.Button = node.SceneObject.AddComponent<Sawmill.Engine.UI.Button>();
        return node.SceneObject;
    }

    private static SceneObject BuildDropdown(Transform? parent)
    {
        var node = WidgetRow(Dropdown, parent, out var title);
        var dropdown = node.SceneObject.AddComponent<DebugDropdown>();
        dropdown.Title = title;
        // The button's label doubles as the display of the current choice, so it is kept as
        // ValueText as well.
        dropdown.Button = FaceButton(node, 440f, 400f, "", 30f, out var value);
        dropdown.ValueText = value;
        return node.SceneObject;
    }

    private static SceneObject BuildInputField(Transform? parent)
    {
        var node = WidgetRow(InputField, parent, out var title);
        var input = node.SceneObject.AddComponent<DebugInputField>();
        input.Title = title;
        var face = Inset(node, 440f, 560f);
        UiNodes.Image(face, Soft, "panel");
        // Placed on the face rather than on the text inside it, so the field covers the whole box
        // even while the text is empty.
        var field = face.SceneObject.AddComponent<TextField>();
        field.Label = UiNodes.Label(Inset(face, 14f, 530f), "", 30f, Back, TextAnchor.MiddleLeft);
        input.Field = field;
        return node.SceneObject;
    }

    /// <summary>
    /// The common start of a titled row: the title takes 20 to 430, so callers put their controls
    /// from 440 on. The caller adds the component and stores the title on it.
    /// </summary>
    private static RectTransform WidgetRow(string name, Transform? parent, out Label title)
    {
        var node = TopLeft(name, parent, new Vector2(Width, Row));
        title = UiNodes.Label(Inset(node, 20f, 410f), "", 30f, Color.White, TextAnchor.MiddleLeft);
        return node;
    }

    // A pressable block of the row with its label.
    private static Sawmill.Engine.UI.Button FaceButton(RectTransform row, float x, float width, string text, float size, out Label label)
    {
        // The image goes on the face and the label on a child, since a node can draw just one of
        // them.
        var face = Inset(row, x, width);
        UiNodes.Image(face, Control, "panel");
        label = UiNodes.Label(UiNodes.Stretched("Label", face), text, size, Color.White);
        return face.SceneObject.AddComponent<Sawmill.Engine.UI.Button>();
    }

    private static RectTransform TopLeft(string name, Transform? parent, Vector2 size)
    {
        var node = RectTransform.CreateNode(name, parent);
        // With anchors and pivot all at the top left, SizeDelta is the plain size, and a block is
        // moved down by a negative Y.
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0f, 1f);
        node.SizeDelta = size;
        return node;
    }

    // A block at x from the row's left edge, as tall as the row.
    private static RectTransform Inset(RectTransform row, float x, float width)
    {
        // Every block gets the same node name, so parts must be reached through the stored
        // references, not looked up by name.
        var node = RectTransform.CreateNode("Part", row);
        node.AnchorMin = new Vector2(0f, 0f);
        node.AnchorMax = new Vector2(0f, 1f);
        node.Pivot = new Vector2(0f, 0.5f);
        // The anchors stretch over the row's height, so -6 leaves 3 units free above and below: 54
        // in a row of 60, 56 in the section header of 62. Inside another inset it is taken off
        // again, so the input field's text is 48 tall.
        node.SizeDelta = new Vector2(width, -6f);
        node.AnchoredPosition = new Vector2(x, 0f);
        return node;
    }
}
