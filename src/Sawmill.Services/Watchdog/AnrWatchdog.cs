using System.Text;
using System.Text.Json;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;

namespace Sawmill.Services.Watchdog;

/// <summary>
/// The desktop's not-responding watchdog. A thread of its own pings the main thread through the runtime's queue each
/// check interval; a ping unanswered past the health-check time-out is noted, past the check time-out it becomes one
/// possible report per stall (logged at once, kept in the report file and handed to the possible callback), and the
/// answer after a report is a false alarm with the stall's length (the file goes). Killing and restarting a stalled
/// game are recorded but never done. The callbacks run on the watchdog's thread.
/// </summary>
public sealed class AnrWatchdog
{
    public const string Title = "Application not responding";
    public const string ThreadName = "Anr watchdog";
    private const string Prefix = "[Anr watchdog] ";

    // Named methods, so a report's stack names the posted work.
    private static readonly SendOrPostCallback s_answer = AnswerPing;
    private static readonly SendOrPostCallback s_block = BlockForTest;
    private static readonly JsonWriterOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly AnrWatchdogHost _host;
    private readonly IAnrCallback _onPossible;
    private readonly IAnrCallback _onFalse;
    private readonly Logger _log;
    private readonly ManualResetEventSlim _wake = new();
    private readonly object _gate = new();
    private volatile bool _stopping;
    private volatile bool _logAllThreads;
    private volatile bool _checkNow;
    private volatile int _maxStackLines;
    private long _sentSeq;
    private long _answeredSeq;
    private long _answeredAt;
    private Thread? _thread;
    private int? _mainTid;
    private string? _mainThreadName;
    private string? _previousReport;
    private bool _previousRead;
    private string? _stallReport;

    internal AnrWatchdog(AnrWatchdogHost host, AnrWatchdogSettings settings, IAnrCallback onPossible, IAnrCallback onFalse)
    {
        _host = host;
        Settings = settings;
        _onPossible = onPossible;
        _onFalse = onFalse;
        _log = host.Runtime.Log;
        _logAllThreads = settings.LogAllThreads;
        _maxStackLines = settings.MaxStackLines;
    }

    public AnrWatchdogSettings Settings { get; }

    public bool IsRunning => _thread != null;

    public int MaxStackLines => _maxStackLines;

    public bool LogAllThreads => _logAllThreads;

