namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>Registration hook of the module, run after the first scene has loaded.</summary>
public static class RemoteConfigModuleConfiguration
{
    public static void Configure() => Quorvent.ServiceLocator.AddInstaller(new RemoteConfigModuleInitializer());
}
