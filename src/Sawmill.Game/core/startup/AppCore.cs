using System.Runtime.CompilerServices;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Notifications.Utils;
using Kelvane.Modules.Sound;
using Kelvane.Modules.Utilities.Logger;
using Kelvane.Modules.Vibration;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Game.Sdk.Consent;

namespace Kelvane.Drovanel.AppCore;

/// <summary>
/// The start-up of the game scene. It starts the publisher SDK and, once the SDK reports that it is initialised,
/// sets the application up, waits for every manager, fills <see cref="M"/>, binds the settings, initialises the
/// systems, loads the level, fades in and opens the first screens. A step that fails ends the start-up and is
/// logged with what it was doing, in every build.
/// </summary>
public sealed class AppCore : Component
{
    /// <summary>
    /// How long start-up waits for the SDK before it says so in the log, not counting the player's reading of the
    /// privacy pop-up and the consent form; it goes on waiting.
    /// </summary>
    public const float SdkSilenceLimit = 30f;

    public const float FadeHold = 0.5f;
    public const float FadeOutDuration = 0.5f;

    private static readonly RuntimeLocal<StrongBox<bool>> s_initialized = new(static _ => new StrongBox<bool>());

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly CancellationTokenSource _destroyed = new();
    private bool _sdkReported;
    private string _step = "waiting for the publisher SDK";
    private StartupTimings? _timings;

    /// <summary>Set in the scene: starts the publisher SDK.</summary>
    public CustomSDKInitializer? CustomSDKInitializer { get; set; }

    /// <summary>True once the level is loaded; read by the loader. Set once per run and never reset.</summary>
    public static bool AppInitialized => s_initialized.Current is { Value: true };

    /// <summary>What start-up is doing or did last.</summary>
    public string CurrentStep => _step;

