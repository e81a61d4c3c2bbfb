using Kelvane.Gui;

namespace Kelvane.Drovanel.UI;

/// <summary>The persistent panel along the top of the screen, over every full screen.</summary>
public class TopPanel : GuiController;
