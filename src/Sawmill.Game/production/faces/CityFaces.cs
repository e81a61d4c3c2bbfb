using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Structs;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The city-map service: its commands, its flags, the current map and the chain of cities.</summary>
public interface IMapService
{
    ReactiveCommand CreateMap { get; }

    /// <summary>Replace the map by the next one.</summary>
    ReactiveCommand UnlockMap { get; }

    /// <summary>Go on after a city unlock: to the current city or to the next map.</summary>
    ReactiveCommand Next { get; }

    ReactiveProperty<bool> IsShowMap { get; }

    ReactiveProperty<bool> IsShowCityEffect { get; }

    /// <summary>The current map; none before one exists.</summary>
    ICityMap? CityMap { get; set; }

    /// <summary>The city to show on the shown map.</summary>
    CityType GetLastOrDefault(CityData cityData);

    /// <summary>The city to unlock on the shown map.</summary>
    CityType GetLastOrNext(CityData cityData);

    /// <summary>The chain of cities: the city unlocked after each city that has a next one.</summary>
    Dictionary<CityType, CityOrder> CityTypesOrder { get; }
}

public interface ICity : IGameObject
{
    /// <summary>The city's buildings in build order.</summary>
    IReadOnlyList<CCityBuilding> CityBuildings { get; }

    CityType CityType { get; }

    void ShowCity();

    void HideCity();
}

public interface ICityMap : IGameObject
{
    CityMapOrder CityMapOrder { get; }

    /// <summary>The map's areas in progression order, one per city.</summary>
    IReadOnlyList<CCityArea> CityAreas { get; }

    /// <summary>The city being built on the map; none while no city is spawned.</summary>
    ICity? CurrentCity { get; }

    ReactiveCommand PrepareMap { get; }

    ReactiveCommand ClearMap { get; }

    ReactiveCommand UnlockCity { get; }

    ReactiveCommand BuildingComplete { get; }
}
