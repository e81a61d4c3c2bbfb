using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Services.Overlays;

/// <summary>
/// Builders of interface nodes, for the stand-ins' full-screen overlays and whoever else builds in code. Overlay
/// nodes are placed from their parent's top-left corner in canvas units, with Y going down, so a layout reads like
/// the screen it draws.
/// </summary>
public static class OverlayNodes
{
    /// <summary>A root canvas of its own, above the game's canvases by <paramref name="order"/>; it outlives scene loads.</summary>
    public static RectTransform Canvas(string name, int order)
    {
        var root = RectTransform.CreateNode(name);
        root.SceneObject.AddComponent<Canvas>().SortingOrder = order;
        root.SceneObject.MarkPersistent();
        return root;
    }

    /// <summary>The size of the window in canvas units: 1080 wide, as tall as the window's shape makes it.</summary>
    public static Vector2 CanvasSize(GameRuntime runtime)
    {
        var ui = UiSystem.Get(runtime);
        return new Vector2(ui.ScreenWidth, ui.ScreenHeight) / ui.ScaleFactor;
    }

    public static RectTransform Node(string name, Transform parent)
    {
        var node = RectTransform.CreateNode(name, parent);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0f, 1f);
        return node;
    }

    public static void Place(RectTransform node, float x, float y, float width, float height)
    {
        node.AnchoredPosition = new Vector2(x, -y);
        node.SizeDelta = new Vector2(Math.Max(0f, width), Math.Max(0f, height));
    }

    public static RectTransform Stretched(string name, Transform? parent)
    {
        var node = RectTransform.CreateNode(name, parent);
        node.StretchToParent();
        return node;
    }

    public static Image Fill(RectTransform node, Color color, string? sprite = null)
    {
        var image = node.SceneObject.AddComponent<Image>();
        image.Color = color;
        if (sprite != null)
        {
            image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(sprite);
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>Wrapped text that shrinks to fit its box, down to a third of its size.</summary>
    public static Label Text(RectTransform node, string text, float size, Color color, TextAnchor alignment)
    {
        var label = node.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.Color = color;
        label.Alignment = alignment;
        SetSize(label, size);
        return label;
    }

    public static void SetSize(Label label, float size)
    {
        label.AutoSize = true;
        label.MaxFontSize = size;
        label.MinFontSize = size / 3f;
        label.FontSize = size;
    }

    public static Button Button(RectTransform node, string caption, Color face, Color ink, out Label label)
    {
        var image = Fill(node, face, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        label = Text(Stretched("Caption", node), caption, 40f, ink, TextAnchor.MiddleCenter);
        return button;
    }
}

/// <summary>
/// Joins an overlay to the game's order of back-key takers while it is up; where the game offers none, the overlay
/// reads the key itself each frame.
/// </summary>
internal sealed class BackKeyHook(IBackKeyRoute? route, OverlayKind kind, IBackKeyHandler handler)
{
    private bool _routed;
    private bool _attached;

    public void Attach()
    {
        if (_attached) return;
        _attached = true;
        _routed = route?.Add(kind, handler) ?? false;
    }

    public void Detach()
    {
        if (!_attached) return;
        _attached = false;
        if (_routed) route!.Remove(handler);
        _routed = false;
    }

    /// <summary>Called every frame by the overlay: hands it the key when nobody routes it.</summary>
    public void Poll()
    {
        if (_attached && !_routed && Input.BackPressed) handler.TakeBackKey();
    }
}
