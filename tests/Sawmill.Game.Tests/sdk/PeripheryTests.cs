using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Game.Sdk.Tracking;

namespace Sawmill.Game.Tests.Sdk;

public class PeripheryTests
{
    [Fact]
    public void The_tracking_module_never_installs_even_when_its_installer_is_added()
    {
        using var host = new SdkHost();
        host.LoadFirstScene();
        AttModuleConfiguration.Configure();
        Quorvent.Initialize();
        host.Step();

        Assert.True(Quorvent.IsInitialized);
        Assert.Null(Quorvent.ServiceLocator.Resolve<IAttService>());
        Assert.False(Quorvent.ModulesInitializer!.IsModuleInitialized(ModuleType.Att));
        Assert.Empty(host.SdkLines("Att Module Initialization"));
    }

    [Fact]
    public void The_privacy_facade_offers_no_consent_form_and_opens_the_documents_in_the_browser()
    {
        using var host = new SdkHost(o => o.EditAssets = folder =>
        {
            var path = Path.Combine(folder, "QuorventSDKSettings.json");
            File.WriteAllText(path, File.ReadAllText(path)
                .Replace("\"AndroidPrivacyPolicyLink\": \"\"", "\"AndroidPrivacyPolicyLink\": \"https://example.org/privacy\""));
        });
        QuorventPrivacyPolicy.ShowPrivacyPolicy();
        Assert.Empty(host.Launches.Started);

        Quorvent.Initialize();
        QuorventPrivacyPolicy.ShowPrivacyPolicy();
        QuorventPrivacyPolicy.ShowTermsOfUse();
        QuorventPrivacyPolicy.ShowUpdateConsentForm();

        Assert.False(QuorventPrivacyPolicy.IsConsentFormAvailable);
        var launch = Assert.Single(host.Launches.Started);
        Assert.Equal(["https://example.org/privacy"], launch.Arguments);
        Assert.Single(host.SdkLines("Quorvent:W: No terms of use link is configured"));
    }
}
