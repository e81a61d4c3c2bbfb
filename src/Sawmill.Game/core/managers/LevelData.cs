using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;

namespace Kelvane.Drovanel.DataContainers;

/// <summary>The root of the level template: the order in which the cities follow each other on the map.</summary>
public sealed class LevelData : Component
{
    private static readonly Vector3 MapSpawnPosition = new(400f, 0f, 0f);

    private CityType[] _cityTypesOrder = [];

    /// <summary>Where the city map is created, away from the production line.</summary>
    public Vector3 CityMapSpawnPosition => MapSpawnPosition;

    public IReadOnlyList<CityType> CityTypesOrder => _cityTypesOrder;

    /// <summary>Set while the template is built.</summary>
    public void SetCityTypesOrder(params CityType[] order) => _cityTypesOrder = order;
}
