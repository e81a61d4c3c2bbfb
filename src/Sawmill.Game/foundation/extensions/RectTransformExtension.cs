using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>
/// Sizes, corner placement and overlap tests of rect transforms. The overlap tests and <see cref="GetWorldRect"/>
/// work in the root canvas's space (canvas units, Y up), where a rect's corners and its own width and height are in
/// the same units; window pixels would mix the two wherever the interface is scaled.
/// </summary>
public static class RectTransformExtension
{
    public static void ResetToDefaultScale(this RectTransform rt) => rt.LocalScale = Vector3.One;

    public static void SetPivotAndAnchors(this RectTransform rt, Vector2 position)
    {
        rt.Pivot = position;
        rt.AnchorMin = position;
        rt.AnchorMax = position;
    }

    public static Vector2 GetSize(this RectTransform rt) => rt.Rect.Size;
    public static float GetWidth(this RectTransform rt) => rt.Rect.Width;
    public static float GetHeight(this RectTransform rt) => rt.Rect.Height;

    public static void SetPositionOfPivot(this RectTransform rt, Vector2 newPos) => SetLocalXY(rt, newPos.X, newPos.Y);

    /// <summary>Places the rect so that its bottom-left corner lands on <paramref name="newPos"/> (local space).</summary>
    public static void SetLeftBottomPosition(this RectTransform rt, Vector2 newPos)
    {
        var (pivot, size) = (rt.Pivot, rt.Rect.Size);
        SetLocalXY(rt, newPos.X + pivot.X * size.X, newPos.Y + pivot.Y * size.Y);
    }

    public static void SetLeftTopPosition(this RectTransform rt, Vector2 newPos)
    {
        var (pivot, size) = (rt.Pivot, rt.Rect.Size);
        SetLocalXY(rt, newPos.X + pivot.X * size.X, newPos.Y - (1f - pivot.Y) * size.Y);
    }

    public static void SetRightBottomPosition(this RectTransform rt, Vector2 newPos)
    {
        var (pivot, size) = (rt.Pivot, rt.Rect.Size);
        SetLocalXY(rt, newPos.X - (1f - pivot.X) * size.X, newPos.Y + pivot.Y * size.Y);
    }

    public static void SetRightTopPosition(this RectTransform rt, Vector2 newPos)
    {
        var (pivot, size) = (rt.Pivot, rt.Rect.Size);
        SetLocalXY(rt, newPos.X - (1f - pivot.X) * size.X, newPos.Y - (1f - pivot.Y) * size.Y);
    }

    /// <summary>Grows or shrinks the rect to <paramref name="newSize"/> around its pivot, which stays where it is.</summary>
    public static void SetSize(this RectTransform rt, Vector2 newSize)
    {
        var change = newSize - rt.Rect.Size;
        var pivot = rt.Pivot;
        var offsetMin = rt.OffsetMin - change * pivot;
        var offsetMax = rt.OffsetMax + change * (Vector2.One - pivot);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    public static void SetWidth(this RectTransform rt, float newSize) => rt.SetSize(new Vector2(newSize, rt.Rect.Height));

    public static void SetHeight(this RectTransform rt, float newSize) => rt.SetSize(new Vector2(rt.Rect.Width, newSize));

    /// <summary>Whether the two rects overlap (touching edges do not count).</summary>
    public static bool CheckOverlap(RectTransform source, RectTransform target)
    {
        var s = BottomLeft(source);
        var t = BottomLeft(target);
        var (sw, sh) = (source.Rect.Width, source.Rect.Height);
        var (tw, th) = (target.Rect.Width, target.Rect.Height);
        return t.X < s.X + sw && s.X < t.X + tw && s.Y < t.Y + th && t.Y < s.Y + sh;
    }

    /// <summary>Whether a 1 × 1 square whose lower-left corner is <paramref name="source"/>'s position overlaps <paramref name="target"/>.</summary>
    public static bool CheckCenterOverlap(RectTransform source, RectTransform target)
    {
        var p = ToCanvas(source, new Vector2(source.Position.X, source.Position.Y));
        var t = BottomLeft(target);
        var (tw, th) = (target.Rect.Width, target.Rect.Height);
        return t.X < p.X + 1f && p.X < t.X + tw && p.Y < t.Y + th && t.Y < p.Y + 1f;
    }

    /// <summary>The rect from the bottom-left corner, its width and height scaled by <paramref name="scale"/>.</summary>
    public static Rect GetWorldRect(this RectTransform rt, Vector2 scale)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        var bottomLeft = ToCanvas(rt, corners[0]);
        var topRight = ToCanvas(rt, corners[2]);
        return new Rect(bottomLeft.X, bottomLeft.Y, scale.X * (topRight.X - bottomLeft.X), scale.Y * (topRight.Y - bottomLeft.Y));
    }

    private static void SetLocalXY(RectTransform rt, float x, float y) => rt.LocalPosition = new Vector3(x, y, rt.LocalPosition.Z);

    private static Vector2 BottomLeft(RectTransform rt)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        return ToCanvas(rt, corners[0]);
    }

    // A window point in the root canvas's units, the origin at the canvas's lower-left corner; without a canvas the
    // window point itself.
    private static Vector2 ToCanvas(RectTransform node, Vector2 windowPoint)
    {
        var root = RootCanvas(node);
        if (root == null || !root.ScreenToLocal(windowPoint, out var local)) return windowPoint;
        return local - root.Rect.Min;
    }

    private static RectTransform? RootCanvas(RectTransform node)
    {
        RectTransform? root = null;
        for (Transform? t = node; t != null; t = t.Parent)
            if (t is RectTransform rt && Component.Alive(rt.SceneObject.GetComponent<Canvas>())) root = rt;
        return root;
    }
}
