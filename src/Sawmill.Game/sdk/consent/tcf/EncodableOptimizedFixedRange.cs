namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// Ids in whichever form the writer found shorter: 16 bits of maximum id and a flag, then either a range list (flag
/// set) or one bit per id up to the maximum.
/// </summary>
public sealed class EncodableOptimizedFixedRange : AbstractEncodableBitStringDataType<IdRangeList>
{
    private const int MaxIdWidth = 16;
    private const int HeaderWidth = MaxIdWidth + 1;

    public EncodableOptimizedFixedRange() : base(IdRangeList.Empty)
    {
    }

    public override IdRangeList GetValue() => Current.Copy();

    protected override int TakenLength(BitString bitString, int fromIndex)
    {
        var maxId = (int)bitString.ReadUnsigned(fromIndex, MaxIdWidth);
        return bitString[fromIndex + MaxIdWidth]
            ? HeaderWidth + EncodableFixedIntegerRange.LengthAt(bitString, fromIndex + HeaderWidth)
            : HeaderWidth + maxId;
    }

    protected override IdRangeList Read(BitString bits)
    {
        // Bits shorter than the header cannot say which form follows.
        if (bits.Length < HeaderWidth) throw Undecodable("FixedIntegerRange", bits);
        if (!bits[MaxIdWidth]) return ReadBitField(bits);
        try
        {
            return EncodableFixedIntegerRange.ReadAt(bits, HeaderWidth, out _);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw Undecodable("FixedIntegerRange", bits);
        }
    }

    /// <summary>Bit i after the header set means id i + 1; each run of set bits becomes one range.</summary>
    private static IdRangeList ReadBitField(BitString bits)
    {
        var runs = 0;
        var previous = false;
        for (var i = HeaderWidth; i < bits.Length; i++)
        {
            var set = bits[i];
            if (set && !previous) runs++;
            previous = set;
        }
        if (runs == 0) return IdRangeList.Empty;
        var starts = new int[runs];
        var ends = new int[runs];
        var run = -1;
        previous = false;
        for (var i = HeaderWidth; i < bits.Length; i++)
        {
            var set = bits[i];
            var id = i - HeaderWidth + 1;
            if (set && !previous) starts[++run] = id;
            if (set) ends[run] = id;
            previous = set;
        }
        return new IdRangeList(starts, ends, runs);
    }
}
