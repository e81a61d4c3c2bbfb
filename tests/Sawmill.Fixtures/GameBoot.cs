using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.UI;
using Sawmill.Engine;
using Sawmill.Game.Content;

namespace Sawmill.Fixtures;

/// <summary>The start of the fixtures that boot the whole game: a store past the tutorial, and a hook to direct it.</summary>
internal static class GameBoot
{
    /// <summary>Past the tutorial, with a few logs, at level 6 (the gift widget shows); gives the boot scene's name.</summary>
    public static string Register(GameRuntime runtime, Action direct)
    {
        runtime.Prefs.SetInt("CollectorData", 6);
        runtime.Prefs.SetInt("TutorialStage", 99);
        runtime.Prefs.SetString("ProgressData", """{"2":2,"3":1}""");
        runtime.AddHook(FramePhase.Update, direct);
        return BootScene.Name;
    }

    public static bool IsGameScreenUp => AppCore.AppInitialized && M.Gui?.TryGet<GameScreen>() != null;
}
