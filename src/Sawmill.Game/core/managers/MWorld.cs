using System.Numerics;
using Kelvane.Drovanel.DataContainers;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Reactive;
using Kelvane.Drovanel.Utils.Structs;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Slicing;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>
/// Loads the level and holds what the production line, the cities and the HUD reach each other through: the
/// objects of the line as their faces, the logs on the table, the HUD mediator and the world services.
/// </summary>
public sealed class MWorld : Manager<MWorld>
{
    /// <summary>The instantiated level template.</summary>
    public LevelData? Level { get; private set; }

    /// <summary>The logs now on the table, in the order they were added.</summary>
    public ReactiveCollection<ISliced> Sliced { get; } = new();

    public ITruck? Truck { get; private set; }

    public ISaw? Saw { get; private set; }

    public ITable? Table { get; private set; }

    public IBonusLevel? BonusLevel { get; private set; }

    /// <summary>Published by the game screen when it initialises; none until then.</summary>
    public IUIMediator? UIMediator { get; set; }

    // The services exist from the initialisation on and are never replaced.
    public IRewardBonusLevel RewardBonusLevel { get; private set; } = null!;

    public IMapService MapService { get; private set; } = null!;

    public IDailyTaskService DailyTaskService { get; private set; } = null!;

    public IRouletteService RouletteService { get; private set; } = null!;

    public IShopSkinService ShopSkinService { get; private set; } = null!;

    protected override async Task ManagerInitialization()
    {
        await base.ManagerInitialization();
        if (MapService != null) return;
        RewardBonusLevel = new RewardBonusLevelService(LifetimeDisposables);
        MapService = new MapService();
        DailyTaskService = new DailyTaskService();
        RouletteService = new RouletteService();
        ShopSkinService = new ShopSkinService();
    }

    /// <summary>
    /// Replaces the level by a new instance of the level template and fills the chain of cities from it. Awaitable;
    /// every step completes within the call.
    /// </summary>
    public Task LoadLevel()
    {
        ClearLevel();
        var template = M.Config?.Levels?.LevelData;
        if (template == null)
        {
            KvxLog.LogError("[MWorld]: no level template to load");
            return Task.CompletedTask;
        }
        Level = SpawnFactory.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent: null);
        FillCityMapOrder();
        return Task.CompletedTask;
    }

    public void SetTrack(ITruck truck) => Truck = truck;

    public void SetSaw(ISaw saw) => Saw = saw;

    public void SetTable(ITable table) => Table = table;

    public void SetBonusLevel(IBonusLevel bonusLevel) => BonusLevel = bonusLevel;

    public void SetUIMediator(IUIMediator mediator) => UIMediator = mediator;

    /// <summary>Frees the meshes that slicing generated and nothing shows any more.</summary>
    public void RemoveUnusedGeneratedMeshesWhenSlicing() => MeshLibrary.Of(Runtime).UnloadUnused();

    private void ClearLevel()
    {
        if (Alive(Level)) SceneObject.Destroy(Level!.SceneObject);
        Level = null;
        Sliced.Clear();
    }

    // Each city of the level's order leads to the one after it; the last city has no entry. A reload starts afresh.
    private void FillCityMapOrder()
    {
        var order = Level!.CityTypesOrder;
        var chain = MapService.CityTypesOrder;
        chain.Clear();
        for (var i = 0; i < order.Count - 1; i++)
        {
            if (!chain.TryAdd(order[i], new CityOrder(order[i + 1])))
                KvxLog.LogError($"[MWorld]: {order[i]} appears twice in the level's city order; its first place is kept");
        }
    }
}
