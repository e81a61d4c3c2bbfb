using Kelvane.Gui;

namespace Kelvane.Drovanel.UI;

/// <summary>An empty screen kept for the screen set; the game never opens it.</summary>
public class LobbyScreen : GuiController;
