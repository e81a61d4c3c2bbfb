namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// A consent string cut into segments on the first field read after it was given; each segment then decodes on the
/// first read of one of its own fields. A failed cut is tried again on the next read.
/// </summary>
public abstract class AbstractLazilyEncodableSection
{
    private IReadOnlyList<IEncodableSegment> _segments = [];
    private string? _encodedString;

    protected AbstractLazilyEncodableSection(string? encodedString)
    {
        _encodedString = encodedString;
    }

    /// <summary>Whether the text has been cut into segments since it was given.</summary>
    public bool IsDecoded { get; private set; }

    /// <summary>Takes a new text; values read from the old one are dropped at the next read.</summary>
    public void Decode(string? encodedString)
    {
        _encodedString = encodedString;
        IsDecoded = false;
    }

    /// <summary>The value from the first segment that has the field.</summary>
    public object? GetFieldValue(string fieldName)
    {
        if (!IsDecoded)
        {
            _segments = DecodeSection(_encodedString);
            IsDecoded = true;
        }
        foreach (var segment in _segments)
        {
            if (segment.HasField(fieldName)) return segment.GetFieldValue(fieldName);
        }
        throw new InvalidFieldException($"Invalid field: '{fieldName}'");
    }

    /// <summary>Fresh segments at their defaults, each given its piece of the text.</summary>
    protected abstract IReadOnlyList<IEncodableSegment> DecodeSection(string? encodedString);
}
