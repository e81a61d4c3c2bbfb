/*
 * Checks that adding the tracking installer before Quorvent.Initialize changes nothing: start-up
 * completes, no IAttService can be resolved, and the Att module neither counts as initialised nor
 * logs an initialisation line.
 */
using Sawmill.Game.Sdk;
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
}
