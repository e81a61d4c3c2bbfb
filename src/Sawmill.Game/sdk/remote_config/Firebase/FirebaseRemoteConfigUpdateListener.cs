/*
 * Passes the client's real-time configuration updates on as a plain Updated event.
 * ResolveDependencies has to supply the client before StartTracking can subscribe, and
 * StopTracking undoes that subscription.
 */
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>Follows the client's real-time updates, when the settings allow them.</summary>
public sealed class FirebaseRemoteConfigUpdateListener : IRemoteConfigUpdateListener, IResolvable
{
    private IFirebaseRemoteConfig? _client;
    private ILogger _logger = null!;
    /// <summary>
    /// True only while OnConfigUpdated is subscribed, so repeated starts do not subscribe twice.
    /// </summary>
    private bool _isTracking;

    public event Action? Updated;

    private static bool IsRuntimeUpdateSupported => FirebaseRemoteConfigSettings.Instance.IsRuntimeUpdateSupported;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _client = serviceLocator.Resolve<IFirebaseRemoteConfig>();
        _logger = serviceLocator.Resolve<ILogger>() ?? Quorvent.Logger;
    }

    public void StartTracking()
    {
        // A start refused for lack of a client or support leaves the flag false, so a later call
        // can still succeed.
        if (_isTracking || !IsRuntimeUpdateSupported || _client == null) return;
        _client.ConfigUpdated += OnConfigUpdated;
        _isTracking = true;
    }

    public void StopTracking()
    {
        if (!_isTracking || _client == null) return;
        _client.ConfigUpdated -= OnConfigUpdated;
        _isTracking = false;
    }

    private void OnConfigUpdated(ConfigUpdate update)
    {
        // The setting is read again for each update, so switching it off silences a subscription
        // that is already running.
        if (!IsRuntimeUpdateSupported) return;
        // An update carrying an error is logged and does not raise Updated.
        if (update.Error != null)
        {
            _logger.LogInfo($"[RemoteConfig] [Firebase] Error occurred while listening: {update.Error}");
            return;
        }
        _logger.LogInfo("[RemoteConfig] [Firebase] Updated keys: " + string.Join(", ", update.UpdatedKeys));
        Updated?.Invoke();
    }
}
