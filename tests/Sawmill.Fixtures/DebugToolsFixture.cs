using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.UI;
using Sawmill.Engine;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk.Debugging;

namespace Sawmill.Fixtures;

/// <summary>
/// The whole game booted as a debug build with one of its debug tools open once it is up: the cheat menu in the
/// resources folder, locked, with the field of a typed cheat showing a value; or the SDK panel on "Privacy Policy"
/// with its widget in sight.
/// </summary>
internal sealed class DebugToolsFixture(DebugToolsFixture.View view) : IFixture
{
    public enum View
    {
        CheatMenu,
        SdkPanel,
    }

    private const double SettleSeconds = 2.5;
    private const double HoldSeconds = 0.6;

    private GameRuntime? _runtime;
    private double _readyAt = -1;
    private double _openedAt = -1;

    public int MinimumFrames => 60;

    public bool IsDebugBuild => true;

    public string? Unfinished => _openedAt < 0
        ? "the game or its cheats never came up"
        : _runtime!.Time.UnscaledTime - _openedAt < HoldSeconds ? $"the {view} was not drawn yet" : null;

    public void Build(GameRuntime runtime) { }

    public string Register(GameRuntime runtime, string name)
    {
        _runtime = runtime;
        runtime.Prefs.SetInt("CollectorData", 6);
        runtime.Prefs.SetInt("TutorialStage", 99);
        runtime.AddHook(FramePhase.Update, Direct);
        return BootScene.Name;
    }

    private void Direct()
    {
        if (_openedAt >= 0 || _runtime == null || !AppCore.AppInitialized || !CheatLogic.Instance.IsBuilt) return;
        if (M.Gui?.TryGet<GameScreen>() == null || M.Gui.TryGet<CheatsScreen>() is not { } screen) return;
        var now = _runtime.Time.UnscaledTime;
        if (_readyAt < 0) _readyAt = now;
        if (now - _readyAt < SettleSeconds) return;
        _openedAt = now;
        if (view == View.SdkPanel)
        {
            var panel = QVSDKDebug.Instance;
            panel.OpenTab("Privacy Policy");
            panel.SetDebugActive(true);
            return;
        }
        screen.OnCheatMenu();
        var menu = screen.CurrentMenu!;
        var resources = CheatLogic.Instance.RootItem.Items.Single(i => i.Title == CheatLogic.ResourcesTitle);
        menu.OnForward(resources);
        menu.OnLockMenu();
        menu.EnableInputMode(resources.Items.Single(i => i.Title == "Добавить N Монет"));
        menu.InputText.Text = "2500";
    }
}
