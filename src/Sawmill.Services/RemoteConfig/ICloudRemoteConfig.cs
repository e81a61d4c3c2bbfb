namespace Sawmill.Services.RemoteConfig;

/// <summary>The cloud backend's remote-configuration client, as the game's SDK calls it.</summary>
public interface ICloudRemoteConfig
{
    CloudConfigInfo Info { get; }

    /// <summary>Every key the client has, remote and default.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>Every value the client has, remote values over defaults.</summary>
    IReadOnlyDictionary<string, CloudConfigValue> AllValues { get; }

    /// <summary>Raised for server-side changes while someone listens; the values must still be activated.</summary>
    event Action<ConfigUpdate>? ConfigUpdated;

    /// <exception cref="CloudServiceNotAvailableException">The service is not available.</exception>
    IReadOnlyCollection<string> GetKeysByPrefix(string prefix);

    /// <summary>Takes the defaults at once; the task is already complete.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults);

    /// <summary>
    /// Fetches the server's values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.
    /// The outcome is in <see cref="Info"/>; fetched values wait for <see cref="ActivateAsync"/>.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values the active ones; false when nothing new was waiting.</summary>
    Task<bool> ActivateAsync();

    CloudConfigValue GetValue(string key);
}
