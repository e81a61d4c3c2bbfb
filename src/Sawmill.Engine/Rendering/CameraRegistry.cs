using System.Numerics;

namespace Sawmill.Engine.Rendering;

/// <summary>
/// The enabled cameras of one runtime and which of them renders: the highest <see cref="Camera.Priority"/>, and
/// among equals the one whose priority was set last (a camera that never had it set counts from its creation).
/// Also holds the size of the screen the cameras project to, which the window sets every frame.
/// </summary>
public sealed class CameraRegistry
{
    public static readonly Vector2 DefaultScreenSize = new(540, 960);

    private readonly List<Camera> _cameras = new();
    private Vector2 _screenSize = DefaultScreenSize;

    internal CameraRegistry() { }

    /// <summary>The camera that renders in the calling thread's runtime, or null when none is enabled.</summary>
    public static Camera? Active => RenderWorld.Current.Cameras.ActiveCamera;

    public IReadOnlyList<Camera> Enabled => _cameras;

    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (best == null || c.Priority > best.Priority
                    || (c.Priority == best.Priority && c.PrioritySequence > best.PrioritySequence))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>Screen size in pixels; a zero or negative axis is kept at 1 so projections stay finite.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(value.X >= 1 ? value.X : 1, value.Y >= 1 ? value.Y : 1);
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
