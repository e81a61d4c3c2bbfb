using Kelvane.Gui;

namespace Kelvane.Drovanel.Cheats;

/// <summary>The persistent screen of the cheat menu, opened by start-up in debug builds only.</summary>
public class CheatsScreen : GuiController;
