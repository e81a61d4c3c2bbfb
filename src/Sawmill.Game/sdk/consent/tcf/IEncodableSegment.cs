namespace Sawmill.Game.Sdk.Consent;

/// <summary>One dot-separated part of a consent string.</summary>
public interface IEncodableSegment
{
    /// <summary>Whether the segment has a field of that name; never decodes.</summary>
    bool HasField(string fieldName);

    /// <summary>The field's stored value, decoding the segment first if its text is new.</summary>
    object? GetFieldValue(string fieldName);

    /// <summary>Takes a new text; it is decoded on the next field read.</summary>
    void Decode(string encodedString);
}
