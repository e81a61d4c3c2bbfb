using Sawmill.Engine;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Watchdog;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Tests.Analytics;

public enum PlannedAnswer
{
    Success,
    Failed,
    Never,
}

/// <summary>One event a recording backend was handed.</summary>
public sealed record SentEvent(string Service, string Name, IDictionary<string, object?>? Properties, bool Force, int ThreadId);

/// <summary>
/// What the recording backends of one SDK do and what happened to them, bound in its locator by the test: how each
/// answers its start, its filter, and one journal of starts, installer hooks and events.
/// </summary>
public sealed class BackendPlan
{
    public Dictionary<Type, PlannedAnswer> Answers { get; } = new();

    public Dictionary<Type, IEventFilter> Filters { get; } = new();

    public List<string> Journal { get; } = new();

    public List<SentEvent> Sent { get; } = new();

    public IEnumerable<string> SentNames(string service) => Sent.Where(e => e.Service == service).Select(e => e.Name);

    public static BackendPlan BindTo(IServiceLocator locator)
    {
        var plan = new BackendPlan();
        locator.Bind<BackendPlan>().FromInstance(plan);
        return plan;
    }
}

/// <summary>A backend that answers as planned and records what it is handed.</summary>
public abstract class RecordingBackend : AbstractAnalyticsService
{
    private BackendPlan _plan = new();

    public override IEventFilter? EventFilter => _plan.Filters.GetValueOrDefault(GetType());

    public override string ServiceName => GetType().Name;

    public BackendPlan Plan => _plan;

    public override void ResolveDependencies(IServiceLocator serviceLocator) => _plan = serviceLocator.Resolve<BackendPlan>() ?? _plan;

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        _plan.Journal.Add($"start {ServiceName}@{Time.FrameCount}");
        switch (_plan.Answers.GetValueOrDefault(GetType()))
        {
            case PlannedAnswer.Success:
                InvokeOnServiceInitialized(InitializationStatus.Success);
                break;
            case PlannedAnswer.Failed:
                InvokeOnServiceInitialized(InitializationStatus.Failed);
                break;
        }
    }

    public void AnswerNow(InitializationStatus status) => InvokeOnServiceInitialized(status);

    protected override void SendEventToService(string eventName, IDictionary<string, object?>? properties, bool force)
    {
        _plan.Journal.Add($"event {ServiceName} {eventName}{(force ? " forced" : "")}");
        _plan.Sent.Add(new SentEvent(ServiceName, eventName, properties, force, Environment.CurrentManagedThreadId));
    }
}

public sealed class HighBackend : RecordingBackend
{
    public override int Priority => 10;
}

public sealed class AlphaBackend : RecordingBackend;

public sealed class BetaBackend : RecordingBackend;

/// <summary>Installs a recording backend and, once it has started, one adapter of each kind the base offers.</summary>
public sealed class RecordingInstaller<TService> : AbstractAnalyticsInstaller<AnalyticsSettings, TService>
    where TService : RecordingBackend, new()
{
    private void Hook(string what) => Service!.Plan.Journal.Add($"hook {typeof(TService).Name} {what}");

    protected override void InstallAnalyticsMediationAds(IAnalyticsMediationAdsService service) => Hook("mediation");

    protected override void InstallAnalyticsGame(IAnalyticsGameService service)
    {
        Hook("game");
        service.AddAnalyticsGame(new CloudLikeLevelAdapter(service, Service!));
    }

    protected override void InstallAnalyticsUser(IAnalyticsUserService service)
    {
        Hook("user");
        service.AddAnalyticsUser(new RecordingUserAdapter(Service!));
    }

    protected override void InstallAnalyticsCrossPromoAds(IAnalyticsCrossPromoAdsService service) => Hook("crosspromo");

    protected override void InstallApplicationHealthAnalytics(IApplicationHealthAnalyticsService service)
    {
        Hook("health");
        service.AddApplicationHealthAnalytics(new RecordingHealthAdapter(Service!));
    }

    protected override void InstallDeepLinkAnalytics(IDeepLinkAnalyticsService service) => Hook("deeplink");

    protected override void InstallRemotesAnalytics(IRemoteConfigAnalyticsService service)
    {
        Hook("remote");
        ((RemoteConfigAnalyticsService)service).AddRemoteConfigAnalytics(new RecordingRemoteAdapter(Service!));
    }
}

/// <summary>The cloud backend's level rule: every fifth level up to 20, its own override entry, completions only.</summary>
public sealed class CloudLikeLevelAdapter(IAnalyticsGameService service, IAnalytics analytics)
    : AbstractAnalyticsGame(service, analytics, AnalyticsOverridableModule.Firebase)
{
    protected override bool IsSendFailedLevelEventsEnabled => false;

    protected override string LevelStartEventName => "";

    protected override string LevelCompleteEventName => "af_level_achieved";

    protected override string LevelFailEventName => "";

    protected override int NotifyEveryNEvent => 5;

    protected override int MaxNotifyLevel => 20;

    public override void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data)
    {
    }

    protected override string GetLevelCompleteEventName(int level, bool completed) => LevelCompleteEventName + level;
}

public sealed class RecordingUserAdapter(IAnalytics analytics) : AbstractUserAnalytics(analytics);

public sealed class RecordingHealthAdapter(IAnalytics analytics) : AbstractApplicationHealthAnalytics(analytics);

public sealed class RecordingRemoteAdapter(IAnalytics analytics) : AbstractRemoteConfigAnalytics(analytics);

/// <summary>A watchdog whose findings the test raises.</summary>
public sealed class FakeAnrChecker(AnrCheckerAnalyticsVerbosityLevel verbosity, AnrData? previous) : IAnrChecker
{
    public event Action<AnrData>? OnPossibleAnr;

    public event Action<AnrData>? OnFalseAnr;

    public AnrCheckerAnalyticsVerbosityLevel AnalyticsVerbosityLevel => verbosity;

    public AnrData? PreviousSessionAnr => previous;

    public void RaisePossible(AnrData data) => OnPossibleAnr?.Invoke(data);

    public void RaiseFalse(AnrData data) => OnFalseAnr?.Invoke(data);
}

/// <summary>A device source that answers when the test says, from a thread of its own, or never.</summary>
public sealed class ManualDeviceSource(DeviceData data) : IDeviceDataSource
{
    private readonly List<Action<DeviceData>> _waiting = new();

    public int Requests { get; private set; }

    public ulong CurrentlyAvailableRam => 0;

    public void Request(Action<DeviceData> answer)
    {
        Requests++;
        _waiting.Add(answer);
    }

    /// <summary>Answers every request so far from a worker thread, as a device library may.</summary>
    public void AnswerFromAnotherThread()
    {
        var waiting = _waiting.ToList();
        _waiting.Clear();
        Task.Run(() => waiting.ForEach(answer => answer(data))).Wait();
    }
}

internal static class AnalyticsSdk
{
    /// <summary>Loads the first scene, adds the recording backends' installers and starts the SDK.</summary>
    public static void Start(SdkHost host, params IServiceInstaller[] installers)
    {
        host.LoadFirstScene();
        foreach (var installer in installers) Quorvent.ServiceLocator.AddInstaller(installer);
        Quorvent.Initialize();
    }

    public static IEnumerable<string> Lines(SdkHost host, string fragment) => host.SdkLines(fragment).Select(Engine.Diagnostics.RichText.StripColorTags);
}
