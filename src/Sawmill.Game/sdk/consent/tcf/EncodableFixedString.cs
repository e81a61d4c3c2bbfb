/*
 * Decodes a fixed number of six-bit letters into a string; the core segment uses it for its
 * two-letter language and country codes. TakenLength gives the field's width from the letter
 * count, and Read turns the bits into text.
 */
using System.Text;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>Letters of six bits each: 63 is a space, any other value v is 'A' + v; surrounding spaces are trimmed.</summary>
public sealed class EncodableFixedString : AbstractEncodableBitStringDataType<string>
{
    private const int BitsPerCharacter = 6;
    private const int Space = 63;

    private readonly int _characters;

    public EncodableFixedString(int characters, string value) : base(value)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(characters, 1);
        _characters = characters;
    }

    protected override int TakenLength(BitString bitString, int fromIndex) => _characters * BitsPerCharacter;

    protected override string Read(BitString bits)
    {
        // Only whole letters are accepted: 12 bits give two letters, 13 bits throw.
        if (bits.Length % BitsPerCharacter != 0) throw Undecodable("FixedString", bits);
        var text = new StringBuilder(bits.Length / BitsPerCharacter);
        for (var at = 0; at < bits.Length; at += BitsPerCharacter)
        {
            var value = (int)bits.ReadUnsigned(at, BitsPerCharacter);
            // The values 4 and 13 become 'E' and 'N'.
            text.Append(value == Space ? ' ' : (char)('A' + value));
        }
        return text.ToString().Trim();
    }
}
