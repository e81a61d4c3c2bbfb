using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.HUD;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Shop;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Sawmill.Game.Tests.Ui;

public sealed class HudRuleTests
{
    // Three rows each: the extending lookups go on along the last step (row 3 - row 2), the clamped ones stop at row 3.
    private static GameConfig Tables()
    {
        var tables = new GameConfig();
        Fill(tables.Add, (10, 1f), (25, 2f), (45, 3f));
        Fill(tables.Upgrade, (50, 1f), (120, 1.5f), (300, 2f));
        Fill(tables.Income, (40, 1f), (90, 1.5f), (200, 2.5f));
        Fill(tables.Merge, (30, 1f), (60, 1f), (100, 1f));
        Fill(tables.Collector, (10, 10f), (15, 15f), (25, 25f));
        return tables;
    }

    private static void Fill(Dictionary<int, GameData> table, params (int Cost, float Multiply)[] rows)
    {
        for (var i = 0; i < rows.Length; i++) table[i + 1] = new GameData { Cost = rows[i].Cost, Multiply = rows[i].Multiply };
    }

    public static TheoryData<ShopType, int, long?> Prices => new()
    {
        { ShopType.Add, 1, 10 },        // a fresh game prices every upgrade at its row 1
        { ShopType.Merge, 1, 30 },
        { ShopType.Upgrade, 1, 50 },
        { ShopType.Income, 1, 40 },
        { ShopType.Add, 3, 45 },        // the last row itself
        { ShopType.Add, 4, 65 },        // past the table: last + step (45 - 25)
        { ShopType.Add, 10, 185 },
        { ShopType.Merge, 5, 180 },     // 100 + 2 × 40
        { ShopType.Upgrade, 3, 300 },   // clamped: the last row from here on
        { ShopType.Upgrade, 9, 300 },
        { ShopType.Income, 7, 200 },
        { ShopType.None, 1, null },     // an unpriced button has no price at all
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Add_and_merge_extend_their_tables_while_upgrade_and_income_stop_at_the_last_row(ShopType type, int level, long? expected) =>
        Assert.Equal(expected, ShopPrices.Cost(Tables(), type, level));

    [Theory]
    [InlineData(1, 3, true)]     // three logs of level 1: 3 > 1 + 1
    [InlineData(1, 2, false)]
    [InlineData(1, 1, false)]    // after a merge only one log of level 1 is counted
    [InlineData(2, 4, true)]
    [InlineData(5, 3, false)]
    public void The_add_button_is_full_when_the_logs_outnumber_the_highest_level_plus_one(int top, int count, bool full) =>
        Assert.Equal(full, ShopPrices.IsAddFull(top, count));

    [Theory]
    [InlineData(2.5f, 1f, false, 2L)]   // halves go to the even neighbour
    [InlineData(3.5f, 1f, false, 4L)]
    [InlineData(1.25f, 2f, false, 2L)]
    [InlineData(1.25f, 1f, true, 2L)]   // the bonus doubles before rounding: 2.5 gives 2
    [InlineData(1.75f, 1f, true, 4L)]   // 3.5 gives 4
    [InlineData(3f, 1.5f, false, 4L)]   // 4.5 gives 4
    public void A_money_pop_up_shows_the_product_of_multipliers_rounded_half_to_even(float add, float income, bool bonus, long expected)
    {
        var tables = new GameConfig();
        Fill(tables.Add, (0, add));
        Fill(tables.Income, (0, income));
        Assert.Equal(expected, MoneyPopUp.CalculateAmountMoney(tables, 1, 1, bonus));
        Assert.Equal(expected + "$", MoneyPopUp.Text(expected));
    }

    [Theory]
    [InlineData(true, BonusRewardLevelType.First, true)]    // doubled income: the gold pop-up
    [InlineData(true, BonusRewardLevelType.Third, false)]   // speed bonus: normal pop-up, still twice the money
    [InlineData(false, BonusRewardLevelType.First, false)]
    public void Only_the_doubled_income_bonus_shows_the_gold_pop_up(bool active, BonusRewardLevelType type, bool gold)
    {
        var bonus = new RewardBonusLevelService(new CompositeDisposable()) { BonusRewardLevelType = type };
        if (active) bonus.Activate.Execute(Unit.Default);
        Assert.Equal(gold, MoneyPopUp.IsGold(bonus));
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 25)]
    [InlineData(5, 45)]           // past the table: 25 + 2 × 10
    public void The_capacity_the_level_bar_fills_to_extends_the_collector_table(int level, int capacity) =>
        Assert.Equal(capacity, TruckRules.Capacity(Tables(), level));

    [Theory]
    [InlineData("Pixel 7", "Android OS 14 / API-34 (UP1A.231005)", "1.2.3",
        "https://support.drovanel.example/drovanel/android/support?devname=Pixel%207&osver=14341.231005&appver=1.2.3")]
    [InlineData("A&B?x=1#y", "Linux 6.1", "2.0 beta",
        "https://support.drovanel.example/drovanel/android/support?devname=A%26B%3Fx%3D1%23y&osver=6.1&appver=2.0%20beta")]
    [InlineData("", "no digits", "", "https://support.drovanel.example/drovanel/android/support?devname=&osver=&appver=")]
    public void The_support_link_keeps_only_digits_and_points_of_the_system_and_escapes_every_value(string model, string os, string version, string link)
    {
        Assert.Equal(link, SettingsScreen.GetSupportLink(model, os, version));
        Assert.True(Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps);
    }
}
