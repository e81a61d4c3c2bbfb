/*
 * Binds the Firebase backend into the service locator when the settings prefer it and the platform
 * supplies a client. Without a client it logs a warning and returns before any binding is made.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>Registration hook of the cloud backend, run after the first scene has loaded.</summary>
public static class FirebaseRemoteConfigConfiguration
{
    public static void Configure()
    {
        var core = QuorventCore.Current;
        var settings = core.Settings.RemoteConfigSettings;
        if (settings.PreferredRemoteConfigService != RemoteConfigServiceType.Firebase) return;

        var client = core.Environment.RemoteConfigClient;
        var locator = Quorvent.ServiceLocator;
        if (client == null)
        {
            Quorvent.Logger.LogWarning(FirebaseRemoteConfigService.Label + "No remote configuration client on this platform; defaults only");
            return;
        }

        // The same wrapper is bound for the update listener and handed to the service, so both
        // work on one client.
        var wrapper = new FirebaseRemoteConfigWrapper(client);
        // The runtime's clock takes precedence; the system clock serves when there is no runtime
        // or it has none.
        var wallClock = core.Runtime?.WallClock ?? TimeProvider.System;
        locator.Bind<IFirebaseRemoteConfig>().FromInstance(wrapper);
        locator.Bind<IRemoteConfigUpdateListener>().AsSingleton<FirebaseRemoteConfigUpdateListener>(true);
        locator.Bind<IRemoteConfigService>().FromInstance(new FirebaseRemoteConfigService(locator, Quorvent.Logger, wrapper, wallClock));
        locator.AddInstaller(new FirebaseAbTestInstaller());
    }
}