    protected override void Awake()
    {
        SceneObject.MarkPersistent();
        if (Runtime.IsDebugBuild) _timings = new StartupTimings(Runtime.Log);
        if (CustomSDKInitializer == null)
        {
            KvxLog.LogError("Start-up has no SDK initializer; the game cannot start");
            return;
        }
        WarnWhileSdkIsSilent().Forget("watching the SDK start");
        CustomSDKInitializer.Initialize(InitializeGame);
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    protected override void OnDestroy() => _destroyed.Cancel();

    /// <summary>The start-up routine; nobody waits for it.</summary>
    public void InitializeGame()
    {
        _sdkReported = true;
        Run().Forget("start-up");
    }

    private async Task Run()
    {
        var token = _destroyed.Token;
        try
        {
            Step("asking for the notification permission");
            RequestNotificationPermission();
            Step("setting the application parameters");
            SetAppParameters();
            Step("waiting for every manager to register");
            await Managers.AllManagersRegistration();
            Step("filling the registry of managers");
            await PopulateManagers();
            Step("binding the settings to the sound and vibration managers");
            SetupManagersRules();
            Step("initialising the systems");
            await Ostrel.Core.Systems.AllSystemsInitialization();
            Step("loading the level");
            await LoadLevel();
            s_initialized.GetOrCreate(Runtime).Value = true;

            Step("fading in");
            var gui = M.Gui;
            gui?.FadeIn.Execute((0f, null));
            await Frames.Delay(FadeHold, DelayType.Scaled, token);
            gui?.FadeOut.Execute((FadeOutDuration, null));

            Step("opening the first screens");
            OpenScreens();
            if (Runtime.IsDebugBuild)
            {
                Step("starting the cheats");
                CheatLogic.Instance.Init();
                M.Gui?.GuiManager.Value?.TryGetOrCreate<CheatsScreen>(DisplayMode.Persistent);
            }
            Step("done");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The application object went away; there is nothing left to start.
        }
        catch (Exception ex)
        {
            KvxLog.LogError($"Start-up failed while {_step}: {ex}");
        }
    }

    private void Step(string what)
    {
        _timings?.Mark(_step);
        _step = what;
    }

    private static void RequestNotificationPermission()
    {
        if (TargetApi.GetTargetApi() < AppConsts.PostNotificationsMinApi) return;
        if (Application.HasPermission(AppConsts.PostNotificationsPermission)) return;
        Application.RequestPermission(AppConsts.PostNotificationsPermission);
    }

    /// <summary>
    /// 60 frames a second and no screen sleep. A debug build keeps the console log, which is the debug console on
    /// the desktop; a release build takes one finger only and writes only errors.
    /// </summary>
    public void SetAppParameters()
    {
        Application.TargetFrameRate = 60;
        Application.SleepTimeout = SleepTimeout.NeverSleep;
        if (Runtime.IsDebugBuild) return;
        Application.MultiTouchEnabled = false;
        ReleaseLog.KeepErrorsOnly(Runtime.Log);
    }

    /// <summary>Each field of <see cref="M"/> in turn, as soon as its manager is registered (at most 30 s each).</summary>
    public async Task PopulateManagers()
    {
        M.Game = await Managers.ResolveAsync<MGame>();
        M.World = await Managers.ResolveAsync<MWorld>();
        M.Data = await Managers.ResolveAsync<MData>();
        M.Config = await Managers.ResolveAsync<MConfig>();
        M.Gui = await Managers.ResolveAsync<MGui>();
        M.Vibrations = await Managers.ResolveAsync<MVibrations>();
        M.RateUs = await Managers.ResolveAsync<MRateUs>();
        M.Pool = await Managers.ResolveAsync<MPool>();
        M.Sound = await Managers.ResolveAsync<MSound>();
        M.Camera = await Managers.ResolveAsync<MCamera>();
        M.Advertising = await Managers.ResolveAsync<MAdvertising>();
        M.Analytics = await Managers.ResolveAsync<MAnalytics>();
    }

    /// <summary>Copies the stored sound, music and vibration settings into their managers, now and on every change.</summary>
    public void SetupManagersRules()
    {
        if (M.Data is not { } data)
        {
            KvxLog.LogError("Start-up: no data manager; the sound, music and vibration settings are not applied");
            return;
        }
        if (M.Vibrations is { } vibrations)
            _lifetimeDisposables.Add(data.VibrationEnabled.Subscribe(vibrations, static (on, v) => v.VibrationsEnabled.Value = on));
        else
            KvxLog.LogError("Start-up: no vibration manager; the vibration setting is not applied");
        if (M.Sound is { } sound)
        {
            _lifetimeDisposables.Add(data.SoundEnabled.Subscribe(sound, static (on, s) => s.SoundEnabled.Value = on));
            _lifetimeDisposables.Add(data.MusicEnabled.Subscribe(sound, static (on, s) => s.MusicEnabled.Value = on));
        }
        else
        {
            KvxLog.LogError("Start-up: no sound manager; the sound and music settings are not applied");
        }
    }

    private static Task LoadLevel()
    {
        if (M.World is { } world) return world.LoadLevel();
        KvxLog.LogError("Start-up: no world manager; no level is loaded");
        return Task.CompletedTask;
    }

    private static void OpenScreens()
    {
        if (M.Gui?.GuiManager.Value is not { } gui)
        {
            KvxLog.LogError("Start-up: no screen manager; no screen is opened");
            return;
        }
        gui.TryGetOrCreate<TopPanel>(DisplayMode.Persistent);
        gui.TryGetOrCreate<OfflineIncomeScreen>(DisplayMode.Persistent);
        gui.TryGetOrCreate<GameScreen>(DisplayMode.Screen);
    }

    /// <summary>
    /// Counts the frames' time until the SDK reports, leaving out the time the privacy pop-up or a consent form is
    /// up: that is the player reading, not the SDK keeping silent.
    /// </summary>
    private async Task WarnWhileSdkIsSilent()
    {
        var silent = 0f;
        try
        {
            while (!_sdkReported && silent < SdkSilenceLimit)
            {
                await Frames.NextFrame(_destroyed.Token);
                if (!QuorventPrivacyPolicy.IsPlayerReading) silent += Time.UnscaledDeltaTime;
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!_sdkReported)
            KvxLog.LogError($"Start-up has waited {SdkSilenceLimit:0} s for the publisher SDK to report its initialisation; the game starts when it does");
    }
}
