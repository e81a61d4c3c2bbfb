using System.Buffers.Text;

namespace Sawmill.Services.Consent;

/// <summary>
/// Writes the TC string of a consent choice the way a consent platform stores it: a TCF v2 core segment for this
/// game's own platform (service-specific, no legitimate interests, special features or restrictions), then "." and a
/// disclosed-vendors segment. Each segment is padded with zero bits to a whole byte and written as base64url
/// without '='.
/// </summary>
public static class TcStringWriter
{
    private const int CmpId = 0;
    private const int CmpVersion = 1;
    private const int ConsentScreen = 1;
    private const string ConsentLanguage = "EN";
    private const int PolicyVersion = 4;
    private const string PublisherCountry = "AA";
    private const int PurposeCount = 24;
    private const int MaxVendorId = 65535;
    private const int DisclosedVendorsSegment = 1;

    public static string Write(TcStringContent content)
    {
        if (content.PurposeConsents.Count > PurposeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(content),
                $"{content.PurposeConsents.Count} purposes given; a TC string holds {PurposeCount}");
        }
        var core = new BitWriter();
        core.Write(2, 6); // version
        core.Write(Deciseconds(content.Created), 36);
        core.Write(Deciseconds(content.LastUpdated), 36);
        core.Write(CmpId, 12);
        core.Write(CmpVersion, 12);
        core.Write(ConsentScreen, 6);
        core.WriteLetters(ConsentLanguage);
        core.Write(content.VendorListVersion, 12);
        core.Write(PolicyVersion, 6);
        core.Write(true); // service-specific
        core.Write(false); // standard stacks
        core.Write(0, 12); // special feature opt-ins
        for (var i = 0; i < PurposeCount; i++) core.Write(i < content.PurposeConsents.Count && content.PurposeConsents[i]);
        core.Write(0, PurposeCount); // purpose legitimate interests
        core.Write(false); // purpose one treatment
        core.WriteLetters(PublisherCountry);
        WriteVendors(core, content.VendorConsents);
        WriteVendors(core, []); // vendor legitimate interests
        core.Write(0, 12); // publisher restrictions

        var disclosed = new BitWriter();
        disclosed.Write(DisclosedVendorsSegment, 3);
        WriteVendors(disclosed, content.DisclosedVendors);

        return core.ToBase64Url() + "." + disclosed.ToBase64Url();
    }

    private static long Deciseconds(DateTimeOffset time) => time.ToUnixTimeMilliseconds() / 100;

    /// <summary>The maximum id and then whichever is shorter: one bit per id, or runs of consecutive ids.</summary>
    private static void WriteVendors(BitWriter bits, IReadOnlyCollection<int> ids)
    {
        var sorted = new SortedSet<int>(ids);
        if (sorted.Count > 0 && (sorted.Min < 1 || sorted.Max > MaxVendorId))
            throw new ArgumentOutOfRangeException(nameof(ids), $"Vendor ids run from 1 to {MaxVendorId}");
        var maxId = sorted.Count == 0 ? 0 : sorted.Max;
        var runs = Runs(sorted);
        var rangeBits = 12;
        foreach (var (start, end) in runs) rangeBits += start == end ? 17 : 33;

        bits.Write(maxId, 16);
        // More than 4095 runs would always be longer than the bit field, so the count always fits.
        if (rangeBits < maxId)
        {
            bits.Write(true);
            bits.Write(runs.Count, 12);
            foreach (var (start, end) in runs)
            {
                bits.Write(start != end);
                bits.Write(start, 16);
                if (start != end) bits.Write(end, 16);
            }
            return;
        }
        bits.Write(false);
        for (var id = 1; id <= maxId; id++) bits.Write(sorted.Contains(id));
    }

    private static List<(int Start, int End)> Runs(SortedSet<int> ids)
    {
        var runs = new List<(int Start, int End)>();
        foreach (var id in ids)
        {
            if (runs.Count > 0 && runs[^1].End == id - 1) runs[^1] = (runs[^1].Start, id);
            else runs.Add((id, id));
        }
        return runs;
    }

    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = [];
        private int _length;

        public void Write(bool bit)
        {
            if ((_length & 7) == 0) _bytes.Add(0);
            if (bit) _bytes[^1] |= (byte)(0x80 >> (_length & 7));
            _length++;
        }

        public void Write(long value, int width)
        {
            if (value < 0 || value >> width != 0)
                throw new ArgumentOutOfRangeException(nameof(value), $"{value} does not fit in {width} bits");
            for (var i = width - 1; i >= 0; i--) Write(((value >> i) & 1) != 0);
        }

        /// <summary>Capital letters, six bits each ('A' is 0).</summary>
        public void WriteLetters(string letters)
        {
            foreach (var letter in letters) Write(letter - 'A', 6);
        }

        public string ToBase64Url() => Base64Url.EncodeToString(_bytes.ToArray());
    }
}
