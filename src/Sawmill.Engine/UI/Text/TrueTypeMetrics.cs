/*
 * Turns the bytes of a TrueType font into two lookups, code point to glyph and glyph to advance,
 * plus vertical metrics in font units. Parse is the way in: the constructor checks the table
 * directory, reads the fixed fields, fills the advances and then reads one character map. After
 * construction nothing changes, so lookups only read arrays and a list. UiFont chains GlyphIndex
 * into AdvanceOfGlyph and scales the result to em. Glyph 0 stands for a missing character
 * throughout.
 */
using System.Buffers.Binary;

namespace Sawmill.Engine.UI;

/// <summary>
/// The horizontal metrics of a TrueType font, read straight from the file (tables head, hhea, maxp, hmtx and cmap
/// formats 4 and 12), so that text is measured the same with or without a window.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly ushort[] _advances;
    /// <summary>
    /// Indexed directly by code point below 0x10000; entries no map fills stay 0, the missing
    /// glyph.
    /// </summary>
    private readonly ushort[] _bmpGlyphs = new ushort[0x10000];
    /// <summary>
    /// Inclusive ranges above 0xFFFF; Glyph belongs to Start and rises by one per code point.
    /// </summary>
    private readonly List<(uint Start, uint End, uint Glyph)> _astralGroups = new();

    private TrueTypeMetrics(byte[] data)
    {
        var tables = ReadTableDirectory(data);
        var head = Table(data, tables, "head", 54);
        var hhea = Table(data, tables, "hhea", 36);
        var maxp = Table(data, tables, "maxp", 6);

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        // UiFont divides by this value, so zero must fail here.
        if (UnitsPerEm == 0) throw new InvalidDataException("unitsPerEm is zero.");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        // Passing this check also means there is at least one glyph, which AdvanceOfGlyph needs
        // for its fallback to entry 0.
        if (metricCount == 0 || metricCount > GlyphCount) throw new InvalidDataException("numberOfHMetrics is out of range.");

        var hmtx = Table(data, tables, "hmtx", metricCount * 4);
        _advances = new ushort[GlyphCount];
        // Glyphs beyond the last full record repeat its advance: with 3 records, glyph 7 reads
        // record 2, at byte 8.
        for (var g = 0; g < GlyphCount; g++)
            _advances[g] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(Math.Min(g, metricCount - 1) * 4)..]);

        // Must come after GlyphCount is set, because the map readers compare glyph ids with it.
        ReadCmap(Table(data, tables, "cmap", 4));
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Parses a font file; throws <see cref="InvalidDataException"/> when it is not a usable TrueType font.</summary>
    public static TrueTypeMetrics Parse(byte[] data)
    {
        try
        {
            return new TrueTypeMetrics(data);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Slices and reads past the end of a span surface as range exceptions; converting them
            // lets UiFont catch one exception type and use fallback metrics.
            throw new InvalidDataException("A font table points outside the file.", ex);
        }
    }

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 0x10000u) return _bmpGlyphs[codepoint];
        foreach (var (start, end, glyph) in _astralGroups)
            if ((uint)codepoint >= start && (uint)codepoint <= end) return (int)(glyph + ((uint)codepoint - start));
        return 0;
    }

    /// <summary>
    /// The unsigned comparison sends negative and too large ids alike to the advance of glyph 0.
    /// </summary>
    public int AdvanceOfGlyph(int glyph) => (uint)glyph < (uint)_advances.Length ? _advances[glyph] : _advances[0];

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12) throw new InvalidDataException("The file is too short for a font.");
        var version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("Not a TrueType font.");
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var rec = span.Slice(12 + i * 16, 16);
            var tag = string.Create(4, rec.ToArray(), static (chars, b) => { for (var k = 0; k < 4; k++) chars[k] = (char)b[k]; });
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Subtracting instead of adding avoids unsigned overflow. In a 1000-byte file, offset
            // 900 with length 200 fails because 200 exceeds the 100 bytes left.
            if (offset > (uint)span.Length || length > (uint)span.Length - offset)
                throw new InvalidDataException($"Table '{tag}' lies outside the file.");
            // A repeated tag replaces the earlier entry.
            tables[tag] = ((int)offset, (int)length);
        }
        return tables;
    }

    /// <summary>
    /// The minimum length covers the caller's fixed-position reads, so a short table is reported by
    /// name.
    /// </summary>
    private static ReadOnlySpan<byte> Table(byte[] data, Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new InvalidDataException($"The font has no '{tag}' table.");
        if (t.Length < minLength) throw new InvalidDataException($"The '{tag}' table is too short.");
        return data.AsSpan(t.Offset, t.Length);
    }

    private void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best4 = -1, best12 = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 2 > cmap.Length) continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            if (format == 12 && best12 < 0) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }
        // Only one map is read. Format 12 wins because it can also reach code points above 0xFFFF;
        // within a format the first usable record is taken.
        if (best12 >= 0) ReadFormat12(cmap[best12..]);
        else if (best4 >= 0) ReadFormat4(cmap[best4..]);
        else throw new InvalidDataException("The font has no Unicode character map of format 4 or 12.");
    }

    private void ReadFormat4(ReadOnlySpan<byte> sub)
    {
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        var ends = 14;
        // The extra 2 skips a padding field after the end codes. With 3 segments the arrays begin
        // at 14, 22, 28 and 34.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOffsets + s * 2)..]);
            // An int counter can pass 0xFFFF without wrapping, and 0xFFFF itself, the closing
            // segment's code, is left unmapped.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph ids wrap modulo 65536: character 65 with delta -29 gives 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own entry. With the array at 34,
                    // segment 1, offset 4 and the third character, the id is read at 34 + 2 + 4 +
                    // 4 = 44.
                    var at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    // A stored 0 means missing and must not be shifted into a real glyph by the
                    // delta.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                _bmpGlyphs[c] = glyph < GlyphCount ? (ushort)glyph : (ushort)0;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> sub)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        // Reading the count already required 16 bytes, so the subtraction cannot go negative; the
        // bound also keeps the int cast below positive.
        if (groups > (uint)(sub.Length - 16) / 12) throw new InvalidDataException("The character map has more groups than it holds.");
        for (var i = 0; i < (int)groups; i++)
        {
            var g = sub.Slice(16 + i * 12, 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(g);
            var end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            if (end < start || end > 0x10FFFF) continue;
            for (var c = start; c <= end && c < 0x10000; c++)
            {
                var id = glyph + (c - start);
                _bmpGlyphs[c] = id < GlyphCount ? (ushort)id : (ushort)0;
            }
            // A group crossing 0x10000 is split. For 0xFFF0 to 0x1000F starting at glyph 100, the
            // loop stores 100 to 115 and the list entry starts at 116.
            if (end >= 0x10000) _astralGroups.Add((Math.Max(start, 0x10000), end, glyph + (Math.Max(start, 0x10000) - start)));
        }
    }
}
