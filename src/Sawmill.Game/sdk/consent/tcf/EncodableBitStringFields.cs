namespace Sawmill.Game.Sdk.Consent;

/// <summary>A segment's fields by name.</summary>
public class EncodableBitStringFields
{
    private readonly Dictionary<string, AbstractEncodableBitStringDataType> _fields = new(StringComparer.Ordinal);

    /// <summary>Sets or replaces the field of that name.</summary>
    public void Put(string name, AbstractEncodableBitStringDataType field) => _fields[name] = field;

    public AbstractEncodableBitStringDataType? Get(string name) => _fields.GetValueOrDefault(name);

    public bool ContainsKey(string name) => _fields.ContainsKey(name);

    /// <summary>A copy of the map; the field objects are shared.</summary>
    public Dictionary<string, AbstractEncodableBitStringDataType> GetAll() => new(_fields, StringComparer.Ordinal);

    /// <summary>Replaces every field with those of <paramref name="other"/>.</summary>
    public void Reset(EncodableBitStringFields other)
    {
        _fields.Clear();
        foreach (var (name, field) in other._fields) _fields[name] = field;
    }
}
