using System.Globalization;
using System.Numerics;
using Kelvane.Drovanel.AppCore;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Soak;

/// <summary>What one seed of the soak did and found.</summary>
public sealed class SoakReport
{
    public required int Seed { get; init; }

    /// <summary>The first broken rule, or null when the seed passed.</summary>
    public string? Failure { get; init; }

    /// <summary>Every step the player took, numbered, with the frame it began on.</summary>
    public required IReadOnlyList<string> Steps { get; init; }

    public required long Frames { get; init; }

    /// <summary>The progress the player had at the end.</summary>
    public GameState? Final { get; init; }

    public bool Passed => Failure == null;

    /// <summary>The failure with the steps that led to it (the last <paramref name="steps"/>), for a test's message.</summary>
    public string Describe(int steps = 40)
    {
        var shown = Steps.Skip(Math.Max(0, Steps.Count - steps));
        var head = Passed ? $"seed {Seed} passed after {Frames} frames" : $"seed {Seed} failed after {Frames} frames: {Failure}";
        return $"{head}\nlast steps:\n  {string.Join("\n  ", shown)}\nfinal: {Final}";
    }
}

/// <summary>
/// One seed of the soak: the whole game, composed as the desktop composes it, played by a random player for some
/// minutes of game time. The player taps and holds anywhere, mostly on what the screens show that takes the
/// pointer, presses Escape, resizes the window between portrait, square and landscape, switches away and back, and
/// leaves the game alone for a while. Every frame it checks that nothing was logged as an error, no exception
/// escaped, no count went below zero and no level fell; every press on a widget that shows nothing must change no
/// stored value. At the end the game quits, and a fresh one on the same files must show the same progress.
/// </summary>
public sealed class SoakRun
{
    public static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 30, 0, TimeSpan.Zero);

    /// <summary>Window sizes from a small phone to a wide monitor: portrait, square and landscape.</summary>
    public static readonly (int Width, int Height)[] Sizes =
    [
        (360, 640), (540, 960), (720, 1280), (1080, 1920), (600, 800),
        (800, 800), (1024, 1024),
        (1280, 720), (1920, 1080), (2560, 1080),
    ];

    private const float BootSeconds = 30f;
    private const float SettleSeconds = 6f;

    private readonly int _seed;
    private readonly long _frames;
    private readonly string _dataDir;
    private readonly Random _random;
    private readonly List<string> _steps = new();
    private SoakGame _game = null!;
    private string? _failure;
    private GameState? _state;
    private int _errorsSeen;
    private Vector2 _pointer;
    private bool _down;
    private (Dictionary<string, string> Prefs, Dictionary<string, string> Platform, string What)? _watch;

    private SoakRun(int seed, double minutes, string dataDir)
    {
        _seed = seed;
        _frames = (long)Math.Round(minutes * 60 / SoakGame.FrameTime);
        _dataDir = dataDir;
        _random = new Random(seed);
    }

    /// <summary>Plays <paramref name="seed"/> for <paramref name="minutes"/> of game time in <paramref name="dataDir"/>.</summary>
    public static SoakReport Play(int seed, double minutes, string dataDir) => new SoakRun(seed, minutes, dataDir).Run();

    private SoakReport Run()
    {
        GameState? final = null;
        long played = 0;
        _game = new SoakGame(_dataDir, _seed, new SteppedClock(Start));
        try
        {
            _game.Runtime.AddHook(FramePhase.FrameStart, AfterPointerEvents);
            _pointer = new Vector2(_game.Width / 2f, _game.Height / 2f);
            while (_failure == null && _game.Frame < _frames) PlayOneStep();
            played = _game.Frame;
            if (_failure == null) final = Finish();
        }
        finally
        {
            _game.Dispose();
        }
        return new SoakReport { Seed = _seed, Failure = _failure, Steps = _steps, Frames = played, Final = final ?? _state };
    }

    // ----- the player -----

    private void PlayOneStep()
    {
        var roll = _random.NextDouble();
        if (roll < 0.36) TapTarget();
        else if (roll < 0.54) TapAnywhere();
        else if (roll < 0.72) Hold();
        else if (roll < 0.76) Escape();
        else if (roll < 0.80) Resize();
        else if (roll < 0.84) SwitchAway();
        else Idle(_random.Next(30, 900));
        Idle(_random.Next(1, 30), log: false);
    }

    private void TapTarget()
    {
        var targets = UiSurvey.Targets(UiSystem.Get(_game.Runtime));
        if (targets.Count == 0)
        {
            TapAnywhere();
            return;
        }
        var target = targets[_random.Next(targets.Count)];
        Log($"tap {Point(target.At)} on {target.Path}");
        Tap(target.At);
    }

    private void TapAnywhere()
    {
        var at = RandomPoint();
        Log($"tap {Point(at)}{Landing(at)}");
        Tap(at);
    }

    private void Hold()
    {
        var targets = _random.NextDouble() < 0.5 ? UiSurvey.Targets(UiSystem.Get(_game.Runtime)) : [];
        var at = targets.Count > 0 ? targets[_random.Next(targets.Count)].At : RandomPoint();
        var frames = _random.Next(12, 300);
        var drift = _random.NextDouble() < 0.3 ? new Vector2(_random.Next(-3, 4), _random.Next(-3, 4)) : Vector2.Zero;
        Log($"hold {Point(at)}{Landing(at)} for {frames} frames" + (drift == Vector2.Zero ? "" : $", drifting {Point(drift)} a frame"));
        // Now and then something else happens while the finger is down: the window changes size, loses its focus
        // (the release may then come after the focus is back), or Escape is pressed.
        var interruptAt = _random.NextDouble() < 0.25 ? _random.Next(1, frames) : -1;
        Press(at);
        for (var i = 1; i < frames && Going; i++)
        {
            if (i == interruptAt) Interrupt();
            _pointer = Clamp(_pointer + drift);
            Frame();
        }
        Release();
    }

    private void Interrupt()
    {
        var roll = _random.Next(3);
        if (roll == 0) Resize();
        else if (roll == 1) SwitchAway();
        else Escape();
    }

    private void Escape()
    {
        Log("Escape");
        _game.Runtime.Input.SetKey(Key.Escape, true);
        Frame();
        _game.Runtime.Input.SetKey(Key.Escape, false);
        Frame();
    }

    private void Resize()
    {
        var (width, height) = Sizes[_random.Next(Sizes.Length)];
        Log($"resize to {width}x{height}");
        _game.Resize(width, height);
        _pointer = Clamp(_pointer);
        Frame();
    }

    private void SwitchAway()
    {
        var frames = _random.Next(1, 600);
        Log($"switch away for {frames} frames");
        _game.Runtime.SetFocus(false);
        Idle(frames, log: false);
        _game.Runtime.SetFocus(true);
        Frame();
    }

    private void Idle(int frames, bool log = true)
    {
        if (log) Log($"idle for {frames} frames");
        for (var i = 0; i < frames && Going; i++) Frame();
    }

    private void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    private void Press(Vector2 at)
    {
        _pointer = at;
        _down = true;
        Frame();
    }

    private void Release()
    {
        _down = false;
        Frame();
    }

    private Vector2 RandomPoint() => new(_random.Next(_game.Width), _random.Next(_game.Height));

    private Vector2 Clamp(Vector2 at) => Vector2.Clamp(at, Vector2.Zero, new Vector2(_game.Width - 1, _game.Height - 1));

    // What a point lands on, for the log: a widget's path, or the world.
    private string Landing(Vector2 at) =>
        UiSurvey.Reached(UiSystem.Get(_game.Runtime), at) is { } handler ? $" on {UiSurvey.PathOf(handler.Transform)}" : "";

    private bool Going => _failure == null && _game.Frame < _frames;

    private void Log(string step) => _steps.Add($"{_steps.Count + 1} @{_game.Frame}: {step}");

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");

    // ----- the frame and its checks -----

    private void Frame()
    {
        if (_failure != null) return;
        var input = _game.Runtime.Input;
        var pressing = _down && !input.PointerHeld;
        var releasing = !_down && input.PointerHeld;
        if (pressing || releasing) WatchIfHidden();
        input.SetPointer(_pointer, _down);
        try
        {
            _game.Step();
        }
        catch (Exception ex)
        {
            Fail($"an exception escaped frame {_game.Frame}: {ex}");
            return;
        }
        _watch = null;
        CheckLog();
        CheckState();
    }

    /// <summary>
    /// A press or release that a widget showing nothing takes is watched: the stored values before the frame are
    /// kept, to compare with them once the pointer events of the frame have run.
    /// </summary>
    private void WatchIfHidden()
    {
        var ui = UiSystem.Get(_game.Runtime);
        if (UiSurvey.Reached(ui, _pointer) is not { } handler || UiSurvey.Shows(handler.Transform, ui)) return;
        _watch = (StoreSnapshot.Take(_game.Prefs), StoreSnapshot.Take(_game.PlatformPrefs),
            $"{(_down ? "a press" : "a release")} at {Point(_pointer)} on {UiSurvey.PathOf(handler.Transform)}, which shows nothing,");
    }

    // Runs in the frame-start phase right after the UI's pointer events.
    private void AfterPointerEvents()
    {
        if (_watch is not { } watch) return;
        _watch = null;
        var changed = StoreSnapshot.Changed(watch.Prefs, StoreSnapshot.Take(_game.Prefs))
            .Concat(StoreSnapshot.Changed(watch.Platform, StoreSnapshot.Take(_game.PlatformPrefs))).ToList();
        if (changed.Count > 0) Fail($"{watch.What} changed the stored {string.Join(", ", changed)}");
    }

    private void CheckLog()
    {
        if (_game.Log.Count == _errorsSeen) return;
        var errors = _game.Log.Since(_errorsSeen);
        _errorsSeen = _game.Log.Count;
        Fail($"logged at frame {_game.Frame}: {string.Join(" | ", errors)}");
    }

    private void CheckState()
    {
        if (!AppCore.AppInitialized || GameState.Read() is not { } state) return;
        var problems = state.Problems(_state).ToList();
        _state = state;
        if (problems.Count > 0) Fail($"at frame {_game.Frame}: {string.Join("; ", problems)}");
    }

    private void Fail(string failure)
    {
        _failure ??= failure;
        _steps.Add($"FAILED: {failure}");
    }

    // ----- the end -----

    /// <summary>
    /// The player lets go and waits for the line to settle (merges land); the game quits as the desktop's does; a
    /// fresh game on the same files must boot cleanly and show the same progress and the same logs on the table.
    /// </summary>
    private GameState? Finish()
    {
        Log($"let go and wait {SettleSeconds} s, then quit");
        if (_game.Runtime.Input.PointerHeld) Release();
        Idle((int)(SettleSeconds / SoakGame.FrameTime), log: false);
        if (_failure != null) return _state;
        var live = GameState.Read();
        var liveTable = GameState.LogsOnTable();
        _game.Quit();
        CheckLog();
        var clock = new SteppedClock(_game.Clock.GetUtcNow());
        _game.Dispose();

        _game = new SoakGame(_dataDir, _seed + 1, clock);
        _errorsSeen = 0;
        if (!_game.StepUntil(() => AppCore.AppInitialized, BootSeconds))
        {
            Fail($"a fresh game on the saved files did not start within {BootSeconds} s");
            return live;
        }
        var fresh = GameState.Read();
        if (fresh != live) Fail($"a fresh game on the saved files shows {fresh}, the live game showed {live}");
        // The table fills again one log after another.
        if (!_game.StepUntil(() => GameState.LogsOnTable() == liveTable, SettleSeconds))
            Fail($"a fresh game on the saved files has the logs {GameState.LogsOnTable()} on its table, the live game had {liveTable}");
        CheckLog();
        return live;
    }
}
