namespace Sawmill.Engine.Rendering;

/// <summary>
/// A picture made in code: RGBA8 pixels, row 0 at the top. Edit the pixels and call <see cref="MarkChanged"/>
/// (or use <see cref="SetPixel"/>) so the window re-uploads it. Sampled with repeat wrapping, so an offset scrolls it.
/// </summary>
public sealed class Texture2DAsset : ISharedAsset
{
    private readonly byte[] _pixels;

    public Texture2DAsset(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name ?? string.Empty;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Builds a texture from a per-pixel function of (x, y).</summary>
    public static Texture2DAsset Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        var texture = new Texture2DAsset(name, width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.Write(x, y, pixel(x, y));
        return texture;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Width × height × 4 bytes, R, G, B, A per pixel.</summary>
    public Span<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Write(x, y, color);
        Version++;
    }

    public void MarkChanged() => Version++;

    private void Write(int x, int y, Color color)
    {
        var i = Index(x, y);
        _pixels[i] = Color.ToByte(color.R);
        _pixels[i + 1] = Color.ToByte(color.G);
        _pixels[i + 2] = Color.ToByte(color.B);
        _pixels[i + 3] = Color.ToByte(color.A);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"Texture '{Name}' ({Width}x{Height})";
}
