using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// A city template from its design: each building on its plot with its construction stages, its lock and unlock
/// markers, its floating label and the point the bar icons fly to; the close-view camera at rest.
/// </summary>
internal static class CityTemplates
{
    /// <summary>From above and in front, so that the whole plot fits the portrait window.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 15.3f, 9.6f);

    public static readonly Vector3 CameraTarget = new(0f, 1f, -0.4f);

    /// <summary>
    /// A building's label lies on the middle of its own plot: the rows of plots are close, so a label floating above
    /// a building would lie on the plot behind it.
    /// </summary>
    private static readonly Vector3 LabelPoint = new(0f, CityLayout.PlotHeight, 0f);

    public static CCity Build(CityDesign design, Transform holder)
    {
        var root = Prototype($"City {design.Type}", holder);
        var labels = BuildingLabel.Canvas(root);
        var spots = CityLayout.Spots(design.Buildings.Length);
        var plot = Flat($"{design.Type} plot", design.Plot);
        var accent = Color.FromHex(design.Accent);
        var buildings = new CCityBuilding[design.Buildings.Length];
        for (var i = 0; i < buildings.Length; i++)
            buildings[i] = BuildBuilding(design.Buildings[i], root, spots[i], plot, labels, accent);

        var camera = Camera(root, "Close view", CameraPosition, CameraTarget, design.Sky);
        var fit = camera.SceneObject.AddComponent<CityViewFit>();
        fit.Frame = Sawmill.Game.Content.HudTemplates.Frame;
        fit.Narrow = Sawmill.Game.Content.CityHudTemplates.NarrowReserve;
        fit.Wide = Sawmill.Game.Content.CityHudTemplates.WideReserve;
        fit.Configure(camera, PlotCorners(spots[..design.Buildings.Length]));
        labels.SceneObject.AddComponent<CityLabelView>().Configure(camera);
        var city = root.AddComponent<CCity>();
        city.Configure(design.Type, camera, buildings, design.BuildSpeed);
        return city;
    }

    /// <summary>The corners of every plot with its fence, in the city's space: what the close view keeps clear of the HUD.</summary>
    private static List<Vector3> PlotCorners(Vector2[] spots)
    {
        const float fence = 0.5f;
        var half = CityLayout.PlotSize * 0.5f;
        var corners = new List<Vector3>();
        foreach (var spot in spots)
        foreach (var x in new[] { -half, half })
        foreach (var y in new[] { 0f, fence })
        foreach (var z in new[] { -half, half })
            corners.Add(new Vector3(spot.X + x, CityLayout.GroundY + y, spot.Y + z));
        return corners;
    }

    /// <summary>A camera at rest (priority 0), placed relative to its parent.</summary>
    public static Camera Camera(SceneObject parent, string name, Vector3 position, Vector3 target, uint sky)
    {
        var camera = Child(name, parent).AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 250f;
        camera.ClearColor = Color.FromHex(sky);
        camera.Priority = CCity.HiddenPriority;
        camera.Transform.SetLocalPositionAndRotation(position, LookRotation(target - position, Vector3.UnitY));
        return camera;
    }

    /// <summary>The finished building on its plot, without stages: what a completed city shows on the map.</summary>
    public static void BuildFinished(BuildingDesign design, SceneObject parent, Vector2 spot, Material plot)
    {
        var building = Child(design.Name, parent, new Vector3(spot.X, CityLayout.GroundY, spot.Y));
        Plot(building, plot);
        var model = Model(design, building, staged: false);
        model.Transform.LocalPosition = new Vector3(0f, CityLayout.PlotHeight, 0f);
    }

    private static CCityBuilding BuildBuilding(BuildingDesign design, SceneObject city, Vector2 spot, Material plot, RectTransform labels, Color accent)
    {
        var obj = Child(design.Name, city, new Vector3(spot.X, CityLayout.GroundY, spot.Y));
        var markers = Child("Markers", obj);
        var unlock = Plot(markers, plot);
        var locked = LockedPlot(markers);
        var visual = markers.AddComponent<CCityVisual>();
        visual.Configure(locked, unlock);

        var model = Model(design, obj, staged: true);
        model.Transform.LocalPosition = new Vector3(0f, CityLayout.PlotHeight, 0f);
        var top = CityLayout.PlotHeight + design.Height;
        var to = Child("Bar target", obj, new Vector3(0f, top * 0.6f, 0f));
        var anchor = Child("Label point", obj, LabelPoint);
        var progress = BuildingLabel.Build(labels, obj, anchor.Transform, accent);
        var building = obj.AddComponent<CCityBuilding>();
        building.Configure(design.MaxBar, design.Money, model, visual, progress, to.Transform);
        return building;
    }

