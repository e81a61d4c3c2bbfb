/*
 * A small tagged value: Kind tells which of the three fields holds the data, and the Of overloads
 * set that field and leave the others at zero or null. The accessors do not check Kind, so callers
 * test it first, as PreferenceStore.TryGet does.
 */
namespace Sawmill.Engine.Storage;

/// <summary>
/// Int is zero, so the default value that a failed dictionary lookup yields looks like a stored int
/// 0; the lookup's own result has to be tested too.
/// </summary>
internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        _int = intValue;
        _float = floatValue;
        _string = stringValue;
    }

    public PreferenceKind Kind { get; }

    public int Int => _int;

    public float Float => _float;

    public string String => _string ?? string.Empty;

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    // Floats compare by bits so that storing the same NaN or -0 is not a change.
    public bool Equals(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => _int == other._int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float),
        _ => string.Equals(_string, other._string, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    /// <summary>
    /// Hashes the float's bits, as Equals compares them; the unused fields are constant per kind,
    /// so equal values hash alike.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, _int, BitConverter.SingleToInt32Bits(_float), _string);
}
