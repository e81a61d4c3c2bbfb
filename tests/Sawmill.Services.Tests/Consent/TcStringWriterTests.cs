/*
 * Checks the consent string bit by bit. Accepted content goes through TcStringWriter.Write, the
 * text is split at its dot into a core piece and a disclosed-vendors piece, and Bits turns a piece
 * back into zeros and ones to compare with a layout spelled out by hand. Content the string has no
 * room for must end in an ArgumentOutOfRangeException; Content builds those cases by changing a
 * valid set of inputs.
 */
using System.Buffers.Text;
using System.Text;
using Sawmill.Services.Consent;

namespace Sawmill.Services.Tests.Consent;

public class TcStringWriterTests
{
    private static readonly DateTimeOffset FirstChoice = new(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The 700 ms show that times are kept to a tenth of a second: the expected LastUpdated ends in
    /// 7, for 15.7 s.
    /// </summary>
    private static readonly DateTimeOffset LastChoice = new(2024, 3, 2, 8, 30, 15, 700, TimeSpan.Zero);

    [Fact]
    public void A_choice_is_written_field_by_field_as_the_standard_lays_it_out()
    {
        // The vendor ids come unsorted and with 3 given twice, so the expected bits hold only if
        // the writer orders them and drops duplicates. Purposes go by index, index 0 being purpose
        // 1, and the 11 given are filled up with zeros to 24.
        var text = TcStringWriter.Write(new TcStringContent
        {
            PurposeConsents = [true, false, true, true, false, false, false, false, false, true, false],
            Created = FirstChoice,
            LastUpdated = LastChoice,
            VendorConsents = [700, 3, 5, 6, 7, .. Enumerable.Range(8, 692), 3],
            DisclosedVendors = [3, 2],
            VendorListVersion = 215,
        });

        const string core =
            "000010" + // Version 2
            "001111111010110100011010000010000000" + // Created: 17092944000 ds = 2024-03-01 12:00:00 UTC
            "001111111010110111001110001111101101" + // LastUpdated: 17093682157 ds = 2024-03-02 08:30:15.7 UTC
            "000000000000" + // CmpId 0
            "000000000001" + // CmpVersion 1
            "000001" + // ConsentScreen 1
            "000100" + "001101" + // "EN"
            "000011010111" + // VendorListVersion 215
            "000100" + // PolicyVersion 4
            "1" + // service-specific
            "0" + // standard stacks
            "000000000000" + // no special features
            "101100000100000000000000" + // purposes 1, 3, 4, 10
            "000000000000000000000000" + // no legitimate interests
            "0" + // purpose one treatment
            "000000" + "000000" + // "AA"
            "0000001010111100" + "1" + "000000000010" + // vendor consents: max 700, two ranges
            "0" + "0000000000000011" + // 3
            "1" + "0000000000000101" + "0000001010111100" + // 5 to 700
            "0000000000000000" + "0" + // no vendor legitimate interests
            "000000000000" + // no publisher restrictions
            "0000000"; // to a whole byte
        // Segment type 1 in three bits, highest id 3, a bit field, then vendors 2 and 3 set: 23
        // bits, so one zero fills the third byte.
        const string disclosed = "001" + "0000000000000011" + "0" + "011" + "0";

        Assert.DoesNotContain('=', text);
        var pieces = text.Split('.');
        Assert.Equal(2, pieces.Length);
        Assert.Equal(core, Bits(pieces[0]));
        Assert.Equal(disclosed, Bits(pieces[1]));
    }

    /// <summary>
    /// The bit field costs as many bits as the highest id; ranges cost 12 for their count, then 17
    /// for a single id or 33 for a span. Id 29 alone is a tie, 29 against 12 + 17, while ids 1 to
    /// 300 need 45 bits as a range against 300.
    /// </summary>
    public static TheoryData<string, int[], string> VendorForms => new()
    {
        { "none", [], "0000000000000000" + "0" },
        { "vendor 1 as one bit", [1], "0000000000000001" + "0" + "1" },
        { "a tie keeps the bit field", [29], "0000000000011101" + "0" + new string('0', 28) + "1" },
        {
            "300 neighbours as one range", [.. Enumerable.Range(1, 300)],
            "0000000100101100" + "1" + "000000000001" + "1" + "0000000000000001" + "0000000100101100"
        },
        {
            "every other id up to 99 as bits", [.. Enumerable.Range(0, 50).Select(i => 2 * i + 1)],
            "0000000001100011" + "0" + string.Concat(Enumerable.Repeat("10", 49)) + "1"
        },
        { "one far id as a range", [1000], "0000001111101000" + "1" + "000000000001" + "0" + "0000001111101000" },
        { "the highest id", [65535], "1111111111111111" + "1" + "000000000001" + "0" + "1111111111111111" },
    };

    [Theory]
    [MemberData(nameof(VendorForms))]
    public void Vendors_take_the_shorter_of_bit_field_and_ranges(string description, int[] ids, string vendorBits)
    {
        var text = TcStringWriter.Write(new TcStringContent
        {
            PurposeConsents = [],
            Created = FirstChoice,
            LastUpdated = FirstChoice,
            DisclosedVendors = ids,
        });

        var segment = "001" + vendorBits;
        // Fills the last byte with zeros: with no vendors, 3 + 17 = 20 bits get 4 more. The outer
        // modulo gives 0, not 8, when the bits already end on a byte.
        var padded = segment + new string('0', (8 - segment.Length % 8) % 8);
        Assert.True(padded == Bits(text.Split('.')[1]), description);
    }

    /// <summary>
    /// Each row breaks one limit: 24 purposes, 16 bits for a vendor id from 1 up, 12 bits for the
    /// list version (at most 4095), or 36 bits of tenths of a second since 1970, which run out
    /// during 2187.
    /// </summary>
    public static TheoryData<string, TcStringContent> Refused => new()
    {
        { "25 purposes", Content(c => c with { Purposes = new bool[25] }) },
        { "vendor 0", Content(c => c with { Vendors = [0] }) },
        { "vendor 65536", Content(c => c with { Vendors = [65536] }) },
        { "a choice before 1970", Content(c => c with { Created = new DateTimeOffset(1969, 12, 31, 0, 0, 0, TimeSpan.Zero) }) },
        { "a choice after 2187", Content(c => c with { LastUpdated = new DateTimeOffset(2188, 1, 1, 0, 0, 0, TimeSpan.Zero) }) },
        { "vendor list 4096", Content(c => c with { VendorListVersion = 4096 }) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Values_the_string_cannot_hold_are_refused(string description, TcStringContent content)
    {
        var error = Record.Exception(() => TcStringWriter.Write(content));
        Assert.True(error is ArgumentOutOfRangeException, $"{description}: {error}");
    }

    private sealed record Inputs(bool[] Purposes, int[] Vendors, DateTimeOffset Created, DateTimeOffset LastUpdated, int VendorListVersion);

    private static TcStringContent Content(Func<Inputs, Inputs> change)
    {
        var inputs = change(new Inputs([true], [1], FirstChoice, LastChoice, 0));
        return new TcStringContent
        {
            PurposeConsents = inputs.Purposes,
            VendorConsents = inputs.Vendors,
            Created = inputs.Created,
            LastUpdated = inputs.LastUpdated,
            VendorListVersion = inputs.VendorListVersion,
        };
    }

    private static string Bits(string piece)
    {
        var text = new StringBuilder();
        // Convert.ToString drops leading zeros, so a byte of 8 comes out as 1000 and has to be
        // padded to 00001000 to keep later bits in place.
        foreach (var b in Base64Url.DecodeFromChars(piece)) text.Append(Convert.ToString(b, 2).PadLeft(8, '0'));
        return text.ToString();
    }
}