    private static MeshRenderer Model(BuildingDesign design, SceneObject parent, bool staged)
    {
        var mesh = new StagedMesh();
        design.Shape(mesh);
        return mesh.Attach("Model", parent, staged);
    }

    /// <summary>The paved plot a building stands on once its first bar is in.</summary>
    private static SceneObject Plot(SceneObject parent, Material plot)
    {
        var size = new Vector3(CityLayout.PlotSize, CityLayout.PlotHeight, CityLayout.PlotSize);
        return Solid("Plot", parent, MeshBuilder.Box(size), plot, new Vector3(0f, size.Y * 0.5f, 0f)).SceneObject;
    }

    /// <summary>A bare plot behind a little fence with a padlock sign: nothing is built here yet.</summary>
    private static SceneObject LockedPlot(SceneObject parent)
    {
        var root = Child("Locked", parent);
        var half = CityLayout.PlotSize * 0.5f;
        var m = new StagedMesh();
        var soil = Flat("Locked soil", 0x9C8F7A);
        var fence = Flat("Locked fence", 0xE9E2D0);
        m.Block(soil, new Vector3(CityLayout.PlotSize - 0.2f, CityLayout.PlotHeight * 0.5f, CityLayout.PlotSize - 0.2f), Vector3.Zero);
        foreach (var x in new[] { -half + 0.1f, half - 0.1f })
            foreach (var z in new[] { -half + 0.1f, 0f, half - 0.1f })
                m.Block(fence, new Vector3(0.14f, 0.5f, 0.14f), new Vector3(x, 0f, z));
        foreach (var z in new[] { -half + 0.1f, half - 0.1f })
            m.Block(fence, new Vector3(0.14f, 0.5f, 0.14f), new Vector3(0f, 0f, z));
        foreach (var y in new[] { 0.18f, 0.36f })
        {
            m.Box(fence, new Vector3(CityLayout.PlotSize - 0.2f, 0.06f, 0.06f), new Vector3(0f, y, half - 0.1f));
            m.Box(fence, new Vector3(CityLayout.PlotSize - 0.2f, 0.06f, 0.06f), new Vector3(0f, y, -half + 0.1f));
            m.Box(fence, new Vector3(0.06f, 0.06f, CityLayout.PlotSize - 0.2f), new Vector3(half - 0.1f, y, 0f));
            m.Box(fence, new Vector3(0.06f, 0.06f, CityLayout.PlotSize - 0.2f), new Vector3(-half + 0.1f, y, 0f));
        }
        Padlock(m, new Vector3(0f, 0.06f, 0f), 0.55f);
        m.Attach("Fence", root, staged: false);
        return root;
    }

    /// <summary>A padlock standing on <paramref name="baseCentre"/>, facing +Z.</summary>
    public static void Padlock(StagedMesh m, Vector3 baseCentre, float size)
    {
        var body = Flat("Padlock", 0xB7BDC6);
        var shackle = Flat("Padlock shackle", 0x7D848E);
        var hole = Flat("Keyhole", 0x2A2D33);
        m.Block(body, new Vector3(1.2f, 1f, 0.5f) * size, baseCentre);
        foreach (var x in new[] { -0.38f, 0.38f })
            m.Block(shackle, new Vector3(0.2f, 0.6f, 0.2f) * size, baseCentre + new Vector3(x * size, size, 0f));
        m.Block(shackle, new Vector3(0.96f, 0.2f, 0.2f) * size, baseCentre + new Vector3(0f, 1.6f * size, 0f));
        m.Block(hole, new Vector3(0.18f, 0.4f, 0.04f) * size, baseCentre + new Vector3(0f, 0.25f * size, 0.26f * size));
    }
}
