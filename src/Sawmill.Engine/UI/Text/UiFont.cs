namespace Sawmill.Engine.UI;

/// <summary>
/// A font file and its metrics in em units. Loaded once per path and shared. A file that is missing or corrupt
/// gives a font with plain fallback metrics and a <see cref="LoadError"/>, reported once by each runtime's UI.
/// </summary>
public sealed class UiFont : ISharedAsset
{
    private const float FallbackAdvance = 0.55f;
    private static readonly Dictionary<string, UiFont> s_loaded = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();
    private static UiFont? s_default, s_defaultBold;

    private readonly TrueTypeMetrics? _metrics;
    private readonly float[] _advanceCache = new float[0x500]; // Latin and Cyrillic, the text this game shows
    private readonly float _unitsToEm;

    private UiFont(string name, string path, TrueTypeMetrics? metrics, string? error)
    {
        Name = name;
        Path = path;
        _metrics = metrics;
        LoadError = error;
        if (metrics != null)
        {
            _unitsToEm = 1f / metrics.UnitsPerEm;
            Ascender = metrics.Ascender * _unitsToEm;
            Descender = metrics.Descender * _unitsToEm;
            LineGap = metrics.LineGap * _unitsToEm;
        }
        else
        {
            Ascender = 0.93f;
            Descender = -0.24f;
        }
        for (var c = 0; c < _advanceCache.Length; c++) _advanceCache[c] = ComputeAdvance(c);
    }

    /// <summary>Folder the shipped fonts are copied to, beside the program.</summary>
    public static string FontFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>DejaVu Sans, the game's text font.</summary>
    public static UiFont Default => s_default ??= Load(System.IO.Path.Combine(FontFolder, "DejaVuSans.ttf"));

    public static UiFont DefaultBold => s_defaultBold ??= Load(System.IO.Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"));

    public string Name { get; }

    /// <summary>The file, for the window side to load the same font for drawing.</summary>
    public string Path { get; }

    /// <summary>Why the file could not be used, or null.</summary>
    public string? LoadError { get; }

    /// <summary>Above the baseline, in em (positive).</summary>
    public float Ascender { get; }

    /// <summary>Below the baseline, in em (negative).</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Ascender minus descender, in em: the height of one line box without the gap.</summary>
    public float LineBoxHeight => Ascender - Descender;

    /// <summary>Loads (once) and returns the font at <paramref name="path"/>.</summary>
    public static UiFont Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        lock (s_lock)
        {
            if (s_loaded.TryGetValue(full, out var font)) return font;
            font = Read(full);
            s_loaded[full] = font;
            return font;
        }
    }

    /// <summary>Builds a font from file contents (for fonts not on disk, and for tests of bad files).</summary>
    public static UiFont FromBytes(string name, byte[] data)
    {
        try
        {
            return new UiFont(name, string.Empty, TrueTypeMetrics.Parse(data), null);
        }
        catch (InvalidDataException ex)
        {
            return new UiFont(name, string.Empty, null, $"Font '{name}' is unusable ({ex.Message}); plain metrics are used.");
        }
    }

    public bool HasGlyph(int codepoint) => _metrics != null && _metrics.GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of the character in em. Characters the font lacks take its missing-glyph advance.</summary>
    public float Advance(int codepoint) =>
        (uint)codepoint < (uint)_advanceCache.Length ? _advanceCache[codepoint] : ComputeAdvance(codepoint);

    private float ComputeAdvance(int codepoint)
    {
        if (_metrics == null) return FallbackAdvance;
        return _metrics.AdvanceOfGlyph(_metrics.GlyphIndex(codepoint)) * _unitsToEm;
    }

    private static UiFont Read(string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new UiFont(name, path, null, $"Font file '{path}' could not be read ({ex.Message}); plain metrics are used.");
        }
        try
        {
            return new UiFont(name, path, TrueTypeMetrics.Parse(data), null);
        }
        catch (InvalidDataException ex)
        {
            return new UiFont(name, path, null, $"Font file '{path}' is unusable ({ex.Message}); plain metrics are used.");
        }
    }

    public override string ToString() => Name;
}
