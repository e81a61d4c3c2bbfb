namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// A range list: 12 bits of entry count, then per entry a flag and a 16-bit start id, and when the flag is set a
/// 16-bit end id (start to end inclusive, nothing when the end is below the start).
/// </summary>
public sealed class EncodableFixedIntegerRange : AbstractEncodableBitStringDataType<IdRangeList>
{
    private const int CountWidth = 12;
    private const int IdWidth = 16;
    private const int SingleWidth = 1 + IdWidth;
    private const int RangeWidth = 1 + 2 * IdWidth;

    public EncodableFixedIntegerRange() : base(IdRangeList.Empty)
    {
    }

    public override IdRangeList GetValue() => Current.Copy();

    protected override int TakenLength(BitString bitString, int fromIndex) => LengthAt(bitString, fromIndex);

    protected override IdRangeList Read(BitString bits)
    {
        if (bits.Length < CountWidth) throw Undecodable("FixedIntegerRange", bits);
        try
        {
            return ReadAt(bits, 0, out _);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw Undecodable("FixedIntegerRange", bits);
        }
    }

    /// <summary>The bits the range list at <paramref name="from"/> takes; bits that run out raise <see cref="ArgumentOutOfRangeException"/>.</summary>
    internal static int LengthAt(BitString bits, int from)
    {
        var count = (int)bits.ReadUnsigned(from, CountWidth);
        var length = CountWidth;
        for (var i = 0; i < count; i++) length += bits[from + length] ? RangeWidth : SingleWidth;
        return length;
    }

    /// <summary>The range list at <paramref name="from"/>; bits that run out raise <see cref="ArgumentOutOfRangeException"/>.</summary>
    internal static IdRangeList ReadAt(BitString bits, int from, out int length)
    {
        var count = (int)bits.ReadUnsigned(from, CountWidth);
        var starts = new int[count];
        var ends = new int[count];
        var ranges = 0;
        var at = from + CountWidth;
        for (var i = 0; i < count; i++)
        {
            var isRange = bits[at];
            var start = (int)bits.ReadUnsigned(at + 1, IdWidth);
            var end = isRange ? (int)bits.ReadUnsigned(at + SingleWidth, IdWidth) : start;
            at += isRange ? RangeWidth : SingleWidth;
            if (end < start) continue;
            starts[ranges] = start;
            ends[ranges] = end;
            ranges++;
        }
        length = at - from;
        return ranges == 0 ? IdRangeList.Empty : new IdRangeList(starts, ends, ranges);
    }
}
