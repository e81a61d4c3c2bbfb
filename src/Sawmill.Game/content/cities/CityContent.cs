using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Drovanel.Utils.Structs;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Content;

/// <summary>The city and map templates, kept inactive under one holder, and the factory that clones them.</summary>
public sealed record CityAssets(SpawnCity Spawn, CCity[] Cities, CCityMap[] Maps);

/// <summary>
/// Builds the eight cities and the two maps. The maps split the level's city order in halves, so the city after
/// the first map's last one opens the second map.
/// </summary>
public static class CityContent
{
    public const string HolderName = "City templates";

    /// <summary>Every map has a plot for each of its cities.</summary>
    public static int CitiesPerMap => CityMapTemplates.AreaPositions.Length;

    internal static CityDesign[] Designs() =>
    [
        MapOneCities.Gold(), MapOneCities.Fruit(), MapOneCities.Sushi(), MapOneCities.Gem(),
        MapTwoCities.Pencil(), MapTwoCities.Minecraft(), MapTwoCities.Marshmallow(), MapTwoCities.Candy(),
    ];

    public static CityAssets Build()
    {
        var holder = new SceneObject(HolderName);
        holder.SetActive(false);
        var designs = Designs();
        var cities = designs.Select(design => CityTemplates.Build(design, holder.Transform)).ToArray();
        var ordered = LevelTemplate.CityOrder.Select(type => Array.Find(designs, d => d.Type == type)!).ToArray();
        CCityMap[] maps =
        [
            CityMapTemplates.Build(new CityMapOrder(CityMapType.One, CityMapType.Two), ordered[..CitiesPerMap],
                CityMapTemplates.MeadowLook, holder.Transform),
            CityMapTemplates.Build(new CityMapOrder(CityMapType.Two, CityMapType.None), ordered[CitiesPerMap..],
                CityMapTemplates.SweetLook, holder.Transform),
        ];
        var spawn = new SpawnCity();
        spawn.SetTemplates(cities, [.. maps]);
        return new CityAssets(spawn, cities, maps);
    }
}
