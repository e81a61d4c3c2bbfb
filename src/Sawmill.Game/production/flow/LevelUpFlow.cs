using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Flow;

/// <summary>What the game does once the player has taken the level-up reward, and what the bonus level pays.</summary>
public static class LevelUpFlow
{
    /// <summary>The new level <paramref name="level"/> is a bonus level once the player has a city and no ad-paid bonus runs.</summary>
    public static bool IsBonusLevel(int level, bool hasCity, bool isAdBonusActive) =>
        (level - 1) % BonusLevelConst.IntervalLevel == 0 && level >= BonusLevelConst.FirstBonusLevel && !isAdBonusActive && hasCity;

    /// <summary>
    /// A bonus level; else the saw resumes with the offer of an ad-paid bonus; else (the map level reached and no
    /// city yet) the first map appears and its tutorial resumes the saw. Tested in this order.
    /// </summary>
    public static async Task SetNextLevel(MData data, MWorld world)
    {
        var level = data.CollectorData.Data.Value;
        var hasCity = data.CityData.Data.Count > 0;
        if (IsBonusLevel(level, hasCity, world.RewardBonusLevel.IsActive))
        {
            if (world.BonusLevel is { } bonus)
            {
                bonus.ActivateBonusLevel.Execute(Unit.Default);
                return;
            }
            KvxLog.LogError($"[LevelUpFlow]: level {level} is a bonus level but the level has no bonus level; the game goes on");
            Resume(world);
        }
        else if (level < CityConst.UnlockMapLevel || hasCity)
        {
            Resume(world);
        }
        else
        {
            await ShowFirstMap(world);
        }
    }

    /// <summary>
    /// The bonus level's money: the Add cost at the shop's Add level <paramref name="addLevel"/>, three times over,
    /// plus every bonus piece paid at the player level <paramref name="level"/>, in 64 bits.
    /// </summary>
    public static long BonusReward(GameConfig tables, int addLevel, int bonusPieces, int level) =>
        ReadGameDataConfig.GetCostFormula(tables.Add, addLevel) * BonusLevelConst.RewardMultiplier + (long)bonusPieces * level;

    /// <summary>The level-up pop-up's money at the player level <paramref name="level"/>.</summary>
    public static long LevelUpReward(GameConfig tables, int level) => ReadGameDataConfig.GetCostFormula(tables.Collector, level - 1);

    /// <summary>The shop's Add level, 1 when the shop has no entry for it.</summary>
    public static int AddLevel(MData data) => data.ButtonBuy.Data.TryGetValue(ShopType.Add, out var add) ? add.Value : 1;

    private static async Task ShowFirstMap(MWorld world)
    {
        world.MapService.CreateMap.Execute(Unit.Default);
        var hud = world.UIMediator;
        if (Component.Alive(hud?.NotificationCity)) await hud!.NotificationCity.ShowNotificationMapButton().AwaitCompletion();
        if (Component.Alive(hud?.Tutorial))
        {
            hud!.Tutorial.StartMetaTutorial.Execute(Unit.Default);
            return;
        }
        // The meta tutorial is what resumes the saw; without it the line would stay paused for good.
        KvxLog.LogWarning("[LevelUpFlow]: the HUD has no tutorial layer; the saw resumes without the map tutorial");
        Resume(world);
    }

    private static void Resume(MWorld world)
    {
        if (world.Saw is { } saw) saw.IsPaused = false;
        if (world.UIMediator?.AdvertisingBonusLevelsButtonsFacade is { } offers && Component.Alive(offers))
            offers.OnShowRewardBonusLevel.Execute(Unit.Default);
    }
}
