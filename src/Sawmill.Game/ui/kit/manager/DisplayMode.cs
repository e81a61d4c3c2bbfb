namespace Kelvane.Gui;

/// <summary>How a screen is opened: what happens to the screens already open and whether it gets a canvas of its own.</summary>
public enum DisplayMode
{
    /// <summary>Stays open under everything else; never hidden or closed by other screens.</summary>
    Persistent = 0,

    /// <summary>A full screen; opening one closes every other one.</summary>
    Screen = 1,

    /// <summary>A dialog that hides the dialogs already open.</summary>
    DialogAddFront = 2,

    /// <summary>A dialog that hides, then closes, the dialogs already open.</summary>
    DialogCloseOthers = 3,

    /// <summary>A dialog that hides the open full screens and the open dialogs.</summary>
    DialogHideScreen = 4,

    /// <summary>A dialog that leaves everything open and visible.</summary>
    Dialog = 5,
}

public static class DisplayModes
{
    /// <summary>The dialog modes: the screen sits in a canvas of its own above the others, with the modal blocker under it.</summary>
    public static bool IsDialog(DisplayMode mode) => mode is >= DisplayMode.DialogAddFront and <= DisplayMode.Dialog;

    public static bool IsScreen(DisplayMode mode) => mode == DisplayMode.Screen;
}

/// <summary>One entry of the screen stack: the open screen and the mode it was opened with.</summary>
public sealed class DisplayVO(GuiControllerBase controller, DisplayMode displayMode)
{
    public GuiControllerBase Controller { get; } = controller;

    public DisplayMode DisplayMode { get; } = displayMode;

    public bool IsDialog => DisplayModes.IsDialog(DisplayMode);
}
