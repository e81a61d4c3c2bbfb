namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>Reads the A/B tests of the backend at every remote status after the first.</summary>
public abstract class AbTestInstallerBase : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Default;

    protected override void Install()
    {
        var remoteConfig = ServiceLocator.Resolve<IRemoteConfig>();
        if (remoteConfig != null) remoteConfig.StatusChanged += OnStatusChanged;
    }

    protected abstract void UpdateABTestData();

    private void OnStatusChanged(RemoteConfigStatus status)
    {
        if (status != RemoteConfigStatus.NotInitialized) UpdateABTestData();
    }
}
