/*
 * Builds a minimal TrueType font in memory, so that tests can choose the exact advances and
 * character map. Build fills the metric tables, Cmap encodes the map, and Assemble joins them
 * behind a table directory. Numbers are big-endian, and fields left unset stay zero. The input is
 * not checked: callers must pass segments in ascending character order.
 */
using System.Buffers.Binary;

namespace Sawmill.Engine.Tests.UI;

/// <summary>Writes the smallest TrueType file the metrics reader accepts: head, hhea, maxp, hmtx and a format-4 cmap.</summary>
internal static class TinyFont
{
    public static byte[] Build(int unitsPerEm, ushort[] advances, (char Start, char End, int Delta, ushort[]? Glyphs)[] segments)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)unitsPerEm);
        var hhea = new byte[36];
        // Ascent is 80% and descent 20% of the em: 800 and -200 for 1000 units.
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), (short)(unitsPerEm * 8 / 10));
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), (short)(-unitsPerEm * 2 / 10));
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)advances.Length);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)advances.Length);
        // Each glyph takes four bytes, the advance and a side bearing that stays zero.
        var hmtx = new byte[advances.Length * 4];
        for (var i = 0; i < advances.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(i * 4), advances[i]);

        // The directory should list its tables in ascending tag order, and Assemble keeps the
        // order given here.
        return Assemble([("cmap", Cmap(segments)), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp)]);
    }

    private static byte[] Cmap((char Start, char End, int Delta, ushort[]? Glyphs)[] segments)
    {
        // Format 4 needs a last segment ending at 0xFFFF; a delta of 1 wraps that character round
        // to glyph 0.
        var all = segments.Append(('\uFFFF', '\uFFFF', 1, null)).ToArray();
        var segCount = all.Length;
        var glyphWords = all.Sum(s => s.Glyphs?.Length ?? 0);
        var sub = new byte[16 + segCount * 8 + glyphWords * 2];
        W(sub, 0, 4);
        W(sub, 2, sub.Length);
        W(sub, 6, segCount * 2);
        var ends = 14;
        // The extra 2 skips the reserved word between the end and start arrays.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var ranges = deltas + segCount * 2;
        var glyphArray = ranges + segCount * 2;
        var nextGlyph = glyphArray;
        for (var s = 0; s < segCount; s++)
        {
            var (start, end, delta, glyphs) = all[s];
            W(sub, ends + s * 2, end);
            W(sub, starts + s * 2, start);
            // Deltas work modulo 65536, so -64 is stored as 65472, and 'A' (65) + 65472 wraps to
            // glyph 1.
            W(sub, deltas + s * 2, (ushort)(short)delta);
            // A range offset left at zero means the glyph is the character plus delta.
            if (glyphs == null) continue;
            // The offset counts from its own slot, not from the table's start. With three
            // segments, slot 1 is at 36 and the glyph array at 40, giving 4.
            W(sub, ranges + s * 2, nextGlyph - (ranges + s * 2));
            foreach (var g in glyphs)
            {
                W(sub, nextGlyph, g);
                nextGlyph += 2;
            }
        }
        var cmap = new byte[12 + sub.Length];
        W(cmap, 2, 1);
        W(cmap, 4, 3);
        W(cmap, 6, 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);
        return cmap;
    }

    private static byte[] Assemble((string Tag, byte[] Data)[] tables)
    {
        var offset = 12 + tables.Length * 16;
        // Each table is padded to a multiple of four, so 54 bytes take 56, while the directory
        // records the unpadded length.
        var file = new byte[offset + tables.Sum(t => (t.Data.Length + 3) & ~3)];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        W(file, 4, tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var rec = 12 + i * 16;
            for (var k = 0; k < 4; k++) file[rec + k] = (byte)tables[i].Tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(rec + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(rec + 12), (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(file, offset);
            offset += (tables[i].Data.Length + 3) & ~3;
        }
        return file;
    }

    private static void W(byte[] b, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)value);
}
