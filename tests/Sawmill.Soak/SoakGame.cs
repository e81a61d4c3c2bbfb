using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Slicing;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Game.Startup;
using Sawmill.Services.Consent;

namespace Sawmill.Soak;

/// <summary>A wall clock that moves with the game's frames, so a seed plays the same days and hours every run.</summary>
public sealed class SteppedClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; private set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}

/// <summary>Keeps the errors and exceptions of the log, cheap to poll every frame.</summary>
public sealed class ErrorLog : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<string> _errors = new();

    public int Count
    {
        get
        {
            lock (_lock) return _errors.Count;
        }
    }

    public IReadOnlyList<string> Since(int index)
    {
        lock (_lock) return _errors.Skip(index).ToList();
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < LogLevel.Error) return;
        var text = RichText.StripColorTags(entry.Message);
        lock (_lock) _errors.Add($"[{entry.Level}] {text}");
    }

    public void Flush()
    {
    }
}

/// <summary>Web links the game asked to open; none is opened.</summary>
public sealed class RecordingLauncher : IProcessLauncher
{
    public List<ProcessLaunch> Launches { get; } = new();

    public void Launch(ProcessLaunch launch) => Launches.Add(launch);
}

/// <summary>
/// The game as the desktop runs it: composed the one way the desktop composes it, as a release build, on the files
/// of a data directory, stepped like the headless desktop at 60 frames a second on the thread that made it. Only
/// what a test must own differs: the log is captured, the wall clock moves with the frames, the random numbers are
/// seeded and web links are recorded instead of opened.
/// </summary>
public sealed class SoakGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The window size the desktop opens with.</summary>
    public const int StartWidth = 540, StartHeight = 960;

    private readonly ComposedGame _game;
    private bool _disposed;

    /// <param name="wallClock">The game's wall clock; a <see cref="SteppedClock"/> moves with the frames.</param>
    /// <param name="ads">The simulated ad network, as the desktop always runs one; none when null.</param>
    public SoakGame(string dataDir, int seed, TimeProvider wallClock, Sawmill.Services.Ads.AdNetworkOptions? ads = null)
    {
        Clock = wallClock;
        var log = new Logger(Clock, Log);
        Paths = new GameDataPaths(dataDir, log);
        Prefs = new FilePreferenceStore(Paths.PrefsFile, log, clock: Clock);
        PlatformPrefs = new FilePreferenceStore(Paths.PlatformPrefsFile, log, clock: Clock);
        _game = GameComposition.Compose(new GameCompositionOptions
        {
            Log = log,
            Paths = Paths,
            IsDebugBuild = false,
            WallClock = Clock,
            Random = new RandomSource(seed),
            Prefs = Prefs,
            PlatformPrefs = PlatformPrefs,
            Urls = new UrlOpener(Links, HostOs.Linux),
            // The player in this game is a script: consent is answered as each question opens.
            ConsentPreset = ConsentPreset.Accept,
            // A loaded test machine can stall a frame for seconds; that is no fault of the game's.
            Watchdog = false,
            AdNetwork = ads,
        });
        Runtime = _game.Runtime;
        Resize(StartWidth, StartHeight);
        _game.Start();
    }

    public GameRuntime Runtime { get; }

    public GameDataPaths Paths { get; }

    public ComposedGame Game => _game;

    /// <summary>The errors and exceptions logged so far (a release build writes nothing else).</summary>
    public ErrorLog Log { get; } = new();

    public TimeProvider Clock { get; }

    public FilePreferenceStore Prefs { get; }

    public FilePreferenceStore PlatformPrefs { get; }

    public RecordingLauncher Links { get; } = new();

    public int Width { get; private set; }

    public int Height { get; private set; }

    public long Frame => Runtime.Time.FrameCount;

    /// <summary>One frame. Cuts away at a worker come back first, as they do within a window's frame.</summary>
    public void Step()
    {
        WaitForCuts(Runtime);
        Runtime.Step(FrameTime);
        (Clock as SteppedClock)?.Advance(FrameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds && !condition(); t += FrameTime) Step();
        return condition();
    }

    /// <summary>The window takes a new size, as the host reports one.</summary>
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        RenderWorld.For(Runtime).Cameras.ScreenSize = new System.Numerics.Vector2(width, height);
        Runtime.Platform.Screen.SetSize(width, height);
        UiSystem.Get(Runtime).SetScreenSize(width, height);
    }

    /// <summary>
    /// Waits until every cut away at a worker has posted its result, so that frames stepped as fast as they go see
    /// the cuts as a window's frames do.
    /// </summary>
    public static void WaitForCuts(GameRuntime runtime)
    {
        var away = MeshLibrary.Of(runtime).CutsAway;
        if (away == 0) return;
        var deadline = Environment.TickCount64 + 5000;
        while (runtime.Dispatcher.Pending < away && Environment.TickCount64 < deadline) Thread.Sleep(0);
    }

    /// <summary>Ends the game as the desktop's quit path does: focus loss, quit calls, stores saved.</summary>
    public void Quit() => Runtime.Quit();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _game.Dispose();
    }
}
