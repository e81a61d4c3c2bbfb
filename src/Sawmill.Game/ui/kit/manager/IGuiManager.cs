namespace Kelvane.Gui;

/// <summary>
/// The only way in to the screens: every screen is opened, found and closed through this interface, on the main
/// thread. Opened screens form one ordered stack, bottom first.
/// </summary>
public interface IGuiManager
{
    /// <summary>Back-key presses of the attached listener; without a listener nothing is added.</summary>
    event Action OnBackButton;

    /// <summary>The top of the stack changed; the argument is the last entry's screen, or null.</summary>
    event Action<GuiControllerBase?> TopChanged;

    /// <summary>A screen entered (true) or left (false) the stack.</summary>
    event Action<GuiControllerBase, bool> OnGuiStackChanged;

    /// <summary>Offers the back key to the screens from the top down, until one takes it.</summary>
    void OnAndroidBackButtonPressed();

    /// <summary>Takes the lock only when <paramref name="priority"/> is at least the last accepted one.</summary>
    void DisableBackButtonProcessing(bool value, int priority);

    void DisableBackButtonProcessing(bool disable);

    /// <summary>The newest name of the history, or the empty text before the first show.</summary>
    string LastOpenedGui { get; }

    /// <summary>Class names of the screens opened through the generic show, newest first, at most ten; null before the first.</summary>
    List<string>? OpenedGui { get; }

    /// <summary>Every stacked screen that is a <typeparamref name="T"/>, in stack order.</summary>
    List<T> GetAll<T>() where T : class;

    /// <summary>The first stacked screen, from the bottom, that is a <typeparamref name="T"/>.</summary>
    T? TryGet<T>() where T : class;

    /// <summary>
    /// Calls back with the first stacked <typeparamref name="T"/>. Without waiting, nothing happens when there is
    /// none; with waiting, the manager looks every frame until one is stacked (no time-out).
    /// </summary>
    void TryGet<T>(Action<T> callback, bool waitForController = false) where T : class;

    /// <summary>The stacked <typeparamref name="T"/>, else a new one shown in <paramref name="mode"/>.</summary>
    T? TryGetOrCreate<T>(DisplayMode mode = DisplayMode.DialogAddFront) where T : GuiControllerBase;

    /// <summary>As the one-argument form; <paramref name="init"/> runs only for a newly shown screen.</summary>
    T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? init) where T : GuiControllerBase;

    /// <summary>The first stacked screen whose class is, derives from or implements <paramref name="type"/>.</summary>
    GuiControllerBase? TryGet(Type type);

    T? Show<T>(DisplayMode mode = DisplayMode.DialogAddFront) where T : GuiControllerBase;

    /// <summary>Opens a new <typeparamref name="T"/>, runs <paramref name="init"/> on it, records it and reports it.</summary>
    T? Show<T>(DisplayMode mode, Action<T>? init) where T : GuiControllerBase;

    /// <summary>Opens a new screen of that class, without the log line, init, history and stack event of the generic form.</summary>
    GuiControllerBase? Show(Type type, DisplayMode mode);

    GuiControllerBase? GetStackLast();

    GuiControllerBase? GetStackLast(DisplayMode mode);

    List<GuiControllerBase> GetStack(DisplayMode mode);

    /// <summary>True while a stacked screen sits in a canvas of its own (a dialog).</summary>
    bool HasOpenWindows();

    /// <summary>True while any entry was opened in a dialog mode.</summary>
    bool ModalWindowOpened();

    int GetCurrentMaxSortingOrder();

    void ShowAlert(string message);

    void ShowWarning(string message, float delay = -1f);

    void ShowMessage(string message);

    void ShowConnection(bool connecting, string message = "");

    void Close(GuiControllerBase? controller, bool animate = true);

    void Close<T>() where T : class;

    void CloseAll();

    void CloseAll(Func<GuiControllerBase, bool> predicate);

    void ImmediatelyCloseAllExcept(IReadOnlyCollection<Type>? types);

    void CloseAllExcept(IReadOnlyCollection<Type>? types);

    void CloseAllDialogs();
}
