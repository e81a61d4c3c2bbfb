using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Systems;

/// <summary>
/// Creates the city map once the player has a city (or reaches it), replaces it by the next map, and decides where
/// the player goes after a city unlock.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.City)]
public sealed class BSCityMapProvider : BaseSystem
{
    private MData? _data;
    private MWorld? _world;
    private MConfig? _config;
    private MGame? _game;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        _game = await Managers.ResolveAsync<MGame>();
        if (_data == null || _world == null || _config == null || _game == null)
        {
            KvxLog.LogError("[BSCityMapProvider]: a manager is missing; no city map will be made");
            return;
        }
        _game.OnRoundStarted.Take(1).Subscribe(this, static (_, s) => s.OnFirstRoundStarted()).AddTo(LifetimeDisposables);
        var service = _world.MapService;
        service.UnlockMap.Subscribe(this, static (_, s) => s.UnlockMap()).AddTo(LifetimeDisposables);
        service.Next.Subscribe(this, static (_, s) => s.Next()).AddTo(LifetimeDisposables);
    }

    // A new player has no city yet: the map waits until the level-up flow asks for it.
    private void OnFirstRoundStarted()
    {
        if (_data!.CityData.Data.Count > 0)
        {
            CreateMap();
            return;
        }
        _world!.MapService.CreateMap.Take(1).Subscribe(this, static (_, s) => s.CreateMap()).AddTo(LifetimeDisposables);
    }

    private void CreateMap()
    {
        var total = 0;
        foreach (var bars in _data!.CityData.Data.Values) total += bars;
        var type = _config!.City?.GetCurrentCityMapType(total) ?? CityMapType.None;
        _world!.MapService.CityMap = SpawnMap(type);
    }

    private void UnlockMap()
    {
        var service = _world!.MapService;
        if (service.CityMap is not { } current)
        {
            KvxLog.LogError("[BSCityMapProvider]: there is no city map to replace");
            return;
        }
        // Without a next map the shown one stays, so that the transition still has a map to prepare.
        if (SpawnMap(current.CityMapOrder.Next) is not { } next) return;
        SceneObject.Destroy(current.GameObject);
        service.CityMap = next;
    }

    private void Next()
    {
        var service = _world!.MapService;
        if (service.CityMap is not { } map || _world.UIMediator is not { } mediator)
        {
            KvxLog.LogError("[BSCityMapProvider]: going on after a city unlock needs the city map and the HUD");
            return;
        }
        var city = service.GetLastOrDefault(_data!.CityData);
        // The shown city may have no entry yet (no city unlocked, or the chain moved past this map): nothing built.
        var built = _data.CityData.Data.GetValueOrDefault(city);
        var isUnfinished = built < (_config!.City?.GetMaxBar(city) ?? 0);
        if (isUnfinished || map.CityMapOrder.Next == CityMapType.None) mediator.GoToCity.Execute(Unit.Default);
        else mediator.UnlockMap.Execute(Unit.Default);
    }

    private ICityMap? SpawnMap(CityMapType type)
    {
        if (_world!.Level is not { } level || !Alive(level))
        {
            KvxLog.LogError("[BSCityMapProvider]: no level is loaded to put the city map in");
            return null;
        }
        var map = _config!.City?.CreateCityMap(type, level.CityMapSpawnPosition, level.Transform);
        if (map == null) KvxLog.LogError($"[BSCityMapProvider]: there is no city map template of type {type}");
        return map;
    }
}

/// <summary>
/// Prepares a map each time it is shown (unlocks what the progress calls for, marks the areas, spawns the current
/// city afresh), clears it, and unlocks the next city once the current one is finished.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.City)]
public sealed class CSCityMap : OnComponentSystem<CCityMap>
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

    protected override void OnComponentRegistered(CCityMap map)
    {
        map.PrepareMap
            .Subscribe((System: this, Map: map), static (_, s) =>
            {
                s.Map.SetCameraPriority(CCityMap.ShownPriority);
                DestroyCity(s.Map);
                s.System.PrepareMap(s.Map);
            })
            .AddTo(map.LifetimeDisposables);
        map.ClearMap
            .Subscribe(map, static (_, m) =>
            {
                m.SetCameraPriority(CCityMap.HiddenPriority);
                DestroyCity(m);
            })
            .AddTo(map.LifetimeDisposables);
        map.UnlockCity
            .Subscribe((System: this, Map: map), static (_, s) => s.System.UnlockCity(s.Map))
            .AddTo(map.LifetimeDisposables);
    }

    private static void DestroyCity(CCityMap map)
    {
        if (map.CurrentCity is not { } city) return;
        SceneObject.Destroy(city.GameObject);
        map.CurrentCity = null;
    }

    private void PrepareMap(CCityMap map)
    {
        if (_data == null || _world == null) return;
        var areas = map.CityAreas;
        if (areas.Count == 0)
        {
            KvxLog.LogError($"[CSCityMap]: the city map {map.Name} has no areas to show");
            return;
        }
        var cityData = _data.CityData;
        var cities = cityData.Data;
        if (cities.Count == 0)
        {
            cities.Add(areas[0].CityType, 0);
            cityData.Save();
        }
        var service = _world.MapService;
        var key = service.GetLastOrDefault(cityData);
        // On a freshly opened map, the city after the previous map's last one.
        if (!cities.ContainsKey(key))
        {
            key = service.GetLastOrNext(cityData);
            cities.TryAdd(key, 0);
            cityData.Save();
        }
        foreach (var area in areas)
        {
            area.UpdateVisual(key, cities.ContainsKey(area.CityType));
            // Only the first area of the type gets the city, so that no instance is left behind unowned.
            if (area.CityType == key && map.CurrentCity == null)
                map.CurrentCity = _config?.City?.CreateCity(key, area.Position, area.Transform);
        }
    }

    private void UnlockCity(CCityMap map)
    {
        if (_data == null || _world == null) return;
        if (map.CurrentCity is { } city) AddNextCity(city.CityType);
        else KvxLog.LogError($"[CSCityMap]: the city map {map.Name} unlocks a city while it shows none");
        _world.UIMediator?.UnlockCity.Execute(Unit.Default);
    }

    private void AddNextCity(CityType current)
    {
        var cityData = _data!.CityData;
        var isFinished = cityData.Data.GetValueOrDefault(current) >= (_config?.City?.GetMaxBar(current) ?? 0);
        var next = _world!.MapService.CityTypesOrder.TryGetValue(current, out var order) ? order.Next : CityType.None;
        if (!isFinished || next == CityType.None || cityData.Data.ContainsKey(next)) return;
        cityData.Data.Add(next, 0);
        cityData.Save();
    }
}
