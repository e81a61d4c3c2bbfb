/*
 * Exercises the watchdog that reports a main thread which stops responding: its settings, its
 * binding in the service locator, the parsing of its reports, its events and the report left for
 * the next session. Host builds an SdkHost whose report file lies in a temporary directory owned
 * by the test, and Booted loads the first scene and reads the settings the plugin received. Tests
 * of parsing and events use QuietPlatform, which never detects anything, so the reports are the
 * ones the test supplies. Two tests use real threads and time: one blocks a frame, the other stops
 * stepping.
 */
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Watchdog;
using Sawmill.Services.Watchdog;

namespace Sawmill.Game.Tests.Sdk;

public sealed class AnrCheckerTests : IDisposable
{
    /// <summary>
    /// A report with two threads, the second without a stack, to cover both forms of the text
    /// output.
    /// </summary>
    private const string TwoThreads =
        "{\"title\":\"Application not responding\",\"device\":\"Test box\",\"name\":\"Sawmill\",\"callstacks\":[" +
        "{\"name\":\"main\",\"state\":\"S (sleeping)\",\"supervised\":true,\"stack\":[{\"func\":\"Blocker\",\"file\":\"Update\",\"line\":0},{\"func\":\"GameRuntime.Step\",\"file\":\"frame 7\",\"line\":12}]}," +
        "{\"name\":\"Anr watchdog\",\"state\":\"R (running)\",\"supervised\":false}]}";

    /// <summary>
    /// A fresh GUID gives each test instance its own directory, so a report left by one test cannot
    /// be taken for the previous session of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-anr-" + Guid.NewGuid().ToString("N"));
    private readonly List<SdkHost> _hosts = new();

    public AnrCheckerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Hosts go first, because a running watchdog may still use the report file inside the
        // directory.
        foreach (var host in _hosts) host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string ReportFile => Path.Combine(_dir, "last-report.json");

    /// <summary>
    /// Without the watchdog the report path is null and start-up binds no checker. An asset text,
    /// if given, is written as AnrCheckerSettings.json into the host's asset directory. The host is
    /// also added to the list that Dispose clears up.
    /// </summary>
    private SdkHost Host(bool watchdog = true, string? asset = null, bool debugBuild = true)
    {
        var host = new SdkHost(o =>
        {
            o.IsDebugBuild = debugBuild;
            o.AnrReportFile = watchdog ? ReportFile : null;
            if (asset != null) o.EditAssets = dir => File.WriteAllText(Path.Combine(dir, "AnrCheckerSettings.json"), asset);
        });
        _hosts.Add(host);
        return host;
    }

    /// <summary>
    /// Loads the first scene and returns the settings that reached the desktop plugin. Null means
    /// that no checker is bound or that it has no desktop platform.
    /// </summary>
    private static AnrWatchdogSettings? Booted(SdkHost host)
    {
        host.LoadFirstScene();
        var checker = Quorvent.ServiceLocator.Resolve<IAnrChecker>();
        return checker is AnrChecker { Platform: AnrCheckerDesktop desktop } ? desktop.Plugin.Settings : null;
    }

    /// <summary>
    /// The fourth value is the log level, 0 in a debug build and 1 in a release build. In the third
    /// row the keys the asset leaves out keep their defaults, so 700 replaces 1500 while 2000 and
    /// 800 stay.
    /// </summary>
    public static TheoryData<bool, string?, AnrWatchdogSettings?> SettingsCases => new()
    {
        // no asset: the defaults, and the plugin may log in a debug build (information lines on) ...
        { true, null, new AnrWatchdogSettings(1500, 2000, 800, 0, true, true, false, 3) },
        // ... and keeps quiet in a release build
        { false, null, new AnrWatchdogSettings(1500, 2000, 800, 1, true, true, false, 3) },
        // an asset's values, a negative line count meaning 3
        { true, "{ \"_checkerSettings\": { \"_checkInterval\": 700, \"_logAllThreads\": true, \"_maxLinesNumberForStackTraceCache\": -1 } }",
            new AnrWatchdogSettings(700, 2000, 800, 0, true, true, true, 3) },
        // a disabled asset binds nothing
        { true, "{ \"_isEnabled\": false }", null },
    };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void The_plugin_gets_its_values_in_order(bool debugBuild, string? asset, AnrWatchdogSettings? expected)
    {
        var settings = Booted(Host(asset: asset, debugBuild: debugBuild));
        Assert.Equal(expected, settings);
    }

