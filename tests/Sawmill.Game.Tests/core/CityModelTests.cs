using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;

namespace Sawmill.Game.Tests.Core;

/// <summary>A map template as the city-map part will make it: an order and its areas.</summary>
public sealed class CTestCityMap : CityBase, ICityMap
{
    /// <summary>
    /// Empty until Configure is called, so CityAreas can be enumerated but not null at any time.
    /// </summary>
    private CCityArea[] _areas = [];

    public CityMapOrder CityMapOrder { get; private set; }
    public IReadOnlyList<CCityArea> CityAreas => _areas;
    public ICity? CurrentCity => null;
    public ReactiveCommand PrepareMap { get; } = new();
    public ReactiveCommand ClearMap { get; } = new();
    public ReactiveCommand UnlockCity { get; } = new();
    public ReactiveCommand BuildingComplete { get; } = new();
    public SceneObject GameObject => SceneObject;

    public void Configure(CityMapOrder order, CCityArea[] areas)
    {
        CityMapOrder = order;
        _areas = areas;
    }
}

public sealed class CityModelTests
{
    // Map One holds Gold (bars 10 + 20) and Fruit (bars 5); map Two holds Sushi (no buildings) and Gem (bars 40).
    private static (SpawnCity Factory, CTestCityMap One, CTestCityMap Two) Fixture()
    {
        // The second Gold template is a deliberate duplicate: its 999 bars must not count, yet
        // GetCityCount includes it and gives 5.
        var cities = new[]
        {
            City(CityType.Gold, 10, 20), City(CityType.Fruit, 5), City(CityType.Sushi), City(CityType.Gem, 40), City(CityType.Gold, 999),
        };
        // Capacities follow from the cities: map One takes 10 + 20 + 5 = 35 bars, map Two 0 + 40 =
        // 40. The boundary cases 34 and 35 rest on these sums.
        var one = Map(new CityMapOrder(CityMapType.One, CityMapType.Two), CityType.Gold, CityType.Fruit);
        var two = Map(new CityMapOrder(CityMapType.Two, CityMapType.None), CityType.Sushi, CityType.Gem);
        var factory = new SpawnCity();
        factory.SetTemplates(cities, [one, two]);
        return (factory, one, two);
    }

    [Theory]
    [InlineData(CityType.Gold, 30, 10)]     // the first template of a type counts
    [InlineData(CityType.Fruit, 5, 5)]
    [InlineData(CityType.Sushi, 0, 0)]      // a city without buildings
    [InlineData(CityType.Candy, 0, 0)]      // a city without a template
    public void A_city_needs_the_bars_of_its_buildings(CityType type, int maxBar, int curBar)
    {
        using var host = new CoreHost();
        var (factory, _, _) = Fixture();
        // For Gold the maximum is the sum 10 + 20 = 30, while the current bar is 10, the need of
        // its first building. Types without buildings or without a template give 0 for both.
        Assert.Equal(maxBar, factory.GetMaxBar(type));
        Assert.Equal(curBar, factory.GetCurBar(type));
        Assert.Equal(5, factory.GetCityCount());
    }

    [Theory]
    [InlineData(0, CityMapType.One)]
    [InlineData(34, CityMapType.One)]
    [InlineData(35, CityMapType.Two)]       // the first map's capacity reached selects the second
    [InlineData(39, CityMapType.Two)]
    [InlineData(40, CityMapType.Two)]       // beyond every map: the last one
    public void The_map_follows_the_total_of_bars_built(int total, CityMapType expected)
    {
        // The host is created before Fixture makes scene objects, and lives until the test ends.
        using var host = new CoreHost();
        Assert.Equal(expected, Fixture().Factory.GetCurrentCityMapType(total));
    }

