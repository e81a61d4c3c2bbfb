using System.Globalization;

namespace Sawmill.Services.RemoteConfig;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Why the last fetch did not bring values.</summary>
public enum FetchFailureReason
{
    None = 0,
    /// <summary>The server could not be reached (on the desktop: there is no remote-config.json).</summary>
    Offline = 1,
    /// <summary>The server's answer could not be read.</summary>
    Malformed = 2,
    /// <summary>The server asked the client to wait before fetching again.</summary>
    Throttled = 3,
    Error = 4,
}

public enum ValueSource
{
    /// <summary>Neither a default nor a remote value exists.</summary>
    StaticValue = 0,
    DefaultValue = 1,
    RemoteValue = 2,
}

/// <summary>The outcome of the last fetch. <see cref="FetchTime"/> is UTC; the Unix epoch means no fetch ever succeeded.</summary>
public sealed record CloudConfigInfo(DateTime FetchTime, LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason);

/// <summary>One value as text, with typed readings; a reading that does not fit gives the type's default.</summary>
public readonly record struct CloudConfigValue(string StringValue, ValueSource Source)
{
    public static readonly CloudConfigValue Static = new("", ValueSource.StaticValue);

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : (long)DoubleValue;

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : 0;

    public byte[] ByteArrayValue => System.Text.Encoding.UTF8.GetBytes(StringValue);
}

/// <summary>A real-time update: the keys that changed on the server, or the error that stopped listening.</summary>
public sealed record ConfigUpdate(IReadOnlyCollection<string> UpdatedKeys, string? Error);

/// <summary>The client cannot answer because the service is not available on this device.</summary>
public sealed class CloudServiceNotAvailableException(string message) : Exception(message);

/// <summary>A fetch that ended with a transport error.</summary>
public sealed class CloudFetchException(string message) : Exception(message);
