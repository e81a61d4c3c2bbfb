namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The TCF v2 consent string (IABTCF_TCString), read lazily: creating it does nothing, the first field read cuts the
/// text into its dot-separated segments, and each segment decodes on the first read of one of its own fields.
/// </summary>
public sealed class TcfEuV2 : AbstractLazilyEncodableSection
{
    public const int ID = 2;
    public const int Version = 2;
    public const string Name = "tcfeuv2";

    /// <summary>Far above any real string; a longer text is refused before it is cut.</summary>
    public const int MaxEncodedLength = 131_072;

    private const int Core = 0;
    private const int PublisherPurposes = 1;
    private const int VendorsAllowed = 2;
    private const int VendorsDisclosed = 3;

    public TcfEuV2(string? encodedString) : base(encodedString)
    {
    }

    /// <summary>The 24 purpose consents; entry 0 is purpose 1.</summary>
    public IReadOnlyList<bool> GetPurposeConsents() => (List<bool>)GetFieldValue(TcfEuV2Field.PurposeConsents)!;

    protected override IReadOnlyList<IEncodableSegment> DecodeSection(string? encodedString)
    {
        if (encodedString is { Length: > MaxEncodedLength })
        {
            throw new DecodingException(
                $"TC string too long: {encodedString.Length} characters (at most {MaxEncodedLength})");
        }
        IEncodableSegment[] segments =
        [
            new TcfEuV2CoreSegment(),
            new TcfEuV2PublisherPurposesSegment(),
            new TcfEuV2VendorsAllowedSegment(),
            new TcfEuV2VendorsDisclosedSegment(),
        ];
        if (string.IsNullOrEmpty(encodedString)) return segments;

        // A later piece of a kind replaces an earlier one, so only the last of each is kept.
        Span<(int Start, int Length)> pieces = stackalloc (int, int)[segments.Length];
        var start = 0;
        while (start <= encodedString.Length)
        {
            var end = encodedString.IndexOf('.', start);
            if (end < 0) end = encodedString.Length;
            if (end > start)
            {
                var segment = SegmentOf(encodedString[start]);
                if (segment < 0) throw new DecodingException($"Invalid segment '{encodedString[start..end]}'");
                pieces[segment] = (start, end - start);
            }
            start = end + 1;
        }
        for (var i = 0; i < segments.Length; i++)
        {
            if (pieces[i].Length > 0) segments[i].Decode(encodedString.Substring(pieces[i].Start, pieces[i].Length));
        }
        return segments;
    }

    /// <summary>The segment a piece belongs to, by the 3-bit segment type its first character carries.</summary>
    private static int SegmentOf(char first) => first switch
    {
        >= 'A' and <= 'H' => Core,
        >= 'I' and <= 'P' => VendorsDisclosed,
        >= 'Q' and <= 'X' => VendorsAllowed,
        'Y' or 'Z' or (>= 'a' and <= 'f') => PublisherPurposes,
        _ => -1,
    };
}
