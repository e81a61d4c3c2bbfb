/*
 * Holds the fixed texts of the progression events and the preference keys of their marks.
 * BSSendCustomEvents loads the marks listed in All, then builds each event name from a prefix and
 * a number with Name.
 */
using System.Globalization;

namespace Kelvane.Drovanel.Analytics;

/// <summary>The names of the game's progression events: a prefix and a decimal number, "{0}_{1}".</summary>
public static class CustomEventConst
{
    public const string MergePlacement = "merge_timber_level";
    public const string UpgradePlacement = "buy_upgrade_level";
    public const string IncomePlacement = "buy_income_level";
    public const string BuildHousePlacement = "build_house";
    public const string ClassicLevelPlacement = "classic_level";
    public const string BonusLevelPlacement = "bonus_level";
    public const string BuilderClickPlacement = "builder_click";
    public const string LevelTypeParameter = "level_type";
    public const string ClassicLevelParameterValue = "classic";

    /// <summary>
    /// Name("build_house", 3) gives "build_house_3", whatever the device's locale.
    /// </summary>
    public static string Name(string prefix, int number) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, number);
}

/// <summary>The stored high-water marks of the progression events, with the value each has when absent.</summary>
public static class CustomEventMarks
{
    /// <summary>
    /// These keys are what players' stored marks are found by. Renaming one makes its mark start
    /// from the default again, and old milestones would be sent anew.
    /// </summary>
    public const string UpMaxLevel = "up_max_level";
    public const string MergeTimberMaxLevel = "merge_timber_max_level";
    public const string BuyUpgradeMaxLevel = "buy_upgrade_max_level";
    public const string BuyIncomeMaxLevel = "buy_income_max_level";
    public const string BonusNumberMaxLevel = "bonus_number_max_level";
    public const string BuildHouseMaxLevel = "build_house_max_level";
    public const string BuilderClickMaxLevel = "builder_click_max_level";

    /// <summary>
    /// A default of 1 means the first event is for level 2; a default of 0 lets number 1 be sent. A
    /// new mark has to be listed here to be loaded.
    /// </summary>
    public static IReadOnlyList<(string Key, int Default)> All { get; } =
    [
        (UpMaxLevel, 0), (MergeTimberMaxLevel, 1), (BuyUpgradeMaxLevel, 1), (BuyIncomeMaxLevel, 1),
        (BonusNumberMaxLevel, 0), (BuildHouseMaxLevel, 0), (BuilderClickMaxLevel, 0),
    ];
}
