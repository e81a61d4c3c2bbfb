namespace Sawmill.Game.Analytics.Sdk;

/// <summary>A backend's adapter of remote-configuration events and A/B-test properties.</summary>
public interface IRemoteConfigAnalytics
{
    void SendFilterTestEvent(string serviceName);

    void SendRemotesRequested(string serviceName);

    void SendRemotesResponse(string serviceName, IReadOnlyDictionary<string, string> keyValues);

    void SendRemotesResponseError(string serviceName, string errorMessage);

    void SendRemotesUpdate(string serviceName, IReadOnlyDictionary<string, string> values);

    /// <summary>Reports the user's A/B groups (test name to group) under the remote service's abbreviation.</summary>
    void SetAbProperties(string remoteServiceAbbreviation, IReadOnlyDictionary<string, string> properties);
}

/// <summary>The analytics dispatcher of remote-configuration events: each step goes to every adapter.</summary>
public interface IRemoteConfigAnalyticsService : IRemoteConfigAnalytics;