    /// <summary>Starts watching; call on the main thread, whose system id it reads here.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_thread != null || _stopping) return;
            ReadPreviousReport();
            if (Settings.AutoKilling || Settings.AutoRestart)
                _log.Warning(Prefix + "Auto-kill and auto-restart are recorded but never done on the desktop: a stalled game keeps running.");
            if (_host.IsDebuggerAttached())
            {
                _log.Info(Prefix + "A debugger is attached: the main thread is not watched.");
                return;
            }
            _mainTid = ThreadStates.CurrentTid();
            _mainThreadName = Thread.CurrentThread.Name ?? "main";
            _host.Runtime.Disposing += Stop;
            _stopping = false;
            _thread = new Thread(Run) { IsBackground = true, Name = ThreadName };
            _thread.Start();
            if (Settings.IsVerbose)
                _log.Info(Prefix + $"Watching the main thread: a check every {Settings.CheckInterval} ms, slow after {Settings.HealthCheckTimeout} ms, not responding after {Settings.CheckTimeout} ms.");
        }
    }

    /// <summary>Stops the thread; a stopped watchdog does not start again.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
            _thread = null;
        }
        if (thread == null) return;
        _host.Runtime.Disposing -= Stop;
        _wake.Set();
        if (thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(2));
    }

    /// <summary>Blocks the main thread for the check time-out and one second more, as a test of the whole road.</summary>
    public void GenerateTestAnr()
    {
        _log.Warning(Prefix + $"Test stall: the main thread will block for {Settings.CheckTimeout + 1000} ms.");
        _host.Runtime.Dispatcher.Post(s_block, this);
    }

    /// <summary>The report of a stall that the previous run never saw end; null when it left none.</summary>
    public string? GetCashedStackTrace()
    {
        lock (_gate)
        {
            ReadPreviousReport();
            return _previousReport;
        }
    }

    public void SetStackTraceMaxLinesNumber(int lines) => _maxStackLines = lines < 0 ? AnrWatchdogSettings.DefaultMaxStackLines : lines;

    public void SetLogAllThreads(bool logAll) => _logAllThreads = logAll;

    private static void AnswerPing(object? state) => ((AnrWatchdog)state!).Answer();

    private static void BlockForTest(object? state) => ((AnrWatchdog)state!).Block();

    // A ping sent as the stall begins waits through all of it, whatever the phase of the check interval.
    private void Block()
    {
        _checkNow = true;
        _wake.Set();
        Thread.Sleep(Settings.CheckTimeout + 1000);
    }

    private void ReadPreviousReport()
    {
        if (_previousRead) return;
        _previousRead = true;
        var path = _host.ReportFile;
        try
        {
            if (!File.Exists(path)) return;
            _previousReport = File.ReadAllText(path);
            // Read once: the next run must not report the same stall again.
            File.Delete(path);
            _log.Warning(Prefix + "The previous run ended in a stall that never ended; its report is kept for this run.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error(Prefix + $"The previous run's report {path} could not be read: {ex.Message}");
        }
    }

    // On the main thread, through the queue: one store, one signal.
    private void Answer()
    {
        Volatile.Write(ref _answeredAt, _host.Clock.NowMilliseconds);
        Volatile.Write(ref _answeredSeq, Volatile.Read(ref _sentSeq));
        _wake.Set();
    }

    private void Run()
    {
        var clock = _host.Clock;
        var tracker = new AnrStallTracker(Settings.CheckInterval, Settings.CheckTimeout, Settings.HealthCheckTimeout, clock.NowMilliseconds);
        while (!_stopping)
        {
            try
            {
                if (tracker.IsWaiting && Volatile.Read(ref _answeredSeq) == Volatile.Read(ref _sentSeq))
                {
                    if (tracker.Answered(Volatile.Read(ref _answeredAt)) is { } stall) ReportFalseAlarm(stall);
                }
                var now = clock.NowMilliseconds;
                if (_checkNow)
                {
                    _checkNow = false;
                    tracker.CheckNow(now);
                }
                switch (tracker.Tick(now))
                {
                    case StallStep.Ping:
                        Interlocked.Increment(ref _sentSeq);
                        tracker.PingSent(now);
                        _host.Runtime.Dispatcher.Post(s_answer, this);
                        break;
                    case StallStep.Slow:
                        if (Settings.IsVerbose) _log.Info(Prefix + $"The main thread has not answered for {tracker.WaitedAt(now)} ms.");
                        break;
                    case StallStep.Possible:
                        ReportPossible(tracker.WaitedAt(now));
                        break;
                }
                var sleep = (int)Math.Clamp(tracker.SleepFor(clock.NowMilliseconds), 1, 250);
                _wake.Wait(sleep);
                _wake.Reset();
            }
            catch (Exception ex)
            {
                // The watchdog must never take the game down; it goes on with the next check.
                _log.Error(Prefix + $"Check failed: {ex}");
                _wake.Wait(Settings.CheckInterval);
            }
        }
    }

    private void ReportPossible(long waited)
    {
        var activity = _host.Runtime.Activity;
        var frame = activity.Frame;
        var stage = activity.Stage;
        var what = LoopActivity.Describe(activity.Current);
        var report = BuildReport(frame, stage, what, stallMs: null);
        _stallReport = report;
        _log.Warning(Prefix + $"The main thread has not answered for {waited} ms (frame {frame}, {stage}{(what.Length > 0 ? ", " + what : "")}); possible not-responding state.");
        try
        {
            AtomicFile.WriteAllText(_host.ReportFile, report);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error(Prefix + $"The report could not be kept in {_host.ReportFile}: {ex.Message}");
        }
        _onPossible.OnCallback(report);
    }

    private void ReportFalseAlarm(long stall)
    {
        _log.Warning(Prefix + $"The main thread answered after {stall} ms: false alarm.");
        try
        {
            File.Delete(_host.ReportFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error(Prefix + $"The report {_host.ReportFile} could not be removed: {ex.Message}");
        }
        var report = _stallReport is { } stalled ? WithStall(stalled, stall) : BuildReport(_host.Runtime.Activity.Frame, LoopStage.Idle, "", stall);
        _stallReport = null;
        _onFalse.OnCallback(report);
    }

    private string BuildReport(long frame, LoopStage stage, string what, long? stallMs)
    {
        var lines = _maxStackLines;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_json))
        {
            json.WriteStartObject();
            json.WriteString("title", Title);
            json.WriteString("device", _host.DeviceModel);
            json.WriteString("name", _host.AppName);
            if (stallMs is { } ms) json.WriteNumber("stallMs", ms);
            json.WriteStartArray("callstacks");
            WriteThread(json, _mainThreadName ?? "main", ThreadStates.StateOf(_mainTid), true, MainStack(frame, stage, what), lines);
            WriteThread(json, ThreadName, ThreadStates.StateOf(ThreadStates.CurrentTid()), false,
                [("AnrWatchdog.Run", "Sawmill.Services", 0)], lines);
            if (_logAllThreads)
            {
                foreach (var (name, state) in ThreadStates.All()) WriteThread(json, name, state, false, [], lines);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // The main thread's stack as the loop record gives it, innermost first.
    private static List<(string Func, string File, int Line)> MainStack(long frame, LoopStage stage, string what)
    {
        var stack = new List<(string, string, int)>(3);
        if (what.Length > 0) stack.Add((what, stage.ToString(), 0));
        stack.Add(("GameRuntime." + stage, "Sawmill.Engine", 0));
        stack.Add(("GameRuntime.Step", "frame " + frame, 0));
        return stack;
    }

    private static void WriteThread(Utf8JsonWriter json, string name, string state, bool supervised,
        List<(string Func, string File, int Line)> stack, int maxLines)
    {
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteString("state", state);
        json.WriteBoolean("supervised", supervised);
        json.WriteStartArray("stack");
        for (var i = 0; i < stack.Count && i < maxLines; i++)
        {
            json.WriteStartObject();
            json.WriteString("func", stack[i].Func);
            json.WriteString("file", stack[i].File);
            json.WriteNumber("line", stack[i].Line);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static string WithStall(string report, long stall)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(report)!.AsObject();
        node["stallMs"] = stall;
        return node.ToJsonString();
    }
}
