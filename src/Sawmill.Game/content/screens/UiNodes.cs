using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Services.Overlays;
using Kelvane.Drovanel.UI;

namespace Sawmill.Game.Content;

/// <summary>Small builders for the interface templates.</summary>
internal static class UiNodes
{
    public static RectTransform Stretched(string name, Transform? parent) => OverlayNodes.Stretched(name, parent);

    public static RectTransform Anchored(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var node = RectTransform.CreateNode(name, parent);
        node.AnchorMin = node.AnchorMax = anchor;
        node.Pivot = anchor;
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return node;
    }

    public static Image Image(RectTransform node, Color color, string? sprite = null) => OverlayNodes.Fill(node, color, sprite);

    public static Label Label(RectTransform node, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = node.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A sprite that takes no touches, centred at <paramref name="position"/> from the parent's centre.</summary>
    public static SceneObject Icon(Transform parent, string sprite, Vector2 position, float size, Color color)
    {
        var node = Anchored("Icon", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
        var image = Image(node, color);
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(sprite);
        image.RaycastTarget = false;
        return node.SceneObject;
    }

    private static readonly Color DialogPanel = Color.FromHex(0xFFF4DC);
    private static readonly Color DialogRibbon = Color.FromHex(0xE8792B);

    /// <summary>A dialog's cream panel in the middle of its screen's content, its title on an orange ribbon across the top edge.</summary>
    public static RectTransform TitledWindow(Transform screen, Vector2 size, string title, HudFrame? frame = null)
    {
        var window = Anchored("Window", Content(screen, frame), new Vector2(0.5f, 0.5f), size);
        Image(window, DialogPanel, "panel");
        var titleNode = Anchored("Title", window, new Vector2(0.5f, 1f), new Vector2(760f, 140f), new Vector2(0f, 60f));
        Image(titleNode, DialogRibbon, "pill");
        Label(Stretched("Text", titleNode), title, 76f, Color.White);
        return window;
    }

    /// <summary>The node that holds a screen's content and fits it to short (landscape) windows.</summary>
    public static RectTransform Content(Transform screen, HudFrame? frame = null)
    {
        var node = Stretched("Content", screen);
        node.SceneObject.AddComponent<HudFit>().Frame = frame ?? HudFrame.Stacked;
        return node;
    }

    /// <summary>A screen root that fills the static canvas and lets touches through where it draws nothing.</summary>
    public static T Screen<T>(Transform? parent) where T : Component, new()
    {
        var node = Stretched(typeof(T).Name, parent);
        node.SceneObject.AddComponent<CanvasGroup>();
        return node.SceneObject.AddComponent<T>();
    }
}
