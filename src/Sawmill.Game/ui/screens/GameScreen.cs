using Kelvane.Drovanel.Components.UI;
using Kelvane.Gui;
using R3;

namespace Kelvane.Drovanel.UI;

/// <summary>The production view's screen with the HUD; its initialisation publishes the HUD and starts the round.</summary>
public class GameScreen : GuiController
{
    public CUIMediator Mediator { get; set; } = null!;

    public override async Task Init()
    {
        await base.Init();
        if (M.World != null) M.World.UIMediator = Mediator;
        M.Game?.OnRoundStarted.Execute(Unit.Default);
    }
}
