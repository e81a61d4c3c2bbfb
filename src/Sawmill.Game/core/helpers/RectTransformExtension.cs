/*
 * Resizes and places interface rectangles by rewriting their offsets or local position. The size
 * setters all end in the Vector2 SetSize, and a single-axis setter passes on the other axis's
 * current length. The corner setters use SetCorner to turn the wanted corner into a pivot
 * position. That uses the size and pivot of the moment, so set those before the corner.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Utils.Extensions;

/// <summary>Size and placement of interface rectangles in local units, keeping the pivot point where it is.</summary>
public static class RectTransformExtension
{
    /// <summary>
    /// The growth is split at the pivot, its share going left and down and the rest right and up.
    /// Width 100 to 140 with pivot X 0.25 gives a delta of 40: OffsetMin.X drops by 10 and
    /// OffsetMax.X rises by 30.
    /// </summary>
    public static void SetSize(this RectTransform rect, Vector2 size)
    {
        var delta = size - rect.GetSize();
        var pivot = rect.Pivot;
        rect.OffsetMin -= delta * pivot;
        rect.OffsetMax += delta * (Vector2.One - pivot);
    }

    public static void SetSize(this RectTransform rect, float width, float height) => rect.SetSize(new Vector2(width, height));

    public static void SetWidth(this RectTransform rect, float width) => rect.SetSize(new Vector2(width, rect.GetHeight()));

    public static void SetHeight(this RectTransform rect, float height) => rect.SetSize(new Vector2(rect.GetWidth(), height));

    /// <summary>The local position's x and y; z is kept.</summary>
    public static void SetPositionOfPivot(this RectTransform rect, Vector2 position) =>
        rect.LocalPosition = new Vector3(position.X, position.Y, rect.LocalPosition.Z);

    public static void SetPositionOfPivot(this RectTransform rect, float x, float y) => rect.SetPositionOfPivot(new Vector2(x, y));

    public static void SetDefaultScale(this RectTransform rect) => rect.LocalScale = Vector3.One;

    public static void SetPivotAndAnchors(this RectTransform rect, Vector2 value)
    {
        rect.Pivot = value;
        rect.AnchorMin = value;
        rect.AnchorMax = value;
    }

    public static Vector2 GetSize(this RectTransform rect) => rect.Rect.Size;

    public static float GetWidth(this RectTransform rect) => rect.Rect.Width;

    public static float GetHeight(this RectTransform rect) => rect.Rect.Height;

    public static void SetLeftBottomPosition(this RectTransform rect, Vector2 position) => rect.SetCorner(position, left: true, bottom: true);

    public static void SetLeftTopPosition(this RectTransform rect, Vector2 position) => rect.SetCorner(position, left: true, bottom: false);

    public static void SetRightBottomPosition(this RectTransform rect, Vector2 position) => rect.SetCorner(position, left: false, bottom: true);

    public static void SetRightTopPosition(this RectTransform rect, Vector2 position) => rect.SetCorner(position, left: false, bottom: false);

    /// <summary>
    /// The corner is moved inward by the pivot's distance from that edge. With width 100 and pivot
    /// X 0.25, a corner X of 10 puts the pivot at 35 for a left corner and at -65 for a right one.
    /// </summary>
    private static void SetCorner(this RectTransform rect, Vector2 corner, bool left, bool bottom)
    {
        var pivot = rect.Pivot;
        var size = rect.GetSize();
        var x = left ? corner.X + pivot.X * size.X : corner.X - (1f - pivot.X) * size.X;
        var y = bottom ? corner.Y + pivot.Y * size.Y : corner.Y - (1f - pivot.Y) * size.Y;
        rect.SetPositionOfPivot(new Vector2(x, y));
    }
}
