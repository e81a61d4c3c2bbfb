/*
 * Builds the node trees of the cheats screen, the cheat menu and a single menu row, and hands
 * their parts to the components that run them. Register gives the three builder methods to the
 * template registry by name; each builds under the parent it receives and returns its root. The
 * screen and the menu both call Toggle, so their buttons match in place and size. Only the
 * starting layout is made here: titles are empty and the item container holds no rows.
 */
using System.Numerics;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.Cheats.Views;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>The cheats screen's toggle, the cheat menu and its entry view (debug builds only open them).</summary>
internal static class CheatTemplates
{
    /// <summary>
    /// Sizes the input block and each built row, and is passed to the menu as well; the items
    /// view's offset of 300 is written separately and does not follow it.
    /// </summary>
    public const float RowHeight = 120f;
    public const float Width = 1000f;
    // The rows leave the left edge to the cheats button.
    public const float RowWidth = 880f;
    /// <summary>
    /// Moves the rows right of centre: 880 wide and shifted by 70, they run from 370 left of the
    /// centre to 510 right of it.
    /// </summary>
    public const float RowShift = 70f;

    private static readonly Color Backdrop = new(0.07f, 0.06f, 0.05f, 0.94f);
    private static readonly Color Row = new(0.36f, 0.26f, 0.16f);
    private static readonly Color LockColor = new(0.95f, 0.78f, 0.3f, 0.5f);
    private static readonly Color CloseColor = new(0.75f, 0.25f, 0.2f);
    private static readonly Color FieldColor = new(0.95f, 0.93f, 0.88f);
    private static readonly Color FieldText = new(0.15f, 0.12f, 0.1f);
    private static readonly Color SubmitColor = new(0.3f, 0.6f, 0.3f);
    private static readonly Color ToggleColor = new(0.1f, 0.1f, 0.1f, 0.55f);

