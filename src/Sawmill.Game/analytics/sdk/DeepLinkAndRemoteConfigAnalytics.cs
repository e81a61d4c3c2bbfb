/*
 * Passes deep links and the steps of remote configuration from the services that receive them to
 * the registered backend adapters. Each of the two areas has a dispatcher that repeats a call for
 * its adapters and keeps no other state, so a call made before an adapter is registered does not
 * reach it later. On the remote-configuration side the abstract adapter turns the steps into
 * events through one private Send; the deep-link base sends nothing by itself.
 */
namespace Sawmill.Game.Analytics.Sdk;

public interface IDeepLinkAnalytics
{
    /// <summary>
    /// The map is read-only because the same instance goes to the adapters in turn.
    /// </summary>
    void SendDeepLinkReceived(string serviceName, IReadOnlyDictionary<string, object?> deepLink);
}

/// <summary>
/// Is itself an IDeepLinkAnalytics, so the code that receives links does not need to know whether
/// it talks to one backend or to the dispatcher.
/// </summary>
public interface IDeepLinkAnalyticsService : IDeepLinkAnalytics
{
    void AddDeepLinkAnalytics(IDeepLinkAnalytics analytics);
}

public sealed class DeepLinkAnalyticsService : IDeepLinkAnalyticsService
{
    private readonly AdapterSet<IDeepLinkAnalytics> _adapters = new();

    public void AddDeepLinkAnalytics(IDeepLinkAnalytics analytics) => _adapters.Add(analytics);

    public void SendDeepLinkReceived(string serviceName, IReadOnlyDictionary<string, object?> deepLink) => _adapters.ForEach(a => a.SendDeepLinkReceived(serviceName, deepLink));
}

/// <summary>Base of the deep-link adapters; no backend of the base reports deep links.</summary>
public abstract class AbstractDeepLinkAnalytics : IDeepLinkAnalytics
{
    /// <summary>
    /// Empty and virtual, not abstract, so a backend without deep-link events needs no code, and
    /// one that has them overrides it.
    /// </summary>
    public virtual void SendDeepLinkReceived(string serviceName, IReadOnlyDictionary<string, object?> deepLink)
    {
    }
}

/// <summary>
/// A response and an update share the config_params key and are told apart by the event name alone.
/// </summary>
public static class RemoteConfigAnalyticsEvents
{
    public const string FilterTest = "test_event";
    public const string Requested = "remote_config_request";
    public const string Response = "remote_config_response";
    public const string ResponseError = "remote_config_response_error";
    public const string Update = "remote_config_update";
    public const string SourceParameter = "source";
    public const string ErrorTypeParameter = "error_type";
    public const string ConfigParamsParameter = "config_params";
}

/// <summary>The remote-configuration dispatcher.</summary>
public sealed class RemoteConfigAnalyticsService : IRemoteConfigAnalyticsService
{
    private readonly AdapterSet<IRemoteConfigAnalytics> _adapters = new();

    public void AddRemoteConfigAnalytics(IRemoteConfigAnalytics analytics) => _adapters.Add(analytics);

    public void SendFilterTestEvent(string serviceName) => _adapters.ForEach(a => a.SendFilterTestEvent(serviceName));

    public void SendRemotesRequested(string serviceName) => _adapters.ForEach(a => a.SendRemotesRequested(serviceName));

    public void SendRemotesResponse(string serviceName, IReadOnlyDictionary<string, string> keyValues) =>
        _adapters.ForEach(a => a.SendRemotesResponse(serviceName, keyValues));

    public void SendRemotesResponseError(string serviceName, string errorMessage) =>
        _adapters.ForEach(a => a.SendRemotesResponseError(serviceName, errorMessage));

    public void SendRemotesUpdate(string serviceName, IReadOnlyDictionary<string, string> values) =>
        _adapters.ForEach(a => a.SendRemotesUpdate(serviceName, values));

    /// <summary>
    /// Gets a service abbreviation where the other steps get the service name; the two should not
    /// be interchanged by a caller.
    /// </summary>
    public void SetAbProperties(string remoteServiceAbbreviation, IReadOnlyDictionary<string, string> properties) =>
        _adapters.ForEach(a => a.SetAbProperties(remoteServiceAbbreviation, properties));
}

/// <summary>Base of the remote-configuration adapters: each step as its event, not forced; the values map is one value.</summary>
public abstract class AbstractRemoteConfigAnalytics(IAnalytics analytics) : IRemoteConfigAnalytics
{
    protected IAnalytics Analytics { get; } = analytics;

    public virtual void SendFilterTestEvent(string serviceName) => Send(RemoteConfigAnalyticsEvents.FilterTest, serviceName);

    public virtual void SendRemotesRequested(string serviceName) => Send(RemoteConfigAnalyticsEvents.Requested, serviceName);

    public virtual void SendRemotesResponse(string serviceName, IReadOnlyDictionary<string, string> keyValues) =>
        Send(RemoteConfigAnalyticsEvents.Response, serviceName, RemoteConfigAnalyticsEvents.ConfigParamsParameter, keyValues);

    /// <summary>
    /// The message is sent under error_type as it comes, without being sorted into kinds.
    /// </summary>
    public virtual void SendRemotesResponseError(string serviceName, string errorMessage) =>
        Send(RemoteConfigAnalyticsEvents.ResponseError, serviceName, RemoteConfigAnalyticsEvents.ErrorTypeParameter, errorMessage);

    public virtual void SendRemotesUpdate(string serviceName, IReadOnlyDictionary<string, string> values) =>
        Send(RemoteConfigAnalyticsEvents.Update, serviceName, RemoteConfigAnalyticsEvents.ConfigParamsParameter, values);

    /// <summary>
    /// Sends no event in this base: the properties go nowhere unless a backend overrides the
    /// method.
    /// </summary>
    public virtual void SetAbProperties(string remoteServiceAbbreviation, IReadOnlyDictionary<string, string> properties)
    {
    }

    /// <summary>
    /// Covers both shapes of event: with the source alone, as for a request, and with one more
    /// parameter, as for a response.
    /// </summary>
    private void Send(string eventName, string source, string? key = null, object? value = null)
    {
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal) { [RemoteConfigAnalyticsEvents.SourceParameter] = source };
        // The key decides, not the value: a null value with a key is still sent as an entry, so
        // the event keeps its shape. The map of values is put in as one object and not spread over
        // separate parameters.
        if (key != null) properties[key] = value;
        Analytics.SendEvent(eventName, properties);
    }
}
