using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Factory;

/// <summary>
/// The city and map templates. Every search takes the first template that matches, in array order. The map
/// templates are city-map components (a <see cref="CityBase"/> that is an <see cref="ICityMap"/>), in progression order.
/// </summary>
public sealed class SpawnCity : SpawnFactory
{
    private CCity[] _cities = [];
    private CityBase[] _cityMaps = [];

    /// <summary>Set while the configuration is built; a map template that is not a city map is reported and left out.</summary>
    public void SetTemplates(CCity[] cities, CityBase[] cityMaps)
    {
        _cities = cities;
        _cityMaps = cityMaps.Where(IsCityMap).ToArray();
    }

    /// <summary>A new city of the type at the position, turned as the parent, under it; none without a template.</summary>
    public ICity? CreateCity(CityType cityType, Vector3 pos, Transform parent)
    {
        var template = FindCity(cityType);
        return template == null ? null : Create(template, pos, parent.Rotation, parent);
    }

    /// <summary>A new map of the type at the position, unrotated, under the parent; none without a template.</summary>
    public ICityMap? CreateCityMap(CityMapType cityMapType, Vector3 position, Transform parent)
    {
        var template = Array.Find(_cityMaps, map => ((ICityMap)map).CityMapOrder.Current == cityMapType);
        return template == null ? null : (ICityMap)Create(template, position, Quaternion.Identity, parent);
    }

    /// <summary>The bars the whole city needs; 0 without a template or buildings.</summary>
    public int GetMaxBar(CityType cityType)
    {
        var buildings = FindCity(cityType)?.CityBuildings;
        return buildings?.Sum(static b => b.MaxBar) ?? 0;
    }

    /// <summary>The bars of the city's first building; 0 without a template or buildings.</summary>
    public int GetCurBar(CityType cityType) => FindCity(cityType)?.CityBuildings is { Count: > 0 } buildings ? buildings[0].MaxBar : 0;

    public int GetCityCount() => _cities.Length;

    /// <summary>
    /// The map for a total of bars built over all cities: the first map whose own capacity (the bars of its areas'
    /// cities) exceeds the total, else the last map.
    /// </summary>
    public CityMapType GetCurrentCityMapType(int current)
    {
        foreach (var template in _cityMaps)
        {
            var map = (ICityMap)template;
            if (map.CityAreas.Sum(area => GetMaxBar(area.CityType)) > current) return map.CityMapOrder.Current;
        }
        return _cityMaps.Length > 0 ? ((ICityMap)_cityMaps[^1]).CityMapOrder.Current : CityMapType.None;
    }

    private CCity? FindCity(CityType cityType) => Array.Find(_cities, city => city.CityType == cityType);

    private static bool IsCityMap(CityBase template)
    {
        if (template is ICityMap) return true;
        KvxLog.LogError($"[SpawnCity]: the map template {template.Name} is not a city map");
        return false;
    }
}
