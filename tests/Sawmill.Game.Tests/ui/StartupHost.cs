using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Modules.Notifications;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Game.Startup;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Services.Consent;
using Logger = Sawmill.Engine.Diagnostics.Logger;

namespace Sawmill.Game.Tests.Ui;

/// <summary>
/// The game as the desktop composes it, on the test host: the shipped assets, memory stores, a captured log and a
/// data directory of its own, where the remote configuration finds nothing to fetch; the boot scene starts it. The
/// privacy pop-up and the consent form are answered by the accept preset unless a test about consent asks otherwise.
/// </summary>
internal sealed class StartupHost : IDisposable
{
    private readonly TempDirectory? _data;
    private readonly ComposedGame _game;

    /// <param name="systems">The systems start-up creates; the game's whole list when null.</param>
    /// <param name="prefs">The store to start from, such as a first run's for a second one; an empty memory store when null.</param>
    /// <param name="clock">The wall clock; the machine's when null.</param>
    /// <param name="dataDir">The data directory, for a second run over the first one's; a temporary one when null.</param>
    /// <param name="watchdog">Whether the not-responding watchdog runs, as on the desktop.</param>
    /// <param name="consent">Who answers the pop-up and the form.</param>
    /// <param name="consentPlatform">The consent platform's region, latency and faults; the desktop's when null.</param>
    /// <param name="platformPrefsFile">Prepares the platform's preference file, which the desktop's store then reads.</param>
    /// <param name="adNetwork">The simulated ad network's options, for a game with ads; none (ad-free) when null.</param>
    /// <param name="remoteConfig">What the remote configuration fetches, as the file's JSON; nothing when null.</param>
    public StartupHost(bool debugBuild = true, Action<StartupHost>? beforeStart = null, IReadOnlyList<Type>? systems = null,
        IPreferenceStore? prefs = null, TimeProvider? clock = null, int? seed = null, string? dataDir = null, bool watchdog = false,
        ConsentPreset consent = ConsentPreset.Accept, ConsentPlatformOptions? consentPlatform = null,
        Action<GameDataPaths>? platformPrefsFile = null, Sawmill.Services.Ads.AdNetworkOptions? adNetwork = null, string? remoteConfig = null)
    {
        var log = new Logger(Log);
        if (dataDir == null) _data = new TempDirectory();
        var paths = new GameDataPaths(dataDir ?? _data!.Path, log);
        platformPrefsFile?.Invoke(paths);
        if (remoteConfig != null) File.WriteAllText(paths.RemoteConfigFile, remoteConfig);
        _game = GameComposition.Compose(new GameCompositionOptions
        {
            Log = log,
            Paths = paths,
            IsDebugBuild = debugBuild,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            // A test that prepares the platform's file gets the desktop's store over it.
            PlatformPrefs = platformPrefsFile == null ? new MemoryPreferenceStore() : null,
            RecordRun = Sawmill.Services.Records.RecordRun.NewId(),
            ExceptionSink = (ex, what) => log.Error($"{what}: {ex}"),
            WallClock = clock ?? TimeProvider.System,
            Random = seed is { } s ? new RandomSource(s) : null,
            // Store pages and links open nothing on the test machine: they are recorded.
            Urls = new UrlOpener(Launches, HostOs.Linux),
            Watchdog = watchdog,
            ConsentPreset = consent,
            Consent = consentPlatform ?? new ConsentPlatformOptions(),
            AdNetwork = adNetwork,
        });
        Runtime = _game.Runtime;
        SetScreenSize(1080, 1920);
        if (systems != null) Ostrel.Core.SystemsContainer.Instance!.CreationOrder = systems;
        beforeStart?.Invoke(this);
        _game.Start();
    }

    /// <summary>The HUD's own systems, for tests that drive it with stand-ins instead of the production line.</summary>
    public static IReadOnlyList<Type> HudSystems =>
        [.. Ostrel.Core.SystemCreationOrder.Game.Where(t => Ostrel.Core.SystemTagsAttribute.Of(t).Contains(Ostrel.Core.GameSystemTags.Hud))];

    public GameRuntime Runtime { get; }

    /// <summary>What the game asked the system to open.</summary>
    public Sawmill.Game.Tests.Sdk.RecordingLauncher Launches { get; } = new();

    /// <summary>The host's notifications file, in its own data directory; it exists once a focus loss scheduled something.</summary>
    public string NotificationsPath => _game.Paths.NotificationsFile;

    public ComposedGame Game => _game;

    /// <summary>The window's size, as the window sets it: the platform's screen and the interface's.</summary>
    public void SetScreenSize(int width, int height)
    {
        Runtime.Platform.Screen.SetSize(width, height);
        UiSystem.Get(Runtime).SetScreenSize(width, height);
    }

    public CaptureSink Log { get; } = new();

    public IReadOnlyList<string> Errors => Log.Errors.Select(e => RichText.StripColorTags(e.Message)).ToList();

    /// <summary>One frame; cuts away at a worker come back first, as they do within a window's frame.</summary>
    public void Step(float deltaTime = 1f / 60f)
    {
        Production.ProductionHost.WaitForCuts(Runtime);
        Runtime.Step(deltaTime);
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float seconds = 10f)
    {
        for (var t = 0f; t < seconds && !condition(); t += 1f / 60f) Step();
        Assert.True(condition(), $"not reached within {seconds} s");
    }

    public void StepFor(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) Step();
    }

    public bool AppInitialized => AppCore.AppInitialized;

    /// <summary>Where a UI node's centre is on the screen.</summary>
    public static Vector2 Centre(Transform node)
    {
        var rect = (RectTransform)node;
        return rect.LocalToScreen(rect.Rect.Center);
    }

    /// <summary>A tap: pressed for one frame, released the next.</summary>
    public static void Click(StartupHost host, Vector2 at)
    {
        host.Runtime.Input.SetPointer(at, true);
        host.Step();
        host.Runtime.Input.SetPointer(at, false);
        host.Step();
    }

    public static void Click(StartupHost host, Transform node) => Click(host, Centre(node));

    /// <summary>A tap on the button's centre would reach it: nothing covers it and it takes touches.</summary>
    public static bool TakesTouch(Button button) =>
        button.IsInteractable() && UiSystem.Get(button.Runtime).Raycast(Centre(button.Transform)) == button.TargetGraphic;

    public void Dispose()
    {
        _game.Dispose();
        _data?.Dispose();
    }
}
