using System.Text;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// A read-only view of bits, most significant bit of each byte first. Slicing shares the bytes, so walking a
/// consent string costs no copy per field or per entry; the '0'/'1' text is built only for messages. Reading past
/// the end raises <see cref="ArgumentOutOfRangeException"/> without a parameter name, so its message reads cleanly
/// where a decoding error carries it.
/// </summary>
public readonly struct BitString
{
    private readonly byte[]? _bytes;
    private readonly int _start;

    internal BitString(byte[] bytes, int start, int length)
    {
        _bytes = bytes;
        _start = start;
        Length = length;
    }

    public int Length { get; }

    public bool this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
                throw new ArgumentOutOfRangeException(null, $"Bit {index} is past the end of {Length} bits");
            var at = _start + index;
            return (_bytes![at >> 3] & (0x80 >> (at & 7))) != 0;
        }
    }

    /// <summary>The bits from <paramref name="start"/> on, <paramref name="length"/> of them, without copying.</summary>
    public BitString Slice(int start, int length)
    {
        if (start < 0 || length < 0 || start > Length - length)
        {
            throw new ArgumentOutOfRangeException(null,
                $"Bits {start} to {(long)start + length - 1} run past the end of {Length} bits");
        }
        return length == 0 ? default : new BitString(_bytes!, _start + start, length);
    }

    /// <summary>The bits from <paramref name="start"/> on as an unsigned number, most significant bit first.</summary>
    public long ReadUnsigned(int start, int width)
    {
        if (width is < 0 or > 63) throw new ArgumentOutOfRangeException(nameof(width), $"Cannot read {width} bits as a number");
        var bits = Slice(start, width);
        long value = 0;
        for (var i = 0; i < width; i++) value = (value << 1) | (bits[i] ? 1L : 0L);
        return value;
    }

    /// <summary>Bits from a text of '0' and '1'.</summary>
    public static BitString Parse(string text)
    {
        var bytes = new byte[(text.Length + 7) / 8];
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '1':
                    bytes[i >> 3] |= (byte)(0x80 >> (i & 7));
                    break;
                case '0':
                    break;
                default:
                    throw new FormatException($"'{text[i]}' at {i} is not a bit");
            }
        }
        return new BitString(bytes, 0, text.Length);
    }

    /// <summary>The bits as a text of '0' and '1'.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(Length);
        for (var i = 0; i < Length; i++) text.Append(this[i] ? '1' : '0');
        return text.ToString();
    }
}
