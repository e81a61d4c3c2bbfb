using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using Kelvane.Modules.Utilities.Logger;
using R3;

namespace Kelvane.Drovanel.Services;

/// <summary>The city-map service: commands and flags of the map flow, the current map and the chain of cities.</summary>
public sealed class MapService : IMapService
{
    public ReactiveCommand CreateMap { get; } = new();

    public ReactiveCommand UnlockMap { get; } = new();

    public ReactiveCommand Next { get; } = new();

    public ReactiveProperty<bool> IsShowMap { get; } = new(false);

    public ReactiveProperty<bool> IsShowCityEffect { get; } = new(false);

    public ICityMap? CityMap { get; set; }

    public Dictionary<CityType, CityOrder> CityTypesOrder { get; } = new();

    /// <summary>
    /// The current city while it lies on the shown map; once the chain has moved on to another map, the shown map's
    /// last city. With no city yet the current city counts as the first theme.
    /// </summary>
    public CityType GetLastOrDefault(CityData cityData)
    {
        var current = Current(cityData);
        if (LastArea() is not { } last) return current;
        foreach (var area in CityMap!.CityAreas)
        {
            if (area.CityType == current) return current;
        }
        return last;
    }

    /// <summary>The city after the current one in the chain; at the end of the chain, the shown map's last city.</summary>
    public CityType GetLastOrNext(CityData cityData)
    {
        var current = Current(cityData);
        var next = CityTypesOrder.TryGetValue(current, out var order) ? order.Next : CityType.None;
        if (next != CityType.None) return next;
        return LastArea() ?? current;
    }

    // With no city yet the key is the enum's zero, the first city.
    private static CityType Current(CityData cityData) => cityData.TryGetCurrent(out var city, out _) ? city : default;

    // Both look-ups need a shown map with areas; without one the chain alone answers.
    private CityType? LastArea()
    {
        if (CityMap is { CityAreas.Count: > 0 } map) return map.CityAreas[^1].CityType;
        KvxLog.LogError("[MapService]: there is no city map with areas to look the city up on");
        return null;
    }
}
