/*
 * Builds the real city and map content and checks that it fits together: meshes and plots, markers
 * and labels, the order of cities across the two maps, prices against the truck's level table, and
 * camera priorities. Content is built once per test in the constructor. Tests that read templates
 * use _assets directly, while those that change buildings or switch cameras mostly work on
 * instances made through _assets.Spawn. Several tests find parts by child name, so renaming
 * "Model", "Markers" or "Locked" in the content breaks them.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Systems;
using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;

namespace Sawmill.Game.Tests.City;

/// <summary>The shipped city and map templates: their themes, their order, their prices and their wiring.</summary>
public sealed class CityContentTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { IsDebugBuild = true });
    private readonly CityAssets _assets;

    /// <summary>
    /// Field initializers run before the constructor body, so the runtime already exists when the
    /// content creates its scene objects.
    /// </summary>
    public CityContentTests() => _assets = CityContent.Build();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Taken from the enum, so a newly added city type is tested at once and fails until it has a
    /// template. None stands for no city and is left out.
    /// </summary>
    public static TheoryData<CityType> CityTypes => new(Enum.GetValues<CityType>().Where(t => t != CityType.None));

    private static readonly CityDesign[] s_designs = CityContent.Designs();

    /// <summary>
    /// Single throws when a map type is missing or present twice, so each use also checks that.
    /// </summary>
    private CCityMap Map(CityMapType type) => _assets.Maps.Single(m => m.CityMapOrder.Current == type);

    /// <summary>
    /// Creates an instance away from the world's origin under a parent of its own. A null from
    /// CreateCity would pass the cast and show up only at the first use.
    /// </summary>
    private CCity Spawn(CityType type)
    {
        var parent = new SceneObject("area").Transform;
        return (CCity)_assets.Spawn.CreateCity(type, new Vector3(400f, 0f, 0f), parent)!;
    }

    [Theory]
    [MemberData(nameof(CityTypes))]
    public void Every_city_type_has_one_template_with_priced_staged_buildings(CityType type)
    {
        var template = Assert.Single(_assets.Cities, c => c.CityType == type);
        Assert.InRange(template.CityBuildings.Count, 3, 5);
        Assert.True(template.BuildSpeed > 0);
        Assert.All(template.CityBuildings, b =>
        {
            Assert.True(b.MaxBar > 0);
            Assert.True(b.Money > 0);
            Assert.InRange(Model(b).BlendShapeCount, 3, 5);
        });
        // The spawn side's capacity for a city must equal the sum of its buildings; the price and
        // map tests below rely on that figure.
        Assert.Equal(template.CityBuildings.Sum(b => b.MaxBar), _assets.Spawn.GetMaxBar(type));
    }

    private static Mesh Model(CCityBuilding building) => building.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;

    /// <summary>The world-space area the mesh shows at its current blend weights.</summary>
    private static float VisibleArea(Mesh mesh)
    {
        var positions = new Vector3[mesh.VertexCount];
        mesh.GetDeformedPositions(positions);
        var area = 0f;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            // Indices are read in triples, and the bound leaves out an incomplete one at the end.
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = positions[indices[i]];
                // Half the length of the cross product of two edges is the triangle's area. A
                // triangle collapsed to a point or a line adds 0, so only the stages that have
                // opened up count.
                area += Vector3.Cross(positions[indices[i + 1]] - a, positions[indices[i + 2]] - a).Length() * 0.5f;
            }
        }
        return area;
    }

    [Theory]
    [MemberData(nameof(CityTypes))]
    public void A_building_shows_nothing_before_its_first_bar_and_grows_with_every_stage(CityType type)
    {
        foreach (var building in Spawn(type).CityBuildings)
        {
            var mesh = Model(building);
            var stages = mesh.BlendShapeCount;
            var areas = new float[stages + 1];
            for (var k = 0; k <= stages; k++)
            {
                // Integer division rounds down, so 10 bars in 3 stages are sampled at 0, 3, 6 and
                // 10. The last sample is exactly MaxBar, and the ones between may fall just short
                // of a finished stage.
                CCityBuilding.ApplyBlendWeights(mesh, building.MaxBar * k / stages, building.MaxBar);
                areas[k] = VisibleArea(mesh);
            }

            Assert.True(areas[0] < 1e-4f, $"{building.Name} shows {areas[0]} before any bar");
            for (var k = 1; k <= stages; k++)
                Assert.True(areas[k] > areas[k - 1] + 0.05f, $"{building.Name}: stage {k} adds nothing ({areas[k - 1]} → {areas[k]})");
        }
    }

    [Theory]
    [MemberData(nameof(CityTypes))]
    public void Every_building_stands_inside_its_plot_and_the_plots_inside_the_area(CityType type)
    {
        // Plots are squares around their centre, so half their size is the furthest a model may
        // reach along X or Z from its own origin.
        var half = CityLayout.PlotSize * 0.5f;
        foreach (var building in Spawn(type).CityBuildings)
        {
            var bounds = Model(building).Bounds;
            Assert.True(MathF.Max(-bounds.Min.X, bounds.Max.X) <= half && MathF.Max(-bounds.Min.Z, bounds.Max.Z) <= half,
                $"{building.Name} reaches out of its plot: {bounds.Min} to {bounds.Max}");
            Assert.True(bounds.Min.Y >= -1e-4f, $"{building.Name} sinks into its plot");
            Assert.True(building.To.Position.Y > building.Position.Y, $"{building.Name}'s bar icons land below it");
        }

        var spots = CityLayout.Spots(s_designs.Single(d => d.Type == type).Buildings.Length);
        for (var i = 0; i < spots.Length; i++)
        {
            // Adding half a plot to the absolute coordinates gives the plot's corner furthest from
            // the centre. If that corner is within the radius, the whole plot is.
            var far = new Vector2(MathF.Abs(spots[i].X) + half, MathF.Abs(spots[i].Y) + half);
            Assert.True(far.Length() < CityLayout.PlateRadius - 0.5f, $"plot {i} leaves the area");
            for (var j = 0; j < i; j++)
            {
                // Two squares are apart as soon as one axis separates them, so the larger gap
                // decides. With plots of 4, centres 5 apart in X and level in the other direction
                // give gaps of 1 and -4, and the 1 passes.
                var gap = Vector2.Abs(spots[i] - spots[j]) - new Vector2(CityLayout.PlotSize);
                Assert.True(MathF.Max(gap.X, gap.Y) > 0.1f, $"plots {j} and {i} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(CityTypes))]
    public void A_building_swaps_its_markers_at_the_first_bar_and_labels_its_progress_while_part_built(CityType type)
    {
        foreach (var building in Spawn(type).CityBuildings)
        {
            var markers = building.Transform.Find("Markers")!;
            var locked = markers.Find("Locked")!.SceneObject;
            var unlocked = markers.Find("Plot")!.SceneObject;
            var label = building.BuildingProgress!;
            Assert.True(locked.ActiveSelf && !unlocked.ActiveSelf, $"{building.Name} is not locked at first");
            Assert.False(label.Background!.ActiveSelf);

            // Rounded down for an odd size, which leaves the fill short of 0.5 by 0.5 / MaxBar.
            // The tolerance below therefore holds only for even sizes or for sizes of about 50
            // bars and more.
            var half = building.MaxBar / 2;
            building.CurrentBar = half;
            building.UpdateProgress();
            building.UpdateVisual();

            Assert.True(!locked.ActiveSelf && unlocked.ActiveSelf, $"{building.Name} is still locked with bars in it");
            Assert.True(label.Background.ActiveSelf);
            Assert.Equal($"{half}/{building.MaxBar}", label.Background.GetComponentInChildren<Label>()!.Text);
            var fill = label.Background.Transform.Find("Track")!.Find("Fill")!;
            Assert.Equal(0.5f, fill.LocalScale.X, 0.01f);
        }
    }

    [Fact]
    public void The_maps_hold_the_level_order_and_the_city_after_the_first_maps_last_leads_onto_the_second()
    {
        var level = LevelTemplate.Build(new SceneObject("holder").Transform);
        var one = Map(CityMapType.One);
        var two = Map(CityMapType.Two);

        Assert.Equal(CityMapType.Two, one.CityMapOrder.Next);
        Assert.Equal(CityMapType.None, two.CityMapOrder.Next);
        // The areas of both maps, read one after the other, must give the level's city order
        // exactly, with nothing missing, doubled or swapped.
        Assert.Equal(level.CityTypesOrder, one.CityAreas.Concat(two.CityAreas).Select(a => a.CityType));
        var last = one.CityAreas[^1].CityType;
        // The lookup throws if the first map's last city also ends the whole order, so a second
        // map without cities fails here too.
        var next = level.CityTypesOrder[level.CityTypesOrder.ToList().IndexOf(last) + 1];
        Assert.Contains(two.CityAreas, a => a.CityType == next);
        Assert.DoesNotContain(one.CityAreas, a => a.CityType == next);
    }

    [Fact]
    public void The_map_for_the_bars_built_so_far_turns_to_the_second_at_the_first_maps_capacity()
    {
        // The number of bars that fills the first map. The switch is expected at exactly this
        // count: one bar less still gives the first map, and the full total stays on the second.
        var capacity = Map(CityMapType.One).CityAreas.Sum(a => _assets.Spawn.GetMaxBar(a.CityType));
        var total = _assets.Cities.Sum(c => _assets.Spawn.GetMaxBar(c.CityType));

        Assert.Equal(CityMapType.One, _assets.Spawn.GetCurrentCityMapType(0));
        Assert.Equal(CityMapType.One, _assets.Spawn.GetCurrentCityMapType(capacity - 1));
        Assert.Equal(CityMapType.Two, _assets.Spawn.GetCurrentCityMapType(capacity));
        Assert.Equal(CityMapType.Two, _assets.Spawn.GetCurrentCityMapType(total));
    }

    [Fact]
    public void An_area_shows_its_padlock_until_unlocked_then_the_finished_city_and_its_surroundings()
    {
        var area = Map(CityMapType.One).CityAreas[1];
        var markers = area.Transform.Find("Markers")!;
        var padlock = markers.Find("Locked")!.SceneObject;
        var finished = markers.Find("Finished")!.SceneObject;
        var surroundings = area.Transform.Find("Surroundings")!.SceneObject;

        // The first argument is the current city. While locked, only the padlock shows. Once
        // unlocked, the surroundings appear, and the finished marker joins them only when the
        // current city is a different one from the area's own.
        area.UpdateVisual(CityType.Gold, isUnlock: false);
        Assert.Equal((true, false, false), (padlock.ActiveSelf, finished.ActiveSelf, surroundings.ActiveSelf));
        area.UpdateVisual(area.CityType, isUnlock: true);
        Assert.Equal((false, false, true), (padlock.ActiveSelf, finished.ActiveSelf, surroundings.ActiveSelf));
        area.UpdateVisual(CityType.Gem, isUnlock: true);
        Assert.Equal((false, true, true), (padlock.ActiveSelf, finished.ActiveSelf, surroundings.ActiveSelf));
    }

    /// <summary>The level at which the bars the truck has brought first reach <paramref name="bars"/>, by the shipped tables.</summary>
    private static int LevelWithBars(GameConfig tables, long bars)
    {
        // Adds up the truck's capacity level by level and returns the level after the last one
        // counted. With capacities of 3 and 4, 5 bars need both levels and give DefaultLevel + 2,
        // while 0 bars give DefaultLevel. The capacities must keep adding up, or the loop never
        // ends.
        long brought = 0;
        var level = CollectorData.DefaultLevel;
        while (brought < bars) brought += TruckRules.Capacity(tables, level++);
        return level;
    }

    private static GameConfig ShippedTables()
    {
        // Reads the table from the asset folder, so a change of balance there can fail the price
        // test. Only the Collector table is filled.
        var tables = new GameConfig();
        var text = File.ReadAllText(Path.Combine(AssetStore.DefaultRoot, "config", "Collector.txt"));
        LevelTableParser.Parse(text, tables.Collector, "Collector");
        return tables;
    }

    [Fact]
    public void The_first_building_is_affordable_as_the_map_opens_and_every_city_takes_a_few_more_levels()
    {
        var tables = ShippedTables();
        var ordered = LevelTemplate.CityOrder.Select(t => _assets.Cities.Single(c => c.CityType == t)).ToArray();

        // The first building must be payable no sooner than the map opens and at most two levels
        // later.
        Assert.InRange(LevelWithBars(tables, ordered[0].CityBuildings[0].MaxBar), CityConst.UnlockMapLevel, CityConst.UnlockMapLevel + 2);
        long built = 0;
        // The first city is measured from the level at which the map opens, and each later one
        // from the level that completed the city before it.
        var finishedAt = CityConst.UnlockMapLevel;
        foreach (var city in ordered)
        {
            // Bars add up over the cities, because the truck's total has to pay for all the
            // earlier ones as well.
            built += _assets.Spawn.GetMaxBar(city.CityType);
            var level = LevelWithBars(tables, built);
            Assert.True(level - finishedAt is >= 2 and <= 8, $"{city.CityType} is built by level {level}, {level - finishedAt} after the one before");
            finishedAt = level;
        }
        for (var i = 1; i < ordered.Length; i++)
            Assert.True(_assets.Spawn.GetMaxBar(ordered[i].CityType) > _assets.Spawn.GetMaxBar(ordered[i - 1].CityType),
                $"{ordered[i].CityType} costs no more than {ordered[i - 1].CityType}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]     // landscape
    [InlineData(1920, 1080)]
    public void A_building_label_keeps_its_size_beside_the_buildings_whatever_the_window(int width, int height)
    {
        var ui = UiSystem.Get(_runtime);
        ui.SetScreenSize(width, height);
        var city = Spawn(CityType.Gold);
        var label = (RectTransform)city.CityBuildings[0].BuildingProgress!.Background!.Transform;
        // The corners are read only after this call, so that they reflect the layout for the
        // window size set above.
        ui.BuildDrawList();
        Span<Vector2> corners = stackalloc Vector2[4];
        label.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their X distance is the label's width. At
        // 540 × 960 it may be 115 to 240 pixels, and at 1920 × 1080 about 130 to 270.
        var pixels = MathF.Abs(corners[2].X - corners[0].X);
        // The world is framed by the window's height: in portrait a label is a sixth of it across, and a wide
        // window, whose canvas is as wide as the window, must not blow it up to half of it.
        Assert.InRange(pixels / height, 0.12f, 0.25f);
    }

    [Fact]
    public void The_production_camera_gives_way_to_a_raised_map_and_the_city_raised_last_wins_the_tie_and_shows_the_labels()
    {
        // Both production priorities must be at least 1 and below the shown priority, so that a
        // raised map or city takes the picture from them.
        Assert.InRange(GameProdScene.MainCameraPriority, 1, CCity.ShownPriority - 1);
        Assert.InRange(LevelTemplate.CameraPriority, 1, CCity.ShownPriority - 1);
        var production = new SceneObject("production").AddComponent<Camera>();
        production.Priority = LevelTemplate.CameraPriority;
        var map = (CCityMap)_assets.Spawn.CreateCityMap(CityMapType.One, new Vector3(400f, 0f, 0f), new SceneObject("level").Transform)!;
        var mapCamera = map.SceneObject.GetComponentInChildren<Camera>()!;
        var area = map.CityAreas[0];
        var city = (CCity)_assets.Spawn.CreateCity(area.CityType, area.Position, area.Transform)!;
        var cityCamera = city.SceneObject.GetComponentInChildren<Camera>()!;
        var building = city.CityBuildings[0];
        var label = building.BuildingProgress!.Background!.GetComponent<WorldAnchor>()!;
        // Local functions, so the active camera and the label's state are worked out afresh at
        // each assertion.
        Camera? Active() => RenderWorld.For(_runtime).Cameras.ActiveCamera;
        // A projector that returns null has no place on screen for the label, which is how labels
        // stay hidden unless the city's camera is active.
        bool LabelShown() => label.Projector!(building.Position) != null;

        Assert.Same(production, Active());
        Assert.False(LabelShown());
        map.SetCameraPriority(CCityMap.ShownPriority);
        Assert.Same(mapCamera, Active());
        Assert.False(LabelShown());
        // The map stays raised while the city is shown, so hiding the city falls back to the map's
        // camera. Production gets the picture back only when the map is lowered as well.
        city.ShowCity();
        Assert.Same(cityCamera, Active());
        Assert.True(LabelShown());
        city.HideCity();
        Assert.Same(mapCamera, Active());
        Assert.False(LabelShown());
        map.SetCameraPriority(CCityMap.HiddenPriority);
        Assert.Same(production, Active());
    }
}
