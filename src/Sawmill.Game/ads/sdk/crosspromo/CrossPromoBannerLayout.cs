using System.Numerics;

namespace Sawmill.Game.Sdk.Advertising.CrossPromo;

public enum BannerSizeType
{
    BannerType_320x50,
    BannerType_300x250,
    BannerType_728x90,
    BannerType_160x600,
    BannerType_FullWidth,
    BannerType_Custom,
}

public enum BannerPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}

public enum ChildAlignment
{
    MiddleCenter,
    MiddleLeft,
    MiddleRight,
}

/// <summary>Where and how big the cross-promotion banner is, in canvas units.</summary>
public readonly record struct BannerViewSettings(
    Vector2 Size, Vector2 Anchor, ChildAlignment ChildAlignment, int OffsetTop, int OffsetBottom, int OffsetLeft, int OffsetRight);

public static class CrossPromoBannerLayout
{
    public static Vector2 SizeOf(BannerSizeType type, float canvasWidth, Vector2 custom) => type switch
    {
        BannerSizeType.BannerType_320x50 => new(320, 50),
        BannerSizeType.BannerType_300x250 => new(300, 250),
        BannerSizeType.BannerType_728x90 => new(728, 90),
        BannerSizeType.BannerType_160x600 => new(160, 600),
        BannerSizeType.BannerType_FullWidth => new(canvasWidth, 150),
        BannerSizeType.BannerType_Custom => custom,
        _ => Vector2.Zero,
    };

    /// <summary>
    /// The layout for a show. Insets are in pixels (top, right, bottom, left), divided by the canvas scale and cut
    /// to whole units; the bottom offset is half the picture's overhang, at least the system bar, at most the safe area.
    /// </summary>
    public static BannerViewSettings Compute(BannerSizeType type, BannerPosition position, Vector2 custom, float canvasWidth,
        float canvasScale, (float Top, float Right, float Bottom, float Left) safeArea, float systemBottom, float contentHeight)
    {
        var size = SizeOf(type, canvasWidth, custom);
        int Scaled(float pixels) => canvasScale > 0 ? (int)(pixels / canvasScale) : 0;
        var top = Scaled(safeArea.Top);
        var left = Scaled(safeArea.Left);
        var right = Scaled(safeArea.Right);
        var bottom = Math.Min(Math.Max((int)((contentHeight - size.Y) / 2), Scaled(systemBottom)), Scaled(safeArea.Bottom));
        return position switch
        {
            BannerPosition.Top => new(size, new(0.5f, 1f), ChildAlignment.MiddleCenter, top, 0, 0, 0),
            BannerPosition.Bottom => new(size, new(0.5f, 0f), ChildAlignment.MiddleCenter, 0, bottom, 0, 0),
            BannerPosition.TopLeft => new(size, new(0f, 1f), ChildAlignment.MiddleLeft, top, 0, left, 0),
            BannerPosition.TopRight => new(size, new(1f, 1f), ChildAlignment.MiddleRight, top, 0, 0, right),
            BannerPosition.BottomLeft => new(size, new(0f, 0f), ChildAlignment.MiddleLeft, 0, bottom, left, 0),
            BannerPosition.BottomRight => new(size, new(1f, 0f), ChildAlignment.MiddleRight, 0, bottom, 0, right),
            _ => new(size, Vector2.Zero, ChildAlignment.MiddleCenter, 0, 0, 0, 0),
        };
    }
}

/// <summary>Closing an in-game video: watched past 80 % counts as watched to the end.</summary>
public static class InGameAdsRules
{
    public const double MinThresholdForMarkVideoFullyWatched = 0.8;

    public static AdActionResultType CloseResult(double playedFraction) =>
        playedFraction > MinThresholdForMarkVideoFullyWatched ? AdActionResultType.Success : AdActionResultType.Skip;
}
