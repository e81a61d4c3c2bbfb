using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// The banner strips that can stand along the window's bottom edge, whoever draws them (the mediation's and the
/// cross-promotion's), so that the HUD can keep its bottom row clear of whichever is on screen.
/// </summary>
public static class BannerStrips
{
    // The canvas height of a portrait window, whose width is the canvas's reference width.
    private const float PortraitHeight = 1920f;

    private static readonly RuntimeLocal<List<RectTransform>> Strips = new(static _ => new List<RectTransform>());

    public static void Add(RectTransform strip)
    {
        var list = Strips.GetOrCreate(strip.SceneObject.Runtime);
        if (!list.Contains(strip)) list.Add(strip);
    }

    /// <summary>
    /// The scale a strip wears so that it keeps a phone banner's size against the window's height: 1 in a portrait
    /// window, smaller in a wide one, where the canvas (scaled by width) would make it tall enough to hide the line.
    /// </summary>
    public static float FitScale(GameRuntime runtime)
    {
        var ui = UiSystem.Get(runtime);
        var byWidth = ui.ScaleFactor;
        if (byWidth <= 0f || ui.ScreenHeight <= 0f) return 1f;
        return MathF.Min(1f, ui.ScreenHeight / (PortraitHeight * byWidth));
    }

    /// <summary>Gives <paramref name="strip"/> the window's fit scale, if it changed.</summary>
    public static void Fit(RectTransform strip)
    {
        var scale = FitScale(strip.SceneObject.Runtime);
        if (strip.LocalScale.X != scale) strip.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>How many pixels above the window's bottom edge the strips on screen reach; 0 with none up.</summary>
    public static float CoveredPixels(GameRuntime runtime)
    {
        if (Strips.Get(runtime) is not { Count: > 0 } list) return 0f;
        var bottom = UiSystem.Get(runtime).ScreenHeight;
        var covered = 0f;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var strip = list[i];
            if (!SceneObject.Alive(strip.SceneObject))
            {
                list.RemoveAt(i);
                continue;
            }
            if (!strip.SceneObject.ActiveInHierarchy) continue;
            var rect = strip.Rect;
            // Window pixels grow downwards: the strip's top edge is its smallest y on screen.
            var top = MathF.Min(strip.LocalToScreen(new Vector2(rect.X, rect.Y)).Y, strip.LocalToScreen(new Vector2(rect.X, rect.Y + rect.Height)).Y);
            covered = MathF.Max(covered, bottom - top);
        }
        return MathF.Max(0f, covered);
    }
}
