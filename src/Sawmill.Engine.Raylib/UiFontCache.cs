using Raylib_cs;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// Raylib fonts for the engine's fonts: the same file, rasterised once with the Latin and Cyrillic ranges (and the
/// punctuation and symbols the game shows). A font Raylib cannot load falls back to its built-in one, reported once.
/// The rasterising needs no GL context, so <see cref="Prepare"/> can run it on a worker before the window opens.
/// </summary>
internal sealed class UiFontCache : IDisposable
{
    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly Dictionary<UiFont, Font> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UiFont, Task<FontAtlas?>> _preparing = new(ReferenceEqualityComparer.Instance);

    /// <summary>Starts rasterising <paramref name="font"/> on a worker; <see cref="Get"/> then only uploads it.</summary>
    public void Prepare(UiFont font)
    {
        if (_fonts.ContainsKey(font) || _preparing.ContainsKey(font)) return;
        _preparing[font] = Task.Run(() => FontAtlas.Rasterise(font, s_codepoints));
    }

    public Font Get(UiFont font, GameRuntime runtime)
    {
        if (_fonts.TryGetValue(font, out var loaded)) return loaded;
        loaded = Load(font, runtime);
        _fonts[font] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var pending in _preparing.Values) pending.GetAwaiter().GetResult()?.Dispose();
        _preparing.Clear();
        var fallback = Rl.GetFontDefault();
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != fallback.Texture.Id) Rl.UnloadFont(font);
        _fonts.Clear();
    }

    private Font Load(UiFont font, GameRuntime runtime)
    {
        var atlas = _preparing.Remove(font, out var pending) ? pending.GetAwaiter().GetResult() : FontAtlas.Rasterise(font, s_codepoints);
        if (atlas?.Upload() is { } loaded) return loaded;
        runtime.ReportException(new InvalidDataException($"Font '{font.Name}' could not be loaded for drawing; Raylib's built-in font is used."), "UI font");
        return Rl.GetFontDefault();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);     // ASCII
        Range(0xA0, 0x17F);    // Latin-1 and Latin Extended-A
        Range(0x400, 0x4FF);   // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2190, 0x2193); // arrows
        list.AddRange([0x2030, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x221E, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715]);
        return list.ToArray();
    }
}

/// <summary>
/// The CPU half of a Raylib font: the glyphs rasterised and packed into an atlas image with its mipmaps. Making one
/// calls no GL function, so it runs on any thread; <see cref="Upload"/> (on the window's thread) turns it into a font.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Raster size of the glyph atlas; text is scaled from it (mipmapped) to its drawn size.</summary>
    public const int RasterSize = 64;

    /// <summary>Raylib's own padding around TrueType glyphs in an atlas.</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count;
    private Raylib_cs.Image _image;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image image)
    {
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _image = image;
    }

    /// <summary>The font's atlas, or null when its file cannot be read or rasterised.</summary>
    public static FontAtlas? Rasterise(UiFont font, int[] codepoints)
    {
        if (font.LoadError != null || !File.Exists(font.Path)) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(font.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Rl.LoadFontData(bytes, data.Length, RasterSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, GlyphPadding, 0);
        if (image.Data == null)
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Rl.MemFree(recs);
            return null;
        }
        Rl.ImageMipmaps(ref image);
        return new FontAtlas(glyphs, recs, codepoints.Length, image);
    }

    /// <summary>Uploads the atlas and hands glyphs and rectangles to the font it returns; null when the upload failed.</summary>
    public Font? Upload()
    {
        var texture = Rl.LoadTextureFromImage(_image);
        if (texture.Id == 0) return null;
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = RasterSize,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        Dispose();
        return font;
    }

    public void Dispose()
    {
        if (_image.Data != null) Rl.UnloadImage(_image);
        _image = default;
        if (_glyphs != null) Rl.UnloadFontData(_glyphs, _count);
        _glyphs = null;
        if (_recs != null) Rl.MemFree(_recs);
        _recs = null;
    }
}
