/*
 * Fixes the install path of a module: a module that is not needed is skipped entirely, any other
 * binds its services and is then queued for initialisation.
 */
using System.Collections;

namespace Sawmill.Game.Sdk;

/// <summary>Base of every module installer: binds the module's services, then hands the module to the initializer.</summary>
public abstract class AbstractModuleInstaller : AbstractServiceInstaller, IModuleInitializer
{
    private CoreSettings? _coreSettings;

    public override InstallerPriority Priority => InstallerPriority.Module;

    public bool IsInitialized { get; protected set; }

    public abstract ModuleType Module { get; }

    protected CoreSettings? CoreSettings => _coreSettings ??= ServiceLocator.Resolve<CoreSettings>();

    public virtual bool IsModuleNeedToBeInstalled() => true;

    public abstract IEnumerator Initialize();

    public virtual void PostInitialize()
    {
    }

    protected abstract void InstallModule();

    protected sealed override void Install()
    {
        if (!IsModuleNeedToBeInstalled()) return;
        InstallModule();
        // The initializer must already be bound, which the ModulesInitializer priority (1) allows
        // by sorting before Module (2); without one the module is not queued.
        ServiceLocator.Resolve<IModulesInitializer>()?.AddInitializer(this);
    }
}
