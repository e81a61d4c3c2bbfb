using System.Collections;
using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>Modules attach their configuration operations to this object; it holds no data.</summary>
public sealed class Configuration;

/// <summary>
/// The publisher SDK's entry point. The game registers its continuation with <see cref="InvokeAfterInitialize"/>,
/// then calls <see cref="Initialize"/>; the SDK installs its services, initialises its modules in module order and
/// calls back at the end of the frame in which the last module finished.
/// </summary>
public sealed class Quorvent
{
    public const string SDK_VERSION = "2.12.3";
    public const float InitializationProgressBeforeModulesInit = 0.1f;

    private readonly InitObserver _initObserver;
    private readonly float _initStartTime;
    private bool _isInitializationInvoked;

    private Quorvent(QuorventCore core)
    {
        SceneObject = new SceneObject("Quorvent");
        SceneObject.MarkPersistent();

        var locator = core.ServiceLocator;
        _initObserver = new InitObserver(() => core.RealtimeSinceStartup, core.Logger);
        locator.Bind<IInitObserver>().FromInstance(_initObserver);
        _initObserver.InitStarted();
        _initStartTime = _initObserver.CurrentTime;

        var dispatcher = SceneObject.AddComponent<EngineEventsDispatcher>();
        var routineRunner = SceneObject.AddComponent<RoutineRunner>();
        var orientation = SceneObject.AddComponent<ScreenOrientationService>();
        orientation.Attach(core.Environment.Screen);

        locator.Bind<Quorvent>().FromInstance(this);
        locator.Bind<MainThreadDispatcher>().FromInstance(SceneObject.Runtime.Dispatcher);
        locator.Bind<ScreenUtility>().AsSingleton<ScreenUtility>(true);
        locator.Bind<IEngineEventsDispatcher>().FromInstance(dispatcher);
        locator.Bind<IRoutineRunner>().FromInstance(routineRunner);
        locator.Bind<IScreenOrientationService>().FromInstance(orientation);

        AppState.Initialize(dispatcher);
    }

    public static event Action? OnInitializationStarted
    {
        add => Core.OnInitializationStarted += value;
        remove => Core.OnInitializationStarted -= value;
    }

    public static event Action? OnInitialized
    {
        add => Core.OnInitialized += value;
        remove => Core.OnInitialized -= value;
    }

    public static event Action<float>? InitializationProgress
    {
        add => Core.InitializationProgressChanged += value;
        remove => Core.InitializationProgressChanged -= value;
    }

    /// <summary>Handlers present when the module sequence starts receive every module; later ones receive none.</summary>
    public static event Action<ModuleType>? ModuleInitialized
    {
        add => Core.ModuleInitialized += value;
        remove => Core.ModuleInitialized -= value;
    }

    /// <summary>The SDK's persistent scene object, which carries its frame-loop components.</summary>
    public SceneObject SceneObject { get; }

    public static Quorvent Instance => Core.Instance ??= new Quorvent(Core);

    public static IServiceLocator ServiceLocator => Core.ServiceLocator;

    public static Settings Settings => Core.Settings;

    public static ILogger Logger => Core.Logger;

    public static Configuration Configuration => Core.Configuration ??= new Configuration();

    public static IWebPresenter? WebPresenter => Core.WebPresenter ??= Core.ServiceLocator.Resolve<IWebPresenter>();

    public static IModulesInitializer? ModulesInitializer => Core.ServiceLocator.Resolve<IModulesInitializer>();

    public static bool IsInitialized => Core.IsInitialized;

    public static float CurrentInitializationProgress
    {
        get => Core.InitializationProgress;
        set
        {
            Core.InitializationProgress = value;
            Core.InitializationProgressChanged?.Invoke(value);
        }
    }

    private static QuorventCore Core => QuorventCore.Current;

    /// <summary>Starts the SDK; the routine's first step runs before this returns.</summary>
    public static void Initialize()
    {
        if (IsInitialized)
        {
            Logger.LogWarning("Quorvent already initialized");
            return;
        }

        var instance = Instance;
        var runner = Core.ServiceLocator.Resolve<IRoutineRunner>();
        runner?.Run(instance.InitializationRoutine());
    }

    /// <summary>A routine that ends when the SDK has initialised, for callers that wait on it.</summary>
    public static IEnumerator InitializeEnumerator()
    {
        if (IsInitialized)
        {
            Logger.LogWarning("Quorvent already initialized");
            yield break;
        }
        yield return Instance.InitializationRoutine();
    }

    /// <summary>Runs <paramref name="action"/> now when the SDK is initialised, else once when it is.</summary>
    public static void InvokeAfterInitialize(Action? action)
    {
        if (action == null) return;
        if (IsInitialized) action();
        else Core.OnInitialized += action;
    }

    private IEnumerator InitializationRoutine()
    {
        var core = Core;
        if (_isInitializationInvoked)
        {
            core.Logger.LogWarning("Quorvent initialization has already begun");
            yield return new WaitUntilTrue(() => core.IsInitialized);
            yield break;
        }

        var locator = core.ServiceLocator;
        if (locator.Resolve<IWebPresenter>() == null)
        {
            locator.Bind<IWebPresenter>().FromInstance(SceneObject.AddComponent<NativeWebPresenter>());
        }

        _isInitializationInvoked = true;

        var started = core.OnInitializationStarted;
        core.OnInitializationStarted = null;
        InvokeEach(started, core.Logger, nameof(OnInitializationStarted));

        EnsureDataServices(locator);
        locator.ProcessInstallers();
        _initObserver.SetModuleInitTime(ModuleType.Core, _initStartTime);
        CurrentInitializationProgress = InitializationProgressBeforeModulesInit;

        var modules = locator.Resolve<IModulesInitializer>();
        if (modules != null)
        {
            modules.OnModuleInitialized += core.ModuleInitialized;
            modules.ModuleInitializationProgress += p =>
                CurrentInitializationProgress = 0.9f * p + InitializationProgressBeforeModulesInit;
            yield return modules.InitializeAllModules();
        }

        yield return RunAtEndOfFrame(() => Complete(core));
    }

    private void Complete(QuorventCore core)
    {
        CurrentInitializationProgress = 1f;
        try
        {
            _initObserver.InitCompleted();
        }
        catch (Exception ex)
        {
            core.Logger.LogError($"A start-up timing listener failed: {ex}");
        }
        core.IsInitialized = true;
        var callbacks = core.OnInitialized;
        core.OnInitialized = null;
        InvokeEach(callbacks, core.Logger, nameof(OnInitialized));
    }

    // One failing handler must not keep the others, or the game's continuation, from running.
    internal static void InvokeEach(Action? handlers, ILogger logger, string what)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                logger.LogError($"A handler of {what} failed: {ex}");
            }
        }
    }

    private static void EnsureDataServices(ServiceLocator locator)
    {
        if (locator.Resolve<IDataSaver>() == null) locator.Bind<IDataSaver>().AsSingleton<PreferenceStoreDataSaver>(true);
        if (locator.Resolve<IDataServiceMigration>() == null)
        {
            locator.Bind<IDataServiceMigration>().FromInstance(new DefaultDataServiceMigrator(locator.Resolve<IDataSaver>()));
        }
    }

    // The engine's routines resume only in the update phase, so the end-of-frame step runs as an await of the
    // frame's end; the routine itself ends on the next frame.
    private static async Task RunAtEndOfFrame(Action action)
    {
        await Frames.EndOfFrame();
        action();
    }
}
