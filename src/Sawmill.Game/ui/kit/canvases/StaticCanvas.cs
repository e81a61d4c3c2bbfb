using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

/// <summary>
/// The single persistent canvas under which every screen lives. Its canvas's order is the base of the dialogs'
/// sorting orders; it holds the fade layer, and it takes no input while a screen's animator plays its "Open" or
/// "Close" state.
/// </summary>
public sealed class StaticCanvas : CanvasBase
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    private readonly List<UiAnimator> _currentAnimators = new();
    private bool _inputBlocked;
    private int _childCount;
    private CanvasGroup? _canvasGroup;

    private static readonly RuntimeLocal<StaticCanvas> s_instance = new();

    /// <summary>The one live static canvas of the current runtime; a second destroys itself.</summary>
    public static StaticCanvas? Instance => s_instance.Current is { IsAlive: true } c ? c : null;

    /// <summary>The static canvas's sorting order, or 0 without one.</summary>
    public static int SortingOrderBase => Instance is { CanvasObject: { } canvas } ? canvas.SortingOrder : 0;

    public CanvasGroup? FadeCanvasGroup { get; set; }

    public Vector2 ReferenceResolution => Scaler?.ReferenceResolution ?? Vector2.Zero;

    public bool IsInputBlocked => _inputBlocked;

    private CanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void SetInputBlock(bool blocked) => _inputBlocked = blocked;

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance.Set(Runtime, this);
        base.Awake();
    }

    protected override void Update()
    {
        var children = Transform.ChildCount;
        if (children != _childCount)
        {
            // A screen came or went: find the animators again and leave interactability alone this frame.
            _childCount = children;
            RebuildAnimators();
            return;
        }
        CanvasGroup.Interactable = !IsBlocked();
    }

    private bool IsBlocked()
    {
        if (_inputBlocked) return true;
        foreach (var animator in _currentAnimators)
        {
            if (!Alive(animator)) continue;
            var state = animator.CurrentState;
            if (state.Loop || state.Speed <= 0f || (state.Name != OpenState && state.Name != CloseState)) continue;
            if (state.NormalizedTime > 0f && state.NormalizedTime < 1f) return true;
        }
        return false;
    }

    private void RebuildAnimators()
    {
        _currentAnimators.Clear();
        foreach (var animator in SceneObject.GetComponentsInChildren<UiAnimator>())
            if (animator.HasState(OpenState) && animator.HasState(CloseState)) _currentAnimators.Add(animator);
    }
}

/// <summary>A second persistent canvas with containers for persistent and temporary content; the game does not use it.</summary>
public sealed class DynamicCanvas : CanvasBase
{
    private static readonly RuntimeLocal<DynamicCanvas> s_instance = new();

    public static DynamicCanvas? Instance => s_instance.Current is { IsAlive: true } c ? c : null;

    public RectTransform? PersistentContainer { get; set; }

    public RectTransform? TemporaryContainer { get; set; }

    public Vector2 Resolution => Scaler?.ReferenceResolution ?? Vector2.Zero;

    /// <summary>Enables or disables the canvas of every active direct child, last child first.</summary>
    public void SetCanvasesEnabled(bool enabled)
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<Canvas>() is { } canvas) canvas.Enabled = enabled;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        s_instance.Set(Runtime, this);
    }

    protected override void OnDestroy()
    {
        if (s_instance.Get(Runtime) == this) s_instance.Set(Runtime, null);
    }
}
