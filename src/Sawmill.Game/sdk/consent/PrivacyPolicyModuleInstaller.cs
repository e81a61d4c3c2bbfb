using System.Collections;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>The privacy module, first in the module order: the game starts only once its pop-up and form are done.</summary>
public sealed class PrivacyPolicyModuleInstaller : AbstractModuleInstaller
{
    public PrivacyPolicyModuleInstaller(PrivacyPolicySettings settings) =>
        Quorvent.ServiceLocator.Bind<PrivacyPolicySettings>()?.FromInstance(settings);

    public override ModuleType Module => ModuleType.PrivacyPolicy;

    public override IEnumerator Initialize()
    {
        var service = ServiceLocator.Resolve<IPrivacyPolicyService>();
        if (service != null) yield return service.InitializeGDPR();
        IsInitialized = true;
    }

    protected override void InstallModule() =>
        ServiceLocator.Bind<IPrivacyPolicyService>()?.AsSingleton<PrivacyPolicyService>(true);
}

/// <summary>Registration hook of the privacy module, run after the first scene has loaded.</summary>
public static class PrivacyPolicyModuleConfiguration
{
    public static void Configure() =>
        Quorvent.ServiceLocator.AddInstaller(new PrivacyPolicyModuleInstaller(Quorvent.Settings.PrivacyPolicySettings));
}

public static class PrivacyPolicyExtensions
{
    /// <summary>Gives the pop-up the game's own texts: refills the bound set, or binds these.</summary>
    public static Configuration SetPrivacyPolicyTexts(this Configuration configuration, PrivacyPolicyTexts texts)
    {
        var locator = Quorvent.ServiceLocator;
        if (locator.Resolve<PrivacyPolicyTexts>() is { } bound) bound.FillTexts(texts);
        else locator.Bind<PrivacyPolicyTexts>()?.FromInstance(texts);
        return configuration;
    }
}
