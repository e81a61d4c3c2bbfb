using System.Text.Json;
using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>
/// The state behind the SDK's static facades, one per engine runtime, so that every test can start the SDK afresh,
/// side by side with others. Without a runtime there is nothing to keep state for: each use gets a fresh default core.
/// </summary>
internal sealed class QuorventCore
{
    private static readonly RuntimeLocal<QuorventCore> s_byRuntime = new(static r => new QuorventCore(QuorventEnvironment.CreateDefault(), r));

    private readonly Dictionary<Type, object> _states = new();
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private Settings? _settings;
    private ILogger? _logger;
    private ServiceLocator? _serviceLocator;

    private QuorventCore(QuorventEnvironment environment, GameRuntime? runtime)
    {
        Environment = environment;
        Runtime = runtime;
    }

    public static QuorventCore Current
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            return runtime == null ? new QuorventCore(QuorventEnvironment.CreateDefault(), null) : s_byRuntime.GetOrCreate(runtime);
        }
    }

    public QuorventEnvironment Environment { get; }

    public GameRuntime? Runtime { get; }

    public bool IsDebugBuild => Runtime?.IsDebugBuild ?? false;

    /// <summary>Real seconds since the runtime started; the frame loop's monotonic clock.</summary>
    public double RealtimeSinceStartup => Runtime?.Time.RealtimeSinceStartup ?? 0;

    public Settings Settings => _settings ??= LoadSettings();

    public ILogger Logger => _logger ??= new Logger(Settings.LoggingSettings.CurrentLogLevel, Environment.Log);

    public ServiceLocator ServiceLocator => _serviceLocator ??= CreateServiceLocator();

    public Quorvent? Instance { get; set; }

    public Configuration? Configuration { get; set; }

    public IWebPresenter? WebPresenter { get; set; }

    public float InitializationProgress { get; set; }

    public bool IsInitialized { get; set; }

    public Action? OnInitializationStarted;
    public Action? OnInitialized;
    public Action<float>? InitializationProgressChanged;
    public Action<ModuleType>? ModuleInitialized;

    /// <summary>Starts a fresh core for <paramref name="runtime"/>.</summary>
    public static QuorventCore Attach(GameRuntime runtime, QuorventEnvironment environment)
    {
        var core = new QuorventCore(environment, runtime);
        s_byRuntime.Set(runtime, core);
        return core;
    }

    /// <summary>Per-core state of a static facade elsewhere in the SDK.</summary>
    public T State<T>() where T : class, new()
    {
        if (!_states.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            _states.Add(typeof(T), state);
        }
        return (T)state;
    }

    /// <summary>
    /// A settings-asset singleton: the kept object, else the asset read from its JSON file, else a new default
    /// object. A malformed asset is logged and replaced by the default.
    /// </summary>
    public T Asset<T>(string assetName) where T : class, new()
    {
        if (_assets.TryGetValue(assetName, out var kept)) return (T)kept;
        var loaded = ReadAsset<T>(assetName) ?? new T();
        _assets.Add(assetName, loaded);
        return loaded;
    }

    public bool AssetExists(string assetName) => Environment.Assets.Exists(QuorventEnvironment.AssetPath(assetName));

    private T? ReadAsset<T>(string assetName) where T : class
    {
        var path = QuorventEnvironment.AssetPath(assetName);
        if (!Environment.Assets.TryReadText(path, out var text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Settings.JsonOptions);
        }
        catch (JsonException ex)
        {
            Environment.Log.Error($"Asset {assetName} is malformed, its defaults are used instead: {ex.Message}");
            return null;
        }
    }

    private Settings LoadSettings()
    {
        // The SDK cannot run without its settings; a missing or broken asset falls back to the built-in defaults.
        var settings = AssetExists(Settings.AssetName) ? ReadAsset<Settings>(Settings.AssetName) : null;
        if (settings == null && !AssetExists(Settings.AssetName))
        {
            Environment.Log.Error($"Asset {Settings.AssetName} is missing; the SDK runs on its built-in defaults.");
        }
        settings ??= new Settings();
        settings.LoggingSettings.Attach(Environment.Preferences, IsDebugBuild);
        return settings;
    }

    private ServiceLocator CreateServiceLocator()
    {
        var locator = new ServiceLocator(Logger);
        _serviceLocator = locator;
        locator.Bind<QuorventEnvironment>().FromInstance(Environment);
        locator.Bind<AppUtility>().AsSingleton<AppUtility>(true);
        locator.AddInstaller(new LoggerInstaller(Settings.LoggingSettings, Logger));
        locator.AddInstaller(new SettingsInstaller(Settings));
        locator.AddInstaller(new ModulesInitializerInstaller());
        locator.Bind<ILocalizationManager>().AsSingleton<LocalizationManager>(true);
        return locator;
    }
}
