/*
 * Renders a canvas, finds the topmost graphic under a point, and ranks transforms by their place
 * in the hierarchy. Draw and Raycast compute the root rect, resolve the group state above it and
 * recurse through DrawNode and RaycastNode, which hand alpha, clip or blocking down by value, so
 * one sibling's state never leaks into the next. Both walks share DrawnElsewhere and so skip the
 * same canvases. UiHierarchy.Compare is independent of them: it lifts two transforms until they
 * are siblings or roots and compares them there.
 */
using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// Walks one canvas slot: depth first in sibling order for drawing, the exact reverse for hit testing. Nested
/// canvases that override sorting are left to their own slot; disabled canvases hide their subtree.
/// </summary>
internal static class UiTraversal
{
    public static void Draw(Canvas canvas, UiDrawList list)
    {
        var rt = canvas.RectTransform;
        rt.EnsureComputed();
        // A nested canvas in its own slot still fades with the groups above it.
        var alpha = rt.Parent != null ? CanvasGroup.ResolveAlpha(rt.Parent) : 1f;
        DrawNode(rt, list, alpha, false, default, slotRoot: true);
    }

    public static Graphic? Raycast(Canvas canvas, Vector2 point)
    {
        var rt = canvas.RectTransform;
        rt.EnsureComputed();
        var blocks = rt.Parent == null || CanvasGroup.ResolveBlocksRaycasts(rt.Parent);
        return RaycastNode(rt, point, blocks, slotRoot: true);
    }

    /// <summary>
    /// The node a walk starts from is exempt through slotRoot; otherwise a canvas that overrides
    /// sorting would skip itself in its own slot.
    /// </summary>
    private static bool DrawnElsewhere(RectTransform rt, bool slotRoot) =>
        !slotRoot && rt.Canvas is { IsAlive: true } c && (c.OverrideSorting || !c.IsActiveAndEnabled);

    private static void DrawNode(RectTransform rt, UiDrawList list, float alpha, bool hasClip, Rect clip, bool slotRoot)
    {
        if (!rt.SceneObject.ActiveSelf || DrawnElsewhere(rt, slotRoot)) return;
        // An inherited alpha of 0.5 under a group of 0.5 gives 0.25, or 0.5 when the group ignores
        // its parents.
        if (rt.Group is { IsActiveAndEnabled: true } group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        if (rt.Mask is { IsActiveAndEnabled: true })
        {
            var r = rt.ScreenRect;
            clip = hasClip ? clip.Intersect(r) : r;
            hasClip = true;
        }
        // Culling skips just this graphic; children may reach outside its rect, so the loop below
        // still runs.
        if (rt.Graphic is { IsActiveAndEnabled: true } graphic && (!hasClip || !graphic.CanCull || clip.Overlaps(rt.ScreenRect)))
            graphic.Draw(list, alpha, hasClip, clip);

        var rect = rt.Rect;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            // The child has to be computed against this rect before the recursion reads its rects.
            child.EnsureComputed(rect);
            DrawNode(child, list, alpha, hasClip, clip, false);
        }
    }

    private static Graphic? RaycastNode(RectTransform rt, Vector2 point, bool blocks, bool slotRoot)
    {
        if (!rt.SceneObject.ActiveSelf || DrawnElsewhere(rt, slotRoot)) return null;
        if (rt.Group is { IsActiveAndEnabled: true } group)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (rt.Mask is { IsActiveAndEnabled: true } && !rt.ContainsScreenPoint(point)) return null;

        var rect = rt.Rect;
        // Later siblings are drawn on top, and children over their parent, so they are asked first
        // and the node's own graphic last.
        for (var i = rt.ChildCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            child.EnsureComputed(rect);
            var hit = RaycastNode(child, point, blocks, false);
            if (hit != null) return hit;
        }
        // Blocking is tested here, not as an early return, because a deeper group that ignores its
        // parents can turn it back on.
        if (blocks && rt.Graphic is { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.HitTest(point)) return graphic;
        return null;
    }
}

/// <summary>Order of objects in the hierarchy: depth first, parents before children, the active scene before the persistent one.</summary>
internal static class UiHierarchy
{
    public static int Compare(Transform a, Transform b, SceneManager scenes)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        for (var d = da; d > db; d--) x = x.Parent!;
        for (var d = db; d > da; d--) y = y.Parent!;
        // Equal after levelling means one is an ancestor of the other, and the shallower one comes
        // first.
        if (x == y) return da < db ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent == null)
        {
            var rank = SceneRank(x, scenes).CompareTo(SceneRank(y, scenes));
            if (rank != 0) return rank;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int SceneRank(Transform root, SceneManager scenes)
    {
        var scene = root.SceneObject.Scene;
        return scene == scenes.ActiveScene ? 0 : scene?.IsPersistent == true ? 1 : 2;
    }
}
