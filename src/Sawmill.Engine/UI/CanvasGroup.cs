namespace Sawmill.Engine.UI;

/// <summary>
/// Fades and gates a subtree: alpha multiplies down the tree, and Interactable and BlocksRaycasts are ANDed with
/// the groups above, up to the first group that ignores its parents. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>False makes every button below ignore clicks (they still see presses).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the subtree to whatever lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts a fresh chain here: groups above this one are not applied to this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal override void Awake()
    {
        if (Transform is RectTransform rt && rt.Group == null) rt.Group = this;
    }

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rt && rt.Group == this) rt.Group = null;
    }

    /// <summary>Product of the alphas of the enabled groups on the node and above it.</summary>
    public static float ResolveAlpha(Transform node)
    {
        var alpha = 1f;
        for (var t = node; t != null; t = t.Parent)
        {
            if (GroupOf(t) is not { } g) continue;
            alpha *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    public static bool ResolveInteractable(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            if (GroupOf(t) is not { } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool ResolveBlocksRaycasts(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            if (GroupOf(t) is not { } g) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? GroupOf(Transform t) =>
        t is RectTransform { Group: { IsActiveAndEnabled: true } g } ? g : null;
}
