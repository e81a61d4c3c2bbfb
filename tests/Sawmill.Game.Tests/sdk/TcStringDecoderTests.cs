/*
 * Checks the TCF v2 consent string decoder against strings assembled from literal bits, so that
 * expected values do not depend on the project's own writer. Constants for each segment are joined
 * by Piece into base64url pieces and by dots into Vector, which TcfEuV2 then reads back by field
 * name. Further tables cover boundary strings and bits that single field types must refuse, with
 * the exact exception chain. The last tests bound the memory used by huge vendor ranges and feed
 * random, cut and bit-flipped strings to every field, allowing only the decoder's own kinds of
 * error.
 */
using System.Text;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;
using static Sawmill.Game.Tests.Sdk.TcfTestBits;
using F = Sawmill.Game.Sdk.Consent.TcfEuV2Field;

namespace Sawmill.Game.Tests.Sdk;

public class TcStringDecoderTests
{
    // A core segment written field by field from the standard's widths.
    private const string CoreHead =
        "000010" + // Version 2
        "001111111010110100011010000010000000" + // Created: 17092944000 ds = 2024-03-01 12:00:00 UTC
        "001111111010110111001110001111101101" + // LastUpdated: 17093682157 ds = 2024-03-02 08:30:15.7 UTC
        "000100101100" + // CmpId 300
        "000000000111" + // CmpVersion 7
        "000011" + // ConsentScreen 3
        "000101" + "010001" + // ConsentLanguage "FR"
        "000011010111" + // VendorListVersion 215
        "000100" + // PolicyVersion 4
        "1" + // IsServiceSpecific
        "0" + // UseNonStandardStacks
        "010000000000" + // SpecialFeatureOptins: feature 2
        "101100000100000000000000" + // PurposeConsents: purposes 1, 3, 4, 10
        "010000100000000000000000" + // PurposeLegitimateInterests: purposes 2, 7
        "1" + // PurposeOneTreatment
        "000011" + "000100"; // PublisherCountryCode "DE"

    // VendorConsents in range form: max id 700, two entries: 3, then 5 to 700.
    private const string VendorConsentBits =
        "0000001010111100" + "1" + "000000000010" +
        "0" + "0000000000000011" +
        "1" + "0000000000000101" + "0000001010111100";

    // VendorLegitimateInterests as a bit field: max id 6, ids 1, 4 and 6.
    private const string VendorLegitimateInterestBits = "0000000000000110" + "0" + "100101";

    // PublisherRestrictions: one entry, purpose 2, type 1, vendor 8.
    private const string RestrictionBits = "000000000001" + "000010" + "01" + "000000000001" + "0" + "0000000000001000";

    // VendorsDisclosed as a bit field: max id 3, ids 2 and 3.
    private const string DisclosedBits = "001" + "0000000000000011" + "0" + "011";

    // VendorsAllowed as a range: 7 to 10.
    private const string AllowedBits = "010" + "0000000000001010" + "1" + "000000000001" + "1" + "0000000000000111" + "0000000000001010";

    // Publisher purposes 1 and 2, legitimate interest 3, two custom purposes: consent to the first, interest in the second.
    private const string PublisherBits =
        "011" + "110000000000000000000000" + "001000000000000000000000" + "000010" + "10" + "01";

    /// <summary>
    /// Static fields are initialised from top to bottom, so Core and Disclosed must stay above
    /// Vector, which joins them.
    /// </summary>
    private static readonly string Core = Piece(CoreHead + VendorConsentBits + VendorLegitimateInterestBits + RestrictionBits);
    private static readonly string CoreWithoutRestrictions = Piece(CoreHead + VendorConsentBits + VendorLegitimateInterestBits);
    private static readonly string Disclosed = Piece(DisclosedBits);
    internal static readonly string Vector = Core + "." + Disclosed + "." + Piece(AllowedBits) + "." + Piece(PublisherBits);