    /// <summary>
    /// Passes the builders as methods, so nothing is built until the registry calls them.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(nameof(CheatsScreen), BuildScreen);
        templates.Register(CheatMenu.TemplateName, BuildMenu);
        templates.Register(CheatItemView.TemplateName, BuildItem);
    }

    private static SceneObject BuildScreen(Transform? parent)
    {
        var screen = UiNodes.Screen<CheatsScreen>(parent);
        screen.ToggleButton = Toggle(screen.Transform);
        DebugPanelTemplates.BuildWidget(screen.Transform);
        return screen.SceneObject;
    }

    // The menu covers the screen's button with one of its own in the same place, so the same spot closes it.
    private static Button Toggle(Transform parent)
    {
        var toggle = UiNodes.Anchored("CheatsButton", parent, new Vector2(0f, 1f), new Vector2(150f, 76f));
        toggle.Pivot = new Vector2(0f, 0.5f);
        UiNodes.Image(toggle, ToggleColor, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", toggle), "CHEATS", 30f, Color.White);
        return toggle.SceneObject.AddComponent<Button>();
    }

    private static SceneObject BuildMenu(Transform? parent)
    {
        var root = UiNodes.Stretched(CheatMenu.TemplateName, parent);
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = OverlayOrders.CheatMenu;
        // The backdrop takes every touch, so nothing under the menu is pressed through it.
        UiNodes.Image(root, Backdrop);

        // The header and the input keep their sides; the menu sets their heights to the window.
        var header = RectTransform.CreateNode("Header", root);
        // Anchored to both top corners, so a width delta of 0 gives the root's full width; 30 down
        // and 110 tall, it ends 140 below the top.
        header.AnchorMin = new Vector2(0f, 1f);
        header.AnchorMax = Vector2.One;
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(0f, 110f);
        header.AnchoredPosition = new Vector2(0f, -30f);
        var lockNode = Upright("Lock", header, 0f, 220f, 40f);
        var lockImage = UiNodes.Image(lockNode, LockColor, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", lockNode), "LOCK", 40f, Color.White);

        var title = Upright("Title", header, 0.5f, 560f, 0f);
        var titleLabel = UiNodes.Label(title, "", 46f, Color.White);

        // The pivot is on the right side too, so -40 leaves a margin of 40 there, as +40 does for
        // the lock on the left.
        var close = Upright("Close", header, 1f, 110f, -40f);
        UiNodes.Image(close, CloseColor, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", close), "X", 48f, Color.White);

        var input = UiNodes.Anchored("Input", root, new Vector2(0.5f, 1f), new Vector2(Width, RowHeight), new Vector2(0f, -160f));
        var fieldNode = Upright("Field", input, 0f, 750f, 0f);
        UiNodes.Image(fieldNode, FieldColor, "panel");
        var textNode = UiNodes.Stretched("Text", fieldNode);
        textNode.SizeDelta = new Vector2(-50f, 0f);
        var fieldLabel = UiNodes.Label(textNode, "", 44f, FieldText, TextAnchor.MiddleLeft);
        var field = fieldNode.SceneObject.AddComponent<TextField>();
        field.Label = fieldLabel;
        var submit = Upright("Submit", input, 1f, 220f, 0f);
        UiNodes.Image(submit, SubmitColor, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", submit), "OK", 46f, Color.White);

        // The entries scroll in a clipped view below the input; the clear fill takes the wheel and the drag.
        var itemsView = RectTransform.CreateNode("ItemsView", root);
        itemsView.AnchorMin = new Vector2(0.5f, 0f);
        itemsView.AnchorMax = new Vector2(0.5f, 1f);
        itemsView.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the root's height and the delta is taken off it: in a root 1920 tall
        // the view is 1600 tall, starting 300 below the top and ending 20 above the bottom.
        itemsView.SizeDelta = new Vector2(RowWidth, -320f);
        itemsView.AnchoredPosition = new Vector2(RowShift, -300f);
        UiNodes.Image(itemsView, Color.Clear);
        itemsView.SceneObject.AddComponent<RectMask>();
        // The scroll view moves this node while the view around it stays still and clips; it
        // starts with no height.
        var items = UiNodes.Anchored("Items", itemsView, new Vector2(0.5f, 1f), new Vector2(RowWidth, 0f));
        var scroll = itemsView.SceneObject.AddComponent<ScrollView>();
        scroll.Content = items;
        scroll.Movement = ScrollMovement.Clamped;

        var menu = root.SceneObject.AddComponent<CheatMenu>();
        menu.ToggleButton = Toggle(root);
        menu.ItemsContainer = items;
        menu.ItemsView = itemsView;
        menu.Scroll = scroll;
        menu.Header = header;
        menu.LockMenuImage = lockImage;
        menu.LockButton = lockNode.SceneObject.AddComponent<Button>();
        menu.CloseButton = close.SceneObject.AddComponent<Button>();
        // Passed as a whole object, so the field and the submit button under it can be shown or
        // hidden together.
        menu.InputBlock = input.SceneObject;
        menu.InputText = field;
        menu.InputSubmit = submit.SceneObject.AddComponent<Button>();
        menu.Title = titleLabel;
        menu.RowHeight = RowHeight;
        return root.SceneObject;
    }

    // A block as tall as its row, at one side of it (0 left, 0.5 centre, 1 right), x from that side.
    private static RectTransform Upright(string name, RectTransform row, float side, float width, float x)
    {
        var node = RectTransform.CreateNode(name, row);
        // The anchors meet horizontally, which keeps the width exact, and span the row vertically,
        // so the block follows a change of the row's height. With the pivot on the same side, side
        // 0, width 220 and x 40 cover 40 to 260.
        node.AnchorMin = new Vector2(side, 0f);
        node.AnchorMax = new Vector2(side, 1f);
        node.Pivot = new Vector2(side, 0.5f);
        node.SizeDelta = new Vector2(width, 0f);
        node.AnchoredPosition = new Vector2(x, 0f);
        return node;
    }

    private static SceneObject BuildItem(Transform? parent)
    {
        var node = RectTransform.CreateNode(CheatItemView.TemplateName, parent);
        // Anchor and pivot are both the top centre, so a row at y -240 has its top edge 240 below
        // its parent's top.
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 1f);
        node.SizeDelta = new Vector2(RowWidth, RowHeight);
        UiNodes.Image(node, Row, "panel");
        var view = node.SceneObject.AddComponent<CheatItemView>();
        // The menu narrows the rows in columns; long titles shrink to fit.
        var labelNode = UiNodes.Stretched("Label", node);
        // Leaves 850 by 112 of an 880 by 120 row; the margins stay the same when the row is
        // narrowed.
        labelNode.SizeDelta = new Vector2(-30f, -8f);
        view.TitleLabel = UiNodes.Label(labelNode, "", 44f, Color.White);
        view.TitleLabel.AutoSize = true;
        view.TitleLabel.MinFontSize = 20f;
        view.TitleLabel.MaxFontSize = 44f;
        view.Button = node.SceneObject.AddComponent<Button>();
        return node.SceneObject;
    }
}
