using Raylib_cs;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// Raylib fonts for the engine's fonts: the same file, rasterised once with the Latin and Cyrillic ranges (and the
/// punctuation and symbols the game shows). A font Raylib cannot load falls back to its built-in one, reported once.
/// </summary>
internal sealed class UiFontCache : IDisposable
{
    /// <summary>Raster size of the glyph atlas; text is scaled from it (mipmapped) to its drawn size.</summary>
    private const int AtlasSize = 64;

    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly Dictionary<UiFont, Font> _fonts = new(ReferenceEqualityComparer.Instance);

    public Font Get(UiFont font, GameRuntime runtime)
    {
        if (_fonts.TryGetValue(font, out var loaded)) return loaded;
        loaded = Load(font, runtime);
        _fonts[font] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        var fallback = Rl.GetFontDefault();
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != fallback.Texture.Id) Rl.UnloadFont(font);
        _fonts.Clear();
    }

    private static Font Load(UiFont font, GameRuntime runtime)
    {
        if (font.LoadError == null && File.Exists(font.Path))
        {
            var loaded = Rl.LoadFontEx(font.Path, AtlasSize, s_codepoints, s_codepoints.Length);
            if (Rl.IsFontValid(loaded) && loaded.GlyphCount > 0)
            {
                Rl.GenTextureMipmaps(ref loaded.Texture);
                Rl.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                return loaded;
            }
        }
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