    /// <summary>
    /// The same 24 bits as PurposeConsents in CoreHead; index 0 stands for purpose 1, so purposes
    /// 1, 3, 4 and 10 are at indexes 0, 2, 3 and 9. A change to one must be made to the other.
    /// </summary>
    private static readonly bool[] VectorPurposes = Flags("101100000100000000000000");
    private static readonly bool[] NoPurposes = new bool[24];

    /// <summary>
    /// Collected from the segments themselves, so a field added to one of them is covered by the
    /// random-string test without an edit here.
    /// </summary>
    private static readonly string[] AllFieldNames =
    [
        .. new TcfEuV2CoreSegment().GetFieldNames(),
        .. new TcfEuV2PublisherPurposesSegment().GetFieldNames(),
        .. new TcfEuV2VendorsAllowedSegment().GetFieldNames(),
        .. new TcfEuV2VendorsDisclosedSegment().GetFieldNames(),
    ];

    [Fact]
    public void A_vector_written_bit_by_bit_reads_back_field_by_field()
    {
        // Passing the text is enough; it is decoded when the first field is read.
        var tc = new TcfEuV2(Vector);

        Assert.Equal(2, tc.GetFieldValue(F.Version));
        Assert.Equal(new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc), tc.GetFieldValue(F.Created));
        Assert.Equal(new DateTime(2024, 3, 2, 8, 30, 15, 700, DateTimeKind.Utc), tc.GetFieldValue(F.LastUpdated));
        Assert.Equal(300, tc.GetFieldValue(F.CmpId));
        Assert.Equal(7, tc.GetFieldValue(F.CmpVersion));
        Assert.Equal(3, tc.GetFieldValue(F.ConsentScreen));
        // Letters are stored as six-bit offsets from 'A': 000101 is 5, giving F, and 010001 is 17,
        // giving R.
        Assert.Equal("FR", tc.GetFieldValue(F.ConsentLanguage));
        Assert.Equal(215, tc.GetFieldValue(F.VendorListVersion));
        Assert.Equal(4, tc.GetFieldValue(F.PolicyVersion));
        Assert.Equal(true, tc.GetFieldValue(F.IsServiceSpecific));
        Assert.Equal(false, tc.GetFieldValue(F.UseNonStandardStacks));
        Assert.Equal(Flags("010000000000"), FlagsOf(tc, F.SpecialFeatureOptins));
        Assert.Equal(VectorPurposes, tc.GetPurposeConsents());
        Assert.Equal(Flags("010000100000000000000000"), FlagsOf(tc, F.PurposeLegitimateInterests));
        Assert.Equal(true, tc.GetFieldValue(F.PurposeOneTreatment));
        Assert.Equal("DE", tc.GetFieldValue(F.PublisherCountryCode));
        var consents = IdsOf(tc, F.VendorConsents);
        // One id from the single entry 3 plus 696 from the range 5 to 700 makes 697, so the last
        // index is 696.
        Assert.Equal(697, consents.Count);
        Assert.Equal([3, 5, 6], consents.Take(3));
        Assert.Equal(700, consents[696]);
        Assert.Equal([1, 4, 6], IdsOf(tc, F.VendorLegitimateInterests));
        var restriction = Assert.Single((List<RangeEntry>)tc.GetFieldValue(F.PublisherRestrictions)!);
        // Key holds the purpose the restriction applies to and Type its kind, matching the 000010
        // and 01 in RestrictionBits.
        Assert.Equal((2, 1), (restriction.Key, restriction.Type));
        Assert.Equal([8], restriction.Ids);

