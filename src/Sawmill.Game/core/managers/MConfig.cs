using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>
/// Holds the configuration that ships with the game and the game's view of the remote configuration. The assets are
/// set before the manager is enabled; without any of them it never registers. It registers once the SDK has bound
/// its remote-configuration service and the five level tables are read.
/// </summary>
public sealed class MConfig : Manager<MConfig>
{
    public CoreConfig? Core { get; set; }

    public LevelsConfig? Levels { get; set; }

    /// <summary>Log templates.</summary>
    public SpawnSliceObject? SliceObject { get; set; }

    /// <summary>City and map templates.</summary>
    public SpawnCity? City { get; set; }

    /// <summary>Effect templates of the production line.</summary>
    public SpawnEffect? Effect { get; set; }

    /// <summary>Skin templates of the truck, the table and the environment.</summary>
    public Kelvane.Drovanel.Skins.SpawnSkin? Skin { get; set; }

    /// <summary>The skins on sale and the shop's rows.</summary>
    public Kelvane.Drovanel.Skins.ShopSkinConfig? ShopSkinConfig { get; set; }

    /// <summary>The roulette's wheel: its sectors, rewards and motion.</summary>
    public Kelvane.Drovanel.Roulette.RouletteScreenConfig? RouletteScreenConfig { get; set; }

    public GameConfig? GameConfig { get; set; }

    /// <summary>Created by the initialisation, once the SDK's remote-configuration service exists.</summary>
    public RemoteConfig? RemoteConfig { get; private set; }

    protected override async Task ManagerInitialization()
    {
        await base.ManagerInitialization();
        if (!HasAllAssets())
        {
            AbortRegistration();
            return;
        }
        // No time-out: the SDK binds the service when its remote-configuration module installs.
        while (Quorvent.ServiceLocator.Resolve<IRemoteConfig>() == null)
        {
            await Frames.NextFrame();
            if (!IsAlive) return;
        }
        RemoteConfig ??= new RemoteConfig();
        if (!await GameConfig!.Init()) AbortRegistration();
    }

    protected override void OnManagerDisable() => GameConfig?.Clear();

    private bool HasAllAssets()
    {
        var missing = new List<string>();
        if (Core == null) missing.Add(nameof(Core));
        if (Levels?.LevelData == null) missing.Add(nameof(Levels));
        if (City == null) missing.Add(nameof(City));
        if (GameConfig == null) missing.Add(nameof(GameConfig));
        if (missing.Count == 0) return true;
        KvxLog.LogError("[MConfig]: configuration missing: " + string.Join(", ", missing));
        return false;
    }
}
