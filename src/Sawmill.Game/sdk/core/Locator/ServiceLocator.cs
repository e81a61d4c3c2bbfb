/*
 * Bind registers an empty binding under its type, and the strategy call chained to it makes it
 * resolvable and reports back through OnResolveStrategyDefined, which runs a waiting subscriber.
 * Each of the two order lists mirrors the keys of a dictionary in the order of adding, so the pair
 * must change together. Installers do their binding inside the private Install, which records
 * success and contains failures.
 */
namespace Sawmill.Game.Sdk;

/// <summary>
/// Type-keyed bindings plus the installers that make them. <see cref="InstallerPriority.Instant"/> installers
/// install when added; the others wait for <see cref="ProcessInstallers"/>, which start-up runs once.
/// </summary>
public sealed class ServiceLocator : IServiceLocator, IBindListener, IDisposable
{
    private readonly ILogger _logger;
    private readonly Dictionary<Type, IBindInfo> _dependencies = new();
    private readonly List<Type> _bindingOrder = new();
    private readonly Dictionary<Type, InstallerInfo> _serviceInstallers = new();
    private readonly List<Type> _installerOrder = new();
    /// <summary>
    /// One waiting callback per type, stored as Delegate because its type varies with the key; the
    /// key guarantees the cast back.
    /// </summary>
    private readonly Dictionary<Type, Delegate> _bindSubscribers = new();

    public ServiceLocator(ILogger logger) => _logger = logger;

    public IBindInfo<T> Bind<T>()
    {
        var type = typeof(T);
        if (_dependencies.ContainsKey(type))
        {
            _logger.LogWarning($"{type.Name} is already binded! Skipped.");
            return IgnoredBindInfo<T>.Instance;
        }

        // The locator passes itself twice, as the source of dependencies and as the listener for
        // the strategy.
        var binding = new BindInfo<T>(this, this);
        _dependencies.Add(type, binding);
        _bindingOrder.Add(type);
        return binding;
    }

    public bool UnBind<T>()
    {
        var type = typeof(T);
        if (!_dependencies.Remove(type, out var binding)) return false;
        _bindingOrder.Remove(type);
        (binding as IDisposable)?.Dispose();
        return true;
    }

    /// <summary>
    /// The cast holds because Bind stores only a BindInfo of the same type under each key.
    /// </summary>
    public T? Resolve<T>() =>
        _dependencies.TryGetValue(typeof(T), out var binding) ? ((IBindInfo<T>)binding).Resolve() : default;

    public T? ResolveInterface<T>()
    {
        // Returning on the first item stops the lazy enumeration, so bindings after it are not
        // resolved.
        foreach (var item in ResolveMany<T>()) return item;
        return default;
    }

    public IEnumerable<T> ResolveMany<T>()
    {
        var requested = typeof(T);
        // By index: resolving a lazy binding may bind more types, which land at the end.
        for (var i = 0; i < _bindingOrder.Count; i++)
        {
            var type = _bindingOrder[i];
            // Tests the bound type, not the object: a class bound as one interface is not found
            // through another that only the class implements.
            if (!requested.IsAssignableFrom(type) || !_dependencies.TryGetValue(type, out var binding)) continue;
            if (binding.Resolve(requested) is T item) yield return item;
        }
    }

    public void AddInstaller(IServiceInstaller installer)
    {
        if (installer == null)
        {
            _logger.LogError("Installer cannot be null.");
            return;
        }

        // The runtime type is the key, so a second instance of the same installer class counts as
        // a duplicate.
        var type = installer.GetType();
        if (_serviceInstallers.ContainsKey(type))
        {
            _logger.LogWarning($"Installer already added: {type.Name}");
            return;
        }

        var info = new InstallerInfo(installer);
        _serviceInstallers.Add(type, info);
        _installerOrder.Add(type);
        // An Instant installer that fails here stays pending, and ProcessInstallers tries it
        // again.
        if (installer.Priority == InstallerPriority.Instant) Install(info);
    }

    /// <summary>
    /// Matches the installer's exact class, not a base type, and leaves the bindings it made in
    /// place.
    /// </summary>
    public bool RemoveInstaller<T>() where T : IServiceInstaller
    {
        if (!_serviceInstallers.Remove(typeof(T))) return false;
        _installerOrder.Remove(typeof(T));
        return true;
    }

    public void SubscribeToBind<T>(Action<IBindInfo<T>> callback)
    {
        if (callback == null)
        {
            _logger.LogWarning("Callback cannot be null.");
            return;
        }

        if (_bindSubscribers.ContainsKey(typeof(T)))
        {
            _logger.LogError($"Subscriber for type bind already added - overriding: {typeof(T).Name}");
        }
        _bindSubscribers[typeof(T)] = callback;
    }

    /// <summary>Installs every pending installer in ascending priority; equal priorities keep their order of adding.</summary>
    public void ProcessInstallers()
    {
        // OrderBy is stable, which keeps ties in order of adding. The list is a snapshot because
        // an installer may add another while it runs, which would break a live enumeration.
        var pending = _installerOrder
            .Select(type => _serviceInstallers[type])
            .Where(info => !info.IsInstalled)
            .OrderBy(info => info.Priority)
            .ToList();
        foreach (var info in pending) Install(info);
    }

    void IBindListener.OnResolveStrategyDefined<T>(IBindInfo<T> bindInfo)
    {
        // Removed before it is called, so the callback runs once and may subscribe again or change
        // the strategy without re-entering itself.
        if (!_bindSubscribers.Remove(typeof(T), out var callback)) return;
        ((Action<IBindInfo<T>>)callback)(bindInfo);
    }

    public void Dispose()
    {
        foreach (var binding in _dependencies.Values) (binding as IDisposable)?.Dispose();
        _dependencies.Clear();
        _bindingOrder.Clear();
    }

    // One failing installer must not keep the others, and with them the game, from starting.
    private void Install(InstallerInfo info)
    {
        if (info.IsInstalled) return;
        try
        {
            info.Installer.Install(this);
            // Reached only when nothing was thrown, so a failed installer still counts as pending.
            info.IsInstalled = true;
        }
        catch (Exception ex)
        {
            _logger.LogError($"Installer {info.Installer.GetType().Name} failed and stays uninstalled: {ex}");
        }
    }
}
