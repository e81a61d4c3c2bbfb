using System.Collections;

namespace Sawmill.Game.Sdk.Tracking;

/// <summary>Permission to track across applications. This Android game never asks for it.</summary>
public interface IAttService
{
    bool IsTrackingEnabled { get; }

    IEnumerator RequestAttAuthorization();
}

public sealed class AttService : IAttService
{
    public bool IsTrackingEnabled => true;

    public IEnumerator RequestAttAuthorization()
    {
        yield break;
    }
}

/// <summary>The tracking-permission module. It declines to install, so its service is never bound.</summary>
public sealed class AttModuleInstaller : AbstractModuleInstaller
{
    private IAttService? _service;

    public override ModuleType Module => ModuleType.Att;

    public override bool IsModuleNeedToBeInstalled() => false;

    public override IEnumerator Initialize()
    {
        _service ??= ServiceLocator.Resolve<IAttService>();
        if (_service != null) yield return _service.RequestAttAuthorization();
        IsInitialized = true;
    }

    protected override void InstallModule() => ServiceLocator.Bind<IAttService>().AsSingleton<AttService>(true);
}

/// <summary>Adds the module's installer; nothing calls it in this game.</summary>
public static class AttModuleConfiguration
{
    public static void Configure() => Quorvent.ServiceLocator.AddInstaller(new AttModuleInstaller());
}
