using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// Projects a city's labels through the city's own camera, and only while that camera renders, so that they never
/// float over the map overview or the production line.
/// </summary>
public sealed class CityLabelView : Component
{
    private Camera? _camera;

    /// <summary>Set while the template is built.</summary>
    public void Configure(Camera camera) => _camera = camera;

    // Projectors are delegates, which clones do not copy: every instance sets its own.
    protected override void Awake()
    {
        foreach (var anchor in SceneObject.GetComponentsInChildren<WorldAnchor>(includeInactive: true)) anchor.Projector = Project;
    }

    public Vector2? Project(Vector3 world)
    {
        if (!Alive(_camera) || !_camera!.IsActiveCamera) return null;
        var screen = _camera.WorldToScreenPoint(world);
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;
    }
}
