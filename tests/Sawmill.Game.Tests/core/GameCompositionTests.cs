/*
 * Checks what GameComposition.Compose wires together from its options. Given only a log and a data
 * directory, the game must keep its preference stores and service files in that directory; given
 * stores, a clock and a build flag, it must use those very objects and write no files. The tests
 * work in a temporary directory, and the two that check files quit the runtime before looking at
 * the disk.
 */
using Kelvane.Modules.Notifications;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Game.Startup;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Game.Tests.Core;

public class GameCompositionTests
{
    [Fact]
    public void Left_to_itself_the_game_keeps_its_stores_and_stand_ins_files_in_the_data_directory()
    {
        using var temp = new TempDirectory();
        var capture = new CaptureSink();
        var log = new Logger(capture);
        // Declared after the directory, so the game is disposed before it.
        using var game = GameComposition.Compose(new GameCompositionOptions { Log = log, Paths = new GameDataPaths(temp.Path, log) });
        var runtime = game.Runtime;

        runtime.Prefs.SetInt("progress", 7);
        game.Environment.PlatformPreferences.SetString("consent", "granted");
        // No explicit save is made, so the values have to be on disk by the time Quit returns.
        runtime.Quit();

        Assert.Contains("\"progress\"", File.ReadAllText(Path.Combine(temp.Path, "prefs.json")));
        Assert.Contains("\"consent\"", File.ReadAllText(Path.Combine(temp.Path, "platform-prefs.json")));
        Assert.Equal(Path.Combine(temp.Path, "notifications.json"), NotificationFile.PathFor(runtime));
        // IsType demands this exact class and returns the client cast to it, which gives access to
        // its options.
        Assert.Equal(Path.Combine(temp.Path, "remote-config.json"),
            Assert.IsType<CloudRemoteConfig>(game.Environment.RemoteConfigClient).Options.SourceFile);
        Assert.Same(runtime.Prefs, game.Environment.Preferences);
        // The shipped app.json names the game; the window runs at 60 frames a second.
        Assert.Equal(("Sawmill", "0.1.0", "com.sawmill.game"),
            (runtime.Platform.App.ProductName, runtime.Platform.App.Version, runtime.Platform.App.Identifier));
        Assert.Equal(60, runtime.Platform.Display.TargetFrameRate);
        // The watchdog option is left unset here, and the composition must still have created one;
        // a null would fail this line.
        Assert.Equal(Path.Combine(temp.Path, "anr", "last-report.json"), game.Environment.AnrWatchdog!.ReportFile);
        Assert.Empty(capture.Errors);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_watchdog_starts_before_the_first_scene_unless_the_host_turns_it_off(bool watchdog, bool bound)
    {
        using var temp = new TempDirectory();
        var log = new Logger(new CaptureSink());
        using var game = GameComposition.Compose(new GameCompositionOptions
        {
            Log = log,
            Paths = new GameDataPaths(temp.Path, log),
            Prefs = new MemoryPreferenceStore(),
            PlatformPrefs = new MemoryPreferenceStore(),
            Watchdog = watchdog,
        });
        game.Start();

        // Resolve gives null when no checker is bound, so the comparison covers both rows.
        Assert.Equal(bound, Sawmill.Game.Sdk.Quorvent.ServiceLocator.Resolve<Sawmill.Game.Sdk.Watchdog.IAnrChecker>() != null);
    }

    [Fact]
    public void A_test_hosts_stores_clock_and_build_replace_the_desktops_and_nothing_is_written()
    {
        using var temp = new TempDirectory();
        var log = new Logger(new CaptureSink());
        var prefs = new MemoryPreferenceStore();
        var platformPrefs = new MemoryPreferenceStore();
        var clock = new TestClock(new DateTimeOffset(2026, 3, 14, 15, 30, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        using var game = GameComposition.Compose(new GameCompositionOptions
        {
            Log = log,
            Paths = new GameDataPaths(temp.Path, log),
            IsDebugBuild = true,
            WallClock = clock,
            Prefs = prefs,
            PlatformPrefs = platformPrefs,
        });

        // The same two values as in the desktop test are written, so the empty directory below
        // shows that the given stores took them, not that nothing was written.
        prefs.SetInt("progress", 7);
        platformPrefs.SetString("consent", "granted");
        game.Runtime.Quit();

        Assert.Same(prefs, game.Runtime.Prefs);
        Assert.Same(prefs, game.Environment.Preferences);
        Assert.Same(platformPrefs, game.Environment.PlatformPreferences);
        Assert.Same(clock, game.Runtime.WallClock);
        Assert.True(game.Runtime.IsDebugBuild);
        Assert.True(game.Runtime.Platform.App.IsDebugBuild);
        // Only files are looked for, at any depth; empty folders would not fail the test.
        Assert.Empty(Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories));
    }
}
