namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// A segment that decodes its text on the first field read after it was given one. Until then, and when it never
/// gets a text, its fields answer with their defaults.
/// </summary>
public abstract class AbstractLazilyEncodableSegment<T> : IEncodableSegment where T : EncodableBitStringFields
{
    private readonly string _name;
    private readonly Func<T> _createFields;
    private string _encodedString = "";
    private bool _decoded = true;

    /// <param name="name">The segment's name in decoding errors.</param>
    /// <param name="createFields">Builds the segment's fields, each at its default.</param>
    protected AbstractLazilyEncodableSegment(string name, Func<T> createFields)
    {
        _name = name;
        _createFields = createFields;
        Fields = createFields();
    }

    public T Fields { get; }

    protected static TraditionalBase64UrlEncoder Base64UrlEncoder => TraditionalBase64UrlEncoder.Instance;

    protected static BitStringEncoder BitStringEncoder => BitStringEncoder.Instance;

    /// <summary>The field names in the order of their bits.</summary>
    public abstract IReadOnlyList<string> GetFieldNames();

    public bool HasField(string fieldName) => Fields.ContainsKey(fieldName);

    public object? GetFieldValue(string fieldName)
    {
        if (!_decoded) DecodeText();
        var field = Fields.Get(fieldName) ?? throw new InvalidFieldException($"Invalid field: '{fieldName}'");
        return field.Value;
    }

    public void Decode(string encodedString)
    {
        _encodedString = encodedString;
        _decoded = false;
    }

    /// <summary>Decodes into fresh fields and takes them only when every field decoded, so a failure changes nothing.</summary>
    private void DecodeText()
    {
        var fields = _createFields();
        try
        {
            BitStringEncoder.Decode(Base64UrlEncoder.Decode(_encodedString), GetFieldNames(), fields);
        }
        catch (Exception e)
        {
            throw new DecodingException($"Unable to decode {_name} '{_encodedString}'", e);
        }
        Fields.Reset(fields);
        _decoded = true;
    }
}
