/*
 * Carries level and screen reports from the game to the analytics backends. A call on CommonEvents
 * finds the dispatcher of the running SDK, AnalyticsGameService, which passes it to each
 * registered adapter. AbstractAnalyticsGame then decides per backend whether a level is reported,
 * using an interval, a maximum, an optional list of override levels and the last completed level.
 * That last value lives in the dispatcher and its data store, and is updated only after the
 * adapters have run, because they compare the new level with it.
 */
using System.Text.Json.Serialization;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>A backend's level adapter: decides under its own rules what it hears of the game's levels.</summary>
public interface IAnalyticsGame
{
    void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data);

    void NotifyLevelContinue(int level, string levelId, IDictionary<string, object?>? data);

    void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data);

    void SendScreenShow(string screenName, int? levelNumber, IDictionary<string, object?>? data);

    void SendScreenAction(string screenName, string screenActionName, int? levelNumber, IDictionary<string, object?>? data);
}

public interface IAnalyticsGameService
{
    /// <summary>
    /// Raised after level starts, continues and completions, not after screen reports. It says that
    /// a report was handed out, not that a backend sent it, since adapters may drop the level.
    /// </summary>
    event Action? OnAnyEventSent;

    bool IsLegacyEventSystemEnabled { get; }

    /// <summary>The last level reported as completed; 0 before any.</summary>
    int LastNotifiedLevelCompleteValue { get; }

    void AddAnalyticsGame(IAnalyticsGame analyticsGame);
}

/// <summary>
/// The game-progress dispatcher: hands each level report to every level adapter and keeps the last completed level
/// in the preference store, after the adapters have compared against the value from before.
/// </summary>
public sealed class AnalyticsGameService : IAnalyticsGameService, IAnalyticsGame, IResolvable
{
    public const string CurrentNotifiedLevelCompleteKey = "CurrentNotifiedLevelCompleteKey";

    private readonly AdapterSet<IAnalyticsGame> _analyticsGame = new();
    private IDataSaver? _dataSaver;
    /// <summary>
    /// Minus one means not read yet; the store is asked on the first read of
    /// LastNotifiedLevelCompleteValue.
    /// </summary>
    private int _currentNotifiedLevelCompleteValue = -1;

    public event Action? OnAnyEventSent;

    public bool IsLegacyEventSystemEnabled { get; private set; }

    public int LastNotifiedLevelCompleteValue
    {
        get
        {
            // Only the first read goes to the store, and without a store the value becomes 0.
            // After that the field is the source, and NotifyLevelCompleted keeps field and store
            // in step.
            if (_currentNotifiedLevelCompleteValue == -1) _currentNotifiedLevelCompleteValue = _dataSaver?.GetInt(CurrentNotifiedLevelCompleteKey) ?? 0;
            return _currentNotifiedLevelCompleteValue;
        }
    }

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _dataSaver = serviceLocator.Resolve<IDataSaver>();
        // The manager settings come first and the general settings stand in only when those cannot
        // be resolved; a false in the manager settings is final. The result is fixed here and not
        // read again.
        IsLegacyEventSystemEnabled = serviceLocator.Resolve<IAnalyticsManagerSettings>()?.UseLegacyEventSystem
            ?? serviceLocator.Resolve<AnalyticsSettings>()?.UseLegacyEventSystem ?? false;
    }

    public void AddAnalyticsGame(IAnalyticsGame analyticsGame)
    {
        // The dispatcher implements IAnalyticsGame itself, so adding it to its own set would make
        // each report call itself without end.
        if (analyticsGame is AnalyticsGameService) return;
        _analyticsGame.Add(analyticsGame);
    }

    public void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data)
    {
        _analyticsGame.ForEach(a => a.NotifyLevelStart(level, levelId, data));
        OnAnyEventSent?.Invoke();
    }

    public void NotifyLevelContinue(int level, string levelId, IDictionary<string, object?>? data)
    {
        _analyticsGame.ForEach(a => a.NotifyLevelContinue(level, levelId, data));
        OnAnyEventSent?.Invoke();
    }

    public void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data)
    {
        // The adapters must run before the value below changes. With 4 stored, a completed level 5
        // passes their check (5 is above 4) and 5 is stored afterwards; stored first, 5 would
        // compare with 5 and be dropped.
        _analyticsGame.ForEach(a => a.NotifyLevelCompleted(level, levelId, completed, data));
        // A failed level leaves the value alone, and an unchanged level saves a write. The test is
        // for a different level, not a higher one, so completing level 3 after level 5 stores 3.
        if (completed && LastNotifiedLevelCompleteValue != level)
        {
            _currentNotifiedLevelCompleteValue = level;
            _dataSaver?.SetInt(CurrentNotifiedLevelCompleteKey, level);
        }
        OnAnyEventSent?.Invoke();
    }

    /// <summary>
    /// Screen reports are passed on without raising OnAnyEventSent and without touching the
    /// completed level.
    /// </summary>
    public void SendScreenShow(string screenName, int? levelNumber, IDictionary<string, object?>? data) =>
        _analyticsGame.ForEach(a => a.SendScreenShow(screenName, levelNumber, data));

    public void SendScreenAction(string screenName, string screenActionName, int? levelNumber, IDictionary<string, object?>? data) =>
        _analyticsGame.ForEach(a => a.SendScreenAction(screenName, screenActionName, levelNumber, data));
}

