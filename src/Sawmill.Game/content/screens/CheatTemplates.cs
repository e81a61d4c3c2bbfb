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
    public const float RowHeight = 120f;
    public const float Width = 1000f;
    // The rows leave the left edge to the cheats button.
    public const float RowWidth = 880f;
    public const float RowShift = 70f;

    private static readonly Color Backdrop = new(0.07f, 0.06f, 0.05f, 0.94f);
    private static readonly Color Row = new(0.36f, 0.26f, 0.16f);
    private static readonly Color LockColor = new(0.95f, 0.78f, 0.3f, 0.5f);
    private static readonly Color CloseColor = new(0.75f, 0.25f, 0.2f);
    private static readonly Color FieldColor = new(0.95f, 0.93f, 0.88f);
    private static readonly Color FieldText = new(0.15f, 0.12f, 0.1f);
    private static readonly Color SubmitColor = new(0.3f, 0.6f, 0.3f);
    private static readonly Color ToggleColor = new(0.1f, 0.1f, 0.1f, 0.55f);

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
        var toggle = UiNodes.Anchored("CheatsButton", parent, new Vector2(0f, 0.62f), new Vector2(150f, 76f));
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

        var lockNode = UiNodes.Anchored("Lock", root, new Vector2(0f, 1f), new Vector2(220f, 110f), new Vector2(40f, -30f));
        var lockImage = UiNodes.Image(lockNode, LockColor, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", lockNode), "LOCK", 40f, Color.White);

        var title = UiNodes.Anchored("Title", root, new Vector2(0.5f, 1f), new Vector2(560f, 110f), new Vector2(0f, -30f));
        var titleLabel = UiNodes.Label(title, "", 46f, Color.White);

        var close = UiNodes.Anchored("Close", root, new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-40f, -30f));
        UiNodes.Image(close, CloseColor, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", close), "X", 48f, Color.White);

        var input = UiNodes.Anchored("Input", root, new Vector2(0.5f, 1f), new Vector2(Width, RowHeight), new Vector2(0f, -160f));
        var fieldNode = UiNodes.Anchored("Field", input, new Vector2(0f, 0.5f), new Vector2(750f, RowHeight));
        UiNodes.Image(fieldNode, FieldColor, "panel");
        var fieldLabel = UiNodes.Label(UiNodes.Anchored("Text", fieldNode, new Vector2(0.5f, 0.5f), new Vector2(700f, RowHeight)),
            "", 44f, FieldText, TextAnchor.MiddleLeft);
        var field = fieldNode.SceneObject.AddComponent<TextField>();
        field.Label = fieldLabel;
        var submit = UiNodes.Anchored("Submit", input, new Vector2(1f, 0.5f), new Vector2(220f, RowHeight));
        UiNodes.Image(submit, SubmitColor, "panel");
        UiNodes.Label(UiNodes.Stretched("Label", submit), "OK", 46f, Color.White);

        var items = UiNodes.Anchored("Items", root, new Vector2(0.5f, 1f), new Vector2(RowWidth, 1500f), new Vector2(RowShift, -300f));

        var menu = root.SceneObject.AddComponent<CheatMenu>();
        menu.ToggleButton = Toggle(root);
        menu.ItemsContainer = items;
        menu.LockMenuImage = lockImage;
        menu.LockButton = lockNode.SceneObject.AddComponent<Button>();
        menu.CloseButton = close.SceneObject.AddComponent<Button>();
        menu.InputBlock = input.SceneObject;
        menu.InputText = field;
        menu.InputSubmit = submit.SceneObject.AddComponent<Button>();
        menu.Title = titleLabel;
        menu.RowHeight = RowHeight;
        return root.SceneObject;
    }

    private static SceneObject BuildItem(Transform? parent)
    {
        var node = RectTransform.CreateNode(CheatItemView.TemplateName, parent);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 1f);
        node.SizeDelta = new Vector2(RowWidth, RowHeight);
        UiNodes.Image(node, Row, "panel");
        var view = node.SceneObject.AddComponent<CheatItemView>();
        view.TitleLabel = UiNodes.Label(UiNodes.Anchored("Label", node, new Vector2(0.5f, 0.5f), new Vector2(RowWidth - 30f, RowHeight)), "", 44f, Color.White);
        view.Button = node.SceneObject.AddComponent<Button>();
        return node.SceneObject;
    }
}
