/*
 * Keeps the open screens in one bottom-first list and mirrors its order in the sibling order under
 * the static canvas. A typed show runs Show<T>, then Show by type, which makes room and takes an
 * instance from the kept screens or the factory, then InitController, which parents it, puts it on
 * the stack and places the blocker; only afterwards come the caller's init, the history and
 * OnGuiStackChanged. Close takes an entry off the same list and later re-shows what was hidden.
 * ManagerInitialization must have run to its end before a screen can open. Back-key presses and
 * fades run beside the stack through the listener and the two fade commands.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Gui.Widgets;
using Pool = Sawmill.Engine.Pools.Pool;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Pools;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

/// <summary>
/// The screen manager. Every screen is spawned from the interface pool, placed under the static canvas, kept in one
/// ordered stack with the mode it was opened in, and returned to the pool when it closes. The manager publishes
/// itself in <see cref="GuiManager"/> once it has initialised; the game reaches it only through <see cref="IGuiManager"/>.
/// </summary>
public sealed partial class MGui : Manager<MGui>, IGuiManager, IBackKeyTaker, IDisposable
{
    private const int HistoryLength = 10;

    /// <summary>
    /// Bottom first. Close removes entries from this list, so loops that call it walk a copy made
    /// with ToArray.
    /// </summary>
    private readonly List<DisplayVO> _guiStack = new();
    // Screens that stay when closed wait here, deactivated, for their next show.
    private readonly Dictionary<Type, GuiControllerBase> _keptScreens = new();
    private MPool? _pool;
    private Pool? _guiPool;
    private Transform? _root;
    /// <summary>
    /// Assigned after _guiPool and _root, so a non-null factory means both of those are set. Show
    /// tests only this field and relies on that order.
    /// </summary>
    private GuiFactory? _factory;
    /// <summary>
    /// One blocker shared by the open dialogs: made when a dialog opens and none exists, moved by
    /// UpdateModal, and given back once the last dialog has closed.
    /// </summary>
    private SceneObject? _modal;
    private BackButtonListener? _backButtonListener;
    /// <summary>
    /// Shared by both fades, so starting either one first stops the other.
    /// </summary>
    private Tween _fadeTweener;
    /// <summary>
    /// The priority of the last accepted request. It starts at 0 and never falls, because lower
    /// requests are refused.
    /// </summary>
    private int _priorityOfDisableBackButtonProcessing;

    /// <summary>
    /// The stack joins the takers at construction, before initialisation; while it is empty it
    /// declines the key and the press passes on.
    /// </summary>
    public MGui() => BackKeyTakers.Add(BackKeyOrder.Screens, this);

    /// <summary>Who hears the back key, in order: the full-screen overlays that have added themselves, then the stack.</summary>
    public BackKeyTakers BackKeyTakers { get; } = new();

    /// <summary>When true, a fade-in also makes the fade layer catch touches.</summary>
    public ReactiveProperty<bool> IsFadeEffectBlocking { get; } = new(false);

    /// <summary>Fades the fade layer to opaque over the duration (seconds, unscaled), then runs the action.</summary>
    public ReactiveCommand<(float Duration, Action? Completed)> FadeIn { get; } = new();

    /// <summary>Fades the fade layer to transparent over the duration (seconds, unscaled), then runs the action.</summary>
    public ReactiveCommand<(float Duration, Action? Completed)> FadeOut { get; } = new();

    /// <summary>The manager itself once it has initialised.</summary>
    public ReactiveProperty<IGuiManager?> GuiManager { get; } = new(null);

    /// <summary>Set in the scene: the parent of every screen, holding the fade layer.</summary>
    public StaticCanvas? StaticCanvas { get; set; }

    /// <summary>Set in the scene; the manager does not read it.</summary>
    public DynamicCanvas? DynamicCanvas { get; set; }

    /// <summary>The source of back-key presses; attaching one routes them to the takers.</summary>
    public BackButtonListener? BackButtonListener
    {
        get => _backButtonListener;
        // Unhooks the old listener before hooking the new one, so setting the same listener twice
        // still delivers each press once.
        set
        {
            if (_backButtonListener != null) _backButtonListener.OnBackButton -= OnAndroidBackButtonPressed;
            _backButtonListener = value;
            if (value != null) value.OnBackButton += OnAndroidBackButtonPressed;
        }
    }

    /// <summary>
    /// Carries the last stack entry, or null when the stack is empty. On opening it fires before
    /// the caller's init has run, and it does not fire when a full screen slides in beneath a
    /// persistent one.
    /// </summary>
    public event Action<GuiControllerBase?>? TopChanged;

    /// <summary>
    /// True when a screen has opened, raised by Show&lt;T&gt; after init; false when it has closed.
    /// Opening through Show by type or UiShow does not raise it.
    /// </summary>
    public event Action<GuiControllerBase, bool>? OnGuiStackChanged;

    public event Action OnBackButton
    {
        add
        {
            if (_backButtonListener != null) _backButtonListener.OnBackButton += value;
        }
        remove
        {
            if (_backButtonListener != null) _backButtonListener.OnBackButton -= value;
        }
    }

    /// <summary>
    /// Class names of opened screens, newest first, null until the first Show&lt;T&gt;. Closing a
    /// screen does not remove its name, and a class opened twice is listed twice.
    /// </summary>
    public List<string>? OpenedGui { get; private set; }

    public string LastOpenedGui => OpenedGui is { Count: > 0 } history ? history[0] : string.Empty;

    /// <summary>The blocker while one is spawned.</summary>
    public SceneObject? ModalObject => _modal;

    /// <summary>The stack, bottom first.</summary>
    public IReadOnlyList<DisplayVO> Stack => _guiStack;

    protected override async Task ManagerInitialization()
    {
        // Each missing piece is logged and ends the method early. _factory then stays null, so
        // later shows log an error and return null instead of failing halfway.
        await base.ManagerInitialization();
        _pool = await Managers.ResolveAsync<MPool>();
        if (_pool?.GUIPool == null)
        {
            KvxLog.LogError("MGui: the pool manager or its interface pool is missing; no screen can open");
            return;
        }
        _guiPool = _pool.GUIPool;
        if (StaticCanvas == null)
        {
            KvxLog.LogError("MGui: no static canvas is set; no screen can open");
            return;
        }
        _root = StaticCanvas.Transform;
        _factory = GuiFactory.TryCreate(Runtime);
        if (_factory == null)
        {
            KvxLog.LogError($"MGui: no pool named \"{MPool.GuiPoolName}\" is registered; no screen can open");
            return;
        }
        // The manager is passed as state, so the static lambdas capture nothing. The subscriptions
        // live in LifetimeDisposables, which Dispose clears.
        LifetimeDisposables.Add(FadeIn.Subscribe(this, static (fade, gui) => gui.StartFadeIn(fade.Duration, fade.Completed)));
        LifetimeDisposables.Add(FadeOut.Subscribe(this, static (fade, gui) => gui.StartFadeOut(fade.Duration, fade.Completed)));
        // Published last, so whoever waits on this property gets a manager that can already open
        // screens and fade.
        GuiManager.Value = this;
    }

    // ----- opening -----

    public T? Show<T>(DisplayMode mode = DisplayMode.DialogAddFront) where T : GuiControllerBase => Show<T>(mode, null);

    /// <summary>
    /// Init runs when the screen is already on the stack, its opening animation has been started
    /// and TopChanged may have fired; only OnGuiStackChanged waits for it. Returns null, without
    /// calling init, when the screen could not be made.
    /// </summary>
    public T? Show<T>(DisplayMode mode, Action<T>? init) where T : GuiControllerBase
    {
        KvxLog.Log(string.Format("Show GUI: {0} with mode {1}", typeof(T).Name, mode));
        var screen = UiShow<T>(mode);
        if (screen == null) return null;
        init?.Invoke(screen);
        screen.Transform.LocalRotation = Quaternion.Identity;
        // By now InitController has taken the other dialogs off the stack. The blocker's order is
        // derived from the dialog's canvas, so it has to be worked out again after the dialog's
        // order is reset.
        if (mode == DisplayMode.DialogCloseOthers && screen is GuiController controller)
        {
            controller.ResetSortingOrder();
            UpdateModal();
        }
        OpenedGui ??= new List<string>();
        OpenedGui.Insert(0, screen.GetType().Name);
        // With ten names held, the insert makes eleven and the oldest, at index 10, is dropped.
        if (OpenedGui.Count > HistoryLength) OpenedGui.RemoveAt(OpenedGui.Count - 1);
        OnGuiStackChanged?.Invoke(screen, true);
        return screen;
    }

    /// <summary>
    /// Opens without init, history entry or OnGuiStackChanged, which belong to Show&lt;T&gt;.
    /// </summary>
    public T? UiShow<T>(DisplayMode mode) where T : GuiControllerBase => Show(typeof(T), mode) as T;

    public GuiControllerBase? Show(Type type, DisplayMode mode)
    {
        if (_factory == null)
        {
            KvxLog.LogErrorFormat("MGui is not initialised; {0} cannot open", type.FullName);
            return null;
        }
        // Other full screens are dealt with before the new screen joins the stack, so it cannot be
        // hidden or closed itself. DialogHideScreen leaves them on the stack, hidden, so that
        // AfterClose can bring the last one back when no dialog is left; Screen closes them.
        if (mode == DisplayMode.DialogHideScreen)
        {
            foreach (var entry in _guiStack)
                if (entry.DisplayMode == DisplayMode.Screen) entry.Controller.Hide(true);
        }
        else if (mode == DisplayMode.Screen)
        {
            foreach (var entry in _guiStack.ToArray())
                if (entry.DisplayMode == DisplayMode.Screen) Close(entry.Controller, animate: true);
        }

        // A screen kept after its last close is reused with its state; otherwise the factory
        // supplies an instance.
        var instance = TakeKeptScreen(type) ?? _factory.CreateGuiObject(type);
        if (instance == null) return null;
        // The instance must carry the requested component; if it does not, it goes back to the
        // pool and nothing reaches the stack.
        if (instance.GetComponent(type) is not GuiControllerBase screen)
        {
            KvxLog.LogErrorFormat("The template of {0} carries no {0}", type.FullName);
            _guiPool!.Despawn(instance);
            return null;
        }
        screen.AnimateOpen();
        InitController(instance, screen, mode);
        return screen;
    }

    /// <summary>
    /// A screen already on the stack is returned as it is, even if hidden, and the mode is then
    /// ignored.
    /// </summary>
    public T? TryGetOrCreate<T>(DisplayMode mode = DisplayMode.DialogAddFront) where T : GuiControllerBase =>
        TryGet<T>() ?? Show<T>(mode);

    /// <summary>
    /// Init runs only for a newly opened screen, not for one that was found.
    /// </summary>
    public T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? init) where T : GuiControllerBase =>
        TryGet<T>() ?? Show(mode, init);

    /// <summary>
    /// The new entry joins the stack only after the dialogs beneath have been hidden, so that loop
    /// cannot hide it.
    /// </summary>
    private void InitController(SceneObject instance, GuiControllerBase screen, DisplayMode mode)
    {
        SetEnvironment(screen);
        ResetRectTransform(instance);
        var entry = new DisplayVO(screen, mode);
        screen.Setup(mode);

        // Scanning from the bottom finds the lowest persistent entry, so inserting before it lands
        // beneath all of them.
        DisplayVO? persistent = null;
        foreach (var stacked in _guiStack)
        {
            if (stacked.DisplayMode != DisplayMode.Persistent) continue;
            persistent = stacked;
            break;
        }

        // In these modes the new dialog shows alone. The earlier ones stay on the stack, hidden,
        // and AfterClose re-shows the topmost when a dialog closes.
        if (mode is DisplayMode.DialogAddFront or DisplayMode.DialogCloseOthers or DisplayMode.DialogHideScreen)
        {
            foreach (var stacked in _guiStack)
                if (stacked.IsDialog) stacked.Controller.Hide(true);
        }

        if (mode == DisplayMode.Screen && persistent != null)
        {
            // Beneath the persistent screens, which stay on top of every full screen.
            _guiStack.Insert(_guiStack.IndexOf(persistent), entry);
            // The sibling order must follow the list, or the new screen would draw above the
            // persistent one. A stack of toast and dialog becomes screen, toast, dialog.
            instance.Transform.SetSiblingIndex(persistent.Controller.Transform.GetSiblingIndex());
        }
        else
        {
            _guiStack.Add(entry);
            // Not raised in the branch above, because inserting beneath a persistent screen leaves
            // the last entry unchanged.
            TopChanged?.Invoke(GetStackLast());
        }

        if (!entry.IsDialog) return;
        if (_modal == null) CreateModal();
        UpdateModal();
        if (mode != DisplayMode.DialogCloseOthers) return;
        // The others close only now that the new dialog is on the stack: their AfterClose still
        // finds a dialog, and so keeps the blocker and leaves the full screens as they are.
        foreach (var stacked in _guiStack.ToArray())
            if (stacked.IsDialog && stacked.Controller != screen) Close(stacked.Controller, animate: true);
    }

    private void SetEnvironment(GuiControllerBase screen)
    {
        if (screen is GuiController controller) controller.SetEnvironment(this);
    }

    private void ResetRectTransform(SceneObject instance)
    {
        // A pooled object can still carry the placement of its last use. Zero offsets make the
        // rectangle match its anchors. Rotation is not touched here; Show<T> and InitModal reset
        // it.
        var transform = instance.Transform;
        transform.SetParent(_root, worldPositionStays: false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        if (transform is RectTransform rt)
        {
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
    }

    private SceneObject? TakeKeptScreen(Type type)
    {
        // The entry leaves the dictionary whether or not its object is still alive, so a dead one
        // is forgotten and the caller turns to the factory. Despawn files screens under their
        // exact class, so a base type finds nothing here.
        if (!_keptScreens.Remove(type, out var kept) || !kept.SceneObject.IsAlive) return null;
        kept.SceneObject.SetActive(true);
        return kept.SceneObject;
    }

    // ----- the blocker -----

    private void CreateModal()
    {
        _modal = _factory!.CreateModalObject();
        if (_modal != null) ResetRectTransform(_modal);
    }

    /// <summary>Puts the blocker directly under the topmost dialog, its canvas one below that dialog's.</summary>
    public void UpdateModal()
    {
        if (_modal == null) return;
        var blocker = _modal.Transform;
        // Moving the blocker to the end first keeps it from shifting the dialogs' indices. With
        // blocker 0, screen 1, dialog 2, the move gives screen 0, dialog 1, blocker 2; setting the
        // blocker to 1 then pushes the dialog to 2, directly above it. Without this step the
        // dialog would be read at 2 and the blocker would land on top of it.
        blocker.SetAsLastSibling();

        GuiControllerBase? top = null;
        var topIndex = 0;
        foreach (var entry in _guiStack)
        {
            if (!entry.IsDialog) continue;
            var index = entry.Controller.Transform.GetSiblingIndex();
            if (index <= topIndex) continue;
            topIndex = index;
            top = entry.Controller;
        }
        blocker.SetSiblingIndex(top != null ? topIndex : 0);
        InitModal(top);

        // Takes the canvas of the highest stack entry that is a GuiController in its own canvas,
        // whatever its mode. If there is none, the sibling order set above decides alone.
        Canvas? dialogCanvas = null;
        for (var i = _guiStack.Count - 1; i >= 0 && dialogCanvas == null; i--)
            if (_guiStack[i].Controller is GuiController controller && controller.InOwnCanvas())
                dialogCanvas = controller.GetComponent<Canvas>();
        if (dialogCanvas == null) return;
        // A reused blocker may already have a canvas, so one is added only when missing. A dialog
        // canvas at order 20 puts the blocker at 19.
        var canvas = _modal.GetComponent<Canvas>() ?? _modal.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = dialogCanvas.SortingOrder - 1;
    }

    public void InitModal(GuiControllerBase? dialog)
    {
        if (_modal == null) return;
        _modal.Transform.LocalRotation = Quaternion.Identity;
        _modal.GetComponent<Modal>()?.Init(this, dialog);
    }

    // ----- looking up -----

    public List<T> GetAll<T>() where T : class
    {
        var all = new List<T>();
        foreach (var entry in _guiStack)
            if (entry.Controller is T screen) all.Add(screen);
        return all;
    }

    /// <summary>
    /// Searches from the bottom and counts hidden screens, so of two matches the lower one is
    /// returned. T may be an interface or a base class.
    /// </summary>
    public T? TryGet<T>() where T : class
    {
        foreach (var entry in _guiStack)
            if (entry.Controller is T screen) return screen;
        return null;
    }

    public void TryGet<T>(Action<T> callback, bool waitForController = false) where T : class
    {
        // Without waiting, the callback runs before this method returns, or not at all when no
        // such screen is on the stack.
        if (!waitForController)
        {
            if (TryGet<T>() is { } screen) callback(screen);
            return;
        }
        StartRoutine(WaitFor(callback));
    }

    private IEnumerator WaitFor<T>(Action<T> callback) where T : class
    {
        // Looks again each time the routine resumes, calls back once with the first match and
        // ends.
        while (true)
        {
            if (TryGet<T>() is { } screen)
            {
                callback(screen);
                yield break;
            }
            yield return null;
        }
    }

    public GuiControllerBase? TryGet(Type type)
    {
        foreach (var entry in _guiStack)
            if (type.IsInstanceOfType(entry.Controller)) return entry.Controller;
        return null;
    }

    /// <summary>
    /// Counts every mode, so an open persistent toast can be the last entry even while a dialog is
    /// showing.
    /// </summary>
    public GuiControllerBase? GetStackLast() => _guiStack.Count > 0 ? _guiStack[^1].Controller : null;

    public GuiControllerBase? GetStackLast(DisplayMode mode)
    {
        for (var i = _guiStack.Count - 1; i >= 0; i--)
            if (_guiStack[i].DisplayMode == mode) return _guiStack[i].Controller;
        return null;
    }

    public List<GuiControllerBase> GetStack(DisplayMode mode)
    {
        var screens = new List<GuiControllerBase>();
        foreach (var entry in _guiStack)
            if (entry.DisplayMode == mode) screens.Add(entry.Controller);
        return screens;
    }

    /// <summary>
    /// Counts only screens that have their own canvas, whatever their mode; ModalWindowOpened goes
    /// by mode instead and includes hidden dialogs.
    /// </summary>
    public bool HasOpenWindows()
    {
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController controller && controller.InOwnCanvas()) return true;
        return false;
    }

    public bool ModalWindowOpened()
    {
        foreach (var entry in _guiStack)
            if (entry.IsDialog) return true;
        return false;
    }

    public int GetCurrentMaxSortingOrder()
    {
        // Starting at 0 means an empty stack, or one with only negative orders, gives 0.
        var max = 0;
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController controller && controller.SortingOrder > max) max = controller.SortingOrder;
        return max;
    }

    // ----- toasts -----

    public void ShowAlert(string message) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowText(message);

    /// <summary>
    /// The toast methods share one ScreenMessage on the stack, opened as persistent by the first
    /// call that needs it. When it cannot open, the message is dropped.
    /// </summary>
    public void ShowWarning(string message, float delay = -1f) =>
        TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowWarning(message, delay);

    public void ShowMessage(string message) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowMessage(message);

    public void ShowConnection(bool connecting, string message = "") =>
        TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowConnection(connecting, message);

    // ----- back key -----

    /// <summary>A press of the back key: the overlays first, then down the stack from the top.</summary>
    public void OnAndroidBackButtonPressed()
    {
        if (!BackKeyTakers.Press()) OnAndroidBackButtonPressedAndNobodyCares();
    }

    bool IBackKeyTaker.TakeBackKey()
    {
        // A screen may close itself or others while handling the key and still decline it, so the
        // index is checked again. If three entries shrink to one during the first call, index 1 is
        // skipped and index 0 is asked.
        for (var i = _guiStack.Count - 1; i >= 0; i--)
            if (i < _guiStack.Count && _guiStack[i].Controller.OnAndroidBackButton()) return true;
        return false;
    }

    /// <summary>No screen took the back key; the game does nothing then.</summary>
    public void OnAndroidBackButtonPressedAndNobodyCares() { }

    public void DisableBackButtonProcessing(bool value, int priority)
    {
        // An equal priority is accepted, so the latest caller of that rank wins: after a request
        // at 5, one at 3 is ignored and another at 5 applies. The priority is recorded even when
        // no listener is attached.
        if (priority < _priorityOfDisableBackButtonProcessing) return;
        if (_backButtonListener != null) _backButtonListener.DisableProcessing = value;
        _priorityOfDisableBackButtonProcessing = priority;
    }

    public void DisableBackButtonProcessing(bool disable)
    {
        // Bypasses the priority check and leaves the recorded priority as it was.
        if (_backButtonListener != null) _backButtonListener.DisableProcessing = disable;
    }

    // ----- fades -----

    private void StartFadeIn(float duration, Action? completed)
    {
        if (FadeLayer() is not { } layer) return;
        // Last sibling, so the layer draws over the screens beside it on the canvas.
        layer.Transform.SetAsLastSibling();
        if (IsFadeEffectBlocking.Value) layer.BlocksRaycasts = true;
        // Stops a running fade where it stands, so two tweens do not drive the same alpha; the new
        // one starts from the current value.
        _fadeTweener.Kill(complete: false);
        _fadeTweener = FadeTo(layer, 1f, duration).OnComplete(completed);
    }

    private void StartFadeOut(float duration, Action? completed)
    {
        if (FadeLayer() is not { } layer) return;
        _fadeTweener.Kill(complete: false);
        _fadeTweener = FadeTo(layer, 0f, duration).OnComplete(() =>
        {
            // The layer may catch touches until the fade has ended, and lets them through before
            // the action runs.
            layer.BlocksRaycasts = false;
            completed?.Invoke();
        });
    }

    private CanvasGroup? FadeLayer()
    {
        // The layer's object may have been destroyed while the reference remains, hence the check
        // beyond null. On null both fades return without starting a tween.
        if (StaticCanvas?.FadeCanvasGroup is { } layer && Alive(layer)) return layer;
        Runtime.Log.Error("No fade canvas group attached");
        return null;
    }

    // Unscaled, so a paused game still fades.
    private static Tween FadeTo(CanvasGroup layer, float alpha, float duration) =>
        Tween.To(layer, static g => g.Alpha, static (g, v) => g.Alpha = v, alpha, duration).SetUpdate(true);

    public void Dispose()
    {
        LifetimeDisposables.Clear();
        if (_backButtonListener != null) _backButtonListener.OnBackButton -= OnAndroidBackButtonPressed;
    }
}
