using Kelvane.Gui;

namespace Kelvane.Drovanel.UI;

/// <summary>The persistent screen of the income earned while the game was closed; start-up opens it once.</summary>
public class OfflineIncomeScreen : GuiController;
