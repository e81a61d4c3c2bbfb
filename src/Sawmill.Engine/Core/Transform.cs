/*
 * Places scene objects in a tree and turns local placement into world placement on demand. Setters
 * store local values and go through MarkChanged, which marks this transform and its descendants
 * stale; the next matrix read rebuilds through the parents and caches the result. World setters
 * convert into the parent's space and then use the local setters. SetParent relinks the tree,
 * keeps the scene's root list in step, and notifies the lifecycle and subclass hooks last.
 */
using System.Numerics;

namespace Sawmill.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, plus the ordered children.
/// Right-handed, Y up. World values are cached and recomputed lazily after a change up the chain.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Null for a root. This link and the parent's _children list mirror each other, so both must
    /// change together.
    /// </summary>
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// True while _localToWorld is stale. A stale transform has only stale descendants, because
    /// rebuilding a child's matrix first rebuilds its ancestors'.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkChanged(); }
    }

    /// <summary>
    /// Normalised on write, so repeated rotations do not build up a drift in length.
    /// </summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkChanged(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X, then Y, then Z applied in Z-X-Y order like most editors).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// Reading may rebuild the matrix and clear the stale flag up the whole parent chain, so this
    /// getter changes state.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves no inverse; identity is returned then, and
    /// InverseTransformPoint gives its input back unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Not cached: each read walks up the parents. The right-hand quaternion applies first, so a
    /// local 30° about Y under a parent turned 90° about Y reads as 120°, and writing 120° stores
    /// 30° again.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only: unlike TransformPoint, scale and position are ignored, so the vector keeps
    /// its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Writes both fields before one MarkChanged, so Version rises by one; SetPositionAndRotation
    /// goes through two setters and raises it by two.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates about an axis given in local space (the object's own axes).</summary>
    public void RotateLocal(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), MathUtil.DegToRad(degrees));

    /// <summary>Rotates about an axis given in world space.</summary>
    public void RotateWorld(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.DegToRad(degrees)) * Rotation;

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: true);

    /// <summary>Moves this transform under a new parent (null: scene root), keeping either the world or the local placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        // Starts at the new parent itself, so parenting to itself throws too. It runs before
        // anything is changed, leaving the tree intact on failure; a cycle would make the loop in
        // Root endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        // World values are computed through _parent, so they must be read before the links change.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        // The scene is found through the current root, so it too is read before relinking. An
        // object moved to the root stays in this scene, or joins the active one if it had none.
        var oldScene = SceneObject.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else (oldScene ?? SceneObject.Runtime.Scenes.ActiveScene).AddRoot(SceneObject);
        SceneObject.OnParentChanged();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            // Divides the parent's scale out per axis: world scale 2 under a parent of scale 4
            // gives local 0.5. A zero parent axis gives 0 rather than a division by zero.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        else
        {
            // Local values stay, but the world placement now depends on another parent. The other
            // branch gets this from its setters.
            MarkChanged();
        }

        SceneObject.Runtime.Lifecycle.OnHierarchyActiveChanged(SceneObject);
        OnParentChanged();
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    /// <summary>
    /// The index is clamped after removal: with three siblings two remain, so int.MaxValue becomes
    /// 2 and appends. Roots are ordered by their scene instead.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
        }
        else
        {
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only and returns the first exact name match in sibling order.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Hook for subclasses (UI layout) when the parent changes.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Hook for subclasses (UI draw order) when the sibling order changes.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>
    /// Children are visited even when this transform is already stale, because their Version must
    /// move on each change: two moves without a matrix read in between raise it by two.
    /// </summary>
    protected void MarkChanged()
    {
        Version++;
        if (_worldDirty) { MarkChildrenDirty(); return; }
        _worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        foreach (var c in _children)
        {
            c.Version++;
            c._worldDirty = true;
            c.MarkChildrenDirty();
        }
    }

    /// <summary>
    /// Vectors multiply from the left, so scale applies first, then rotation, translation and the
    /// parent. Local position (1,0,0) under an unrotated parent at (10,0,0) with scale 2 lands at
    /// (12,0,0).
    /// </summary>
    private void RecomputeWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent == null ? local : local * _parent.LocalToWorldMatrix;
        _worldDirty = false;
    }

    /// <summary>
    /// Links a new object without the cycle check, hooks or Version change of SetParent; the
    /// SceneObject constructor sets the active state itself.
    /// </summary>
    internal void SetParentOnCreate(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        _worldDirty = true;
    }

    /// <summary>
    /// Unlinks from the parent on both sides but leaves its own children attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
    }
}
