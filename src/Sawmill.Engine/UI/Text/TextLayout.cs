namespace Sawmill.Engine.UI;

public enum TextAnchor : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A character placed by the layout: left edge of its advance and top of its line box, in layout space.</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public float X;
    public float Y;
    public float Advance;

    public readonly bool IsVisible => Codepoint is not (' ' or '\t' or 0x3000 or 0xA0);
}

public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Top);

/// <summary>
/// Lines and glyph positions of a text, in layout space: origin at the rect's top-left, X right, Y down, canvas
/// units. Lines break at spaces and after hyphens, or inside a word that is wider than the line. Reused buffers.
/// </summary>
public sealed class TextLayout
{
    private const float Epsilon = 0.001f;

    private PlacedGlyph[] _glyphs = new PlacedGlyph[32];
    private TextLine[] _lines = new TextLine[4];
    private int _glyphCount, _lineCount;
    private float _lineHeight, _lineBox;

    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);

    public UiFont Font { get; private set; } = null!;

    /// <summary>The size the text was laid out at (after auto-sizing), in canvas units per em.</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line (trailing spaces not counted).</summary>
    public float Width { get; private set; }

    /// <summary>From the top of the first line box to the bottom of the last.</summary>
    public float Height { get; private set; }

    /// <summary>Breaks the text into lines no wider than <paramref name="wrapWidth"/> (infinity: only at line feeds).</summary>
    internal void Build(string text, UiFont font, float fontSize, float wrapWidth, float lineSpacing)
    {
        Font = font;
        FontSize = fontSize;
        _glyphCount = 0;
        _lineCount = 0;
        _lineBox = font.LineBoxHeight * fontSize;
        _lineHeight = (font.LineBoxHeight + font.LineGap) * fontSize * lineSpacing;

        var spaceAdvance = font.Advance(' ') * fontSize;
        float x = 0;
        int lineStart = 0, lastBreak = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(lineStart, _glyphCount);
                lineStart = _glyphCount;
                x = 0;
                lastBreak = -1;
                continue;
            }
            var advance = cp == '\t' ? spaceAdvance * 4 : font.Advance(cp) * fontSize;
            var isSpace = cp is ' ' or '\t' or 0x3000;
            if (!isSpace && x + advance > wrapWidth + Epsilon && _glyphCount > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    // Move the word begun after the last break to a new line.
                    var next = lastBreak + 1;
                    EndLine(lineStart, next);
                    var shift = next < _glyphCount ? _glyphs[next].X : x;
                    for (var i = next; i < _glyphCount; i++) _glyphs[i].X -= shift;
                    x -= shift;
                    lineStart = next;
                }
                if (x + advance > wrapWidth + Epsilon && _glyphCount > lineStart)
                {
                    EndLine(lineStart, _glyphCount);
                    lineStart = _glyphCount;
                    x = 0;
                }
                lastBreak = -1;
            }
            AddGlyph(cp, x, advance);
            x += advance;
            if (isSpace || cp == '-') lastBreak = _glyphCount - 1;
        }
        EndLine(lineStart, _glyphCount);
        Measure(_lineCount);
    }

    /// <summary>Places the lines in a rect of the given size; with <paramref name="truncate"/>, lines that do not fit are dropped.</summary>
    internal void Align(float width, float height, TextAnchor anchor, bool truncate)
    {
        var visible = _lineCount;
        if (truncate)
        {
            visible = 0;
            while (visible < _lineCount && visible * _lineHeight + _lineBox <= height + Epsilon) visible++;
        }
        Measure(visible);
        var h = (int)anchor % 3 * 0.5f;
        var v = (int)anchor / 3 * 0.5f;
        var top = (height - Height) * v;
        for (var i = 0; i < visible; i++)
        {
            var line = _lines[i];
            var dx = (width - line.Width) * h;
            var y = top + i * _lineHeight;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                _glyphs[g].X += dx;
                _glyphs[g].Y = y;
            }
            _lines[i] = line with { Top = y };
        }
        _glyphCount = visible > 0 ? _lines[visible - 1].FirstGlyph + _lines[visible - 1].GlyphCount : 0;
        _lineCount = visible;
    }

    private void Measure(int lines)
    {
        var width = 0f;
        for (var i = 0; i < lines; i++) width = MathF.Max(width, _lines[i].Width);
        Width = width;
        Height = lines > 0 ? (lines - 1) * _lineHeight + _lineBox : 0f;
    }

    private void AddGlyph(int codepoint, float x, float advance)
    {
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[_glyphCount++] = new PlacedGlyph { Codepoint = codepoint, X = x, Advance = advance };
    }

    private void EndLine(int start, int end)
    {
        var width = 0f;
        for (var i = start; i < end; i++)
            if (_glyphs[i].IsVisible) width = MathF.Max(width, _glyphs[i].X + _glyphs[i].Advance);
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new TextLine(start, end - start, width, 0f);
    }
}
