using System.Buffers.Text;
using System.Text;

namespace Sawmill.Game.Tests.Sdk;

/// <summary>Turns hand-written bit texts into consent-string pieces and back, as the standard pads them.</summary>
internal static class TcfTestBits
{
    /// <summary>The bits, zero-padded to a whole byte, as base64url without '='.</summary>
    public static string Piece(string bits)
    {
        var bytes = new byte[(bits.Length + 7) / 8];
        for (var i = 0; i < bits.Length; i++)
        {
            if (bits[i] == '1') bytes[i / 8] |= (byte)(0x80 >> (i % 8));
        }
        return Base64Url.EncodeToString(bytes);
    }

    /// <summary>The bits of a piece, padding included.</summary>
    public static string Bits(string piece)
    {
        var text = new StringBuilder();
        foreach (var b in Base64Url.DecodeFromChars(piece)) text.Append(Convert.ToString(b, 2).PadLeft(8, '0'));
        return text.ToString();
    }

    public static bool[] Flags(string bits) => bits.Select(c => c == '1').ToArray();
}
