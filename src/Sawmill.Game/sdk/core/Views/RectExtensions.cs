/*
 * Changes one axis of a rectangle's size delta by assigning a new vector that keeps the other
 * axis.
 */
using System.Numerics;

namespace Sawmill.Game.Sdk;

public static class RectExtensions
{
    public static void SetWidthDelta(this ILayoutRect rect, float width) =>
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);

    public static void SetHeightDelta(this ILayoutRect rect, float height) =>
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
}
