using R3;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;

namespace Sawmill.Engine;

/// <summary>Phases a module can hook into, in frame order.</summary>
public enum FramePhase : byte
{
    /// <summary>After input and the main-thread queue, before fixed steps.</summary>
    FrameStart,
    /// <summary>Inside each fixed step, after the components' FixedUpdate (physics steps here).</summary>
    FixedStep,
    /// <summary>After Update and the awaits, routines and R3 update work (tweens run here).</summary>
    Update,
    /// <summary>After the components' LateUpdate and R3 late work (late tweens run here).</summary>
    LateUpdate,
    /// <summary>After the end-of-frame awaits and the deferred destruction.</summary>
    FrameEnd,
}

public sealed class RuntimeOptions
{
    /// <summary>Wall clock for dates and "now" (a fake one in tests).</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Where errors of callbacks, routines and fire-and-forget work go. Defaults to the runtime's log.</summary>
    public Action<Exception, string>? ExceptionSink { get; init; }

    /// <summary>The engine log; a console logger when not given.</summary>
    public Logger? Log { get; init; }

    /// <summary>The game's key-value store; in memory when not given.</summary>
    public IPreferenceStore? Prefs { get; init; }

    /// <summary>The global random source; unseeded when not given.</summary>
    public IRandomSource? Random { get; init; }

    public PlatformServices? Platform { get; init; }

    public AssetStore? Assets { get; init; }

    /// <summary>Real time source in seconds; null means the sum of stepped deltas (deterministic, for tests and headless).</summary>
    public Func<double>? RealtimeSource { get; init; }

    public bool IsDebugBuild { get; init; }
}

