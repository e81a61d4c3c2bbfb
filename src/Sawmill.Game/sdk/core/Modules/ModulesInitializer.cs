/*
 * Runs the SDK's modules one after another as a single routine. Initializers are registered first
 * through AddInitializer; Quorvent's start-up routine then subscribes to the events and yields
 * InitializeAllModules. Each module's routine finishes or fails before the next begins, and a
 * second pass calls PostInitialize once all have had their turn. After that pass registration is
 * closed.
 */
using System.Collections;

namespace Sawmill.Game.Sdk;

/// <summary>Collects one initializer per module type and runs them in ascending type, timing each.</summary>
public sealed class ModulesInitializer : IModulesInitializer, IResolvable
{
    private readonly SortedDictionary<ModuleType, IModuleInitializer> _modulesInitializers = new();
    private IServiceLocator? _serviceLocator;
    private ILogger? _logger;
    private bool _isInitialized;

    public event Action<ModuleType>? OnModuleInitialized;

    public event Action<float>? ModuleInitializationProgress;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _logger = serviceLocator.Resolve<ILogger>();
    }

    /// <summary>
    /// Returns false and logs when the run is over, the initializer is null or its module type is
    /// taken; the first registration for a type stays.
    /// </summary>
    public bool AddInitializer(IModuleInitializer initializer)
    {
        if (_isInitialized)
        {
            _logger?.LogError("Cannot add module initializer, when modules already initialized.");
            return false;
        }

        if (initializer == null)
        {
            _logger?.LogError("Initializer cannot be null.");
            return false;
        }

        if (_modulesInitializers.ContainsKey(initializer.Module))
        {
            _logger?.LogError($"{initializer.Module} initializer already added!");
            return false;
        }

        _modulesInitializers.Add(initializer.Module, initializer);
        return true;
    }

    public bool IsModuleInitialized(ModuleType module) =>
        _modulesInitializers.TryGetValue(module, out var initializer) && initializer.IsInitialized;

    public IEnumerator InitializeAllModules()
    {
        if (_isInitialized) yield break;

        var observer = _serviceLocator?.Resolve<IInitObserver>();
        // With no module the loop is empty; the final report below still tells listeners the work is done.
        var count = _modulesInitializers.Count;
        var progressPerModule = count > 0 ? 1f / count : 0f;
        var progress = 0f;

        // Iterates over a copy, because AddInitializer still accepts entries during the run and
        // changing the dictionary while enumerating it would throw.
        foreach (var (type, initializer) in _modulesInitializers.ToList())
        {
            if (initializer.IsInitialized) continue;

            var start = observer?.CurrentTime ?? 0f;
            _logger?.LogInfo($"{type} Module Initialization");
            // An exception ends only this module's routine and is logged; the lines below still
            // run, so a failed module also advances progress and raises OnModuleInitialized.
            yield return RoutineGuard.Catching(initializer.Initialize(),
                ex => _logger?.LogError($"{type} module initialization failed: {ex}"));
            observer?.SetModuleInitTime(type, start);

            progress += progressPerModule;
            ModuleInitializationProgress?.Invoke(progress);
            OnModuleInitialized?.Invoke(type);
        }

        // Skipped modules add no progress, so the sum can stop short: with four modules, one
        // already initialized, listeners get 0.25, 0.5, 0.75 and then this 1.
        ModuleInitializationProgress?.Invoke(1f);
        foreach (var initializer in _modulesInitializers.Values.ToList())
        {
            try
            {
                initializer.PostInitialize();
            }
            catch (Exception ex)
            {
                _logger?.LogError($"{initializer.Module} module post-initialization failed: {ex}");
            }
        }
        _isInitialized = true;
    }
}

/// <summary>Binds the modules initializer; installed by the start-up pass before any module installer.</summary>
public sealed class ModulesInitializerInstaller : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.ModulesInitializer;

    protected override void Install() => ServiceLocator.Bind<IModulesInitializer>().AsSingleton<ModulesInitializer>(true);
}
