using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>Insets of the safe area from the window edges, in window pixels.</summary>
public readonly record struct ScreenInsets(float Left, float Top, float Right, float Bottom);

/// <summary>
/// The UI of one runtime: window size and safe area, the canvases, the layout queue, the pointer events and the
/// sprites. Created on first use; it hooks itself into the frame loop:
/// FrameStart runs a layout pass and then the pointer events (so handlers run on the main thread, inside the frame,
/// before Update), LateUpdate moves world-anchored nodes and runs a layout pass. The window side calls
/// <see cref="SetScreenSize"/> and <see cref="BuildDrawList"/> after Step.
/// </summary>
public sealed class UiSystem
{
    private static readonly RuntimeLocal<UiSystem> s_systems = new(static r => new UiSystem(r));

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<WorldAnchor> _anchors = new();
    private readonly UiDrawList _drawList = new();

    private UiSystem(GameRuntime runtime)
    {
        Runtime = runtime;
        Layout = new LayoutQueue();
        Sprites = new SpriteRegistry(runtime);
        Events = new UiEventSystem(this);
        runtime.AddHook(FramePhase.FrameStart, OnFrameStart);
        runtime.AddHook(FramePhase.LateUpdate, OnLateUpdate);
        var font = UiFont.Default;
        if (font.LoadError != null) runtime.ReportException(new InvalidDataException(font.LoadError), "UI font");
    }

    public static UiSystem Get(GameRuntime runtime) => s_systems.GetOrCreate(runtime);

    /// <summary>The UI of the calling thread's runtime.</summary>
    public static UiSystem Current => Get(GameRuntime.Current);

    public GameRuntime Runtime { get; }
    public UiEventSystem Events { get; }
    public SpriteRegistry Sprites { get; }
    internal LayoutQueue Layout { get; }

    /// <summary>Window size in pixels; 1080 × 1920 until the window says otherwise.</summary>
    public int ScreenWidth { get; private set; } = 1080;

    public int ScreenHeight { get; private set; } = 1920;

    /// <summary>Window pixels per canvas unit of the root canvases.</summary>
    public float ScaleFactor => ScreenWidth / Canvas.ReferenceWidth;

    public ScreenInsets SafeAreaInsets { get; private set; }

    /// <summary>The part of the window free of notches and rounded corners, in window pixels (origin top-left).</summary>
    public Rect SafeArea => Rect.FromMinMax(
        SafeAreaInsets.Left, SafeAreaInsets.Top, ScreenWidth - SafeAreaInsets.Right, ScreenHeight - SafeAreaInsets.Bottom);

    /// <summary>Raised after the window size or the safe area changed.</summary>
    public event Action? ScreenChanged;

    /// <summary>
    /// Projects a world point to window pixels (origin top-left), or null when it cannot be seen (behind the
    /// camera). The game sets it from its camera; world anchors without their own projector use it.
    /// </summary>
    public Func<Vector3, Vector2?>? WorldToScreen { get; set; }

    /// <summary>Sets the window size; ignored while the window has no area (minimised).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight)) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ApplyRootCanvases();
        ScreenChanged?.Invoke();
    }

    /// <summary>Sets the safe-area insets (the desktop has none; tests and phone-shaped windows do).</summary>
    public void SetSafeAreaInsets(ScreenInsets insets)
    {
        if (insets == SafeAreaInsets) return;
        SafeAreaInsets = insets;
        ScreenChanged?.Invoke();
    }

    /// <summary>Rebuilds the layouts waiting for it now.</summary>
    public void UpdateLayout() => Layout.Flush();

    /// <summary>
    /// Everything to draw this frame, in order: canvases by sorting order then hierarchy, each depth first. The list
    /// is reused: read it before the next call.
    /// </summary>
    public UiDrawList BuildDrawList()
    {
        Layout.Flush();
        RefreshCanvasOrder();
        _drawList.Clear();
        for (var i = 0; i < _sorted.Count; i++) UiTraversal.Draw(_sorted[i], _drawList);
        return _drawList;
    }

    /// <summary>The topmost raycast target under a window-pixel point, or null: draw order in reverse.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        RefreshCanvasOrder();
        for (var i = _sorted.Count - 1; i >= 0; i--)
        {
            var hit = UiTraversal.Raycast(_sorted[i], screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Canvases that draw in their own slot (roots and overriding nested ones), in draw order.</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            RefreshCanvasOrder();
            return _sorted;
        }
    }

    internal void RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void UnregisterCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void RegisterAnchor(WorldAnchor anchor)
    {
        if (!_anchors.Contains(anchor)) _anchors.Add(anchor);
    }

    internal void UnregisterAnchor(WorldAnchor anchor) => _anchors.Remove(anchor);

    private void OnFrameStart()
    {
        Layout.Flush();
        Events.Process(Runtime.Input);
    }

    private void OnLateUpdate()
    {
        for (var i = 0; i < _anchors.Count; i++) _anchors[i].Follow();
        Layout.Flush();
    }

    private void ApplyRootCanvases()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsRootCanvas) c.ApplyScreen(ScreenWidth, ScreenHeight, ScaleFactor);
        }
    }

    private void RefreshCanvasOrder()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var parent = c.ParentCanvas;
            if (parent == null) c.ApplyScreen(ScreenWidth, ScreenHeight, ScaleFactor);
            else if (!c.OverrideSorting || HiddenByCanvasAbove(c)) continue;
            Insert(c);
        }
    }

    /// <summary>Insertion keeps the list sorted by (sorting order, hierarchy); the order rarely changes, so this stays linear.</summary>
    private void Insert(Canvas canvas)
    {
        var i = _sorted.Count;
        _sorted.Add(canvas);
        while (i > 0 && Compare(_sorted[i - 1], canvas) > 0)
        {
            _sorted[i] = _sorted[i - 1];
            i--;
        }
        _sorted[i] = canvas;
    }

    private int Compare(Canvas a, Canvas b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : UiHierarchy.Compare(a.Transform, b.Transform, Runtime.Scenes);
    }

    private static bool HiddenByCanvasAbove(Canvas canvas)
    {
        for (var c = canvas.ParentCanvas; c != null; c = c.ParentCanvas)
            if (!c.IsActiveAndEnabled) return true;
        return false;
    }
}
