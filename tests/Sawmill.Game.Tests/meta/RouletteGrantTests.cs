/*
 * Checks what a won roulette sector pays out. The first two tests take the pure arithmetic alone,
 * money rounded and city currency truncated; the others start a production host and pass rewards
 * to the grant call, then read the balances, skin states and log level back from the host's data.
 * Each grant names a reward type, a city and a multiplier.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.Roulette;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Game.Tests.Production;

namespace Sawmill.Game.Tests.Meta;

public sealed class RouletteGrantTests
{
    [Theory]
    [InlineData(2.5f, 1234L, 3085L)]
    [InlineData(2.5f, 1L, 2L)]
    [InlineData(3.5f, 1L, 4L)]
    [InlineData(7.5f, 3L, 22L)]
    [InlineData(5f, 0L, 0L)]
    public void Money_is_the_multiple_of_the_add_price_halves_to_even(float multiplier, long price, long money)
    {
        // The products 2.5, 3.5 and 22.5 become 2, 4 and 22, so a tie goes to the even neighbour;
        // 2.5 × 1234 is exactly 3085 and needs no rounding.
        Assert.Equal(money, RouletteGrants.Money(multiplier, price));
    }

    [Theory]
    [InlineData(25f, 25)]
    [InlineData(25.9f, 25)]
    [InlineData(0.5f, 0)]
    public void City_currency_is_the_multiplier_truncated(float multiplier, int units)
    {
        Assert.Equal(units, RouletteGrants.Currency(multiplier));
    }

    [Fact]
    public void Money_currency_and_the_skin_are_granted_the_skin_owned_but_not_worn()
    {
        using var host = new ProductionHost();
        host.Start();
        var money = host.Data.MoneyData.Money.Value;

        // The Add upgrade's first price is 10.
        RouletteGrants.Grant(host.Data, M.Config!, host.World, RouletteRewardType.TripleSoftCurrency, CityType.Gold, 7.5f);
        RouletteGrants.Grant(host.Data, M.Config!, host.World, RouletteRewardType.BonusLevelCurrency, CityType.Sushi, 25f);
        RouletteGrants.Grant(host.Data, M.Config!, host.World, RouletteRewardType.SpecialSkin, CityType.Gold, 0f);

        // The price of 10 times 7.5 is 75, compared as a gain over the starting balance so that
        // the test does not depend on what a new player holds.
        Assert.Equal(money + 75, host.Data.MoneyData.Money.Value);
        Assert.Equal(25, host.Data.BonusLevelData.GetCurrency(CityType.Sushi));
        // Buy is the state of a skin that is owned but not worn; the default truck skin must stay
        // Used beside it.
        Assert.Equal(SkinStateType.Buy, host.Data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.RouletteSpecial));
        Assert.Equal(SkinStateType.Used, host.Data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.None));
    }

    // A log level up at the top level used to move the table to a level without logs, and they vanished.
    [Theory]
    [InlineData(3, 4)]
    [InlineData(30, 30)]
    public void A_log_level_up_raises_the_spawn_level_but_never_past_the_last_log(int level, int after)
    {
        using var host = new ProductionHost();
        host.Start();
        host.Data.TimberSpawnLevel.Value = level;

        RouletteGrants.Grant(host.Data, M.Config!, host.World, RouletteRewardType.TimberLevelUp, CityType.Gold, 0f);
        host.Step();

        Assert.Equal(after, host.Data.TimberSpawnLevel.Value);
        // One assertion covers both rows: the message must appear at level 30 and must be absent
        // at level 3.
        Assert.Equal(level == 30, host.Log.Entries.Any(e => e.Message.Contains("no log level is granted")));
    }
}
