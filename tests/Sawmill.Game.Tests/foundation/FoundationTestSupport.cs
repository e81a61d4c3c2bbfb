using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;
using Sawmill.Game.Startup;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>
/// A fresh engine runtime for one test, with the game's app facts, and the framework log and the engine's unhandled
/// errors captured. Create it inside the test method, so the runtime's main-thread context is the test thread's.
/// </summary>
internal sealed class FrameworkHost : IDisposable
{
    private readonly IDisposable _logCapture;

    /// <param name="realtime">The real-time source in seconds; without it real time is the sum of the stepped deltas.</param>
    public FrameworkHost(IPreferenceStore? prefs = null, TimeProvider? clock = null, Func<double>? realtime = null)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            ExceptionSink = (ex, _) => Unhandled.Add(ex),
            Prefs = prefs,
            WallClock = clock ?? TimeProvider.System,
            RealtimeSource = realtime,
            Platform = new PlatformServices(GameApp.Fallback(isDebugBuild: false)),
        });
        _logCapture = FrameworkLog.Capture((level, message) => Log.Add((level, message)));
        TestTrace.Reset();
    }

    public GameRuntime Runtime { get; }

    public List<(FrameworkLogLevel Level, string Message)> Log { get; } = new();

    public List<Exception> Unhandled { get; } = new();

    public List<string> Infos => Messages(FrameworkLogLevel.Info);
    public List<string> Warnings => Messages(FrameworkLogLevel.Warning);
    public List<string> Errors => Messages(FrameworkLogLevel.Error);

    public void Step(float deltaTime = 0.1f) => Runtime.Step(deltaTime);

    /// <summary>Steps until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepFor(double seconds, float deltaTime = 0.1f)
    {
        var until = Runtime.Time.UnscaledTime + seconds - 1e-6;
        while (Runtime.Time.UnscaledTime < until) Step(deltaTime);
    }

    /// <summary>A new object carrying one component, active at once.</summary>
    public static T Spawn<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>A new object carrying one component that is set up before the object becomes active.</summary>
    public static T SpawnConfigured<T>(string name, Action<T> configure) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>An active entity whose object carries exactly the given components (and the entity, added last).</summary>
    public static Entity SpawnEntity(string name, params Type[] components)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        foreach (var type in components) obj.AddComponent(type);
        var entity = obj.AddComponent<Entity>();
        obj.SetActive(true);
        return entity;
    }

    /// <summary>The result of a task that must have completed already: nothing here ever blocks.</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    public void Dispose()
    {
        _logCapture.Dispose();
        Runtime.Dispose();
    }

    private List<string> Messages(FrameworkLogLevel level) => Log.Where(e => e.Level == level).Select(e => e.Message).ToList();
}

/// <summary>A wall clock that stands still at <see cref="Now"/>, in a time zone of the test's choosing.</summary>
internal sealed class TestClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone;
}

/// <summary>A directory of its own under the temp folder, deleted with everything in it.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sawmill-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>What test components and systems did, in order, on this thread.</summary>
internal static class TestTrace
{
    [ThreadStatic] private static List<string>? _events;

    public static List<string> Events => _events ??= new List<string>();

    public static void Write(string entry) => Events.Add(entry);

    public static void Reset() => Events.Clear();
}

/// <summary>A plain engine component that runs an action in the update phase.</summary>
public sealed class UpdateMarker : Component
{
    public Action? OnUpdate { get; set; }

    protected override void Update() => OnUpdate?.Invoke();
}

public sealed class CFirst : EntityComponent<CFirst>;

public sealed class CSecond : EntityComponent<CSecond>;

public sealed class CThird : EntityComponent<CThird>;

public sealed class CFourth : EntityComponent<CFourth>;

/// <summary>Stands for component classes that share an abstract base, the base taking the place of T.</summary>
public abstract class CTestCityBase : EntityComponent<CTestCityBase>;

public sealed class CTestCity : CTestCityBase;

public sealed class CTestCityMap : CTestCityBase;

/// <summary>A component with a command that systems subscribe to for its lifetime.</summary>
public sealed class CSignal : EntityComponent<CSignal>
{
    public R3.ReactiveCommand Ping { get; } = new();
}
