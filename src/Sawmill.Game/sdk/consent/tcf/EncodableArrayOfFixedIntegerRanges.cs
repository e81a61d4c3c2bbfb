/*
 * Decodes a counted list whose entries vary in length, so the field is walked twice: TakenLength
 * measures it for the slice, then Read builds the entries from that slice. Both leave the nested
 * range list to EncodableFixedIntegerRange and must advance identically.
 */
namespace Sawmill.Game.Sdk.Consent;

/// <summary>12 bits of entry count, then per entry a key, a type and a range list (the publisher restrictions).</summary>
public sealed class EncodableArrayOfFixedIntegerRanges : AbstractEncodableBitStringDataType<List<RangeEntry>>
{
    private const int CountWidth = 12;

    private readonly int _keyWidth;
    private readonly int _typeWidth;

    public EncodableArrayOfFixedIntegerRanges(int keyWidth, int typeWidth, bool hardFailIfMissing = true)
        : base([], hardFailIfMissing)
    {
        _keyWidth = keyWidth;
        _typeWidth = typeWidth;
    }

    protected override int TakenLength(BitString bitString, int fromIndex)
    {
        var count = (int)bitString.ReadUnsigned(fromIndex, CountWidth);
        var at = fromIndex + CountWidth;
        for (var i = 0; i < count; i++)
        {
            // With a 6-bit key and a 2-bit type, one entry holding a single id takes 12 + 8 + (12
            // + 17) = 49 bits.
            at += _keyWidth + _typeWidth;
            at += EncodableFixedIntegerRange.LengthAt(bitString, at);
        }
        return at - fromIndex;
    }

    protected override List<RangeEntry> Read(BitString bits)
    {
        try
        {
            var count = (int)bits.ReadUnsigned(0, CountWidth);
            var entries = new List<RangeEntry>(count);
            var at = CountWidth;
            for (var i = 0; i < count; i++)
            {
                var key = (int)bits.ReadUnsigned(at, _keyWidth);
                var type = (int)bits.ReadUnsigned(at + _keyWidth, _typeWidth);
                at += _keyWidth + _typeWidth;
                var ids = EncodableFixedIntegerRange.ReadAt(bits, at, out var length);
                at += length;
                entries.Add(new RangeEntry(key, type, ids));
            }
            return entries;
        }
        catch (ArgumentOutOfRangeException e)
        {
            // BitStringEncoder adds the field's name only to a DecodingException, so running out
            // of bits is translated here.
            throw new DecodingException(e.Message, e);
        }
    }
}
