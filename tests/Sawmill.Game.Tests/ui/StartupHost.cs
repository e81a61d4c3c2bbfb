using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Game.Startup;
using Sawmill.Game.Tests.Foundation;
using Logger = Sawmill.Engine.Diagnostics.Logger;

namespace Sawmill.Game.Tests.Ui;

/// <summary>
/// The game as the desktop composes it, on the test host: the shipped assets, memory stores, a captured log and a
/// data directory of its own, where the remote configuration finds nothing to fetch; the boot scene starts it.
/// </summary>
internal sealed class StartupHost : IDisposable
{
    private readonly TempDirectory _data = new();
    private readonly ComposedGame _game;

    /// <param name="systems">The systems start-up creates; the game's whole list when null.</param>
    public StartupHost(bool debugBuild = true, Action<StartupHost>? beforeStart = null, IReadOnlyList<Type>? systems = null)
    {
        ClearRegistry();
        var log = new Logger(Log);
        _game = GameComposition.Compose(new GameCompositionOptions
        {
            Log = log,
            Paths = new GameDataPaths(_data.Path, log),
            IsDebugBuild = debugBuild,
            Prefs = new MemoryPreferenceStore(),
            PlatformPrefs = new MemoryPreferenceStore(),
            ExceptionSink = (ex, what) => log.Error($"{what}: {ex}"),
        });
        Runtime = _game.Runtime;
        UiSystem.Get(Runtime).SetScreenSize(1080, 1920);
        if (systems != null) Ostrel.Core.SystemsContainer.Instance!.CreationOrder = systems;
        beforeStart?.Invoke(this);
        _game.Start();
    }

    /// <summary>The HUD's own systems, for tests that drive it with stand-ins instead of the production line.</summary>
    public static IReadOnlyList<Type> HudSystems =>
        [.. Ostrel.Core.SystemCreationOrder.Game.Where(t => Ostrel.Core.SystemTagsAttribute.Of(t).Contains(Ostrel.Core.GameSystemTags.Hud))];

    public GameRuntime Runtime { get; }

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
        _game.Dispose();
        _data.Dispose();
    }

    // The registry belongs to the thread, and a test before this one on the same thread left its game's managers in
    // it: a wait on them must see this game's, which start-up fills afresh.
    private static void ClearRegistry()
    {
        M.Game = null;
        M.World = null;
        M.Data = null;
        M.Config = null;
        M.Sound = null;
        M.Vibrations = null;
        M.RateUs = null;
        M.Pool = null;
        M.Gui = null;
        M.Camera = null;
        M.Analytics = null;
        M.Advertising = null;
    }
}
