/*
 * Plays city building on a running ProductionHost: bars are handed out, the build button is held
 * for a while, and the tests look at what each tick took, what was paid and what was stored. The
 * usual order is City, then Give, then Hold, because Give wipes the record of spending made so
 * far. Other tests start from stored progress instead of a hold, and the label tests switch
 * between the city and the map through the UI mediator.
 */
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Tests.Core;
using Sawmill.Game.Tests.Production;

namespace Sawmill.Game.Tests.City;

public sealed class CityBuildingSystemTests : IDisposable
{
    private readonly ProductionHost _host = new();
    private readonly List<int> _spent = new();

    public CityBuildingSystemTests()
    {
        _host.Start(loadLevel: false);
        // Pairwise emits once per change with the old and new value, so a drop from 5 to 4 is
        // recorded as 1 and each spending tick leaves one entry.
        _host.Data.Bar.Pairwise().Subscribe(p => _spent.Add(p.Previous - p.Current));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes one building per argument, the argument being its size in bars. Prices rise by 100 per
    /// building, so City(1, 2) pays 100 and then 200. The two steps at the end let the components
    /// start before a test presses the button.
    /// </summary>
    private CCity City(params int[] maxBars)
    {
        var root = new SceneObject("city");
        var buildings = maxBars.Select((bar, i) =>
        {
            var building = new SceneObject("building " + i, root.Transform).AddComponent<CCityBuilding>();
            building.Configure(bar, 100 * (i + 1), null, null, null, null);
            return building;
        }).ToArray();
        var city = root.AddComponent<CCity>();
        city.Configure(CityType.Gold, null, buildings);
        _host.Step(2);
        return city;
    }

    private void Hold(CCity city, float seconds)
    {
        city.IsPressBuildButton.Value = true;
        _host.StepSeconds(seconds);
        city.IsPressBuildButton.Value = false;
        // One more step lets the release be noticed; without it, a following hold could look like
        // the same press.
        _host.Step();
    }

    private void Give(int bars)
    {
        _host.Data.Bar.Value = bars;
        // The assignment above is itself a change of Bar and gets recorded, so the list is cleared
        // after it, not before.
        _spent.Clear();
    }

    /// <summary>
    /// With 20 bars and sizes 2 and 10, the first building takes 1 and then the 1 it still lacks;
    /// the second takes 2, 3 and 4, then the 1 that fills it. With 5 bars the third tick gets only
    /// the 2 that are left, and with size 3 the spending stops although 97 bars remain.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 10 }, new[] { 1, 2, 2 }, new[] { 5 })]
    [InlineData(20, new[] { 2, 10 }, new[] { 1, 1, 2, 3, 4, 1 }, new[] { 2, 10 })]
    [InlineData(100, new[] { 3 }, new[] { 1, 2 }, new[] { 3 })]
    public void A_hold_spends_a_growing_amount_clamped_to_the_bars_and_the_building(int bars, int[] maxBars, int[] ticks, int[] built)
    {
        var city = City(maxBars);
        Give(bars);
        Hold(city, 0.75f);
        Assert.Equal(ticks, _spent);
        Assert.Equal(built, city.CityBuildings.Select(b => b.CurrentBar));
        Assert.Equal(built.Sum(), _host.Data.CityData.Data[CityType.Gold]);
    }

    [Fact]
    public void Releasing_the_button_starts_the_amount_again()
    {
        var city = City(100);
        Give(100);
        Hold(city, 0.15f);
        _host.StepSeconds(0.2f);
        Hold(city, 0.15f);
        // Each short hold covers two ticks. Had the amount survived the release, the second hold
        // would have gone on with 3.
        Assert.Equal([1, 2, 1, 2], _spent);
    }

    [Fact]
    public void A_tick_that_finishes_the_last_building_pays_it_and_unlocks_the_city()
    {
        // The map is in place before the city exists, so the building and unlock events have
        // somewhere to go.
        var map = new SceneObject("map").AddComponent<CTestCityMap>();
        map.Configure(new CityMapOrder(CityMapType.One, CityMapType.None), []);
        ((MapService)_host.World.MapService).CityMap = map;
        var events = new List<string>();
        map.BuildingComplete.Subscribe(_ => events.Add("complete"));
        map.UnlockCity.Subscribe(_ => events.Add("unlock"));
        var city = City(1, 2);
        var money = _host.Data.MoneyData.Money.Value;
        Give(10);
        Hold(city, 0.35f);
        Assert.Equal(["complete", "complete", "unlock"], events);
        // Both buildings pay, 100 + 200 = 300, and together they take 1 + 2 of the 10 bars, which
        // leaves 7.
        Assert.Equal(money + 300, _host.Data.MoneyData.Money.Value);
        Assert.True(city.IsCityBuilt);
        Assert.Equal(7, _host.Data.Bar.Value);
    }

    /// <summary>
    /// Stored bars fill the buildings in order: 15 over sizes 10, 20 and 5 gives 10, 5 and 0, and
    /// only at 35 is the city built. The flag lets the buildings start before the city component
    /// exists, and the result must not depend on that order.
    /// </summary>
    [Theory]
    [InlineData(15, false, new[] { 10, 5, 0 }, 1, false)]
    [InlineData(30, false, new[] { 10, 20, 0 }, 2, false)]
    [InlineData(35, false, new[] { 10, 20, 5 }, 3, true)]
    [InlineData(35, true, new[] { 10, 20, 5 }, 3, true)]
    [InlineData(10, true, new[] { 10, 0, 0 }, 1, false)]
    public void Stored_progress_is_spread_over_the_buildings_without_paying(int stored, bool buildingsFirst, int[] built, int finished, bool cityBuilt)
    {
        // Has to be stored before the city starts, because the city is expected to pick its
        // progress up from here.
        _host.Data.CityData.Data[CityType.Gold] = stored;
        var money = _host.Data.MoneyData.Money.Value;
        var root = new SceneObject("city");
        var buildings = new[] { 10, 20, 5 }.Select(bar =>
        {
            var building = new SceneObject("building", root.Transform).AddComponent<CCityBuilding>();
            building.Configure(bar, 100, null, null, null, null);
            return building;
        }).ToArray();
        if (buildingsFirst) _host.Step(2);
        var city = root.AddComponent<CCity>();
        city.Configure(CityType.Gold, null, buildings);
        _host.Step(2);
        Assert.Equal(built, buildings.Select(b => b.CurrentBar));
        Assert.Equal(finished, buildings.Count(b => b.IsBuildFinished.Value));
        Assert.Equal(cityBuilt, city.IsCityBuilt);
        Assert.Equal(money, _host.Data.MoneyData.Money.Value);
    }
}

public sealed class CityBuildingLabelTests : IDisposable
{
    private readonly ProductionHost _host = new();

    public CityBuildingLabelTests() => _host.Start(loadLevel: false);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(10, false)]
    public void Labels_show_in_the_close_view_only_for_a_partly_built_building(int bars, bool shownInCity)
    {
        var mediator = new SceneObject("hud").AddComponent<Kelvane.Drovanel.Components.UI.CUIMediator>();
        _host.World.SetUIMediator(mediator);
        var background = new SceneObject("label");
        var progress = new SceneObject("progress").AddComponent<CCityBuildingProgress>();
        progress.Configure(null, null, background);
        var building = new SceneObject("building").AddComponent<CCityBuilding>();
        building.Configure(10, 0, null, null, progress, null);
        building.CurrentBar = bars;
        _host.Step(2);
        // Hidden by hand first, so that a label visible below was switched on by the GoToCity
        // command and is not left over from start-up.
        background.SetActive(false);
        mediator.GoToCity.Execute(Unit.Default);
        Assert.Equal(shownInCity, background.ActiveSelf);
        mediator.BackToMap.Execute(Unit.Default);
        Assert.False(background.ActiveSelf);
    }
}
