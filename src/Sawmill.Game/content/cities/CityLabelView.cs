using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;
using Kelvane.Drovanel.UI;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// Projects a city's labels through the city's own camera, and only while that camera renders, so that they never
/// float over the map overview or the production line. The labels take the HUD's scale: their canvas is as wide
/// as the window, so in a landscape window they would otherwise dwarf the buildings under them.
/// </summary>
public sealed class CityLabelView : ScreenFollower
{
    private Camera? _camera;
    private readonly List<WorldAnchor> _anchors = [];

    /// <summary>Set while the template is built.</summary>
    public void Configure(Camera camera) => _camera = camera;

    // Projectors are delegates, which clones do not copy: every instance sets its own.
    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(_anchors, includeInactive: true);
        foreach (var anchor in _anchors) anchor.Projector = Project;
    }

    protected override void OnScreenChanged()
    {
        if (Ui == null) return;
        var scale = HudFit.ScaleFor(Ui);
        foreach (var anchor in _anchors)
            if (Alive(anchor)) anchor.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    public Vector2? Project(Vector3 world)
    {
        if (!Alive(_camera) || !_camera!.IsActiveCamera) return null;
        var screen = _camera.WorldToScreenPoint(world);
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;
    }
}
