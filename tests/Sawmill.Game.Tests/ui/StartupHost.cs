using System.Numerics;
using Kelvane.Drovanel.AppCore;
using Kelvane.Modules.Notifications;
using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk;
using Sawmill.Services.RemoteConfig;
using Logger = Sawmill.Engine.Diagnostics.Logger;

namespace Sawmill.Game.Tests.Ui;

/// <summary>
/// The game as the desktop composes it, on the test host: the shipped assets, memory stores, a captured log and
/// the SDK without a remote-configuration backend; the boot scene starts it.
/// </summary>
internal sealed class StartupHost : IDisposable
{
    /// <param name="systems">The systems start-up creates; the game's whole list when null.</param>
    /// <param name="prefs">The store to start from; an empty memory store when null.</param>
    /// <param name="clock">The wall clock; the machine's when null.</param>
    public StartupHost(bool debugBuild = true, Action<StartupHost>? beforeStart = null, IReadOnlyList<Type>? systems = null,
        IPreferenceStore? prefs = null, TimeProvider? clock = null, int? seed = null)
    {
        var log = new Logger(Log);
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Log = log,
            IsDebugBuild = debugBuild,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Assets = new AssetStore(log),
            ExceptionSink = (ex, what) => log.Error($"{what}: {ex}"),
            WallClock = clock ?? TimeProvider.System,
            Random = seed is { } s ? new RandomSource(s) : null,
            // Store pages and links open nothing on the test machine: they are recorded.
            Platform = new PlatformServices(urls: new UrlOpener(Launches, HostOs.Linux)),
        });
        // Reminders scheduled at a focus loss go to a file of the host's own.
        NotificationFile.Use(Runtime, NotificationsPath);
        UiSystem.Get(Runtime).SetScreenSize(1080, 1920);
        // A backend with nothing to fetch: the remote values stay at their defaults, as on a first run offline.
        var backend = new CloudRemoteConfig(
            new CloudRemoteConfigOptions { SourceFile = Path.Combine(Path.GetTempPath(), $"sawmill-none-{Guid.NewGuid():N}.json") },
            TimeProvider.System, log);
        QuorventStartup.Register(Runtime, new QuorventEnvironment
        {
            Log = log,
            Preferences = Runtime.Prefs,
            Assets = Runtime.Assets,
            RemoteConfigClient = backend,
        });
        GameContent.Register(Runtime);
        if (systems != null) Ostrel.Core.SystemsContainer.Instance!.CreationOrder = systems;
        beforeStart?.Invoke(this);
        Runtime.Start(BootScene.Name);
    }

    /// <summary>The HUD's own systems, for tests that drive it with stand-ins instead of the production line.</summary>
    public static IReadOnlyList<Type> HudSystems =>
        [.. Ostrel.Core.SystemCreationOrder.Game.Where(t => Ostrel.Core.SystemTagsAttribute.Of(t).Contains(Ostrel.Core.GameSystemTags.Hud))];

    public GameRuntime Runtime { get; }

    /// <summary>What the game asked the system to open.</summary>
    public Sawmill.Game.Tests.Sdk.RecordingLauncher Launches { get; } = new();

    /// <summary>The host's notifications file; it exists once a focus loss scheduled something.</summary>
    public string NotificationsPath { get; } = Path.Combine(Path.GetTempPath(), $"sawmill-notifications-{Guid.NewGuid():N}.json");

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

    public void Dispose()
    {
        Runtime.Dispose();
        if (File.Exists(NotificationsPath)) File.Delete(NotificationsPath);
    }
}
