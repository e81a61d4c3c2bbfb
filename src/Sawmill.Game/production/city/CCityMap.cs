using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.Components.City;

/// <summary>A city map: its type and the next map's, its overview camera, its areas and the city being built.</summary>
public sealed class CCityMap : CityBase, ICityMap
{
    public const int ShownPriority = 100;
    public const int HiddenPriority = 0;

    private CityMapOrder _cityMapOrder;
    private Camera? _camera;
    private CCityArea[] _cityAreas = [];

    public CityMapOrder CityMapOrder => _cityMapOrder;

    public IReadOnlyList<CCityArea> CityAreas => _cityAreas;

    public ICity? CurrentCity { get; set; }

    /// <summary>Show the map and spawn the current city.</summary>
    public ReactiveCommand PrepareMap { get; } = new();

    /// <summary>Hide the map and remove the city.</summary>
    public ReactiveCommand ClearMap { get; } = new();

    /// <summary>The current city has just been finished.</summary>
    public ReactiveCommand UnlockCity { get; } = new();

    /// <summary>A building of the current city has just been finished.</summary>
    public ReactiveCommand BuildingComplete { get; } = new();

    public SceneObject GameObject => SceneObject;

    /// <summary>Set while the template is built.</summary>
    public void Configure(CityMapOrder cityMapOrder, Camera? camera, CCityArea[] cityAreas)
    {
        _cityMapOrder = cityMapOrder;
        _camera = camera;
        _cityAreas = cityAreas;
    }

    public void SetCameraPriority(int priority)
    {
        if (Alive(_camera)) _camera!.Priority = priority;
    }
}
