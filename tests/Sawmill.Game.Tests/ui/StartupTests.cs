/*
 * Exercises the game's start-up from the boot scene to the first screens, together with the
 * settings, build kinds and failures that change its course. Most tests compose the whole game
 * through StartupHost, whose constructor already starts it, so whatever start-up must find has to
 * be put in place by the beforeStart callback. They then step frames of a sixtieth of a second,
 * until a condition holds or for a stretch of game time, and read the outcome from the static M,
 * the scenes, the preferences and the captured log. The last two tests need no game: they put a
 * LoaderScreen on a bare GameRuntime and step it themselves.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Kelvane.Gui.Loader;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Platform;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk;
using Sawmill.Game.Tests.Sdk;

namespace Sawmill.Game.Tests.Ui;

public sealed class StartupTests
{
    /// <summary>
    /// Searches the persistent scene, because the loader has to outlive the change of the active
    /// scene. A destroyed object is passed over, so null means that the loader is gone.
    /// </summary>
    private static SceneObject? Loader(StartupHost host) =>
        host.Runtime.Scenes.PersistentScene.RootObjects.FirstOrDefault(o => o.GetComponent<AppLoader>() != null && o.IsAlive);

    [Fact]
    public void The_game_boots_through_the_loader_fills_the_registry_and_opens_the_first_screens()
    {
        using var host = new StartupHost();
        var rounds = 0;
        Assert.NotNull(Loader(host));

        host.StepUntil(() => host.AppInitialized);

        // The frame in which the game counts as initialised is the one in which the cover turns opaque.
        var cover = StaticCanvas.Instance!.FadeCanvasGroup!;
        Assert.Equal(1f, cover.Alpha);
        Assert.Equal(AppConsts.GameProd, host.Runtime.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(null, new object?[] { M.Game, M.World, M.Data, M.Config, M.Sound, M.Vibrations, M.RateUs, M.Pool, M.Gui, M.Camera, M.Analytics, M.Advertising });
        Assert.NotNull(M.World!.Level);
        // Counting begins here, while the cover is still opaque, so the one round expected at the
        // end started after initialisation.
        M.Game!.OnRoundStarted.Subscribe(_ => rounds++);

        // The extra 0.05 s, about three frames, puts the check past the end of the fade; the
        // screens are not open yet because the cover's hold is still running.
        host.StepFor(BootScene.FadeDuration + 0.05f);
        Assert.Null(Loader(host));
        Assert.Empty(M.Gui!.Stack);

        host.StepFor(AppCore.FadeHold);
        // The offline-income screen has nothing to pay a new player: it stored the stamp and closed itself.
        Assert.Equal("GameScreen TopPanel CheatsScreen", string.Join(" ", M.Gui.Stack.Select(e => e.Controller.GetType().Name)));
        Assert.True(host.Runtime.Prefs.HasKey("OfflineIncomeKey"));
        // Strictly between the two ends: the screens are on the stack while the cover is still
        // fading out above them.
        Assert.True(cover.Alpha is > 0f and < 1f);
        host.StepFor(AppCore.FadeOutDuration);

        Assert.Equal(0f, cover.Alpha);
        Assert.Equal(1, rounds);
        Assert.True(Kelvane.Modules.Architecture.Managers.Resolve<MInput>()!.IsEnabled.Value);
        Assert.True(CheatLogic.Instance.IsBuilt);
        Assert.Equal((60, SleepTimeout.NeverSleep, true), (Application.TargetFrameRate, Application.SleepTimeout, Application.MultiTouchEnabled));
        Assert.Empty(host.Runtime.Platform.Permissions.Requests); // a desktop has no platform level that asks first
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_first_frame_shows_the_loader_alone_and_the_game_scene_is_built_behind_it_on_the_next()
    {
        using var host = new StartupHost();

        // The host's constructor calls no Step, so this is the first frame and the next call is
        // the second.
        host.Step();
        Assert.Equal(BootScene.Name, host.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(host.Runtime.FindFirst<AppCore>());

        host.Step();
        Assert.Equal(AppConsts.GameProd, host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Runtime.FindFirst<AppCore>());
        Assert.NotNull(Loader(host));
    }

    [Fact]
    public void The_stored_settings_drive_the_sound_and_vibration_managers_from_the_start()
    {
        using var host = new StartupHost(beforeStart: h =>
        {
            h.Runtime.Prefs.SetInt("SoundEnabled", 0);
            h.Runtime.Prefs.SetInt("VibrationEnabled", 1);
        });
        host.StepUntil(() => host.AppInitialized);

        // Nothing was stored for the music, so its true is the default, while the other two values
        // come from the store.
        Assert.Equal((false, true, true), (M.Sound!.SoundEnabled.Value, M.Sound.MusicEnabled.Value, M.Vibrations!.VibrationsEnabled.Value));
        // No frame is stepped between these writes and the check, so the managers must follow the
        // data at once.
        M.Data!.MusicEnabled.Value = false;
        M.Data.VibrationEnabled.Value = false;

        Assert.Equal((false, false), (M.Sound.MusicEnabled.Value, M.Vibrations.VibrationsEnabled.Value));
    }

    [Fact]
    public void A_release_build_takes_one_finger_opens_no_cheats_and_logs_only_errors()
    {
        using var host = new StartupHost(debugBuild: false);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null);
        // Drops what start-up logged, so that the three lines written next are judged alone.
        host.Log.Clear();

        host.Runtime.Log.Info("an information");
        host.Runtime.Log.Warning("a warning");
        host.Runtime.Log.Error("an error");

        Assert.False(Application.MultiTouchEnabled);
        Assert.Null(M.Gui!.TryGet<CheatsScreen>());
        Assert.Equal(["an error"], host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_release_build_writes_nothing_but_errors_from_its_very_start()
    {
        using var host = new StartupHost(debugBuild: false);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null);

        // The log is not cleared here, so it reaches back to the logger made in the host's
        // constructor.
        Assert.Empty(host.Log.Entries.Where(e => e.Level < Sawmill.Engine.Diagnostics.LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void An_sdk_that_never_reports_keeps_the_loader_up_and_says_so_in_the_log_even_in_a_release_build()
    {
        using var host = new StartupHost(debugBuild: false, beforeStart: _ =>
            Quorvent.ServiceLocator.AddInstaller(new TestModulesInstaller(new TestModule(ModuleType.Advertising, [], int.MaxValue))));

        // Waiting one second past the limit brings the error, yet start-up goes on waiting: the
        // flag stays false and the loader stays up.
        host.StepFor(AppCore.SdkSilenceLimit + 1f);

        Assert.False(host.AppInitialized);
        Assert.NotNull(Loader(host));
        Assert.Contains(host.Errors, e => e.StartsWith("Start-up has waited 30 s for the publisher SDK", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_that_fails_ends_the_start_up_and_is_logged_with_what_it_was_doing()
    {
        // Screens are built from the template registered under their type name, so a factory that
        // throws makes the opening of TopPanel fail.
        using var host = new StartupHost(beforeStart: h =>
            h.Runtime.Templates.Register(nameof(TopPanel), _ => throw new InvalidDataException("broken top panel")));

        host.StepFor(2f);

        // The flag is raised before the screens open, so a failure at that later point leaves it
        // true, with GameScreen missing.
        Assert.True(host.AppInitialized);
        Assert.Contains(host.Errors, e => e.StartsWith("Start-up failed while opening the first screens: System.IO.InvalidDataException: broken top panel", StringComparison.Ordinal));
        Assert.Null(M.Gui!.TryGet<GameScreen>());
    }

    [Fact]
    public void A_screen_without_its_template_is_an_error_and_the_others_still_open()
    {
        // This factory succeeds but returns a node without the screen's component, which costs
        // that one screen and not the whole start-up.
        using var host = new StartupHost(beforeStart: h =>
            h.Runtime.Templates.Register(nameof(OfflineIncomeScreen), parent => RectTransform.CreateNode("empty", parent).SceneObject));

        host.StepFor(2f);

        Assert.Equal([$"The template of {typeof(OfflineIncomeScreen).FullName} carries no {typeof(OfflineIncomeScreen).FullName}"], host.Errors);
        Assert.Equal("GameScreen TopPanel CheatsScreen", string.Join(" ", M.Gui!.Stack.Select(e => e.Controller.GetType().Name)));
    }

    [Fact]
    public void The_loading_dots_cycle_every_fifteen_hundredths_of_a_second()
    {
        using var runtime = new GameRuntime();
        var screen = RectTransform.CreateNode("Loader").SceneObject.AddComponent<LoaderScreen>();
        screen.LoadingTextDots = RectTransform.CreateNode("Dots", screen.Transform).SceneObject.AddComponent<Label>();
        var texts = new List<string>();

        // Each wait ends on the first frame at or after its time, so the samples sit a few frames after each change.
        screen.Show();
        for (var frame = 1; frame <= 65; frame++)
        {
            runtime.Step(0.01f);
            // The samples fall at 0.20, 0.35, 0.50 and 0.65 s, each 0.05 s after a change due at
            // 0.15, 0.30, 0.45 or 0.60 s.
            if (frame is 20 or 35 or 50 or 65) texts.Add(screen.LoadingTextDots.Text);
        }

        Assert.Equal([".", "..", "...", "."], texts);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 6)]
    public void The_loader_reports_its_hiding_after_its_fade_duration_of_unscaled_time(float fade, int frames)
    {
        using var runtime = new GameRuntime();
        // Scaled time stands still, so a fade measured in it would never end and hidden would stay
        // at -1.
        runtime.Time.TimeScale = 0f;
        var screen = RectTransform.CreateNode("Loader").SceneObject.AddComponent<LoaderScreen>();
        screen.FadeDuration = fade;
        var hidden = -1;
        var frame = 0;
        // The handler copies the frame counter at the moment of the event. Without a fade it fires
        // inside Hide, while the counter is still 0; a fade of 0.3 s in steps of 0.05 s gives 6.
        // It must be attached before Hide for the first case to be seen.
        screen.OnLoaderHide += () => hidden = frame;

        screen.Hide();
        for (frame = 1; frame <= 10 && hidden < 0; frame++) runtime.Step(0.05f);

        Assert.Equal(frames, hidden);
    }
}
