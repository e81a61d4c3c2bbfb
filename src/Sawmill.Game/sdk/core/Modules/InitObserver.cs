/*
 * Measures start-up time. InitStarted sets the zero point, so it has to run first; callers then
 * note CurrentTime before a step and pass it back as startTime, and the difference is stored under
 * the module. Services given to SubscribeToInitializer are timed through their own start and
 * answer events. InitCompleted fixes the total and publishes the result.
 */
namespace Sawmill.Game.Sdk;

/// <summary>One timed step inside a module; user-dependent steps are waits on the player, such as a consent dialog.</summary>
public sealed record TimeRecord(bool IsUserDependent, string Name, float Time);

/// <summary>Start-up timing of one module.</summary>
public sealed class ModuleInfo(string name)
{
    public string Name { get; } = name;

    public float InitTime { get; internal set; }

    /// <summary>
    /// Records compare by value, so two with the same flag, name and time are kept as one.
    /// </summary>
    public HashSet<TimeRecord> Records { get; } = new();

    /// <summary>
    /// Summed afresh on each read: a 2 s user-dependent record and a 0.5 s other one give 2.
    /// </summary>
    public float UserDependentTime => Records.Where(r => r.IsUserDependent).Sum(r => r.Time);
}

public interface IQuorventInitInfo
{
    /// <summary>
    /// The engine time at which InitStarted ran, not the time now.
    /// </summary>
    float TimeSinceStartup { get; }

    float InitTime { get; }

    IReadOnlyDictionary<ModuleType, ModuleInfo> ModuleInfos { get; }
}

public sealed class QuorventInitInfo(float timeSinceStartup, float initTime, IReadOnlyDictionary<ModuleType, ModuleInfo> moduleInfos)
    : IQuorventInitInfo
{
    public float TimeSinceStartup { get; } = timeSinceStartup;

    public float InitTime { get; } = initTime;

    public IReadOnlyDictionary<ModuleType, ModuleInfo> ModuleInfos { get; } = moduleInfos;
}

/// <summary>Records how long the SDK and each of its modules and services took to start.</summary>
public interface IInitObserver
{
    event Action<IQuorventInitInfo>? OnInitDataReady;

    /// <summary>Seconds since <see cref="InitStarted"/>.</summary>
    float CurrentTime { get; }

    void InitStarted();

    float InitCompleted();

    void SetModuleUnitInitTime(ModuleType module, string name, float startTime, bool isUserDependent);

    void SetModuleInitTime(ModuleType module, float startTime);

    void SubscribeToInitializer(IInitializable service, ModuleType module, string serviceName);
}

public sealed class InitObserver : IInitObserver
{
    private readonly Func<double> _realtimeSinceStartup;
    private readonly ILogger _logger;
    private readonly Dictionary<ModuleType, ModuleInfo> _moduleInfos = new();
    /// <summary>
    /// Keyed by reference, so services that override equality are still tracked apart. An entry
    /// lives from subscription until the service answers.
    /// </summary>
    private readonly Dictionary<IInitializable, TrackedService> _initializers = new(ReferenceEqualityComparer.Instance);
    private float _timeSinceStartup;
    private float _initTime;

    /// <param name="realtimeSinceStartup">The engine's real time since the application started, in seconds.</param>
    public InitObserver(Func<double> realtimeSinceStartup, ILogger logger)
    {
        _realtimeSinceStartup = realtimeSinceStartup;
        _logger = logger;
    }

    public event Action<IQuorventInitInfo>? OnInitDataReady;

    /// <summary>The times of the finished start-up, for the debug panel; null before it ends.</summary>
    public IQuorventInitInfo? LastInfo { get; private set; }

    /// <summary>
    /// With the engine at 12.5 s and InitStarted at 10 s this gives 2.5; before InitStarted the
    /// offset is zero and the engine time comes back unchanged.
    /// </summary>
    public float CurrentTime => (float)_realtimeSinceStartup() - _timeSinceStartup;

    public void InitStarted()
    {
        _logger.LogInfo("Start QuorventSDK initialization");
        _timeSinceStartup = (float)_realtimeSinceStartup();
    }

    public float InitCompleted()
    {
        _initTime = CurrentTime;
        _logger.LogInfo($"QuorventSDK initialization time {_initTime}");
        // Hands over the live dictionary, so times recorded later also show in this info. LastInfo
        // is set before the event so that handlers can read it.
        LastInfo = new QuorventInitInfo(_timeSinceStartup, _initTime, _moduleInfos);
        OnInitDataReady?.Invoke(LastInfo);
        return _initTime;
    }

    public void SetModuleInitTime(ModuleType module, float startTime)
    {
        var info = InfoOf(module);
        // A startTime of 1.5 at CurrentTime 4 gives 2.5; a second call for the same module
        // replaces the value.
        info.InitTime = CurrentTime - startTime;
        _logger.LogInfo($"{info.Name} Initialization time: (+{info.InitTime}) {CurrentTime}");
    }

    public void SetModuleUnitInitTime(ModuleType module, string name, float startTime, bool isUserDependent)
    {
        var info = InfoOf(module);
        var time = CurrentTime - startTime;
        info.Records.Add(new TimeRecord(isUserDependent, name, time));
        _logger.LogInfo($"{name} time in {info.Name} (+{time}) {CurrentTime}");
    }

    public void SubscribeToInitializer(IInitializable service, ModuleType module, string serviceName)
    {
        // A service already being tracked keeps its first name and module.
        if (_initializers.ContainsKey(service)) return;
        _initializers.Add(service, new TrackedService(serviceName, module));
        service.OnServiceInitializationStart += OnServiceStarted;
    }

    private void OnServiceStarted(IInitializable service)
    {
        // Detached at once, so a repeated start cannot move the start time. The answer is
        // subscribed to only below, so one that arrives without a start is not recorded.
        service.OnServiceInitializationStart -= OnServiceStarted;
        if (!_initializers.TryGetValue(service, out var tracked)) return;
        tracked.InitStartTime = CurrentTime;
        service.OnServiceInitialized += OnServiceAnswered;
    }

    private void OnServiceAnswered(IInitializable service, InitializationStatus status)
    {
        service.OnServiceInitialized -= OnServiceAnswered;
        // Removal ends the tracking, after which the same service may be subscribed again.
        if (!_initializers.Remove(service, out var tracked)) return;
        SetModuleUnitInitTime(tracked.ModuleType, tracked.Name, tracked.InitStartTime, false);
    }

    private ModuleInfo InfoOf(ModuleType module)
    {
        // Created on first use, so a module with no recorded time is absent from the published
        // infos.
        if (!_moduleInfos.TryGetValue(module, out var info))
        {
            info = new ModuleInfo(module + "Module");
            _moduleInfos.Add(module, info);
        }
        return info;
    }

    private sealed class TrackedService(string name, ModuleType moduleType)
    {
        public string Name { get; } = name;

        public ModuleType ModuleType { get; } = moduleType;

        /// <summary>
        /// Measured on the CurrentTime scale, and set when the service reports its start.
        /// </summary>
        public float InitStartTime { get; set; }
    }
}
