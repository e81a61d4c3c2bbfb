namespace Sawmill.Game.Sdk;

/// <summary>Performs a batch of bindings when the locator installs it.</summary>
public interface IServiceInstaller
{
    InstallerPriority Priority { get; }

    void Install(IServiceLocator serviceLocator);
}

/// <summary>Objects created by the locator that fetch their own dependencies.</summary>
public interface IResolvable
{
    void ResolveDependencies(IServiceLocator serviceLocator);
}

/// <summary>Base of every installer: keeps the locator it was installed into.</summary>
public abstract class AbstractServiceInstaller : IServiceInstaller
{
    private IServiceLocator? _serviceLocator;

    public abstract InstallerPriority Priority { get; }

    protected IServiceLocator ServiceLocator => _serviceLocator ?? Quorvent.ServiceLocator;

    public void Install(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        Install();
    }

    protected abstract void Install();
}

/// <summary>A registered installer and whether it has installed.</summary>
public sealed class InstallerInfo(IServiceInstaller installer)
{
    public IServiceInstaller Installer { get; } = installer;

    public bool IsInstalled { get; internal set; }

    public InstallerPriority Priority => Installer.Priority;
}