    [Fact]
    public void It_is_bound_only_under_its_interface_and_a_host_without_the_stand_in_binds_nothing()
    {
        Booted(Host());
        Assert.NotNull(Quorvent.ServiceLocator.Resolve<IAnrChecker>());
        Assert.Null(Quorvent.ServiceLocator.Resolve<AnrChecker>());

        // The second host also shows that the checker bound for the first one does not carry over
        // into the new start-up.
        Assert.Null(Booted(Host(watchdog: false)));
        Assert.Null(Quorvent.ServiceLocator.Resolve<IAnrChecker>());
    }

    [Fact]
    public void A_second_watchdog_in_a_runtime_is_an_error_and_does_nothing_while_another_runtime_has_its_own()
    {
        var first = Host();
        Booted(first);
        // The first host's start-up already runs a checker, so this one gets no platform and logs
        // an error instead of throwing.
        var second = new AnrChecker(new CheckerSettings());
        Assert.False(second.HasPlatform);
        Assert.Single(first.SdkLines("[Anr Checker] One Anr Checker is already active. Please delete your existing initialization"));

        // The limit is per runtime: the first host is still alive here, yet the new one gets a
        // working checker and logs no error.
        var other = Host();
        Booted(other);
        Assert.True(((AnrChecker)Quorvent.ServiceLocator.Resolve<IAnrChecker>()!).HasPlatform);
        Assert.Empty(other.SdkLines("already active"));
    }

    [Fact]
    public void A_report_parses_into_its_stack_text_and_title_and_an_empty_one_parses_too()
    {
        var data = AnrCheckerData.Parse(TwoThreads);
        Assert.Equal("Test box", data.GetDevice());
        // The title is a thread's name, not the JSON's own title field, which holds "Application
        // not responding".
        Assert.Equal("main", data.GetTitle());
        Assert.Equal(
            "main:S (sleeping); isSupervised:True; StackTrace: Blocker Update:0; GameRuntime.Step frame 7:12; \n" +
            "Anr watchdog:R (running); isSupervised:False; StackTrace: \n",
            data.GetStackTrace());

        var empty = AnrCheckerData.Parse("{}");
        // A missing device stays null, while the stack text and title become empty strings, so
        // callers must handle the two differently.
        Assert.Null(empty.GetDevice());
        Assert.Equal("", empty.GetStackTrace());
        Assert.Equal("", empty.GetTitle());
    }

