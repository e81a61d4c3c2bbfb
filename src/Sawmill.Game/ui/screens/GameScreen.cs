using Kelvane.Gui;
using R3;

namespace Kelvane.Drovanel.UI;

/// <summary>The main screen of the production view, opened by start-up as a full screen; showing it starts the round.</summary>
public class GameScreen : GuiController
{
    public override async Task Init()
    {
        await base.Init();
        M.Game?.OnRoundStarted.Execute(Unit.Default);
    }
}
