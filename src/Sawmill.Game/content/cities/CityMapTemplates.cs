/*
 * Assembles a city map template as a tree of scene objects under one prototype root. Build lays
 * the ground, roads and trees first, then makes one area per city design, pairing designs with
 * plot centres by index, and last hands the camera and areas to the map component. Each area gets
 * its plate, its surroundings, and a markers node holding the locked and finished looks. Models
 * come from the shared city helpers, so a finished city here uses the same building shapes as the
 * city itself.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Structs;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// A map of four round plots joined by a winding road, one per city in the level's order. A locked plot shows a
/// padlock; an unlocked one the finished city with its flag; the plot of the city being built its surroundings, its
/// buildings come with the city itself.
/// </summary>
internal static class CityMapTemplates
{
    /// <summary>The looks of one map: ground, road, sky and the tree that dots the ground between the plots.</summary>
    public sealed record MapLook(uint Ground, uint Road, uint Sky, uint Plate, uint Trunk, uint Crown);

    public static readonly MapLook MeadowLook = new(0x8FC46A, 0xE8D8A8, 0xBFE3F7, 0xCFC6B0, 0x7A5232, 0x4F9E3F);

    public static readonly MapLook SweetLook = new(0xE7C9E8, 0xFFF6FB, 0xF6E6FF, 0xE2D6E6, 0xF2F2F2, 0xFF9EC4);

    /// <summary>Plot centres on the map, first city nearest the camera, zigzagging away from it.</summary>
    public static readonly Vector3[] AreaPositions = [new(-3.6f, 0f, 20f), new(3.6f, 0f, 6.5f), new(-3.6f, 0f, -7f), new(3.6f, 0f, -20.5f)];

    /// <summary>
    /// Together with the target this looks down at about 63 degrees: 52 units of drop over 26 units
    /// along z.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 52f, 30.5f);

    public static readonly Vector3 CameraTarget = new(0f, 0f, 4.5f);

    /// <summary>
    /// The designs must already be in map order, and there may be no more of them than plot
    /// centres, or the indexing below throws. Fewer would leave the later plots empty while the
    /// road still runs to them.
    /// </summary>
    public static CCityMap Build(CityMapOrder order, CityDesign[] cities, MapLook look, Transform holder)
    {
        var root = Prototype($"City map {order.Current}", holder);
        BuildGround(root, look);
        var areas = new CCityArea[cities.Length];
        for (var i = 0; i < areas.Length; i++) areas[i] = BuildArea(cities[i], root, AreaPositions[i], look);
        var camera = CityTemplates.Camera(root, "Overview", CameraPosition, CameraTarget, look.Sky);
        var map = root.AddComponent<CCityMap>();
        map.Configure(order, camera, areas);
        return map;
    }

    private static void BuildGround(SceneObject map, MapLook look)
    {
        // Wide enough for a landscape window's overview.
        Solid("Ground", map, MeshBuilder.Quad(new Vector2(220f, 160f)), Flat("Map ground", look.Ground));
        var road = Flat("Map road", look.Road);
        // Four centres give three road legs; the bound also copes with a single centre, which
        // gives none.
        for (var i = 0; i + 1 < AreaPositions.Length; i++)
        {
            var from = AreaPositions[i];
            var along = AreaPositions[i + 1] - from;
            // The angle is measured from +Z towards +X because the block's length lies along Z.
            // The first leg, (7.2, -13.5), gives about 152 degrees and a length of 15.3.
            var turn = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            var m = new StagedMesh();
            m.Block(road, new Vector3(2.2f, 0.1f, along.Length()), Vector3.Zero, turn);
            // The block is built around its own origin, so it is placed at the leg's midpoint, (0,
            // 0, 13.25) for the first. Its ends run under the plates, which are 0.4 high against
            // the road's 0.1.
            m.Attach("Road", map, staged: false).Transform.LocalPosition = from + along * 0.5f;
        }
        var trees = new StagedMesh();
        var trunk = Flat("Map trunk", look.Trunk);
        var crown = Flat("Map crown", look.Crown);
        foreach (var (x, z, size) in TreeSpots)
        {
            trees.Cylinder(trunk, 0.25f * size, 1.2f * size, new Vector3(x, 0f, z), 8);
            // The crown's centre sits at 1.7 sizes with a radius of 0.9, so it reaches down to 0.8
            // and swallows the trunk's top at 1.2.
            trees.Ball(crown, 0.9f * size, new Vector3(x, 1.7f * size, z));
        }
        trees.Attach("Trees", map, staged: false);
    }

    /// <summary>
    /// Keep new spots off the plates, which reach 7 units from each plot centre; the closest tree,
    /// at (12, 4), is about 8.8 from the second centre.
    /// </summary>
    private static readonly (float X, float Z, float Size)[] TreeSpots =
    [
        (9f, 22f, 1.1f), (11.5f, 17f, 0.8f), (-11f, 10f, 1f), (-9.5f, 4f, 0.8f), (10.5f, -5f, 1.2f), (12f, -11f, 0.9f),
        (-11.5f, -16f, 1.1f), (-9f, -23f, 0.8f), (10f, 28f, 0.9f), (-12f, 26f, 1f), (12f, 4f, 0.9f), (-12.5f, -4f, 1.2f),
        (13f, -27f, 1f), (-5f, -30f, 1.1f), (6f, -31f, 0.9f),
    ];

    private static CCityArea BuildArea(CityDesign design, SceneObject map, Vector3 position, MapLook look)
    {
        var area = Child($"Area {design.Type}", map, position);
        var plate = new StagedMesh();
        plate.Cylinder(Flat("Map plate", look.Plate), CityLayout.PlateRadius, CityLayout.PlateHeight, Vector3.Zero, 40);
        plate.Attach("Plate", area, staged: false);

        // Kept apart from the markers, so the area can be given the two separately.
        var surroundings = Child("Surroundings", area);
        var ground = new StagedMesh();
        // Drawn before the origin moves to the prop ring, so the disc stays centred on the plot.
        // Its top is at 0.4 + 0.08 = 0.48, the height where props and buildings stand.
        ground.Cylinder(Flat($"{design.Type} ground", design.Ground), CityLayout.PlateRadius - 0.15f, CityLayout.DiscHeight,
            new Vector3(0f, CityLayout.PlateHeight, 0f), 40);
        foreach (var angle in CityLayout.PropAngles)
        {
            ground.Origin = CityLayout.Ring(angle, CityLayout.PropRadius);
            design.Prop(ground);
        }
        ground.Attach("Ground and props", surroundings, staged: false);

        var markers = Child("Markers", area);
        var locked = Child("Locked", markers);
        var padlock = new StagedMesh();
        // Stands on the plate itself, not on the themed disc, which belongs to the surroundings.
        CityTemplates.Padlock(padlock, new Vector3(0f, CityLayout.PlateHeight, 0f), 2.2f);
        padlock.Attach("Padlock", locked, staged: false);
        var unlocked = BuildFinishedCity(design, markers);
        var visual = markers.AddComponent<CCityVisual>();
        visual.Configure(locked, unlocked);

        var component = area.AddComponent<CCityArea>();
        component.Configure(design.Type, visual, surroundings);
        return component;
    }

    /// <summary>The city as it stands once it is finished, with a flag in its colour beside it.</summary>
    private static SceneObject BuildFinishedCity(CityDesign design, SceneObject markers)
    {
        var finished = Child("Finished", markers);
        var plot = Flat($"{design.Type} plot", design.Plot);
        // The layout offers at most five spots, so a design with a sixth building would fail in
        // the loop below.
        var spots = CityLayout.Spots(design.Buildings.Length);
        for (var i = 0; i < design.Buildings.Length; i++) CityTemplates.BuildFinished(design.Buildings[i], finished, spots[i], plot);
        var flag = new StagedMesh();
        var pole = new Vector3(0f, CityLayout.GroundY, 0.2f);
        flag.Cylinder(Flat("Flag pole", 0xF4F4F4), 0.07f, 3.2f, pole, 8);
        flag.Box(Flat($"{design.Type} flag", design.Accent), new Vector3(1.1f, 0.65f, 0.06f), pole + new Vector3(0.58f, 2.8f, 0f));
        flag.Attach("Flag", finished, staged: false);
        return finished;
    }
}
