/*
 * Turns the time the build button is held into building progress and reacts to what changes. When
 * a city registers, its one stored total is spread over its buildings, then button and frame
 * subscriptions are attached that end with the city. Each tick picks a building, sizes the amount,
 * moves and saves the bars, and refreshes the building. That refresh raises IsBuildFinished, which
 * the payout system hears while IsInBuildTick is still set. A third system switches the progress
 * labels as the player enters or leaves the close view.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Systems;

/// <summary>
/// Loads a city's stored bars into its buildings and, while the build button is held, moves bars from the counter
/// into the first unfinished building, a growing amount per tick.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.City)]
public sealed class CSCityBuilding : OnComponentSystem<CCity>
{
    private MWorld? _world;
    private MData? _data;
    /// <summary>
    /// Bars moved by the latest tick, and the base the next tick grows from; one value for the
    /// whole system, not one per city.
    /// </summary>
    private int _count;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CCity city)
    {
        LoadProgress(city);
        UpdateUIProgress(city);
        SubscribeOnBuildButton(city);
        // Skip drops the current value that a reactive property replays on subscribing; after that
        // both press and release reset the amount.
        city.IsPressBuildButton
            .Skip(1)
            .Subscribe(this, static (_, system) => system._count = 0)
            .AddTo(city.LifetimeDisposables);
        // The first frame of a hold builds at once, later ones at most once per DelayToNextBuild.
        Observable.EveryUpdate()
            .Where(city, static (_, c) => c.IsPressBuildButton.Value)
            .ThrottleFirst(TimeSpan.FromSeconds(CityConst.DelayToNextBuild))
            .Subscribe((this, city), static (_, s) => s.Item1.PressBuildButton(s.city))
            .AddTo(city.LifetimeDisposables);
    }

    /// <summary>One build tick for the city.</summary>
    private void PressBuildButton(CCity city)
    {
        if (_data == null || _data.Bar.Value <= 0 || city.IsCityBuilt) return;
        var building = FirstUnfinished(city);
        if (building == null) return;
        CalculateCountBar(city, building);
        BuildCity(city, building);
        _world?.UIMediator?.BarManagement.Create.Execute(building.To.Position);
        // Completion is notified synchronously inside the update, so the flag must be set around
        // it. The finally clears it even if a subscriber throws; otherwise a later check outside a
        // tick would pay again.
        building.IsInBuildTick = true;
        try
        {
            UpdateCityBuilding(building);
        }
        finally
        {
            building.IsInBuildTick = false;
        }
        UpdateUIProgress(city);
        CheckForFullCityBuilt(city, building);
    }

    private void UpdateUIProgress(CCity city) => _world?.UIMediator?.ProgressCity.UpdateProgress.Execute(city);

    // Forced sets, so that a press or release that repeats the flag still starts the amount again.
    private void SubscribeOnBuildButton(CCity city)
    {
        if (_world?.UIMediator?.BuildButton.Button is not { } button) return;
        button.OnPointerDown
            .Subscribe(city, static (_, c) => c.IsPressBuildButton.OnNext(true))
            .AddTo(city.LifetimeDisposables);
        button.OnPointerUp
            .Subscribe(city, static (_, c) => c.IsPressBuildButton.OnNext(false))
            .AddTo(city.LifetimeDisposables);
    }

    private static void LoadProgress(CCity city, int bars)
    {
        foreach (var building in city.CityBuildings)
        {
            if (bars == 0) break;
            // Buildings fill in list order: 25 stored bars over three buildings of 10 give 10, 10
            // and 5.
            var built = Math.Min(bars, building.MaxBar);
            building.CurrentBar = built;
            bars -= built;
            UpdateCityBuilding(building);
        }
        city.IsCityBuilt = city.CityBuildings.All(static b => b.IsBuildFinished.Value);
    }

    private void LoadProgress(CCity city)
    {
        var bars = _data?.CityData.Data.GetValueOrDefault(city.CityType) ?? 0;
        // A negative total would slip past the zero check in the loop and give buildings negative
        // bars.
        LoadProgress(city, Math.Max(0, bars));
    }

    private static CCityBuilding? FirstUnfinished(CCity city)
    {
        var buildings = city.CityBuildings;
        for (var i = 0; i < buildings.Count; i++)
        {
            if (!buildings[i].IsBuildFinished.Value) return buildings[i];
        }
        // With every building finished the first one is returned, so null means the city has no
        // buildings.
        return buildings.Count > 0 ? buildings[0] : null;
    }

    private void CalculateCountBar(CCity city, CCityBuilding building)
    {
        _count += city.BuildSpeed;
        var rest = building.MaxBar - building.CurrentBar;
        var bars = _data!.Bar.Value;
        // The capped value stays as the base for the next tick. With a speed of 1 and a building
        // of 8, ticks move 1, 2, 3 and then 2 instead of 4, and the next building starts with 3.
        if (_count > rest || _count > bars) _count = Math.Min(rest, bars);
    }

    private void BuildCity(CCity city, CCityBuilding building)
    {
        building.CurrentBar += _count;
        _data!.Bar.Value -= _count;
        var cities = _data.CityData.Data;
        // Only the city's total is stored; the split over buildings is worked out again on
        // loading.
        cities[city.CityType] = cities.GetValueOrDefault(city.CityType) + _count;
        _data.CityData.Save();
    }

    private static void UpdateCityBuilding(CCityBuilding building)
    {
        building.UpdateProgress();
        building.SetBlendShape();
        building.CheckIsBuildFinished();
        building.UpdateVisual();
    }

    private void CheckForFullCityBuilt(CCity city, CCityBuilding building)
    {
        if (!building.IsBuildFinished.Value) return;
        city.IsCityBuilt = city.CityBuildings.All(static b => b.IsBuildFinished.Value);
        // Must come after BuildCity has stored the bars, because the map compares the stored total
        // with the city's need before it adds the next city.
        if (city.IsCityBuilt) _world?.MapService.CityMap?.UnlockCity.Execute(Unit.Default);
    }
}

/// <summary>Pays a building finished by a build tick: money, an effect above it and the coin flight.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.City)]
public sealed class CSCityBuildingFinished : OnComponentSystem<CCityBuilding>
{
    private MWorld? _world;
    private MData? _data;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CCityBuilding building)
    {
        // Finished buildings notify again at each check, so the tick flag, read at that moment,
        // keeps loading from paying.
        building.IsBuildFinished
            .Skip(1)
            .Where(building, static (finished, b) => finished && b.IsInBuildTick)
            .Subscribe((this, building), static (_, s) => s.Item1.Pay(s.building))
            .AddTo(building.LifetimeDisposables);
    }

    private void Pay(CCityBuilding building)
    {
        _world?.MapService.CityMap?.BuildingComplete.Execute(Unit.Default);
        if (_data != null) _data.MoneyData.Money.Value += building.Money;
        _config?.Effect?.SpawnBuildingEffect(building.Position.AddY(CityConst.BuildFxOffset));
        _world?.UIMediator?.FlightMoneys.FlightMoneyAnimation.Execute(Unit.Default);
    }
}

/// <summary>The progress labels show only in a city's close view.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.City)]
public sealed class CSCityBuildingsDisplayProgress : OnComponentSystem<CCityBuilding>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CCityBuilding building)
    {
        if (_world?.UIMediator is not { } mediator) return;
        mediator.GoToCity
            .Subscribe(building, static (_, b) =>
            {
                // UpdateProgress alone would not bring back a label hidden by BackToMap, since a
                // partly built building still counts as showing and returns early. It does hide
                // the label again at zero or full bars.
                b.BuildingProgress?.SetBackground(true);
                b.UpdateProgress();
            })
            .AddTo(building.LifetimeDisposables);
        mediator.BackToMap
            .Subscribe(building, static (_, b) => b.BuildingProgress?.SetBackground(false))
            .AddTo(building.LifetimeDisposables);
    }
}