/// <summary>The game's only entry for level reports. Does nothing while the SDK has no game dispatcher.</summary>
public static class CommonEvents
{
    public static void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data = null) =>
        Dispatcher?.NotifyLevelStart(level, levelId, data);

    public static void NotifyLevelContinue(int level, string levelId, IDictionary<string, object?>? data = null) =>
        Dispatcher?.NotifyLevelContinue(level, levelId, data);

    public static void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data = null) =>
        Dispatcher?.NotifyLevelCompleted(level, levelId, completed, data);

    public static void SendScreenShow(string screenName, int? levelNumber = null, IDictionary<string, object?>? data = null) =>
        Dispatcher?.SendScreenShow(screenName, levelNumber, data);

    public static void SendScreenAction(string screenName, string screenActionName, int? levelNumber = null, IDictionary<string, object?>? data = null) =>
        Dispatcher?.SendScreenAction(screenName, screenActionName, levelNumber, data);

    // Found on first use and kept once found.
    private static IAnalyticsGame? Dispatcher
    {
        get
        {
            // The found dispatcher is kept in the state of the current core, so another core looks
            // up its own. A null result is not kept: reports made before the service is bound are
            // dropped, and later ones try again.
            var state = QuorventCore.Current.State<Found>();
            return state.Dispatcher ??= Quorvent.ServiceLocator.Resolve<IAnalyticsGameService>() as IAnalyticsGame;
        }
    }

    private sealed class Found
    {
        public IAnalyticsGame? Dispatcher;
    }
}

public static class CommonEventsConstants
{
    /// <summary>
    /// Event and parameter names are part of what a backend receives; changing one splits its data
    /// into an old and a new name.
    /// </summary>
    public const string ScreenShowEvent = "screen_show";
    public const string ScreenActionEvent = "screen_action";
    public const string ScreenParameter = "screen";
    public const string ActionParameter = "action";
    public const string LevelNumberParameter = "level_number";
}

/// <summary>The backends whose level rules an override asset may replace.</summary>
[Flags]
public enum AnalyticsOverridableModule
{
    /// <summary>
    /// Each module has its own bit so that several fit in one value: 5 is AppMetrica (1) together
    /// with Firebase (4).
    /// </summary>
    None = 0,
    AppMetrica = 1,
    AppsFlyer = 2,
    Firebase = 4,
    Zentrics = 8,
}

public sealed class AnalyticsEventsOverrideData
{
    /// <summary>
    /// Compared for equality in GetOverrideSettings, so an entry should name one module; a combined
    /// value does not match a lookup for a single one.
    /// </summary>
    public AnalyticsOverridableModule AnalyticsModule { get; set; }

    /// <summary>
    /// The levels AbstractAnalyticsGame lets through in place of the interval rule. The default
    /// applies when nothing else is assigned.
    /// </summary>
    public List<int> GameEventsOverride { get; set; } = [5, 10, 15, 20];

    public List<int> RewardedEventsOverride { get; set; } = [5, 10];

    public List<int> InterstitialEventsOverride { get; set; } = [5, 10, 15];
}

/// <summary>The optional asset "AnalyticsEventsOverrideSettings": explicit levels per backend. None is shipped.</summary>
public sealed class AnalyticsEventsOverrideSettings
{
    public const string AssetName = nameof(AnalyticsEventsOverrideSettings);

    /// <summary>
    /// Switches overrides on per module; an entry in OverridableModulesData has no effect on level
    /// reports while its bit is missing here.
    /// </summary>
    public AnalyticsOverridableModule ModulesToOverride { get; set; }

    [JsonPropertyName("OverridableModulesData")]
    public List<AnalyticsEventsOverrideData> OverridableModulesData { get; set; } = [];

    /// <summary>The asset when the build has one.</summary>
    public static AnalyticsEventsOverrideSettings? Load()
    {
        var core = QuorventCore.Current;
        // Existence is checked first because having no such asset is a normal case, reported as
        // null.
        return core.AssetExists(AssetName) ? core.Asset<AnalyticsEventsOverrideSettings>(AssetName) : null;
    }

    /// <summary>
    /// With 5 set, Firebase gives 5 &amp; 4 = 4 and is overridden, while Zentrics gives 5 &amp; 8 =
    /// 0 and is not. None is ruled out first, since anything &amp; 0 equals 0 and would match.
    /// </summary>
    public bool IsModuleOverridden(AnalyticsOverridableModule module) => module != AnalyticsOverridableModule.None && (ModulesToOverride & module) == module;