        Assert.Equal(1, tc.GetFieldValue(F.VendorsDisclosedSegmentType));
        Assert.Equal([2, 3], IdsOf(tc, F.VendorsDisclosed));
        Assert.Equal(2, tc.GetFieldValue(F.VendorsAllowedSegmentType));
        Assert.Equal([7, 8, 9, 10], IdsOf(tc, F.VendorsAllowed));
        Assert.Equal(3, tc.GetFieldValue(F.PublisherPurposesSegmentType));
        Assert.Equal(Flags("110000000000000000000000"), FlagsOf(tc, F.PublisherConsents));
        Assert.Equal(Flags("001000000000000000000000"), FlagsOf(tc, F.PublisherLegitimateInterests));
        Assert.Equal(2, tc.GetFieldValue(F.NumCustomPurposes));
        Assert.Equal(Flags("10"), FlagsOf(tc, F.PublisherCustomConsents));
        Assert.Equal(Flags("01"), FlagsOf(tc, F.PublisherCustomLegitimateInterests));
    }

    /// <summary>What a field read gives: a value, or an exception chain from the outermost in.</summary>
    public sealed record Outcome(object? Value, (Type Kind, string Message)[] Errors)
    {
        /// <summary>
        /// Keeps the test report short by showing just the outermost message; the comparison itself
        /// covers the whole chain.
        /// </summary>
        public override string ToString() => Errors.Length == 0 ? $"reads {Value}" : $"fails with {Errors[0].Message}";
    }

    private static Outcome Reads(object value) => new(value, []);

    /// <summary>
    /// The order matters: the first pair is the exception caught by the caller, and each further
    /// one is the InnerException of the pair before it.
    /// </summary>
    private static Outcome Fails(params (Type Kind, string Message)[] chain) => new(null, chain);

    private static (Type, string) Decoding(string message) => (typeof(DecodingException), message);

    /// <summary>
    /// Bits missing from the core give four levels: the segment, the field, then the substring
    /// error and its argument error, which share one message.
    /// </summary>
    private static Outcome RunsOut(string segment, string field, string bitsMessage) => Fails(
        Decoding($"Unable to decode TcfEuV2CoreSegment '{segment}'"),
        Decoding($"Unable to decode {field}"),
        (typeof(SubstringException), bitsMessage),
        (typeof(ArgumentOutOfRangeException), bitsMessage));

    /// <summary>
    /// Pieces are sorted into segments before any is decoded, so a bad first letter anywhere fails
    /// even a Version read, while a bad body fails just when a field of that segment is read. In
    /// base64url 'f' is 31, or 011111, whose first three bits give type 3; 'g' is 32, or 100000,
    /// giving 4, which no segment has. For the cut cores, 28 characters hold 168 bits, short of the
    /// 176 needed through PurposeConsents, and 40 hold 240, inside the entry count at bits 230 to
    /// 241.
    /// </summary>
    public static TheoryData<string, string?, string, Outcome> EdgeCases => new()
    {
        { "core only: purposes are the 24 bits after the first 152", Core, F.PurposeConsents, Reads(VectorPurposes) },
        { "core and disclosed vendors: purposes come from the core", Core + "." + Disclosed, F.PurposeConsents, Reads(VectorPurposes) },
        { "an undecodable second piece is left alone while core fields are read", Core + ".I===", F.PurposeConsents, Reads(VectorPurposes) },
        {
            "the undecodable second piece fails once one of its fields is read", Core + ".I===", F.VendorsDisclosed,
            Fails(Decoding("Unable to decode TcfEuV2VendorsDisclosedSegment 'I==='"), Decoding("Undecodable Base64URL string"))
        },
        { "a piece starting with 'g'", "gAAA", F.Version, Fails(Decoding("Invalid segment 'gAAA'")) },
        { "a piece starting with a digit", "7AAA", F.Version, Fails(Decoding("Invalid segment '7AAA'")) },
        { "a piece starting with '-'", "-AAA", F.Version, Fails(Decoding("Invalid segment '-AAA'")) },
        { "a piece starting with '_'", "_AAA", F.Version, Fails(Decoding("Invalid segment '_AAA'")) },
        { "an invalid piece after valid ones", Core + ".fAAA.gB", F.Version, Fails(Decoding("Invalid segment 'gB'")) },
        { "empty pieces are skipped", "." + Core + "..", F.PurposeConsents, Reads(VectorPurposes) },
        { "a later core replaces an earlier one", "CAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA." + Core, F.CmpId, Reads(300) },
        { "a core ending right after VendorLegitimateInterests", CoreWithoutRestrictions, F.PublisherRestrictions, Reads(Array.Empty<RangeEntry>()) },
        { "a core ending inside PurposeConsents", Core[..28], F.PurposeConsents, RunsOut(Core[..28], "PurposeConsents", "Bits 152 to 175 run past the end of 168 bits") },
        { "a core ending inside the VendorConsents range list", Core[..40], F.PurposeConsents, RunsOut(Core[..40], "VendorConsents", "Bits 230 to 241 run past the end of 240 bits") },
        {
            "a core with '=' filler", Core + "==", F.PurposeConsents,
            Fails(Decoding($"Unable to decode TcfEuV2CoreSegment '{Core}=='"), Decoding("Undecodable Base64URL string"))
        },
        {
            "a core with a character of plain base64", "CP+A", F.Version,
            Fails(Decoding("Unable to decode TcfEuV2CoreSegment 'CP+A'"), Decoding("Undecodable Base64URL string"))
        },
        { "an empty string reads the defaults", "", F.PurposeConsents, Reads(NoPurposes) },
        { "no string reads the defaults", null, F.PolicyVersion, Reads(2) },
        { "a string without disclosed vendors reads none", Core, F.VendorsDisclosed, Reads(Array.Empty<int>()) },
        { "a field no segment has", Core, "Purposes", Fails((typeof(InvalidFieldException), "Invalid field: 'Purposes'")) },
        { "131072 characters are still read", new string('A', 131_072), F.Version, Reads(0) },
        {
            "131073 characters are refused before any segment", new string('A', 131_073), F.Version,
            Fails(Decoding("TC string too long: 131073 characters (at most 131072)"))
        },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_cases_read_or_fail_as_documented(string description, string? text, string field, Outcome outcome)
    {
        // Stands outside Record.Exception on purpose: the constructor must accept even a bad
        // string, and an error may come only from reading a field.
        var tc = new TcfEuV2(text);
        if (outcome.Errors.Length == 0)
        {
            AssertValue(outcome.Value, tc.GetFieldValue(field));
            return;
        }
        Exception? error = Record.Exception(() => tc.GetFieldValue(field));
        Assert.NotNull(error);
        foreach (var (kind, message) in outcome.Errors)
        {
            // Fails when the real chain is shorter than the listed one.
            Assert.NotNull(error);
            Assert.Equal(kind, error.GetType());
            Assert.Equal(message, error.Message);
            error = error.InnerException;
        }
        // After the listed causes the chain must end; an extra inner exception is an error too.
        Assert.True(error == null, $"{description}: unexpected cause {error}");
    }

    [Fact]
    public void A_refused_or_failed_string_is_tried_again_on_the_next_read()
    {
        var tooLong = new TcfEuV2(new string('A', 131_073));
        Assert.Throws<DecodingException>(() => tooLong.GetPurposeConsents());
        // A failed read must leave the object undecoded, or the next one would return defaults as
        // though the string had been accepted.
        Assert.False(tooLong.IsDecoded);
        Assert.Throws<DecodingException>(() => tooLong.GetPurposeConsents());

        // The same object can be given a new string after a failure, and nothing of the refused
        // one may remain.
        tooLong.Decode(Core);
        Assert.Equal(VectorPurposes, tooLong.GetPurposeConsents());
        Assert.True(tooLong.IsDecoded);

        var cut = new TcfEuV2(Core[..28]);
        // Version lies in the first six bits and is intact, yet the read fails: a core is decoded
        // as a whole, so a cut in PurposeConsents blocks the fields before it too. The repeated
        // read must fail again and not return a half-filled segment.
        Assert.Throws<DecodingException>(() => cut.GetFieldValue(F.Version));
        Assert.Throws<DecodingException>(() => cut.GetFieldValue(F.Version));
    }

    [Fact]
    public void Field_reads_give_the_stored_lists_and_typed_reads_give_copies()
    {
        var tc = new TcfEuV2(Vector);
        // Both calls return the one stored list, so a change made through either is visible
        // through the other. Callers that need their own list must copy it.
        Assert.Same(tc.GetFieldValue(F.PurposeConsents), tc.GetPurposeConsents());
        Assert.Same(tc.GetFieldValue(F.VendorConsents), tc.GetFieldValue(F.VendorConsents));

        var segment = new TcfEuV2CoreSegment();
        segment.Decode(Core);
        var stored = (IdRangeList)segment.GetFieldValue(F.VendorConsents)!;
        // Going through the typed field object gives a separate list with equal contents, unlike
        // GetFieldValue on the segment.
        var copy = ((EncodableOptimizedFixedRange)segment.Fields.Get(F.VendorConsents)!).GetValue();
        Assert.NotSame(stored, copy);
        Assert.Equal(stored, copy);
        var flags = (List<bool>)segment.GetFieldValue(F.PurposeConsents)!;
        var flagsCopy = ((EncodableFixedBitfield)segment.Fields.Get(F.PurposeConsents)!).GetValue();
        Assert.NotSame(flags, flagsCopy);
        Assert.Equal(flags, flagsCopy);
    }

    [Fact]
    public void A_range_list_keeps_the_text_order_and_repeats_and_drops_reversed_ranges()
    {
        var field = new EncodableFixedIntegerRange();
        // The first 12 bits give the count of four entries; each then has a flag bit, with 1
        // followed by a start and an end and 0 by a single id of 16 bits.
        field.Decode(BitString.Parse(
            "000000000100" +
            "1" + "0000000000000101" + "0000000000000111" + // 5 to 7
            "0" + "0000000000000010" + // 2
            "1" + "0000000000001001" + "0000000000001000" + // 9 to 8: none
            "0" + "0000000000000101")); // 5 again
        var ids = field.GetValue();

        Assert.Equal([5, 6, 7, 2, 5], ids);
        Assert.Equal(5, ids.Count);
        // Checks the indexer apart from enumeration: indexes 0 to 2 fall in the first range, 3 is
        // the lone 2 and 4 the repeated 5, so 5 is the first index out of range.
        Assert.Equal([5, 6, 7, 2, 5], Enumerable.Range(0, 5).Select(i => ids[i]));
        Assert.Throws<ArgumentOutOfRangeException>(() => ids[5]);
        Assert.True(ids.Contains(7));
        Assert.False(ids.Contains(8));
        // The reversed range 9 to 8 holds nothing, so Contains must not match on its start alone.
        Assert.False(ids.Contains(9));
    }

    /// <summary>
    /// Each row pairs a fresh field with bits of the wrong length and the message expected. The
    /// range list that ends inside its entry has 29 bits: 12 for the count, 1 for the flag and 16
    /// for the start, with the 16 of the end absent. The optimized range reports FixedIntegerRange
    /// because its error carries that type's name.
    /// </summary>
    public static TheoryData<string, AbstractEncodableBitStringDataType, string, string> UndecodableBits => new()
    {
        { "a boolean of two bits", new EncodableBoolean(), "10", "Undecodable Boolean '10'" },
        { "a boolean of no bits", new EncodableBoolean(), "", "Undecodable Boolean ''" },
        { "a date of 35 bits", new EncodableDatetime(default), new string('0', 35), $"Undecodable Datetime '{new string('0', 35)}'" },
        { "a string of 7 bits", new EncodableFixedString(2, ""), "0000000", "Undecodable FixedString '0000000'" },
        { "an integer of 32 bits", new EncodableFixedInteger(6), new string('1', 32), $"Undecodable FixedInteger '{new string('1', 32)}'" },
        { "a range list under 12 bits", new EncodableFixedIntegerRange(), "00000000001", "Undecodable FixedIntegerRange '00000000001'" },
        {
            "a range list ending inside its entry", new EncodableFixedIntegerRange(), "000000000001" + "1" + "0000000000000101",
            "Undecodable FixedIntegerRange '00000000000110000000000000101'"
        },
        { "an optimized range under 12 bits", new EncodableOptimizedFixedRange(), "0000000000", "Undecodable FixedIntegerRange '0000000000'" },
        { "an array of ranges without its count", new EncodableArrayOfFixedIntegerRanges(6, 2), "00000", "Bits 0 to 11 run past the end of 5 bits" },
    };

    [Theory]
    [MemberData(nameof(UndecodableBits))]
    public void Fields_refuse_bits_that_cannot_hold_their_value(
        string description, AbstractEncodableBitStringDataType field, string bits, string message)
    {
        var error = Assert.Throws<DecodingException>(() => field.Decode(BitString.Parse(bits)));
        Assert.Equal(message, error.Message);
        // The refusal is wrapped once, and both levels carry the same message.
        var cause = Assert.IsType<DecodingException>(error.InnerException);
        // Uses Assert.True because it accepts a text, so a failure names the row.
        Assert.True(message == cause.Message, description);
    }

    [Fact]
    public void The_worst_range_form_decodes_without_expanding_its_ids()
    {
        // 4095 ranges of 1 to 65535 stand for 268,365,825 ids; kept as ids they would take over a gigabyte.
        var bits = new StringBuilder(CoreHead);
        // Highest vendor id 65535, range form, and 4095 entries, the largest count 12 bits can
        // hold.
        bits.Append("1111111111111111" + "1" + "111111111111");
        for (var i = 0; i < 4095; i++) bits.Append("1" + "0000000000000001" + "1111111111111111");
        bits.Append("0000000000000010" + "0" + "01"); // legitimate interest: vendor 2
        bits.Append("000000000000");
        // 135,408 bits in all, or 22,568 characters at six bits each, so the string stays well
        // under the 131,072 limit and is really decoded.
        var text = Piece(bits.ToString());
        // A first decode pays for one-time work such as static initialisation, which would
        // otherwise count towards the measured bytes.
        _ = new TcfEuV2(Core).GetFieldValue(F.VendorConsents); // warm up

        // Counts allocations of the current thread alone, so tests running in parallel do not
        // change the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var tc = new TcfEuV2(text);
        var ids = (IdRangeList)tc.GetFieldValue(F.VendorConsents)!;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 4 * 1024 * 1024, $"decoding allocated {allocated} bytes");
        Assert.Equal(268_365_825, ids.Count);
        Assert.Equal(1, ids[0]);
        // Each range holds 65,535 ids, so index 65534 is the last id of the first range and 65535
        // starts the second again at 1.
        Assert.Equal(65535, ids[65534]);
        Assert.Equal(1, ids[65535]);
        Assert.Equal(65535, ids[268_365_824]);
        // Take must stop after three ids; this would be slow if enumeration built the full list
        // first.
        Assert.Equal([1, 2, 3], ids.Take(3));
        // The field after the ranges reads correctly only if decoding moved past exactly the bits
        // of all 4095 entries.
        Assert.Equal([2], IdsOf(tc, F.VendorLegitimateInterests));
    }

    [Fact]
    public void Random_cut_and_flipped_strings_raise_only_decoding_errors()
    {
        // The fixed seed repeats the same texts from run to run, so a failure can be reproduced.
        var random = new Random(2323);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // Separators, filler, plain base64 characters, white space and a non-ASCII letter; about
        // one character in ten is taken from here.
        const string strays = ".=+/ \n\u00e9";
        var texts = new List<string>();
        for (var i = 0; i < 1500; i++)
        {
            var text = new char[random.Next(0, 120)];
            for (var c = 0; c < text.Length; c++)
                text[c] = random.Next(10) == 0 ? strays[random.Next(strays.Length)] : alphabet[random.Next(alphabet.Length)];
            texts.Add(new string(text));
        }
        // Adds a string from the project's writer beside the hand-made Vector, with vendor ids
        // given out of order (40 to 239, then 7 and 900).
        var written = TcStringWriter.Write(new TcStringContent
        {
            PurposeConsents = Flags("11010010011"),
            Created = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000),
            LastUpdated = DateTimeOffset.FromUnixTimeSeconds(1_700_000_100),
            VendorConsents = [.. Enumerable.Range(40, 200), 7, 900],
            DisclosedVendors = [1, 3, 5, 8, 13, 21, 34],
        });
        foreach (var valid in new[] { Vector, written })
        {
            // Takes each prefix, from the empty string to the full text, so cuts fall inside
            // fields, between segments and next to dots.
            for (var length = 0; length <= valid.Length; length++) texts.Add(valid[..length]);
            var pieces = valid.Split('.');
            for (var p = 0; p < pieces.Length; p++)
            {
                var pieceBits = Bits(pieces[p]).ToCharArray();
                for (var bit = 0; bit < pieceBits.Length; bit++)
                {
                    pieceBits[bit] = pieceBits[bit] == '1' ? '0' : '1';
                    // Clones the array so that the replaced piece does not carry over into the
                    // next text.
                    var flipped = (string[])pieces.Clone();
                    flipped[p] = Piece(new string(pieceBits));
                    texts.Add(string.Join('.', flipped));
                    // Flips the bit back, so each text differs from the valid one by a single bit.
                    pieceBits[bit] = pieceBits[bit] == '1' ? '0' : '1';
                }
            }
        }

        foreach (var text in texts)
        {
            // One object serves all the fields, so reads that follow a failed one are exercised as
            // well.
            var tc = new TcfEuV2(text);
            foreach (var field in AllFieldNames)
            {
                try
                {
                    // Asking for the last id makes Count and the indexer agree on the decoded
                    // ranges; a mismatch would throw and be reported below.
                    if (tc.GetFieldValue(field) is IdRangeList { Count: > 0 } ids) _ = ids[ids.Count - 1];
                }
                catch (Exception error)
                {
                    AssertDecodingError(error, $"'{text}' reading {field}");
                }
            }
        }
    }

    /// <summary>
    /// The outermost error must be a DecodingException, since that is what callers catch. Inner
    /// ones must be of the decoder's own kinds, with one exception: an ArgumentOutOfRangeException
    /// directly under a SubstringException.
    /// </summary>
    private static void AssertDecodingError(Exception error, string what)
    {
        Assert.True(error is DecodingException, $"{what}: {error}");
        Exception? outer = null;
        // The variable outer trails e by one step, so that each cause can be judged by the
        // exception that wraps it.
        for (var e = error; e != null; outer = e, e = e.InnerException)
        {
            var listed = e is DecodingException or SubstringException or EncodingException or InvalidFieldException;
            var runOut = e is ArgumentOutOfRangeException && outer is SubstringException;
            Assert.True(listed || runOut, $"{what}: {error}");
        }
    }

    /// <summary>
    /// The type of the expected value selects the check: arrays in the test data stand for the
    /// decoder's list types, so an empty int array demands an empty IdRangeList and not just any
    /// empty sequence. Other values are compared directly.
    /// </summary>
    private static void AssertValue(object? expected, object? actual)
    {
        switch (expected)
        {
            case bool[] flags:
                Assert.Equal(flags, Assert.IsType<List<bool>>(actual));
                break;
            case int[] ids:
                Assert.Equal(ids, Assert.IsType<IdRangeList>(actual));
                break;
            case RangeEntry[] entries:
                Assert.Equal(entries, Assert.IsType<List<RangeEntry>>(actual));
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }

    /// <summary>
    /// Checks the stored type as well as casting, so a field that changes its list type fails here
    /// with a clear message.
    /// </summary>
    private static List<bool> FlagsOf(TcfEuV2 tc, string field) => Assert.IsType<List<bool>>(tc.GetFieldValue(field));

    private static IdRangeList IdsOf(TcfEuV2 tc, string field) => Assert.IsType<IdRangeList>(tc.GetFieldValue(field));
}
