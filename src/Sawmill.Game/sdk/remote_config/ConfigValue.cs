/*
 * Wraps a remote value together with its invariant-culture text, and derives the typed readings
 * from that text on demand. Parsing is repeated at each reading, and a failure yields false, zero,
 * an empty array or null rather than an exception.
 */
using System.Globalization;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>One remote value, read as text with typed readings; a reading that does not parse gives the type's zero.</summary>
public readonly record struct ConfigValue
{
    private readonly string? _text;

    public ConfigValue(string text)
    {
        Value = text;
        _text = text;
    }

    public ConfigValue(object? value)
    {
        Value = value;
        _text = value == null ? "" : Convert.ToString(value, CultureInfo.InvariantCulture);
    }

    public object? Value { get; }

    /// <summary>
    /// A default instance runs no constructor and has null text, so it reads as empty here.
    /// </summary>
    public string StringValue => _text ?? "";

    /// <summary>
    /// Accepts only "true" and "false" in any case; "1" reads as false.
    /// </summary>
    public bool BoolValue => bool.TryParse(StringValue, out var value) && value;

    /// <summary>
    /// A fraction or an overflow fails to parse: "1.5" and "3000000000" both give 0.
    /// </summary>
    public int IntValue => int.TryParse(StringValue, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public long LongValue => long.TryParse(StringValue, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public float FloatValue =>
        StringValue.Length > 0 && float.TryParse(Decimal(StringValue), NumberStyles.Any, CultureInfo.InvariantCulture, out var value)
            ? value
            : 0f;

    public double DoubleValue =>
        StringValue.Length > 0 && double.TryParse(Decimal(StringValue), NumberStyles.Any, CultureInfo.InvariantCulture, out var value)
            ? value
            : 0d;

    public byte[] BytesValue
    {
        get
        {
            // Empty text returns early as an ordinary empty value; only malformed base64 is
            // logged.
            if (StringValue.Length == 0) return [];
            try
            {
                return Convert.FromBase64String(StringValue);
            }
            catch (FormatException)
            {
                Quorvent.Logger.LogError($"\"{StringValue}\" cannot be parsed to BytesArray, returning empty array");
                return [];
            }
        }
    }

    /// <summary>The text as a name or number of <paramref name="type"/>, or null.</summary>
    public object? GetEnum(Type type) => Enum.TryParse(type, StringValue, false, out var value) ? value : null;

    public override string ToString() => StringValue;

    /// <summary>
    /// Treats a comma as the decimal sign: "1,5" becomes 1.5 and "1,000" becomes 1. The integer
    /// readings skip this step and take the comma as a group separator, so there "1,000" is 1000.
    /// </summary>
    private static string Decimal(string text) => text.Replace(',', '.');
}
