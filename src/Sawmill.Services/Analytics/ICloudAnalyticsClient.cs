namespace Sawmill.Services.Analytics;

/// <summary>The outcome of the cloud SDK's check of its platform dependencies.</summary>
public enum CloudDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The cloud SDK's own log levels.</summary>
public enum CloudLogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public enum CloudParameterKind
{
    Text,
    Long,
    Double,
}

/// <summary>One named parameter of a cloud event: a text, a 64-bit integer or a double.</summary>
public readonly struct CloudParameter
{
    private CloudParameter(string name, CloudParameterKind kind, string text, long integer, double number)
    {
        Name = name;
        Kind = kind;
        TextValue = text;
        LongValue = integer;
        DoubleValue = number;
    }

    public string Name { get; }

    public CloudParameterKind Kind { get; }

    public string TextValue { get; }

    public long LongValue { get; }

    public double DoubleValue { get; }

    /// <summary>The value as its kind holds it.</summary>
    public object Value => Kind switch
    {
        CloudParameterKind.Long => LongValue,
        CloudParameterKind.Double => DoubleValue,
        _ => TextValue,
    };

    public static CloudParameter Text(string name, string? value) => new(name, CloudParameterKind.Text, value ?? "", 0, 0);

    public static CloudParameter Long(string name, long value) => new(name, CloudParameterKind.Long, "", value, 0);

    public static CloudParameter Double(string name, double value) => new(name, CloudParameterKind.Double, "", 0, value);
}

/// <summary>
/// The cloud analytics SDK as its backend calls it. The asynchronous answers complete on the frame loop, on the
/// main thread.
/// </summary>
public interface ICloudAnalyticsClient
{
    /// <summary>Checks, and where it can repairs, what the SDK needs on the platform.</summary>
    Task<CloudDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Creates the SDK's default application instance, once.</summary>
    void CreateDefaultInstance();

    void SetLogLevel(CloudLogLevel level);

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<CloudParameter> parameters);

    /// <summary>The analytics instance id of this install; faults as the SDK's task does (faulted or cancelled).</summary>
    Task<string> GetAnalyticsInstanceIdAsync();
}
