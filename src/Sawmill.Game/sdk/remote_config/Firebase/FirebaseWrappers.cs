/*
 * Puts interfaces between the backend and the cloud client, so the service and the listener depend
 * on IFirebaseRemoteConfig rather than on the client's own types. The wrapper classes forward each
 * call and hold no state beyond the object they wrap. Values and fetch information coming out of
 * the client are wrapped on the way.
 */
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The backend's view of the cloud remote-configuration client.</summary>
public interface IFirebaseRemoteConfig
{
    IConfigInfo Info { get; }

    IReadOnlyCollection<string> Keys { get; }

    IReadOnlyDictionary<string, IConfigValue> AllValues { get; }

    event Action<ConfigUpdate>? ConfigUpdated;

    IReadOnlyCollection<string> GetKeysByPrefix(string prefix);

    Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults);

    Task FetchAsync(TimeSpan cacheExpiration);

    Task<bool> ActivateAsync();

    IConfigValue GetValue(string key);
}

/// <summary>
/// What the service derives its status from: the age of the last fetch together with its result.
/// </summary>
public interface IConfigInfo
{
    /// <summary>UTC time of the last successful fetch; the Unix epoch when none happened.</summary>
    DateTime FetchTime { get; }

    LastFetchStatus LastFetchStatus { get; }

    FetchFailureReason LastFetchFailureReason { get; }
}

/// <summary>
/// One stored value offered in several types; the wrapped client value does the converting, so how
/// unsuitable text is handled is decided there.
/// </summary>
public interface IConfigValue
{
    bool BooleanValue { get; }

    byte[] ByteArrayValue { get; }

    double DoubleValue { get; }

    long LongValue { get; }

    string StringValue { get; }

    ValueSource Source { get; }
}

public sealed class FirebaseRemoteConfigWrapper(ICloudRemoteConfig client) : IFirebaseRemoteConfig
{
    /// <summary>
    /// Each read asks the client again, so callers needing consistent fields should read Info once
    /// and keep the result, as OnFetchCompleted does.
    /// </summary>
    public IConfigInfo Info => new FirebaseConfigInfoWrapper(client.Info);

    public IReadOnlyCollection<string> Keys => client.Keys;

    /// <summary>
    /// Builds a new dictionary and new value wrappers on each read, so keep the result rather than
    /// reading it in a loop.
    /// </summary>
    public IReadOnlyDictionary<string, IConfigValue> AllValues =>
        client.AllValues.ToDictionary(pair => pair.Key, pair => (IConfigValue)new FirebaseConfigValueWrapper(pair.Value), StringComparer.Ordinal);

    /// <summary>
    /// Handlers go straight to the client's event. No list is kept here, so the same delegate that
    /// was added must be passed to remove it.
    /// </summary>
    public event Action<ConfigUpdate>? ConfigUpdated
    {
        add => client.ConfigUpdated += value;
        remove => client.ConfigUpdated -= value;
    }

    public IReadOnlyCollection<string> GetKeysByPrefix(string prefix) => client.GetKeysByPrefix(prefix);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults) => client.SetDefaultsAsync(defaults);

    public Task FetchAsync(TimeSpan cacheExpiration) => client.FetchAsync(cacheExpiration);

    public Task<bool> ActivateAsync() => client.ActivateAsync();

    public IConfigValue GetValue(string key) => new FirebaseConfigValueWrapper(client.GetValue(key));
}

public sealed class FirebaseConfigInfoWrapper(CloudConfigInfo info) : IConfigInfo
{
    public DateTime FetchTime => info.FetchTime;

    public LastFetchStatus LastFetchStatus => info.LastFetchStatus;

    public FetchFailureReason LastFetchFailureReason => info.LastFetchFailureReason;
}

public sealed class FirebaseConfigValueWrapper(CloudConfigValue value) : IConfigValue
{
    public bool BooleanValue => value.BooleanValue;

    public byte[] ByteArrayValue => value.ByteArrayValue;

    public double DoubleValue => value.DoubleValue;

    public long LongValue => value.LongValue;

    public string StringValue => value.StringValue;

    public ValueSource Source => value.Source;
}
