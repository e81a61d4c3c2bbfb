using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The tap gauge of the HUD: a vertical heat bar on a panel at the left edge, a glow behind it while full and the
/// blue look of the speed reward. The panel sits at local X 0 when shown and slides to -200 to hide.
/// </summary>
public static class AutoTapWidget
{
    public static readonly Vector2 PanelSize = new(150f, 520f);

    private static readonly Color Panel = Color.FromHex(0x3B2A1E).WithAlpha(0.85f);
    private static readonly Color Track = Color.FromHex(0x1E140E);
    private static readonly Color Heat = Color.FromHex(0xFF6A2B);
    private static readonly Color Glow = Color.FromHex(0xFF2B1F).WithAlpha(0.55f);
    private static readonly Color Boost = Color.FromHex(0x2B6BFF);

    /// <summary>Builds the gauge under <paramref name="parent"/>, anchored to its left edge at <paramref name="y"/> canvas units from the middle.</summary>
    public static CUIAutoTap Build(Transform parent, float y = 0f)
    {
        var widget = UiNodes.Anchored("AutoTap", parent, new Vector2(0f, 0.5f), PanelSize, new Vector2(0f, y));
        var background = UiNodes.Anchored("Background", widget, new Vector2(0f, 0.5f), PanelSize);
        UiNodes.Image(background, Panel);

        var maxEffect = UiNodes.Anchored("Max effect", background, new Vector2(0.5f, 0.5f), PanelSize + new Vector2(30f, 30f));
        UiNodes.Image(maxEffect, Glow);

        var root = UiNodes.Anchored("Root", background, new Vector2(0.5f, 0.5f), new Vector2(70f, 440f));
        UiNodes.Image(root, Track);
        var fill = UiNodes.Stretched("Progress", root);
        var progress = UiNodes.Image(fill, Heat);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Vertical;
        progress.FillOrigin = FillOrigin.Bottom;

        var boostEffect = UiNodes.Anchored("Boost effect", background, new Vector2(0.5f, 0.5f), PanelSize + new Vector2(20f, 20f));
        UiNodes.Image(boostEffect, Boost.WithAlpha(0.45f));
        var boostProgress = UiNodes.Stretched("Boost progress", root);
        UiNodes.Image(boostProgress, Boost);
        var boostSaw = UiNodes.Anchored("Boost saw", background, new Vector2(0.5f, 1f), new Vector2(90f, 90f), new Vector2(0f, 40f));
        UiNodes.Image(boostSaw, Color.FromHex(0xBFE9FF));

        var gauge = widget.SceneObject.AddComponent<CUIAutoTap>();
        gauge.Configure(progress, root, background, maxEffect.SceneObject, boostEffect.SceneObject, boostProgress.SceneObject, boostSaw.SceneObject);
        return gauge;
    }
}
