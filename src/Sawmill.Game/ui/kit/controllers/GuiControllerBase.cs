using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

/// <summary>
/// The abstract screen base: the mode it was opened with, the canvas of its own that dialogs get, and its hidden
/// state. The screen manager drives it; <see cref="OnClose"/> is how a close animation hands the screen back.
/// </summary>
public abstract class GuiControllerBase : UICanvasGroupBase, IDisposable
{
    /// <summary>How far a hidden screen without a canvas of its own is moved aside.</summary>
    public static readonly Vector2 HiddenOffset = new(5000f, 0f);

    private DisplayMode _displayMode;
    private Canvas? _canvas;

    /// <summary>Set on the template: a closed screen is only deactivated, and the next show takes it back.</summary>
    public bool DontDestroyWhenClose { get; set; }

    public DisplayMode DisplayMode => _displayMode;

    /// <summary>The screen's own canvas (dialogs only).</summary>
    public Canvas? Canvas => _canvas;

    public bool IsHidden { get; private set; }

    public event Action<bool>? HiddenStateChanged;

    public Action OnOpen { get; set; } = static () => { };

    public Action OnClose { get; set; } = static () => { };

    public virtual void Setup(DisplayMode mode)
    {
        _displayMode = mode;
        if (!InOwnCanvas()) return;
        _canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
    }

    public bool InOwnCanvas() => DisplayModes.IsDialog(_displayMode);

    /// <summary>A dialog disables its canvas; another screen moves aside, staying active.</summary>
    public virtual void Hide(bool hidden)
    {
        IsHidden = hidden;
        if (!SceneObject.IsAlive) return;
        if (InOwnCanvas() && Alive(_canvas)) _canvas!.Enabled = !hidden;
        else if (RectTransform is { } rt) rt.AnchoredPosition = hidden ? HiddenOffset : Vector2.Zero;
        OnHide(hidden);
        HiddenStateChanged?.Invoke(hidden);
    }

    protected virtual void OnHide(bool hidden) { }

    public virtual void AnimateOpen() => OnOpen();

    /// <summary>Ends by raising <see cref="OnClose"/>.</summary>
    public virtual void AnimateClose() => OnClose();

    /// <summary>True when the back key was taken.</summary>
    public virtual bool OnAndroidBackButton() => true;

    public abstract void Close();

    /// <summary>Called by the manager when the screen leaves for the pool.</summary>
    public virtual void Dispose() { }
}
