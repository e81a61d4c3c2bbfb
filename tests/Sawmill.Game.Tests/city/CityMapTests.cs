/*
 * Runs the city map service with its maps and cities inside a production host, and checks which
 * map and city appear, what progress ends up stored and which screen-flow commands reach the HUD.
 * The constructor starts the host, swaps in four small cities on two maps with their unlock chain,
 * and attaches a recording mediator. A test then usually stores progress, starts a round so that
 * the service makes a map from it, opens the map so that a city spawns, and fires an unlock or
 * claim. Progress that should decide the map has to be stored before the round starts.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Game.Tests.Production;

namespace Sawmill.Game.Tests.City;

/// <summary>The HUD as the city map sees it: only which screen-flow commands were fired, in order.</summary>
internal sealed class RecordingMediator : IUIMediator
{
    /// <summary>
    /// Property initializers run before this body, so the commands and the list already exist here.
    /// Subscribing at construction means a command executed later through this mediator cannot be
    /// missed.
    /// </summary>
    public RecordingMediator()
    {
        Record(GoToCity, nameof(GoToCity));
        Record(GoToWorld, nameof(GoToWorld));
        Record(GoToMap, nameof(GoToMap));
        Record(BackToMap, nameof(BackToMap));
        Record(UnlockCity, nameof(UnlockCity));
        Record(UnlockMap, nameof(UnlockMap));
    }

    /// <summary>
    /// Gains one entry per execution and is not cleared, so a test that compares the whole list
    /// also catches a command fired twice or in the wrong order.
    /// </summary>
    public List<string> Fired { get; } = new();

    /// <summary>
    /// The widgets are null and null! only quiets the compiler: code under test that dereferences
    /// one throws. Only the commands further down are real objects.
    /// </summary>
    public CUIAutoTap AutoTap => null!;
    public CUIBarManagement BarManagement => null!;
    public CUIShopMediator ShopMediator => null!;
    public CUIBuildButtonCity BuildButton => null!;
    public CUINotificationCity NotificationCity => null!;
    public CUIProgressLevel ProgressMain => null!;
    public CUIProgressBonus ProgressBonus => null!;
    public CUIProgressCity ProgressCity => null!;
    public CTutorial Tutorial => null!;
    public CFader Fader => null!;
    public CUIFlightMoneys FlightMoneys => null!;
    public CUIBonusAnnouncer BonusAnnouncer => null!;
    public CUIGiftTimer GiftTimer => null!;
    public CAdvertisingBonusLevelsButtonsFacade AdvertisingBonusLevelsButtonsFacade => null!;
    public CUIDailyTask DailyTask => null!;
    public CUIShopSkinNotification ShopSkinNotification => null!;
    public ReactiveCommand GoToCity { get; } = new();
    public ReactiveCommand GoToWorld { get; } = new();
    public ReactiveCommand GoToMap { get; } = new();
    public ReactiveCommand BackToMap { get; } = new();
    public ReactiveCommand UnlockCity { get; } = new();
    public ReactiveCommand UnlockMap { get; } = new();

    /// <summary>
    /// Takes the name from nameof at the call, so the strings asserted in the tests follow the
    /// property names when those are renamed.
    /// </summary>
    private void Record(ReactiveCommand command, string name) => command.Subscribe(_ => Fired.Add(name));
}

public sealed class CityMapTests : IDisposable
{
    private readonly ProductionHost _host = new();
    private readonly RecordingMediator _hud = new();

    // Map One holds Gold (300 + 200 bars) and Fruit (500): capacity 1,000. Map Two holds Sushi (600 + 400) and Gem
    // (2,000): capacity 3,000. The chain runs Gold, Fruit, Sushi, Gem.
    public CityMapTests()
    {
        // The host is started first because the next statements dereference M.Config and the
        // world's map service.
        _host.Start();
        M.Config!.City!.SetTemplates(
            [City(CityType.Gold, 300, 200), City(CityType.Fruit, 500), City(CityType.Sushi, 600, 400), City(CityType.Gem, 2000)],
            [
                Map(new CityMapOrder(CityMapType.One, CityMapType.Two), CityType.Gold, CityType.Fruit),
                Map(new CityMapOrder(CityMapType.Two, CityMapType.None), CityType.Sushi, CityType.Gem),
            ]);
        // Clearing first leaves exactly the three links below. Gem gets no entry, which makes it
        // the end of the chain: finishing it has no successor to unlock.
        var chain = Service.CityTypesOrder;
        chain.Clear();
        chain[CityType.Gold] = new CityOrder(CityType.Fruit);
        chain[CityType.Fruit] = new CityOrder(CityType.Sushi);
        chain[CityType.Sushi] = new CityOrder(CityType.Gem);
        _host.World.SetUIMediator(_hud);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast gives the tests the concrete service, whose chain and commands they drive; any
    /// other implementation would throw here.
    /// </summary>
    private MapService Service => (MapService)_host.World.MapService;

    /// <summary>
    /// Looked up again at each use, so it follows a replaced map. The type check also fails on
    /// null, so reading it asserts that a map exists.
    /// </summary>
    private CCityMap Shown => Assert.IsType<CCityMap>(Service.CityMap);

    [Fact]
    public void A_new_player_gets_the_first_map_when_the_level_up_asks_and_its_first_city_when_it_opens()
    {
        // With nothing stored the round start makes no map; it takes the explicit CreateMap below.
        StartRound();
        Assert.Null(Service.CityMap);

        Service.CreateMap.Execute(Unit.Default);
        var map = Shown;
        Assert.Equal(CityMapType.One, map.CityMapOrder.Current);
        Assert.Same(_host.World.Level!.Transform, map.Transform.Parent);
        Assert.Equal(new Vector3(400f, 0f, 0f), map.Transform.Position);
        // A second request while a map exists must keep the same instance rather than build
        // another.
        Service.CreateMap.Execute(Unit.Default);
        Assert.Same(map, Service.CityMap);

        _host.Step(2);
        var city = Prepare();
        Assert.Equal(CityType.Gold, city.CityType);
        // Opening the map is what unlocks the first city: Gold is stored with zero bars although
        // nothing has been built.
        Assert.Equal("Gold=0", Saved());
        Assert.Same(map.CityAreas[0].Transform, city.Transform.Parent);
        // Compared with a tolerance because world positions are computed through parent transforms
        // and may carry float rounding.
        Assert.True(Vector3.Distance(map.CityAreas[0].Position, city.Transform.Position) < 1e-4f);
        Assert.Equal([0, 0], Bars(city));
        Assert.Equal("Gold:surroundings Fruit:lock", Marks());
        Assert.True(CameraOf(map).IsActiveCamera);
        Assert.Empty(_host.Errors);
    }

    // stored progress → the map made at the first round, the city spawned when it opens, its buildings, what is stored then.
    [Theory]
    [InlineData("Gold=500 Fruit=499", CityMapType.One, CityType.Fruit, new[] { 499 }, "Gold=500 Fruit=499")]
    // A map opened for the first time unlocks the city after the previous map's last one.
    [InlineData("Gold=500 Fruit=500", CityMapType.Two, CityType.Sushi, new[] { 0, 0 }, "Gold=500 Fruit=500 Sushi=0")]
    [InlineData("Gold=500 Fruit=500 Sushi=500", CityMapType.Two, CityType.Sushi, new[] { 500, 0 }, "Gold=500 Fruit=500 Sushi=500")]
    public void A_returning_player_gets_the_map_of_the_bars_built_and_its_current_city(string stored, CityMapType map,
        CityType city, int[] bars, string saved)
    {
        Store(stored);
        StartRound();
        // The sum of stored bars decides: 500 + 499 = 999 is one short of map One's capacity of
        // 1,000 and keeps it, while exactly 1,000 already selects map Two.
        Assert.Equal(map, Shown.CityMapOrder.Current);

        var spawned = Prepare();
        Assert.Equal(city, spawned.CityType);
        // Bars fill the buildings in order: Sushi's 500 all go into its first building, which
        // takes 600, so the second stays at 0.
        Assert.Equal(bars, Bars(spawned));
        Assert.Equal(saved, Saved());
        Assert.Empty(_host.Errors);
    }

    // stored when the city is shown, stored afterwards, what its unlock leaves stored.
    [Theory]
    [InlineData("Gold=499", "", "Gold=499")]
    [InlineData("Gold=500", "", "Gold=500 Fruit=0")]
    [InlineData("Gold=500", "Fruit=20", "Gold=500 Fruit=20")]
    [InlineData("Gold=500 Fruit=500 Sushi=1000 Gem=2000", "", "Gold=500 Fruit=500 Sushi=1000 Gem=2000")]
    public void Unlocking_a_city_adds_its_successor_once_it_is_finished_and_always_tells_the_hud(string stored, string later, string saved)
    {
        Store(stored);
        StartRound();
        Prepare();
        // Written while the city is already shown. In the third case Fruit=20 arrives here, and
        // the unlock has to keep it instead of resetting it to 0. An empty string changes no
        // entry.
        Store(later);

        // Gold needs 300 + 200 = 500 bars, so at 499 nothing is added and at 500 Fruit=0 is. Gem
        // is full in the last case but has no successor, so the progress stays as it was.
        Shown.UnlockCity.Execute(Unit.Default);

        Assert.Equal(saved, Saved());
        Assert.Equal(["UnlockCity"], _hud.Fired);
    }

    [Fact]
    public void A_finished_city_with_its_successor_on_the_same_map_leads_into_the_successor()
    {
        Store("Gold=500");
        StartRound();
        var gold = Prepare();
        Assert.True(gold.IsCityBuilt);

        // The unlock stores Fruit=0, which makes Fruit the current city, so the next opening
        // spawns it and removes Gold.
        Shown.UnlockCity.Execute(Unit.Default);
        var fruit = Prepare();
        Assert.Equal(CityType.Fruit, fruit.CityType);
        // Gold's reference is still non-null after its removal, so Component.Alive has to be
        // asked.
        Assert.False(Component.Alive(gold));
        Assert.Equal("Gold:unlock+surroundings Fruit:surroundings", Marks());

        // Fruit has an area on the shown map, so the claim goes into the city and no map change is
        // requested.
        Service.Next.Execute(Unit.Default);
        Assert.Equal(["UnlockCity", "GoToCity"], _hud.Fired);
    }

    [Fact]
    public void The_last_city_of_a_map_stays_shown_until_the_claim_replaces_the_map_by_the_next()
    {
        // One bar short of map One's capacity, so the round starts on map One with Fruit
        // unfinished.
        Store("Gold=500 Fruit=499");
        StartRound();
        var one = Shown;
        Prepare();
        // Completes the map's 1,000 bars while it is already shown. The map is not exchanged by
        // this alone; that waits for the claim.
        Store("Fruit=500");

        one.UnlockCity.Execute(Unit.Default);
        Assert.Equal("Gold=500 Fruit=500 Sushi=0", Saved());
        // Sushi is now the last unlocked city but has no area on map One, so reopening the map
        // falls back to Fruit, its last city.
        var fruit = Prepare();
        Assert.Equal(CityType.Fruit, fruit.CityType);
        Assert.True(fruit.IsCityBuilt);

        // The unlocked successor lies on the next map, so the claim fires UnlockMap where the
        // previous test got GoToCity.
        Service.Next.Execute(Unit.Default);
        Assert.Equal(["UnlockCity", "UnlockMap"], _hud.Fired);

        // What the HUD's unlock-map transition does with the map.
        one.ClearMap.Execute(Unit.Default);
        // Runs after ClearMap has closed the old map. The following frames let the old map go and
        // the new one take its place.
        Service.UnlockMap.Execute(Unit.Default);
        _host.Step(2);
        var two = Shown;
        Assert.Equal(CityMapType.Two, two.CityMapOrder.Current);
        Assert.False(Component.Alive(one));
        Assert.Equal(new Vector3(400f, 0f, 0f), two.Transform.Position);
        var sushi = Prepare();
        Assert.Equal(CityType.Sushi, sushi.CityType);
        Assert.Equal("Sushi:surroundings Gem:lock", Marks());
        Assert.True(CameraOf(two).IsActiveCamera);
        // Sushi was already stored by the unlock on map One, so opening map Two for the first time
        // adds nothing further.
        Assert.Equal("Gold=500 Fruit=500 Sushi=0", Saved());
        Assert.Empty(_host.Errors);
    }

    // stored progress (no map opened yet) → where the claim after an unlock leads.
    [Theory]
    [InlineData("Gold=500 Fruit=0")]
    [InlineData("Gold=500 Fruit=500 Sushi=1000 Gem=2000")] // the end of the last map: the finished city again
    [InlineData("")]                                      // no city unlocked yet: the shown one has no entry
    [InlineData("Candy=3")]                               // a city of no map: the map's last city has no entry
    public void The_claim_leads_into_the_city_while_there_is_no_next_map_to_open(string stored)
    {
        Store(stored);
        StartRound();
        // Empty progress gets no map at the round start, so one is requested here; a map that
        // already exists is left alone.
        if (Service.CityMap == null) Service.CreateMap.Execute(Unit.Default);

        Service.Next.Execute(Unit.Default);

        Assert.Equal(["GoToCity"], _hud.Fired);
        // The last two cases look up cities that have no stored entry, and that must not end in an
        // unhandled exception.
        Assert.Empty(_host.Unhandled);
    }

    [Fact]
    public void Each_opening_spawns_the_current_city_afresh_from_the_stored_progress_and_closing_removes_it()
    {
        Store("Gold=350");
        StartRound();
        var map = Shown;
        var first = Prepare();
        // 350 bars fill the first building's 300 and leave 50 for the second; the 420 stored below
        // become 300 and 120 in the same way.
        Assert.Equal([300, 50], Bars(first));
        // Hands the view to the city's camera, so that the check after the second opening proves
        // the map takes it back.
        first.ShowCity();
        Assert.True(CameraOf(first).IsActiveCamera);

        Store("Gold=420");
        var second = Prepare();
        Assert.NotSame(first, second);
        Assert.False(Component.Alive(first));
        Assert.Equal([300, 120], Bars(second));
        // Searches the whole map hierarchy, so a leftover of the first city would make this fail.
        Assert.Single(map.SceneObject.GetComponentsInChildren<CCity>());
        Assert.True(CameraOf(map).IsActiveCamera);

        map.ClearMap.Execute(Unit.Default);
        // The closed city is checked only after a frame has run. Closing also drops the map
        // camera's priority to 0 but leaves the stored progress untouched.
        _host.Step();
        Assert.Null(map.CurrentCity);
        Assert.False(Component.Alive(second));
        Assert.Equal(0, CameraOf(map).Priority);
        Assert.Equal("Gold=420", Saved());
    }

    [Fact]
    public void Replacing_the_last_map_keeps_it_and_reports_the_missing_successor()
    {
        // The total of 2,000 is past map One's capacity, so map Two is shown. Its order names None
        // as the next map, and None has no template.
        Store("Gold=500 Fruit=500 Sushi=1000");
        StartRound();
        var two = Shown;

        Service.UnlockMap.Execute(Unit.Default);
        _host.Step(2);

        // The failed replacement must leave the old map alive and in use, so that the player is
        // not left without one.
        Assert.Same(two, Service.CityMap);
        Assert.True(Component.Alive(two));
        Assert.Contains(_host.Errors, e => e.Contains("no city map template"));
    }

    /// <summary>
    /// Fires the round start and runs two frames, after which a map implied by the stored progress
    /// exists. With empty progress Service.CityMap stays null.
    /// </summary>
    private void StartRound()
    {
        M.Game!.OnRoundStarted.Execute(Unit.Default);
        _host.Step(2);
    }

    /// <summary>Opens the map as the HUD does and gives the city it spawned, once the city systems have loaded it.</summary>
    private CCity Prepare()
    {
        Shown.PrepareMap.Execute(Unit.Default);
        _host.Step(2);
        // Also fails the test when the opening spawned no city, so callers need no null check.
        return Assert.IsType<CCity>(Shown.CurrentCity);
    }

    /// <summary>Writes entries such as "Gold=500 Fruit=0" into the progress and saves it.</summary>
    private void Store(string entries)
    {
        // Merges into the host's live progress: named cities are overwritten, others keep their
        // bars. New cities should be written in chain order, because the last unlocked one counts
        // as current. An unknown city name throws.
        var data = _host.Data.CityData;
        foreach (var entry in entries.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (type, bars) = (entry.Split('=')[0], entry.Split('=')[1]);
            data.Data[Enum.Parse<CityType>(type)] = int.Parse(bars);
        }
        data.Save();
    }

    /// <summary>
    /// Loads into a fresh CityData instead of reading the host's instance, so a change that was
    /// made but not saved does not show up. Gives an empty string when nothing is stored.
    /// </summary>
    private static string Saved()
    {
        var stored = new CityData();
        stored.Load();
        return string.Join(" ", stored.Data.Select(e => $"{e.Key}={e.Value}"));
    }

    private static int[] Bars(CCity city) => city.CityBuildings.Select(b => b.CurrentBar).ToArray();

    /// <summary>Each area of the shown map with the markers it shows, such as "Gold:surroundings Fruit:lock".</summary>
    private string Marks() => string.Join(" ", Shown.CityAreas.Select(area =>
    {
        // Finds the markers by the object names that Map gives them, so the names must match in
        // both places. ActiveSelf reads a marker's own switch, whatever the state of its parents.
        var shown = new[] { "lock", "unlock", "surroundings" }.Where(name => area.Transform.Find(name)!.SceneObject.ActiveSelf);
        return $"{area.CityType}:{string.Join("+", shown)}";
    }));

    private static Camera CameraOf(Component owner) => owner.GetComponent<Camera>()!;

    /// <summary>
    /// Builds an inactive city template with one building per number, in that order; the order
    /// decides which building fills first.
    /// </summary>
    private static CCity City(CityType type, params int[] maxBars)
    {
        var root = Template("city " + type);
        var buildings = maxBars.Select((bars, i) =>
        {
            var building = new SceneObject("building " + i, root.Transform).AddComponent<CCityBuilding>();
            building.Configure(bars, 10, null, null, null, null);
            return building;
        }).ToArray();
        var city = root.AddComponent<CCity>();
        city.Configure(type, root.AddComponent<Camera>(), buildings);
        return city;
    }

    private static CCityMap Map(CityMapOrder order, params CityType[] areas)
    {
        var root = Template("map " + order.Current);
        var map = root.AddComponent<CCityMap>();
        map.Configure(order, root.AddComponent<Camera>(), areas.Select((type, i) =>
        {
            var area = new SceneObject("area " + type, root.Transform);
            // Spaces the areas 20 units apart, the first at 0 and the second at 20, so that a city
            // placed on the wrong area is noticed.
            area.Transform.LocalPosition = new Vector3(20f * i, 0f, 0f);
            var visual = area.AddComponent<CCityVisual>();
            visual.Configure(new SceneObject("lock", area.Transform), new SceneObject("unlock", area.Transform));
            var component = area.AddComponent<CCityArea>();
            component.Configure(type, visual, new SceneObject("surroundings", area.Transform));
            return component;
        }).ToArray());
        return map;
    }

    /// <summary>Templates are kept inactive, so that nothing of them registers.</summary>
    private static SceneObject Template(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        return root;
    }
}
