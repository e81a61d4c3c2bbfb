/*
 * Checks the services a GameRuntime offers around its frames: saving preference stores and
 * receiving engine log output. The first test changes a value, triggers one kind of save, and
 * reads the file back through a fresh store. The second sends a static log call and a failed task
 * through the runtime's logger.
 */
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Engine.Tests.Storage;

namespace Sawmill.Engine.Tests.Core;

public class RuntimeServicesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Focus_loss_quit_and_the_dirty_timer_write_the_preference_file(bool keptBesidePrefs)
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var log = new Logger(new CaptureSink());
        var store = new FilePreferenceStore(path, log, saveDelaySeconds: 1.0);
        using var rt = new GameRuntime(new RuntimeOptions { Prefs = keptBesidePrefs ? null : store, Log = log });
        if (keptBesidePrefs) rt.KeepSaved(store);

        store.SetInt("Money", 5);
        rt.SetFocus(false);
        // A new store knows only what is on disk, so this shows the value was written, not merely
        // held in memory.
        Assert.Equal(5, new FilePreferenceStore(path, log).GetInt("Money"));

        rt.SetFocus(true);
        store.SetInt("Money", 6);
        // Thirty frames of 0.1 s make 3 s, well past the 1 s save delay, with focus regained
        // beforehand.
        for (var i = 0; i < 30; i++) rt.Step(0.1f);
        Assert.Equal(6, new FilePreferenceStore(path, log).GetInt("Money"));

        store.SetInt("Money", 7);
        // No frame runs between the change and Quit, so the timer cannot have saved this value.
        rt.Quit();
        Assert.Equal(7, new FilePreferenceStore(path, log).GetInt("Money"));
    }

    [Fact]
    public void Engine_log_and_failures_reach_the_runtime_logger_of_the_calling_thread()
    {
        var capture = new CaptureSink();
        using var rt = new GameRuntime(new RuntimeOptions { Log = new Logger(capture) });
        EngineLog.Warning("from game code");
        async Task Fails()
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("broken step");
        }
        // The task is still pending here; it throws when the next step resumes it, and Forget
        // passes the failure to the log.
        Fails().Forget();
        rt.Step(0.1f);
        Assert.True(capture.Contains("from game code", LogLevel.Warning));
        Assert.True(capture.Contains("broken step", LogLevel.Exception));
    }
}
