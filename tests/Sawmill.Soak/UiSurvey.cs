using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Soak;

/// <summary>Something on screen that takes the pointer, where a player would press it.</summary>
public sealed record PointerTarget(Component Handler, Vector2 At, string Path);

/// <summary>
/// What the screens show a player, read from the UI tree alone, so every screen the game has, and every one it gets
/// later, is found the same way: the nodes with a pointer handler that are on screen, drawn and not covered.
/// </summary>
public static class UiSurvey
{
    /// <summary>Drawn alpha below which a graphic counts as not shown.</summary>
    public const float ShownAlpha = 0.02f;

    /// <summary>
    /// Every pointer handler a press at its node's centre would reach: an active node with its centre in the window,
    /// showing something, and not covered there by anything else. Buttons that take no click now are left out.
    /// </summary>
    public static List<PointerTarget> Targets(UiSystem ui)
    {
        var targets = new List<PointerTarget>();
        var seen = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        // The list is the UI's own and a raycast refills it, so it is copied first.
        foreach (var canvas in ui.SortedCanvases.ToList()) Collect(ui, canvas.RectTransform, targets, seen);
        return targets;
    }

    /// <summary>The handler a press at <paramref name="point"/> reaches: the nearest from the raycast target up.</summary>
    public static Component? Reached(UiSystem ui, Vector2 point) => ui.Raycast(point) is { } hit ? HandlerAbove(hit.Transform) : null;

    /// <summary>Whether anything under <paramref name="node"/> is drawn, visibly, inside the window.</summary>
    public static bool Shows(Transform node, UiSystem ui)
    {
        if (node is not RectTransform rt || !rt.SceneObject.ActiveInHierarchy) return false;
        var window = new Rect(0, 0, ui.ScreenWidth, ui.ScreenHeight);
        return ShowsBelow(rt, window);
    }

    /// <summary>The node's names from its root down, for the step log.</summary>
    public static string PathOf(Transform node)
    {
        var names = new List<string>();
        for (var t = node; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static void Collect(UiSystem ui, RectTransform node, List<PointerTarget> targets, HashSet<Component> seen)
    {
        if (!node.SceneObject.ActiveSelf) return;
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!IsHandler(c) || !seen.Add(c) || c is Button { } b && !b.IsInteractable()) continue;
            var rect = node.ScreenRect;
            var centre = rect.Center;
            if (centre.X < 0 || centre.Y < 0 || centre.X >= ui.ScreenWidth || centre.Y >= ui.ScreenHeight) continue;
            if (Reached(ui, centre) != c || !Shows(node, ui)) continue;
            targets.Add(new PointerTarget(c, centre, PathOf(node)));
        }
        for (var i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i) is RectTransform child) Collect(ui, child, targets, seen);
    }

    private static bool IsHandler(Component c) => c is IPointerClickHandler or IPointerDownHandler && c.IsActiveAndEnabled;

    private static Component? HandlerAbove(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (IsHandler(components[i])) return components[i];
        }
        return null;
    }

    private static bool ShowsBelow(RectTransform rt, Rect window)
    {
        if (!rt.SceneObject.ActiveSelf) return false;
        if (rt.SceneObject.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
        {
            var alpha = CanvasGroup.ResolveAlpha(rt) * graphic.Color.A * graphic.StateTint.A;
            var on = rt.ScreenRect;
            if (alpha > ShownAlpha && on.Width >= 1f && on.Height >= 1f && on.Overlaps(window)) return true;
        }
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child && ShowsBelow(child, window)) return true;
        return false;
    }
}
