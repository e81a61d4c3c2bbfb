/*
 * Decodes base64url text into a BitString through one shared, stateless instance. Decode checks
 * the characters with ValueOf, then WriteBits packs each six-bit value behind the one before.
 */
namespace Sawmill.Game.Sdk.Consent;

/// <summary>Turns base64url text (no '=' filler) into its bits, six per character.</summary>
public sealed class TraditionalBase64UrlEncoder
{
    private const int BitsPerCharacter = 6;

    private TraditionalBase64UrlEncoder()
    {
    }

    public static TraditionalBase64UrlEncoder Instance { get; } = new();

    public BitString Decode(string text)
    {
        // After this pass ValueOf cannot give -1 in the packing loop below.
        foreach (var c in text)
        {
            if (ValueOf(c) < 0) throw new DecodingException("Undecodable Base64URL string");
        }
        // Rounds up to whole bytes: 3 characters are 18 bits and need 3 bytes. The BitString gets
        // the exact 18, so the padding bits do not count.
        var bytes = new byte[(text.Length * BitsPerCharacter + 7) / 8];
        for (var i = 0; i < text.Length; i++) WriteBits(bytes, i * BitsPerCharacter, ValueOf(text[i]), BitsPerCharacter);
        return new BitString(bytes, 0, text.Length * BitsPerCharacter);
    }

    private static int ValueOf(char c) => c switch
    {
        >= 'A' and <= 'Z' => c - 'A',
        >= 'a' and <= 'z' => c - 'a' + 26,
        >= '0' and <= '9' => c - '0' + 52,
        '-' => 62,
        '_' => 63,
        _ => -1,
    };

    /// <summary>Writes <paramref name="value"/> as <paramref name="width"/> bits at bit <paramref name="at"/>.</summary>
    private static void WriteBits(byte[] bytes, int at, int value, int width)
    {
        if (value >> width != 0)
            throw new EncodingException($"Numeric value '{value}' is too large for a bit string length of '{width}'");
        for (var i = 0; i < width; i++)
        {
            // The highest bit goes first, and new arrays are zeroed, so only set bits are written.
            // Bit 10 lands in byte 1 under mask 0x20.
            if ((value & (1 << (width - 1 - i))) == 0) continue;
            var bit = at + i;
            bytes[bit >> 3] |= (byte)(0x80 >> (bit & 7));
        }
    }
}