    [Fact]
    public void False_positive_events_come_possible_first_each_with_its_own_record_and_a_broken_text_raises_none()
    {
        // The host is here for its runtime and log. Its own watchdog is off, so the single log
        // lines below come from this checker.
        var host = Host(watchdog: false);
        host.LoadFirstScene();
        var checker = new AnrChecker(new CheckerSettings(), new QuietPlatform(null));
        var seen = new List<(string Kind, IAnrCheckerData Data)>();
        checker.OnPossibleAnrDetected += d => seen.Add(("possible", d));
        checker.OnFalseAnrDetected += d => seen.Add(("false", d));

        checker.GenerateFalsePositiveEvents(TwoThreads);
        Assert.Equal(["possible", "false"], seen.Select(s => s.Kind));
        // Each event parses the text anew, so a handler that changes its record does not affect
        // the other event's.
        Assert.NotSame(seen[0].Data, seen[1].Data);
        Assert.Single(host.SdkLines("[Anr Checker] PossibleAnrDetected. StackTrace: " + TwoThreads));
        Assert.Single(host.SdkLines("[Anr Checker] FalseAnrDetected. StackTrace: " + TwoThreads));

        checker.GenerateFalsePositiveEvents("{not json");
        // The count stays at the two events raised before. The broken text is parsed once per
        // event, which gives two error lines.
        Assert.Equal(2, seen.Count);
        Assert.Equal(2, host.SdkLines("Error parsing received ANR: ").Count);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{broken", false)]
    [InlineData("{\"callstacks\":[{\"name\":\"main\"}]}", true)]
    public void The_previous_session_is_a_report_only_when_the_text_parses(string? cached, bool expected)
    {
        Host(watchdog: false).LoadFirstScene();
        var checker = new AnrChecker(new CheckerSettings(), new QuietPlatform(cached));
        Assert.Equal(expected, checker.WasAnrInPreviousSession(out var data));
        // The out value is null exactly when the method returns false. Null, empty and broken
        // texts count as no report, while a text with only a thread name is enough for one.
        Assert.Equal(expected, data != null);
    }

    [Fact]
    public void A_stall_on_the_main_thread_raises_possible_then_false_both_on_the_main_thread()
    {
        // The start-up's own watchdog is switched off, so this one is the runtime's first.
        var host = Host(asset: "{ \"_isEnabled\": false }");
        // Taken before anything runs, so the handlers can compare their thread with it.
        var mainThread = Environment.CurrentManagedThreadId;
        host.LoadFirstScene(scene => new SceneObject("blocker").AddComponent<Blocker>());
        // Time-outs well above what a loaded machine pauses between frames, so only the blocker stalls.
        var checker = new AnrChecker(new CheckerSettings(50, 500, 250, false, false, false, 3, AnrCheckerAnalyticsVerbosityLevel.Minimal));
        var seen = new List<string>();
        // Records the thread and the current runtime from inside the handler, since both could
        // differ if the event were raised straight from the watchdog's thread.
        checker.OnPossibleAnrDetected += d => seen.Add($"possible {Environment.CurrentManagedThreadId == mainThread} {GameRuntime.CurrentOrNull == host.Runtime} {d.GetStackTrace()}");
        checker.OnFalseAnrDetected += d => seen.Add($"false {Environment.CurrentManagedThreadId == mainThread} {GameRuntime.CurrentOrNull == host.Runtime}");
        checker.StartChecking();

        // Gives the watchdog time to run normally before the stall is set up.
        Thread.Sleep(120);
        host.Runtime.FindFirst<Blocker>()!.BlockNextFrame = true;
        // The deadline makes a missing event end in a failed count below instead of an endless
        // loop.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (seen.Count < 2 && DateTime.UtcNow < deadline)
        {
            // The first step blocks in Blocker.Update. Later steps are still needed, because the
            // events arrive on the main thread while frames run.
            host.Step(1, 1f / 60f);
            Thread.Sleep(5);
        }
        checker.StopChecking();

        Assert.Equal(2, seen.Count);
        // The report carries the thread's real name, which depends on the test runner, so it is
        // replaced by main before comparing.
        Assert.StartsWith("possible True True main", seen[0].Replace(Thread.CurrentThread.Name ?? "main", "main"), StringComparison.Ordinal);
        // The stack text must name the component whose Update caused the stall.
        Assert.Contains(typeof(Blocker).FullName!, seen[0], StringComparison.Ordinal);
        Assert.Equal("false True True", seen[1]);
    }

    [Fact]
    public void A_stall_that_never_ends_is_the_previous_session_of_the_next_run()
    {
        // Short time-outs make the watchdog act soon after the first scene has loaded, as no frame
        // follows.
        var first = Host(asset: "{ \"_checkerSettings\": { \"_checkInterval\": 20, \"_checkTimeout\": 100, \"_healthCheckTimeout\": 50 } }");
        Booted(first);
        // The first run's main thread never steps again.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(ReportFile), TimeSpan.FromSeconds(5)));
        // Ends the first runtime before the next starts. Both hosts share the report file, which
        // is how the second finds the stall of the first.
        first.Runtime.Dispose();

        var next = Host();
        Booted(next);
        var checker = Quorvent.ServiceLocator.Resolve<IAnrChecker>()!;
        Assert.True(checker.WasAnrInPreviousSession(out var data));
        Assert.Equal("Test box", data!.GetDevice());
        Assert.Contains("isSupervised:True", data.GetStackTrace(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Stalls a single frame on request. The flag is cleared before the sleep, so the next frame
    /// runs normally and the stall can turn out to be a false alarm. The 1500 ms are well past the
    /// longest time-out of 500 that the test sets.
    /// </summary>
    private sealed class Blocker : Component
    {
        public volatile bool BlockNextFrame;

        protected override void Update()
        {
            if (!BlockNextFrame) return;
            BlockNextFrame = false;
            Thread.Sleep(1500);
        }
    }

    /// <summary>
    /// A platform that detects nothing and returns the given text as the cached report. Its event
    /// accessors drop their subscribers, so events seen in a test come from the checker's own
    /// GenerateFalsePositiveEvents.
    /// </summary>
    private sealed class QuietPlatform(string? cached) : IAnrCheckerPlatform
    {
        public event Action<string>? PossibleAnrDetected { add { } remove { } }

        public event Action<string>? FalseAnrDetected { add { } remove { } }

        public void Start()
        {
        }

        public void Stop()
        {
        }

        public void GenerateTestAnr()
        {
        }

        public string? GetCachedStackTrace() => cached;

        public void SetStackTraceMaxLinesNumber(int lines)
        {
        }

        public void SetLogAllThreads(bool logAll)
        {
        }
    }
}
