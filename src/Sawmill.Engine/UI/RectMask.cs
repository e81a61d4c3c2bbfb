namespace Sawmill.Engine.UI;

/// <summary>
/// Clips the node and its subtree to the node's rect: nothing outside is drawn (a scissor rectangle, so rotation
/// is ignored) and nothing outside can be hit by the pointer.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void Awake()
    {
        if (Transform is RectTransform rt && rt.Mask == null) rt.Mask = this;
    }

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rt && rt.Mask == this) rt.Mask = null;
    }
}
