using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>Nine-slice borders of a sprite in pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder All(float px) => new(px, px, px, px);

    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// An RGBA8 pixel image in CPU memory, rows from the top, straight (not premultiplied) alpha. Sprites are shared by
/// reference and never change after creation; the window side uploads each to the GPU once, on first draw.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(string name, int width, int height, byte[] pixels, SpriteBorder border = default, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of RGBA, got {pixels.Length}.", nameof(pixels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8, <see cref="Width"/> × <see cref="Height"/>, first row at the top.</summary>
    public byte[] Pixels { get; }

    public SpriteBorder Border { get; }
    public Vector2 Pivot { get; }

    /// <summary>Pixels per canvas unit: 2 draws a sprite at half its pixel size (sharper on large windows).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in canvas units at scale 1.</summary>
    public Vector2 NativeSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
