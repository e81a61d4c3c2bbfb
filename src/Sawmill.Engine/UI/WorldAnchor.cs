using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// Keeps a UI node over a point of the 3D world (a label over a machine): after LateUpdate, the point is projected
/// to the window and the node's pivot is put there. While the point cannot be seen, the node's canvas (added as a
/// nested, non-sorting one) is disabled, which hides the subtree without deactivating it.
/// </summary>
public sealed class WorldAnchor : Component
{
    private Canvas? _canvas;

    /// <summary>The object to follow; when null, <see cref="WorldPosition"/> is used.</summary>
    public Transform? Target { get; set; }

    public Vector3 WorldPosition { get; set; }

    /// <summary>Added to the target's position, in world units.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added after projection, in canvas units (Y up).</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>Its own projection to window pixels; null uses <see cref="UiSystem.WorldToScreen"/>.</summary>
    public Func<Vector3, Vector2?>? Projector { get; set; }

    public bool IsVisible => _canvas == null || _canvas.Enabled;

    protected internal override void Awake()
    {
        _canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
    }

    protected internal override void OnEnable() => UiSystem.Get(Runtime).RegisterAnchor(this);

    protected internal override void OnDisable() => UiSystem.Get(Runtime).UnregisterAnchor(this);

    /// <summary>Moves the node now; the UI calls it every frame after LateUpdate.</summary>
    public void Follow()
    {
        if (Transform is not RectTransform rt) return;
        var world = (Alive(Target) ? Target!.Position : WorldPosition) + WorldOffset;
        var project = Projector ?? UiSystem.Get(Runtime).WorldToScreen;
        var screen = project?.Invoke(world);
        if (_canvas != null) _canvas.Enabled = screen.HasValue;
        if (!screen.HasValue) return;
        var scale = UiSystem.Get(Runtime).ScaleFactor;
        var p = screen.Value + new Vector2(ScreenOffset.X, -ScreenOffset.Y) * scale;
        var current = rt.Position;
        rt.Position = new Vector3(p.X, p.Y, current.Z);
    }
}
