namespace Sawmill.Engine.UI;

/// <summary>Rebuilds layouts now instead of at the next layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Computes the layout of <paramref name="rect"/>'s subtree at once (for example before reading a list's content size).</summary>
    public static void ForceRebuildImmediate(RectTransform rect) => rect.Ui.Layout.Rebuild(rect);

    /// <summary>Queues the layout around <paramref name="rect"/> for the next layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.Ui.Layout.MarkForRebuild(rect);
}

/// <summary>
/// The layouts of one runtime's UI waiting to be rebuilt. A change marks the topmost node of the chain of layout
/// groups above it; a pass (before input, after LateUpdate and before drawing) rebuilds each marked subtree:
/// sizes bottom-up then rects top-down, horizontally first. Groups also notice children appearing, leaving or
/// moving by a signature check, so no hierarchy hook is needed.
/// </summary>
internal sealed class LayoutQueue
{
    private readonly List<RectTransform> _dirty = new();
    private readonly List<LayoutGroup> _groups = new();
    private bool _rebuilding;

    public void Register(LayoutGroup group)
    {
        if (!_groups.Contains(group)) _groups.Add(group);
        group.ChildSignature = group.ComputeChildSignature();
    }

    public void Unregister(LayoutGroup group) => _groups.Remove(group);

    /// <summary>A node's rect changed outside a rebuild: queue it when a layout depends on it.</summary>
    public void OnRectChanged(RectTransform rt)
    {
        if (_rebuilding) return;
        if (HasController(rt) || rt.Parent is RectTransform p && HasGroup(p)) MarkForRebuild(rt);
    }

    public void MarkForRebuild(RectTransform rt)
    {
        if (_rebuilding || !rt.IsAlive) return;
        var root = rt;
        while (root.Parent is RectTransform p && HasGroup(p)) root = p;
        if (!HasController(root) || _dirty.Contains(root)) return;
        _dirty.Add(root);
    }

    /// <summary>Rebuilds everything queued. Cheap when nothing is.</summary>
    public void Flush()
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            var signature = g.ComputeChildSignature();
            if (signature == g.ChildSignature) continue;
            g.ChildSignature = signature;
            MarkForRebuild(g.RectTransform);
        }
        // A rebuild can move nodes that mark further layouts; those run in the same pass.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var root = _dirty[i];
            if (root.IsAlive && root.SceneObject.ActiveInHierarchy) Rebuild(root);
        }
        _dirty.Clear();
    }

    public void Rebuild(RectTransform root)
    {
        var outer = _rebuilding;
        _rebuilding = true;
        try
        {
            Calculate(root, RectAxis.Horizontal);
            Apply(root, RectAxis.Horizontal);
            Calculate(root, RectAxis.Vertical);
            Apply(root, RectAxis.Vertical);
        }
        finally
        {
            _rebuilding = outer;
        }
    }

    private static void Calculate(RectTransform rt, RectAxis axis)
    {
        if (!rt.SceneObject.ActiveInHierarchy) return;
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) Calculate(child, axis);
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement element || !comps[i].IsActiveAndEnabled) continue;
            if (axis == RectAxis.Horizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    private static void Apply(RectTransform rt, RectAxis axis)
    {
        if (!rt.SceneObject.ActiveInHierarchy) return;
        // A node sizes itself before its group places the children inside it.
        var comps = rt.SceneObject.Components;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController controller || !comps[i].IsActiveAndEnabled) continue;
                if ((controller is LayoutGroup) != (pass == 1)) continue;
                if (axis == RectAxis.Horizontal) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) Apply(child, axis);
    }

    private static bool HasGroup(RectTransform rt)
    {
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool HasController(RectTransform rt)
    {
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}