    /// <summary>
    /// The first entry for the module wins; null when there is none.
    /// </summary>
    public AnalyticsEventsOverrideData? GetOverrideSettings(AnalyticsOverridableModule module) =>
        OverridableModulesData.FirstOrDefault(d => d.AnalyticsModule == module);
}

/// <summary>
/// Base of the level adapters: a backend hears every n-th level up to a maximum, or exactly the levels its override
/// lists; failed levels only when it sends them; and a completion at or below the last one reported only when it
/// ignores that value.
/// </summary>
public abstract class AbstractAnalyticsGame : IAnalyticsGame
{
    /// <summary>
    /// Null means that the interval rule applies. An empty set is different: it is an override that
    /// lets no level through.
    /// </summary>
    private readonly HashSet<int>? _levelNotificationOverride;

    protected AbstractAnalyticsGame(IAnalyticsGameService analyticsGameService, IAnalytics analytics, AnalyticsOverridableModule module)
    {
        GameService = analyticsGameService;
        Analytics = analytics;
        // Overrides are read once, at construction, and need both the module's bit and an entry
        // for it. An adapter that passes None never loads the asset.
        var overrides = module == AnalyticsOverridableModule.None ? null : AnalyticsEventsOverrideSettings.Load();
        if (overrides != null && overrides.IsModuleOverridden(module) && overrides.GetOverrideSettings(module) is { } entry)
        {
            _levelNotificationOverride = [.. entry.GameEventsOverride];
        }
    }

    protected IAnalyticsGameService GameService { get; }

    /// <summary>The backend this adapter sends through.</summary>
    protected IAnalytics Analytics { get; }

    /// <summary>
    /// When true, levels at or below the last completed one are reported again; by default this
    /// follows the legacy event system switch.
    /// </summary>
    protected virtual bool IgnoreLastNotifiedLevelCompleteValue => GameService.IsLegacyEventSystemEnabled;

    protected abstract bool IsSendFailedLevelEventsEnabled { get; }

    protected abstract string LevelStartEventName { get; }

    protected abstract string LevelCompleteEventName { get; }

    protected abstract string LevelFailEventName { get; }

    /// <summary>
    /// The interval between reported levels. Zero does not mean every level: it lets only level 0
    /// through.
    /// </summary>
    protected abstract int NotifyEveryNEvent { get; }

    /// <summary>
    /// The highest level the interval rule lets through, itself included; an override list ignores
    /// it.
    /// </summary>
    protected abstract int MaxNotifyLevel { get; }

    public virtual void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data)
    {
        // Starts are not compared with the last completed level, so replaying a level reports its
        // start again.
        if (!IsShouldNotify(level, MaxNotifyLevel)) return;
        Analytics.SendEvent(GetLevelStartEventName(level), data);
    }

    public virtual void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data)
    {
        if (!IsShouldNotify(level, MaxNotifyLevel)) return;
        if (!completed && !IsSendFailedLevelEventsEnabled) return;
        // This applies to failures as well: with 8 completed, a failed level 6 is dropped unless
        // the adapter ignores the value.
        if (!IgnoreLastNotifiedLevelCompleteValue && level <= GameService.LastNotifiedLevelCompleteValue) return;
        Analytics.SendEvent(GetLevelCompleteEventName(level, completed), data);
    }

    public virtual void NotifyLevelContinue(int level, string levelId, IDictionary<string, object?>? data)
    {
    }

    public virtual void SendScreenShow(string screenName, int? levelNumber, IDictionary<string, object?>? data)
    {
    }

    public virtual void SendScreenAction(string screenName, string screenActionName, int? levelNumber, IDictionary<string, object?>? data)
    {
    }

    protected virtual string GetLevelStartEventName(int level) => LevelStartEventName;

    /// <summary>
    /// The failure name needs both a failed level and failure events switched on.
    /// NotifyLevelCompleted has already dropped failures when they are off, so none goes out under
    /// the completion name.
    /// </summary>
    protected virtual string GetLevelCompleteEventName(int level, bool completed) =>
        !completed && IsSendFailedLevelEventsEnabled ? LevelFailEventName : LevelCompleteEventName;

    /// <summary>
    /// An override list decides alone. Otherwise, with an interval of 5 and a maximum of 20, levels
    /// 5, 10, 15 and 20 pass, 7 fails because 2 remains, and 25 is above the maximum; level 0
    /// passes too, as nothing remains.
    /// </summary>
    protected bool IsShouldNotify(int level, int maxNotifyLevel)
    {
        if (_levelNotificationOverride != null) return _levelNotificationOverride.Contains(level);
        var every = NotifyEveryNEvent;
        // Must come before the remainder below, which would throw on a zero interval.
        if (every == 0) return level == 0;
        return level <= maxNotifyLevel && level % every == 0;
    }
}
