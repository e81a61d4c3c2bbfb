using System.Numerics;

namespace Sawmill.Engine.UI;

public enum RectAxis : byte { Horizontal, Vertical }

public enum RectEdge : byte { Left, Right, Bottom, Top }

/// <summary>
/// A transform placed inside its parent's rectangle by anchors, a pivot, an anchored position and a size delta.
/// Local UI space is Y-up in canvas units; the root canvas maps it to window pixels (origin top-left, Y down), so
/// <see cref="Transform.Position"/> of any UI node is in window pixels, like the pointer.
///
/// The rect is recomputed when one of its inputs changes and pushed down to the children whose rect depends on it;
/// nothing is recomputed per frame. A node created or cloned under a parent catches up the first time its rect is
/// read. The local position, scale and Z rotation are the transform's own; writing the local position directly
/// moves the anchored position with it.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Rect _parentRectUsed;
    private Vector2 _anchorRef;
    private Vector2 _writtenPosition;
    private bool _computed;

    private int _rectVersion;

    // Window-pixel corners, cached against the transform's version; a clone starts without them.
    [NonCloned] private int _cornersVersion = -1;
    [NonCloned] private int _cornersRectVersion = -1;
    [NonCloned] private Vector2 _c0, _c1, _c2, _c3;

    [NonCloned] private UiSystem? _ui;

    // The UI components of this node, set by the components when they wake.
    internal Graphic? Graphic;
    internal Canvas? Canvas;
    internal CanvasGroup? Group;
    internal RectMask? Mask;

    /// <summary>Creates a UI object (a scene object with a rect transform) under <paramref name="parent"/>.</summary>
    public static RectTransform CreateNode(string name, Transform? parent = null) =>
        (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (value == _anchorMin) return;
            BeginEdit();
            _anchorMin = value;
            EndEdit();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (value == _anchorMax) return;
            BeginEdit();
            _anchorMax = value;
            EndEdit();
        }
    }

    /// <summary>Point of the rect (0..1 on each axis) that sits at the local position and that scale and rotation turn about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (value == _pivot) return;
            BeginEdit();
            _pivot = value;
            EndEdit();
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureComputed();
            AdoptExternalPosition();
            return _anchoredPosition;
        }
        set
        {
            EnsureComputed();
            AdoptExternalPosition();
            if (value == _anchoredPosition) return;
            _anchoredPosition = value;
            WritePosition();
        }
    }

    /// <summary>Size minus the distance between the anchors; equals the size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (value == _sizeDelta) return;
            BeginEdit();
            _sizeDelta = value;
            EndEdit();
        }
    }

    /// <summary>Lower-left corner of the rect relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            if (change == Vector2.Zero) return;
            BeginEdit();
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            EndEdit();
        }
    }

    /// <summary>Upper-right corner of the rect relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            if (change == Vector2.Zero) return;
            BeginEdit();
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            EndEdit();
        }
    }

    /// <summary>The rect in this node's own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureComputed();
            return _rect;
        }
    }

    /// <summary>The rect in the parent's space before this node's scale and rotation: where the anchors and offsets put it.</summary>
    public Rect RectInParent
    {
        get
        {
            var r = Rect;
            var p = LocalPosition;
            return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
        }
    }

    /// <summary>Axis-aligned bounds of the rect on screen, in window pixels (origin top-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            UpdateCorners();
            var xMin = MathF.Min(MathF.Min(_c0.X, _c1.X), MathF.Min(_c2.X, _c3.X));
            var xMax = MathF.Max(MathF.Max(_c0.X, _c1.X), MathF.Max(_c2.X, _c3.X));
            var yMin = MathF.Min(MathF.Min(_c0.Y, _c1.Y), MathF.Min(_c2.Y, _c3.Y));
            var yMax = MathF.Max(MathF.Max(_c0.Y, _c1.Y), MathF.Max(_c2.Y, _c3.Y));
            return Rect.FromMinMax(xMin, yMin, xMax, yMax);
        }
    }

    /// <summary>Bounds of the rect in the root canvas's units (Y up, origin at the canvas's lower-left corner).</summary>
    public Rect CanvasRect
    {
        get
        {
            var root = RootCanvasTransform();
            if (root == null || root == this) return Rect;
            UpdateCorners();
            var inv = root.ScreenToLocalMatrix();
            var origin = root.Rect.Min;
            Span<Vector2> c = [_c0, _c1, _c2, _c3];
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in c)
            {
                var p = Vector2.Transform(corner, inv) - origin;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Bumped whenever the local rect changes.</summary>
    public int RectVersion => _rectVersion;

    /// <summary>The four corners in window pixels: lower-left, upper-left, upper-right, lower-right (of the rect's own axes).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        UpdateCorners();
        corners[0] = _c0;
        corners[1] = _c1;
        corners[2] = _c2;
        corners[3] = _c3;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (and so the part of the size they give).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        EnsureComputed();
        var i = (int)axis;
        var parentSize = _parentRectUsed.Size;
        var stretch = Get(parentSize, i) * (Get(_anchorMax, i) - Get(_anchorMin, i));
        var delta = _sizeDelta;
        Set(ref delta, i, size - stretch);
        SizeDelta = delta;
    }

    /// <summary>Anchors the rect to one edge of the parent, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        BeginEdit();
        var anchor = end ? 1f : 0f;
        Set(ref _anchorMin, axis, anchor);
        Set(ref _anchorMax, axis, anchor);
        Set(ref _sizeDelta, axis, size);
        var pivot = Get(_pivot, axis);
        Set(ref _anchoredPosition, axis, end ? -inset - size * (1f - pivot) : inset + size * pivot);
        EndEdit();
    }

    /// <summary>Stretches the rect over the whole parent with no offsets.</summary>
    public void StretchToParent()
    {
        BeginEdit();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        EndEdit();
    }

    /// <summary>Maps a window-pixel point into this node's local space; false when the node is degenerate (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var m = WorldMatrix2D;
        if (!Matrix3x2.Invert(m, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, WorldMatrix2D);

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Local-to-window transform in two dimensions (the Z parts are dropped).</summary>
    public Matrix3x2 WorldMatrix2D
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    protected override void OnParentChanged()
    {
        // A parent change keeping the world placement writes the local position; one keeping the local
        // placement does not. Either way the anchored position is resolved against the new parent.
        var moved = PositionWrittenElsewhere();
        ComputeRect(ParentRect());
        if (moved)
        {
            var lp = LocalPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorRef;
            _writtenPosition = new Vector2(lp.X, lp.Y);
        }
        else
        {
            WritePosition();
        }
        Ui.Layout.MarkForRebuild(this);
    }

    // ----- computation -----

    internal UiSystem Ui => _ui ??= UiSystem.Get(SceneObject.Runtime);

    /// <summary>Brings the rect up to date with the parent's; cheap when nothing changed.</summary>
    internal void EnsureComputed()
    {
        var parentRect = ParentRect();
        if (_computed && parentRect == _parentRectUsed) return;
        Recalculate(parentRect);
    }

    /// <summary>Same as <see cref="EnsureComputed"/> when the caller already holds the parent's current rect.</summary>
    internal void EnsureComputed(Rect parentRect)
    {
        if (_computed && parentRect == _parentRectUsed) return;
        Recalculate(parentRect);
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : Rect.Zero;

    private void BeginEdit()
    {
        EnsureComputed();
        AdoptExternalPosition();
    }

    private void EndEdit()
    {
        ComputeRect(_parentRectUsed);
        WritePosition();
    }

    private void Recalculate(Rect parentRect)
    {
        AdoptExternalPosition();
        ComputeRect(parentRect);
        WritePosition();
    }

    private void ComputeRect(Rect parentRect)
    {
        _parentRectUsed = parentRect;
        _computed = true;
        var aMin = parentRect.Min + _anchorMin * parentRect.Size;
        var aMax = parentRect.Min + _anchorMax * parentRect.Size;
        var size = aMax - aMin + _sizeDelta;
        _anchorRef = aMin + (aMax - aMin) * _pivot;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect == _rect) return;
        _rect = rect;
        _rectVersion++;
        Graphic?.OnRectChanged();
        Ui.Layout.OnRectChanged(this);
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child && child._computed) child.Recalculate(rect);
    }

    private bool PositionWrittenElsewhere()
    {
        var lp = LocalPosition;
        return lp.X != _writtenPosition.X || lp.Y != _writtenPosition.Y;
    }

    /// <summary>Someone set the local position directly: keep that placement by moving the anchored position.</summary>
    private void AdoptExternalPosition()
    {
        if (!PositionWrittenElsewhere()) return;
        var lp = LocalPosition;
        _writtenPosition = new Vector2(lp.X, lp.Y);
        _anchoredPosition = _writtenPosition - _anchorRef;
    }

    private void WritePosition()
    {
        var target = _anchorRef + _anchoredPosition;
        _writtenPosition = target;
        var lp = LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) LocalPosition = new Vector3(target.X, target.Y, lp.Z);
    }

    private void UpdateCorners()
    {
        var rect = Rect;
        var version = Version;
        if (version == _cornersVersion && _rectVersion == _cornersRectVersion) return;
        var m = WorldMatrix2D;
        _c0 = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        _c1 = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        _c2 = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        _c3 = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
        _cornersVersion = version;
        _cornersRectVersion = _rectVersion;
    }

    internal Matrix3x2 ScreenToLocalMatrix() =>
        Matrix3x2.Invert(WorldMatrix2D, out var inv) ? inv : Matrix3x2.Identity;

    private RectTransform? RootCanvasTransform()
    {
        RectTransform? found = null;
        for (Transform? t = this; t != null; t = t.Parent)
            if (t is RectTransform { Canvas: { IsAlive: true } } rt) found = rt;
        return found;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
