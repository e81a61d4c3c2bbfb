using System.Numerics;

namespace Sawmill.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (-Z). Of all enabled cameras the one with the highest
/// <see cref="Priority"/> renders (see <see cref="CameraRegistry"/>). Screen points are window pixels with the origin
/// at the top-left, the space of <see cref="InputState.PointerPosition"/>; their Z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private static long s_sequence;

    private int _priority;
    [NonCloned] private long _prioritySequence = NextSequence();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 500f;

    public Color ClearColor { get; set; } = new(0.62f, 0.78f, 0.92f);

    /// <summary>Every set, even of the same value, makes this camera the latest among its equals.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            _priority = value;
            _prioritySequence = NextSequence();
        }
    }

    /// <summary>When the priority was last set, on one counter shared by all cameras.</summary>
    public long PrioritySequence => _prioritySequence;

    /// <summary>True when this camera is the one that renders.</summary>
    public bool IsActiveCamera => IsActiveAndEnabled && Registry.ActiveCamera == this;

    /// <summary>The size of the screen this camera projects to, as the window last reported it.</summary>
    public Vector2 ScreenSize => Registry.ScreenSize;

    private CameraRegistry Registry => RenderWorld.For(Runtime).Cameras;

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    /// <summary>World to camera space: the camera's placement inverted, its scale ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>OpenGL-style projection (clip depth -1..1) for row vectors, as System.Numerics multiplies.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var (near, far) = ClipRange();
        var yScale = YScale();
        var xScale = yScale / SafeAspect(aspect);
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ScreenSize);

    /// <summary>Pixel X and Y (origin top-left) and the distance in front of the camera; behind it, Z is negative.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * GetProjectionMatrix(Aspect(screenSize)));
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX * 0.5f + 0.5f) * screenSize.X, (0.5f - ndcY * 0.5f) * screenSize.Y, clip.W);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, ScreenSize);

    /// <summary>The world point under a screen pixel at distance <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var local = ViewDirection(new Vector2(screen.X, screen.Y), screenSize) * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, ScreenSize);

    /// <summary>The ray through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var local = ViewDirection(screen, screenSize);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * ClipRange().Near, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>Camera-space vector to the pixel with a depth of 1 (Z = -1).</summary>
    private Vector3 ViewDirection(Vector2 screen, Vector2 screenSize)
    {
        var size = new Vector2(MathF.Max(screenSize.X, 1f), MathF.Max(screenSize.Y, 1f));
        var ndcX = screen.X / size.X * 2f - 1f;
        var ndcY = 1f - screen.Y / size.Y * 2f;
        var yScale = YScale();
        var xScale = yScale / Aspect(size);
        return new Vector3(ndcX / xScale, ndcY / yScale, -1f);
    }

    private float YScale()
    {
        var fov = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 1f, 179f) : 60f;
        return 1f / MathF.Tan(MathUtil.DegToRad(fov) * 0.5f);
    }

    private (float Near, float Far) ClipRange()
    {
        var near = float.IsFinite(NearClipPlane) && NearClipPlane > 1e-4f ? NearClipPlane : 1e-4f;
        var far = float.IsFinite(FarClipPlane) && FarClipPlane > near * 1.001f ? FarClipPlane : near * 1000f;
        return (near, far);
    }

    private static float Aspect(Vector2 screenSize) => SafeAspect(screenSize.X / screenSize.Y);

    private static float SafeAspect(float aspect) => float.IsFinite(aspect) && aspect > 0 ? aspect : 1f;

    private static long NextSequence() => Interlocked.Increment(ref s_sequence);
}