    // cities unlocked so far, the shown map → the city to show and the city to unlock next.
    [Theory]
    [InlineData("", "One", CityType.Gold, CityType.Fruit)]             // no city yet: the first theme stands for it
    [InlineData("Gold", "One", CityType.Gold, CityType.Fruit)]
    [InlineData("Gold Fruit", "One", CityType.Fruit, CityType.Sushi)]
    [InlineData("Gold Fruit Sushi", "One", CityType.Fruit, CityType.Gem)] // moved on to the next map, not yet shown
    [InlineData("Gold Fruit Sushi", "Two", CityType.Sushi, CityType.Gem)]
    [InlineData("Gold Fruit Sushi Gem", "Two", CityType.Gem, CityType.Gem)] // the end of the chain
    public void The_map_service_picks_the_city_to_show_and_the_city_to_unlock(string unlocked, string shown, CityType show, CityType unlock)
    {
        using var host = new CoreHost();
        var (_, one, two) = Fixture();
        // Only the shown map's areas limit the city to show. With Gold, Fruit and Sushi unlocked
        // and map One shown, Sushi is not on it, so Fruit is shown, while the city to unlock still
        // follows Sushi in the chain: Gem.
        var service = new MapService { CityMap = shown == "One" ? one : two };
        service.CityTypesOrder[CityType.Gold] = new CityOrder(CityType.Fruit);
        service.CityTypesOrder[CityType.Fruit] = new CityOrder(CityType.Sushi);
        // Gem has no link of its own, so once it is unlocked the service returns Gem itself as the
        // next city.
        service.CityTypesOrder[CityType.Sushi] = new CityOrder(CityType.Gem);
        var data = new CityData();
        // Cities are added in the order they were unlocked, since the last one counts. The bars
        // stay 0 because these two lookups do not depend on them here.
        foreach (var city in unlocked.Split(' ', StringSplitOptions.RemoveEmptyEntries)) data.Data.Add(Enum.Parse<CityType>(city), 0);

        Assert.Equal(show, service.GetLastOrDefault(data));
        Assert.Equal(unlock, service.GetLastOrNext(data));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Without_a_map_the_service_answers_from_the_chain_and_reports_it()
    {
        using var host = new CoreHost();
        // Neither a map nor a chain is set, so both calls can only fall back to the last unlocked
        // city, Gem.
        var service = new MapService();
        var data = new CityData();
        data.Data.Add(CityType.Gem, 0);

        Assert.Equal(CityType.Gem, service.GetLastOrDefault(data));
        Assert.Equal(CityType.Gem, service.GetLastOrNext(data));
        // Two calls, two reports: a missing map is logged as an error but does not throw.
        Assert.Equal(2, host.Errors.Count);
    }

    [Theory]
    [InlineData(CityType.Gold, false, false, false, true)]
    [InlineData(CityType.Gold, true, false, false, true)]
    [InlineData(CityType.Fruit, true, false, true, true)]
    [InlineData(CityType.Fruit, false, true, false, false)]
    public void An_area_shows_its_markers_by_what_is_shown_and_unlocked(CityType shown, bool isUnlock, bool locked, bool unlockedMarker, bool environment)
    {
        using var host = new CoreHost();
        var area = Area(CityType.Gold, out var lockObject, out var unlockObject, out var environmentObject);

        // The area belongs to Gold. When Gold itself is shown, only the surroundings appear,
        // whatever isUnlock says. When Fruit is shown, Gold gets the unlocked marker with its
        // surroundings if isUnlock is true, and the lock alone if not.
        area.UpdateVisual(shown, isUnlock);

        Assert.Equal((locked, unlockedMarker, environment), (lockObject.ActiveSelf, unlockObject.ActiveSelf, environmentObject.ActiveSelf));
    }

    [Fact]
    public void A_city_is_made_active_where_asked_turned_as_its_parent_and_shown_through_its_camera()
    {
        using var host = new CoreHost();
        var (factory, _, _) = Fixture();
        var parent = new SceneObject("parent").Transform;
        // A parent turned by one radian makes the test meaningful: a city left unturned, or placed
        // in the parent's local space, would fail the checks below.
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var city = factory.CreateCity(CityType.Fruit, new Vector3(3f, 0f, 1f), parent)!;

        Assert.True(city.GameObject.ActiveInHierarchy);
        Assert.Same(parent, city.GameObject.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 1f), city.GameObject.Transform.Position) < 1e-5f);
        Assert.Equal(parent.Rotation, city.GameObject.Transform.Rotation);
        Assert.Equal(CityType.Fruit, city.CityType);
        var camera = city.GameObject.GetComponent<Camera>()!;
        // Showing and hiding work only through the camera's priority, 100 against 0; the city
        // object itself is not checked for being switched off.
        city.ShowCity();
        Assert.Equal(100, camera.Priority);
        city.HideCity();
        Assert.Equal(0, camera.Priority);
        // A type without a template gives null rather than an exception, and so does the map type
        // None further down.
        Assert.Null(factory.CreateCity(CityType.Candy, Vector3.Zero, parent));
        Assert.Equal(CityMapType.Two, factory.CreateCityMap(CityMapType.Two, Vector3.Zero, parent)!.CityMapOrder.Current);
        Assert.Null(factory.CreateCityMap(CityMapType.None, Vector3.Zero, parent));
    }

    /// <summary>
    /// Without numbers the city gets an empty building array, which is how Sushi comes to need 0
    /// bars.
    /// </summary>
    private static CCity City(CityType type, params int[] bars)
    {
        var root = Prototype("city " + type);
        var buildings = bars.Select(bar =>
        {
            var building = new SceneObject("building", root.Transform).AddComponent<CCityBuilding>();
            building.SetMaxBar(bar);
            return building;
        }).ToArray();
        var camera = root.AddComponent<Camera>();
        var city = root.AddComponent<CCity>();
        city.Configure(type, camera, buildings);
        return city;
    }

    private static CTestCityMap Map(CityMapOrder order, params CityType[] areas)
    {
        var root = Prototype("map " + order.Current);
        var map = root.AddComponent<CTestCityMap>();
        map.Configure(order, areas.Select(type =>
        {
            var area = new SceneObject("area", root.Transform).AddComponent<CCityArea>();
            // No visual and no surroundings: the tests using these maps only look at the area's
            // city type.
            area.Configure(type, null, null);
            return area;
        }).ToArray());
        return map;
    }

    /// <summary>
    /// Unlike the templates, this root stays active. The three marker objects are handed out so
    /// that the test can read their own switches directly.
    /// </summary>
    private static CCityArea Area(CityType type, out SceneObject lockObject, out SceneObject unlockObject, out SceneObject environment)
    {
        var root = new SceneObject("area");
        lockObject = new SceneObject("lock", root.Transform);
        unlockObject = new SceneObject("unlock", root.Transform);
        environment = new SceneObject("environment", root.Transform);
        var visual = root.AddComponent<CCityVisual>();
        visual.Configure(lockObject, unlockObject);
        var area = root.AddComponent<CCityArea>();
        area.Configure(type, visual, environment);
        return area;
    }

    /// <summary>Templates are kept inactive, so that nothing of them runs.</summary>
    private static SceneObject Prototype(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        return root;
    }
}
