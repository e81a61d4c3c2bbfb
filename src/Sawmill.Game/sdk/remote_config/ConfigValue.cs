using System.Globalization;

namespace Sawmill.Game.Sdk.RemoteConfig;

public enum RemoteConfigStatus
{
    NotInitialized = 0,
    Defaults = 1,
    Remotes = 2,
    Cached = 3,
}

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

    public string StringValue => _text ?? "";

    public bool BoolValue => bool.TryParse(StringValue, out var value) && value;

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

    private static string Decimal(string text) => text.Replace(',', '.');
}

public enum ErrorType
{
    FetchFailed = 0,
    FetchPending = 1,
    ActivationFailed = 2,
    Cancelled = 3,
    Timeout = 4,
    Other = 5,
}

public sealed record RemoteConfigError(ErrorType ErrorType, string Log);

/// <summary>The values the game reads, with where they came from. A locked cache keeps what it has.</summary>
public sealed class RemotesCache
{
    private static readonly IReadOnlyDictionary<string, ConfigValue> s_empty = new Dictionary<string, ConfigValue>();

    public RemoteConfigStatus Status { get; private set; } = RemoteConfigStatus.NotInitialized;

    public bool IsLocked { get; private set; }

    public IReadOnlyDictionary<string, ConfigValue> KeyValues { get; private set; } = s_empty;

    public void SaveCache(RemoteConfigStatus status, IReadOnlyDictionary<string, ConfigValue> data)
    {
        if (IsLocked) return;
        Status = status;
        KeyValues = data;
    }

    public void SetLock(bool isLocked) => IsLocked = isLocked;
}
