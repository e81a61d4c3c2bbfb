/*
 * Runs real watchdog threads against a GameRuntime that moves only when the test calls Step, so a
 * stall is made by not stepping and ended by stepping again. The Watchdog helper builds each one
 * with short time-outs and points it at one report file in the test's temporary directory. Reports
 * collects the JSON texts handed to the two callbacks, and the tests poll those lists to learn
 * when the thread has acted. xUnit creates the class anew for each test case, so directory, sink
 * and runtime are never shared between cases.
 */
using System.Text.Json;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Watchdog;

namespace Sawmill.Services.Tests.Watchdog;

/// <summary>The stand-in plugin on its real thread, over a runtime whose main thread is the test's.</summary>
public sealed class AnrWatchdogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-anr-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _sink = new();
    private readonly GameRuntime _runtime;

    public AnrWatchdogTests()
    {
        // File.WriteAllText does not create folders, and one test writes the report file itself
        // before any watchdog has run.
        Directory.CreateDirectory(_dir);
        _runtime = new GameRuntime(new RuntimeOptions { Log = new Logger(_sink) });
    }

    public void Dispose()
    {
        // The runtime goes first because disposing it stops a running watchdog, which could
        // otherwise still be using the directory as it is deleted.
        _runtime.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string ReportFile => Path.Combine(_dir, "last-report.json");

    /// <summary>
    /// Each call makes a new watchdog over the same runtime and report file, which lets a test play
    /// the next run of the game. The 150 is the check time-out in milliseconds that the stall
    /// assertions count on.
    /// </summary>
    private AnrWatchdog Watchdog(Reports reports, bool debugger = false, bool logAll = false, int maxLines = 3) =>
        new AnrWatchdogHost { Runtime = _runtime, ReportFile = ReportFile, DeviceModel = "Test box", IsDebuggerAttached = () => debugger }
            .Create(20, 150, 60, 0, true, true, logAll, maxLines, reports.Possible, reports.False);

    [Fact]
    public void A_stall_that_never_ends_is_logged_and_kept_in_the_file_with_each_thread_and_stacks_capped()
    {
        var reports = new Reports();
        var watchdog = Watchdog(reports, logAll: true, maxLines: 2);
        watchdog.Start();
        // The test's thread is the main thread and does not step: the ping stays unanswered.
        Assert.True(SpinWait.SpinUntil(() => reports.PossibleTexts.Count > 0, TimeSpan.FromSeconds(5)));
        // No Step comes before the file is read, because an answered ping would remove it.
        watchdog.Stop();

        var report = JsonDocument.Parse(File.ReadAllText(ReportFile)).RootElement;
        Assert.Equal("Application not responding", report.GetProperty("title").GetString());
        Assert.Equal("Test box", report.GetProperty("device").GetString());
        var threads = report.GetProperty("callstacks").EnumerateArray().ToList();
        Assert.True(threads[0].GetProperty("supervised").GetBoolean());
        // The main thread's stack is deeper than the cap, so exactly 2 lines remain; other threads
        // may have fewer.
        Assert.Equal(2, threads[0].GetProperty("stack").GetArrayLength());
        Assert.Equal("Anr watchdog", threads[1].GetProperty("name").GetString());
        // with every thread logged, the process's own threads follow
        Assert.True(threads.Count > 2);
        Assert.All(threads, t => Assert.True(t.GetProperty("stack").GetArrayLength() <= 2));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("has not answered for", StringComparison.Ordinal));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Auto-kill and auto-restart are recorded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_answer_after_a_report_is_a_false_alarm_with_the_stall_and_the_file_goes()
    {
        var reports = new Reports();
        var watchdog = Watchdog(reports);
        watchdog.Start();
        Assert.True(SpinWait.SpinUntil(() => reports.PossibleTexts.Count > 0, TimeSpan.FromSeconds(5)));
        // Checked before the first Step, since the answer deletes the file.
        Assert.True(File.Exists(ReportFile));
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Stepping lets the main thread answer, and the loop goes on until the false alarm
        // arrives. The 5 ms pauses stay far below the 150 ms time-out, so no second report should
        // arise.
        while (reports.FalseTexts.Count == 0 && DateTime.UtcNow < deadline)
        {
            _runtime.Step(1f / 60f);
            Thread.Sleep(5);
        }
        watchdog.Stop();

        var falseAlarm = Assert.Single(reports.FalseTexts);
        Assert.True(JsonDocument.Parse(falseAlarm).RootElement.GetProperty("stallMs").GetInt64() >= 150);
        Assert.False(File.Exists(ReportFile));
        Assert.Single(reports.PossibleTexts);
    }

    [Fact]
    public void The_previous_runs_report_is_read_once_and_no_file_gives_no_text()
    {
        Assert.Null(Watchdog(new Reports()).GetCashedStackTrace());

        File.WriteAllText(ReportFile, "{\"title\":\"Application not responding\"}");
        var watchdog = Watchdog(new Reports());
        Assert.Equal("{\"title\":\"Application not responding\"}", watchdog.GetCashedStackTrace());
        // The watchdog repeats the text it holds, while a new one over the same path finds
        // nothing.
        Assert.Equal("{\"title\":\"Application not responding\"}", watchdog.GetCashedStackTrace());
        Assert.False(File.Exists(ReportFile));
        Assert.Null(Watchdog(new Reports()).GetCashedStackTrace());
    }

    [Fact]
    public void Under_a_debugger_nothing_is_watched_and_disposing_the_runtime_stops_the_thread()
    {
        var watched = Watchdog(new Reports(), debugger: true);
        watched.Start();
        Assert.False(watched.IsRunning);
        Assert.Contains(_sink.Entries, e => e.Message.Contains("A debugger is attached", StringComparison.Ordinal));

        var running = Watchdog(new Reports());
        running.Start();
        Assert.True(running.IsRunning);
        // The class's Dispose disposes this runtime again, so a second call must be harmless.
        _runtime.Dispose();
        Assert.False(running.IsRunning);
    }

    [Fact]
    public void A_test_stall_blocks_the_main_thread_past_the_check_time_out()
    {
        var watchdog = Watchdog(new Reports());
        watchdog.GenerateTestAnr();
        // Timed from after the request, so the stall has to happen inside Step: 1150 ms is the 150
        // ms time-out plus a second.
        var started = DateTime.UtcNow;
        _runtime.Step(1f / 60f);
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(1150));
    }

    /// <summary>
    /// A command name may itself hold a parenthesis: in "17 (odd) name) R 1 17" the state follows
    /// the last one, giving R. Text without any gives "unknown".
    /// </summary>
    [Theory]
    [InlineData("4242 (Anr watchdog) S 1 4242", "S (sleeping)")]
    [InlineData("17 (odd) name) R 1 17", "R (running)")]
    [InlineData("17 (x) D 0", "D (disk sleep)")]
    [InlineData("garbage", "unknown")]
    public void A_thread_state_is_the_letter_after_the_command_name(string stat, string expected) =>
        Assert.Equal(expected, ThreadStates.ParseStat(stat));

    private sealed class Reports
    {
        public List<string> PossibleTexts { get; } = new();
        public List<string> FalseTexts { get; } = new();
        public IAnrCallback Possible => new Callback(PossibleTexts);
        public IAnrCallback False => new Callback(FalseTexts);

        private sealed class Callback(List<string> into) : IAnrCallback
        {
            public void OnCallback(string report)
            {
                lock (into) into.Add(report);
            }
        }
    }
}
