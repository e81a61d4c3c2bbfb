/*
 * Stores a player, boots the game from its boot scene and polls on each update until the cheats
 * screen exists. After a settling delay it opens the panel once, and Unfinished then waits a
 * little longer before reporting success.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.UI;
using Sawmill.Engine;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk.Debugging;

namespace Sawmill.Fixtures;

/// <summary>The whole game booted as a debug build, with the SDK debug panel open on "Privacy Policy" and its widget in sight.</summary>
internal sealed class SdkPanelFixture : IFixture
{
    private const double SettleSeconds = 2.5;
    private const double HoldSeconds = 0.6;

    private GameRuntime? _runtime;
    /// <summary>
    /// Both times use unscaled seconds, and -1 means not yet. If the game is ready at 10.0, the
    /// panel opens on the first update from 12.5, and Unfinished turns null 0.6 s after that
    /// opening.
    /// </summary>
    private double _readyAt = -1;
    private double _openedAt = -1;

    public int MinimumFrames => 60;

    public bool IsDebugBuild => true;

    public string? Unfinished => _openedAt < 0
        ? "the game never came up"
        : _runtime!.Time.UnscaledTime - _openedAt < HoldSeconds ? "the panel was not drawn yet" : null;

    public void Build(GameRuntime runtime) { }

    public string Register(GameRuntime runtime, string name)
    {
        _runtime = runtime;
        // Preferences are set before the boot scene's name is returned, so the game starts with
        // them.
        runtime.Prefs.SetInt("CollectorData", 6);
        runtime.Prefs.SetInt("TutorialStage", 99);
        runtime.AddHook(FramePhase.Update, Direct);
        return BootScene.Name;
    }

    private void Direct()
    {
        if (_openedAt >= 0 || _runtime == null || !AppCore.AppInitialized || M.Gui?.TryGet<CheatsScreen>() == null) return;
        var now = _runtime.Time.UnscaledTime;
        if (_readyAt < 0) _readyAt = now;
        if (now - _readyAt < SettleSeconds) return;
        _openedAt = now;
        var panel = QVSDKDebug.Instance;
        panel.OpenTab("Privacy Policy");
        panel.SetDebugActive(true);
    }
}
