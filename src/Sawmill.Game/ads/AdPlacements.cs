/*
 * Supplies the placement strings that callers hand to MAdvertising, which forwards them to
 * QuorventAdvertising; BSAdvertisingShowBanner, for example, asks for its banner under
 * GameScreenBottom. Being constants, the values are copied into a calling assembly when it is
 * built, so a changed string reaches that caller only after a rebuild.
 */
namespace Kelvane.Drovanel.AppManagers;

/// <summary>The game's ad placements, one name each, passed to the SDK unchanged.</summary>
public static class AdPlacements
{
    public const string EndLevel = "end_level";
    public const string EndBonusLevel = "end_bonuslevel";
    public const string EntryBuilder = "entry_builder";
    public const string OutBuilder = "out_builder";
    public const string AddTimber = "add_timber";
    public const string AddMerge = "add_merge";
    public const string UpgradeSaw = "upgrade_saw";
    public const string UpgradeIncome = "upgrade_income";
    public const string InactiveTime = "inactive_time";

    public const string GameScreenBottom = "gamescreen_bottom";

    public const string EndLevelReward = "endlevel_reward";
    public const string EndBonusLevelReward = "endbonuslevel_reward";
    public const string OfflineIncomeReward = "offlineincome_reward";
    public const string ButtonsReward = "buttons_reward";
    /// <summary>
    /// The capital X belongs to the value, so these strings cannot be rebuilt from the constants'
    /// names by one casing rule.
    /// </summary>
    public const string BonusX2Reward = "bonusX2_reward";
    public const string BonusMoneyReward = "bonus_money_reward";
    public const string BonusSpeedReward = "bonus_speed_reward";
    public const string GiftTimerReward = "gift_timer_reward";
    public const string DailyReward = "daily_reward";
    public const string RouletteReward = "roulette_reward";
    public const string ShopSkinReward = "shop_skin_reward";
}
