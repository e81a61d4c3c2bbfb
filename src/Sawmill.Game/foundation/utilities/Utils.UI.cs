using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    public static class UI
    {
        private const float ShortSide = 750f;
        private const float LongSide = 1334f;
        private const float TallRatio = 1.5f;

        /// <summary>
        /// The virtual interface resolution: the short side 750 on screens at least 1.5 times as long as wide,
        /// otherwise the long side 1334, each side rounded half to even and given in the screen's orientation. A
        /// screen with no size gives (0, 0).
        /// </summary>
        public static Vector2 UIScreenSize()
        {
            float width = Screen.Width;
            float height = Screen.Height;
            var longSide = MathF.Max(width, height);
            var shortSide = MathF.Min(width, height);
            if (shortSide <= 0f) return Vector2.Zero;
            var ratio = longSide / shortSide;
            var (virtualLong, virtualShort) = ratio >= TallRatio ? (ShortSide * ratio, ShortSide) : (LongSide, LongSide / ratio);
            virtualLong = MathF.Round(virtualLong);
            virtualShort = MathF.Round(virtualShort);
            return width < height ? new Vector2(virtualShort, virtualLong) : new Vector2(virtualLong, virtualShort);
        }

        public static Vector2 InputToVirtualCoords(float x, float y)
        {
            var size = UIScreenSize();
            return new Vector2(size.X * x / Screen.Width, size.Y * y / Screen.Height);
        }

        public static Vector2 InputToVirtualCoords(Vector2 input) => InputToVirtualCoords(input.X, input.Y);

        /// <summary>The anchored position in <paramref name="to"/> that puts it where <paramref name="from"/> is on screen.</summary>
        public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
        {
            var fromScreen = new Vector2(from.Position.X, from.Position.Y) + PivotOffset(from);
            to.ScreenToLocal(fromScreen, out var local);
            return to.AnchoredPosition + local - PivotOffset(to);
        }

        // Where the pivot sits from the rect's corner, less that corner: (0, 0) whenever the rect is placed by its pivot.
        private static Vector2 PivotOffset(RectTransform rt)
        {
            var rect = rt.Rect;
            return new Vector2(rect.Width * rt.Pivot.X + rect.XMin, rect.Height * rt.Pivot.Y + rect.YMin);
        }
    }
}
