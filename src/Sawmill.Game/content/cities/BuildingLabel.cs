using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The floating "current/max" label of a building with its fill bar: interface nodes on the city's own label
/// canvas, each kept over a point above its building.
/// </summary>
internal static class BuildingLabel
{
    /// <summary>Beneath every interface canvas, so the HUD stays on top of the labels.</summary>
    public const int CanvasOrder = -1;

    private static readonly Vector2 Size = new(300f, 86f);
    private const float BarWidth = 264f;
    private const float BarHeight = 22f;

    private static readonly Color Panel = Color.FromHex(0x2B2135).WithAlpha(0.86f);
    private static readonly Color Track = Color.FromHex(0x110C16);
    private static readonly Color Fill = Color.FromHex(0x7CDB4B);
    private static readonly Color Text = Color.FromHex(0xFFF6E0);

    /// <summary>The canvas that holds the labels of one city; the city root is never rotated, so its labels stay upright.</summary>
    public static RectTransform Canvas(SceneObject city)
    {
        var node = RectTransform.CreateNode("Labels", city.Transform);
        node.SceneObject.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        return node;
    }

    public static CCityBuildingProgress Build(RectTransform canvas, SceneObject building, Transform anchor, Color accent)
    {
        var background = RectTransform.CreateNode($"{building.Name} label", canvas);
        background.SizeDelta = Size;
        Quiet(UiNodes.Image(background, Panel));
        var follow = background.SceneObject.AddComponent<WorldAnchor>();
        follow.Target = anchor;

        var stripe = UiNodes.Anchored("Stripe", background, new Vector2(0.5f, 1f), new Vector2(Size.X, 6f));
        Quiet(UiNodes.Image(stripe, accent));
        var text = UiNodes.Anchored("Text", background, new Vector2(0.5f, 1f), new Vector2(Size.X, 46f), new Vector2(0f, -8f));
        var label = UiNodes.Label(text, "0/0", HudTemplates.MinTextSize, Text);
        label.HorizontalWrap = HorizontalWrapMode.Overflow;
        var track = UiNodes.Anchored("Track", background, new Vector2(0.5f, 0f), new Vector2(BarWidth, BarHeight), new Vector2(0f, 12f));
        Quiet(UiNodes.Image(track, Track));
        // Pivoted on its left edge, so that scaling it along x fills the bar from the left.
        var fill = UiNodes.Anchored("Fill", track, new Vector2(0f, 0.5f), new Vector2(BarWidth, BarHeight));
        Quiet(UiNodes.Image(fill, Fill));

        var progress = building.AddComponent<CCityBuildingProgress>();
        progress.Configure(label, fill, background.SceneObject);
        return progress;
    }

    // The labels only show progress; touches go through to the world and the HUD.
    private static void Quiet(Image image) => image.RaycastTarget = false;
}
