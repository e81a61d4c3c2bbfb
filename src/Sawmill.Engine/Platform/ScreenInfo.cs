namespace Sawmill.Engine.Platform;

/// <summary>Distances of the safe area from each window edge, in pixels.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static Insets None => default;
}

/// <summary>
/// The window as the game sees it. The window backend sets it; <see cref="Changed"/> fires after any real change.
/// Coordinates are pixels with the origin at the bottom-left, as in the game's screen space.
/// </summary>
public sealed class ScreenInfo
{
    public const float DesktopDpi = 96f;

    private Insets _safeAreaInsets;

    public ScreenInfo(int width, int height, float dpi = DesktopDpi)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Dpi = dpi > 0 ? dpi : DesktopDpi;
    }

    public event Action<ScreenInfo>? Changed;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; private set; }

    /// <summary>The whole window on a desktop, less any insets set for a notched-phone test.</summary>
    public Rect SafeArea
    {
        get
        {
            var left = Math.Min(_safeAreaInsets.Left, Width);
            var bottom = Math.Min(_safeAreaInsets.Bottom, Height);
            var width = Math.Max(0f, Width - left - _safeAreaInsets.Right);
            var height = Math.Max(0f, Height - bottom - _safeAreaInsets.Top);
            return new Rect(left, bottom, width, height);
        }
    }

    public Insets SafeAreaInsets => _safeAreaInsets;

    public void SetSize(int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Changed?.Invoke(this);
    }

    /// <summary>Non-positive values mean "unknown" and fall back to the desktop default.</summary>
    public void SetDpi(float dpi)
    {
        dpi = dpi > 0 && float.IsFinite(dpi) ? dpi : DesktopDpi;
        if (dpi == Dpi)
        {
            return;
        }

        Dpi = dpi;
        Changed?.Invoke(this);
    }

    /// <summary>Negative insets are treated as zero.</summary>
    public void SetSafeAreaInsets(Insets insets)
    {
        insets = new Insets(
            Math.Max(0f, insets.Left), Math.Max(0f, insets.Top), Math.Max(0f, insets.Right), Math.Max(0f, insets.Bottom));
        if (insets == _safeAreaInsets)
        {
            return;
        }

        _safeAreaInsets = insets;
        Changed?.Invoke(this);
    }
}