/// <summary>
/// One engine instance: scenes and objects, the frame loop and its clocks, awaits, routines and the main-thread
/// queue. It belongs to the thread that created it; static facades (<see cref="Time"/>, <see cref="Frames"/>,
/// <see cref="Input"/>) reach the runtime of the calling thread.
///
/// One <see cref="Step"/> runs, in order: input and focus; the main-thread queue and scene loads; fixed steps
/// (FixedUpdate, physics); pending Starts; Update; update continuations (awaits, routines, R3 update frame work,
/// timers, tweens); LateUpdate (entity rebuilds, late tweens, R3 late frame work); end-of-frame awaits; deferred
/// destruction. The host renders after Step returns.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? t_current;
    private static int s_localSlots;

    // The values of every RuntimeLocal, by slot. Writers copy the table under the lock when it grows, so a read
    // needs no lock; a slot another thread is writing reads as its old or its new value.
    private readonly Lock _localsLock = new();
    private object?[] _locals = [];

    private readonly List<Action>[] _hooks;
    private readonly List<IPreferenceStore> _savedStores = new();
    private readonly Func<double>? _realtime;
    private readonly double _realtimeOrigin;
    private readonly Action<Exception, string> _exceptionSink;
    private double _fixedAccumulator;
    private int _nextInstanceId;
    private bool _disposed;
    private bool _inStep;

    static GameRuntime()
    {
        ObservableSystem.DefaultFrameProvider = CurrentRuntimeFrameProvider.Instance;
        ObservableSystem.DefaultTimeProvider = CurrentRuntimeTimeProvider.Instance;
        ObservableSystem.RegisterUnhandledExceptionHandler(ex =>
        {
            if (CurrentOrNull is { } rt) rt.ReportException(ex, "reactive subscription");
            else EngineLog.ProcessLogger.Exception(ex, "reactive subscription");
        });
    }

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        WallClock = options.WallClock;
        IsDebugBuild = options.IsDebugBuild;
        _realtime = options.RealtimeSource;
        _realtimeOrigin = _realtime?.Invoke() ?? 0;
        Log = options.Log ?? new Logger(new ConsoleSink());
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        _savedStores.Add(Prefs);
        Random = options.Random ?? new RandomSource();
        Platform = options.Platform ?? new PlatformServices();
        Assets = options.Assets ?? new AssetStore(Log);
        _exceptionSink = options.ExceptionSink ?? ((ex, what) => Log.Exception(ex, what));

        _hooks = new List<Action>[(int)FramePhase.FrameEnd + 1];
        for (var i = 0; i < _hooks.Length; i++) _hooks[i] = new List<Action>();

        Time = new Clock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Scheduler = new FrameScheduler(this);
        Routines = new RoutineRunner(this);
        Dispatcher = new MainThreadDispatcher(this, Environment.CurrentManagedThreadId);
        UpdateFrameProvider = new LoopFrameProvider(this, "update");
        LateUpdateFrameProvider = new LoopFrameProvider(this, "late update");
        ScaledTime = new LoopTimeProvider(this, DelayType.Scaled);
        UnscaledTime = new LoopTimeProvider(this, DelayType.Unscaled);
        RealTime = new LoopTimeProvider(this, DelayType.Realtime);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        MakeCurrent();
    }

    /// <summary>The runtime of the calling thread.</summary>
    public static GameRuntime Current => t_current ?? throw new InvalidOperationException("No engine runtime on this thread.");

    public static GameRuntime? CurrentOrNull => t_current;

    public Clock Time { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>What the main thread is doing; readable from any thread.</summary>
    public LoopActivity Activity { get; } = new();
    public TimeProvider WallClock { get; }
    public bool IsDebugBuild { get; }
    public Logger Log { get; }
    public IPreferenceStore Prefs { get; }
    public IRandomSource Random { get; }
    public PlatformServices Platform { get; }
    public AssetStore Assets { get; }

    /// <summary>R3 frame work in the update phase (Observable.EveryUpdate and friends).</summary>
    public LoopFrameProvider UpdateFrameProvider { get; }

    /// <summary>R3 frame work in the late-update phase.</summary>
    public LoopFrameProvider LateUpdateFrameProvider { get; }

    /// <summary>Timers on scaled game time (R3's default time provider while this runtime is current).</summary>
    public LoopTimeProvider ScaledTime { get; }

    /// <summary>Timers on unscaled frame time.</summary>
    public LoopTimeProvider UnscaledTime { get; }

    /// <summary>
    /// Timers on real time (<see cref="Clock.RealtimeSinceStartup"/>), for time-outs that must hold however long a
    /// frame took: a host may clamp the frame delta, real time is never clamped.
    /// </summary>
    public LoopTimeProvider RealTime { get; }

    internal Lifecycle Lifecycle { get; }
    internal FrameScheduler Scheduler { get; }
    internal RoutineRunner Routines { get; }

    public bool HasFocus { get; private set; } = true;
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Raised for every object of a destroyed tree (physics bodies and GPU meshes leave with it).</summary>
    public event Action<SceneObject>? ObjectDestroyed
    {
        add => Lifecycle.ObjectDestroyed += value;
        remove => Lifecycle.ObjectDestroyed -= value;
    }

    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    /// <summary>Makes this runtime the one the static facades see on the calling thread.</summary>
    public void MakeCurrent()
    {
        t_current = this;
        Dispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
    }

    /// <summary>
    /// Saves <paramref name="store"/> as <see cref="Prefs"/> is saved: a file store once its changes have waited its
    /// save delay, every store at each focus loss and at quit.
    /// </summary>
    public void KeepSaved(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!_savedStores.Contains(store)) _savedStores.Add(store);
    }

    public void AddHook(FramePhase phase, Action hook) => _hooks[(int)phase].Add(hook);
    public void RemoveHook(FramePhase phase, Action hook) => _hooks[(int)phase].Remove(hook);

    /// <summary>Loads the first scene, running the before- and after-first-load hooks.</summary>
    public void Start(string firstScene)
    {
        EnsureCurrent();
        Scenes.LoadScene(firstScene);
    }

    /// <summary>Advances the loop by one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inStep) throw new InvalidOperationException("Step is not re-entrant.");
        EnsureCurrent();
        _inStep = true;
        try
        {
            RunFrame(deltaTime);
        }
        finally
        {
            _inStep = false;
        }
    }

    private void RunFrame(float deltaTime)
    {
        var clock = Time;
        var dt = float.IsFinite(deltaTime) && deltaTime > 0 ? deltaTime : 0f;

        // Clocks and input.
        clock.FrameCount++;
        var activity = Activity;
        activity.BeginFrame(clock.FrameCount);
        activity.Enter(LoopStage.Input);
        clock.UnscaledDeltaTime = dt;
        clock.UnscaledTime += dt;
        clock.RealtimeSinceStartup = _realtime != null ? _realtime() - _realtimeOrigin : clock.RealtimeSinceStartup + dt;
        var scaled = Math.Min(dt, clock.MaximumDeltaTime) * clock.TimeScale;
        clock.FrameDeltaTime = scaled;
        clock.Time += scaled;
        Input.BeginFrame();

        activity.Enter(LoopStage.MainThreadQueue);
        Dispatcher.Drain();
        Scenes.ProcessPendingLoad();
        activity.Enter(LoopStage.FrameStartHooks);
        RunHooks(FramePhase.FrameStart);
        activity.Enter(LoopStage.FixedUpdate);

        // Fixed steps.
        _fixedAccumulator += scaled;
        var fixedDt = clock.FixedDeltaTime > 0 ? clock.FixedDeltaTime : 0.02f;
        var maxSteps = Math.Max(1, (int)MathF.Ceiling(clock.MaximumDeltaTime / fixedDt));
        var steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            clock.InFixedStep = true;
            clock.FixedTime += fixedDt;
            try
            {
                Lifecycle.RunFixedUpdate();
                RunHooks(FramePhase.FixedStep);
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }
        if (steps == maxSteps) _fixedAccumulator = Math.Min(_fixedAccumulator, fixedDt);

        // Update.
        activity.Enter(LoopStage.Start);
        Lifecycle.RunPendingStarts();
        activity.Enter(LoopStage.Update);
        Lifecycle.RunUpdate();
        activity.Enter(LoopStage.UpdateContinuations);
        Dispatcher.Drain();
        Scheduler.RunUpdatePhase();
        Routines.RunUpdatePhase();
        UpdateFrameProvider.Run();
        ScaledTime.Run();
        UnscaledTime.Run();
        RealTime.Run();
        RunHooks(FramePhase.Update);
        Dispatcher.Drain();

        // Late update.
        activity.Enter(LoopStage.LateUpdate);
        Lifecycle.RunLateUpdate();
        LateUpdateFrameProvider.Run();
        RunHooks(FramePhase.LateUpdate);
        Dispatcher.Drain();

        // End of frame.
        activity.Enter(LoopStage.EndOfFrame);
        Scheduler.RunEndOfFramePhase();
        Lifecycle.ProcessDestroyQueue();
        Lifecycle.CompactCallLists();
        RunHooks(FramePhase.FrameEnd);
        for (var i = 0; i < _savedStores.Count; i++)
        {
            if (_savedStores[i] is FilePreferenceStore file) file.Tick(clock.RealtimeSinceStartup);
        }
        activity.Enter(LoopStage.Idle);
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            var hook = list[i];
            Activity.Calling(hook);
            try { hook(); }
            catch (Exception ex) { ReportException(ex, $"{phase} hook"); }
        }
    }

    /// <summary>Window focus changed; closing the window counts as a loss.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        EnsureCurrent();
        HasFocus = hasFocus;
        Lifecycle.BroadcastFocus(hasFocus);
        if (!hasFocus) SavePrefs();
        try { FocusChanged?.Invoke(hasFocus); }
        catch (Exception ex) { ReportException(ex, "focus handler"); }
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Shuts down: focus loss, OnApplicationQuit for every enabled component, then the quitting handlers.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        EnsureCurrent();
        SetFocus(false);
        IsQuitting = true;
        Lifecycle.BroadcastQuit();
        try { Quitting?.Invoke(); }
        catch (Exception ex) { ReportException(ex, "quit handler"); }
        SavePrefs();
        Log.Flush();
    }

    private void SavePrefs()
    {
        foreach (var store in _savedStores)
        {
            try { store.Save(); }
            catch (Exception ex) { ReportException(ex, "saving preferences"); }
        }
    }

    public void ReportException(Exception ex, string what) => _exceptionSink(ex, what);

    internal int NextInstanceId() => Interlocked.Increment(ref _nextInstanceId);

    /// <summary>First live, active component of the type in the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal static int NewLocalSlot() => Interlocked.Increment(ref s_localSlots) - 1;

    internal object? GetLocal(int slot)
    {
        var locals = Volatile.Read(ref _locals);
        return (uint)slot < (uint)locals.Length ? locals[slot] : null;
    }

    internal object GetOrAddLocal(int slot, Func<GameRuntime, object> create)
    {
        // The lock lets one thread make the value; a factory may itself reach other slots of this runtime.
        lock (_localsLock)
        {
            if (GetLocal(slot) is { } existing) return existing;
            var value = create(this);
            SetLocal(slot, value);
            return value;
        }
    }

    internal void SetLocal(int slot, object? value)
    {
        lock (_localsLock)
        {
            var locals = _locals;
            if (slot >= locals.Length)
            {
                if (value == null) return;
                Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
            }
            locals[slot] = value;
            Volatile.Write(ref _locals, locals);
        }
    }

    private void EnsureCurrent()
    {
        if (t_current != this) MakeCurrent();
    }

    /// <summary>Raised once when the runtime is disposed, on the disposing thread; services tied to it stop here.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Disposing?.Invoke(); }
        catch (Exception ex) { ReportException(ex, "dispose handler"); }
        if (t_current == this)
        {
            t_current = null;
            if (SynchronizationContext.Current == Dispatcher) SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
