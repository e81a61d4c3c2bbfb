namespace Sawmill.Game.Sdk.Consent;

/// <summary>Registration hook of the consent-form manager, run before the first scene loads.</summary>
public static class AdMobConfiguration
{
    /// <summary>Binds the manager, created on first use, when the platform has a consent SDK; else nothing.</summary>
    public static void Configure()
    {
        if (QuorventCore.Current.Environment.ConsentPlatform == null) return;
        Quorvent.ServiceLocator.Bind<IConsentManager>()?.AsSingleton<AdMobConsentManager>(true);
    }
}
