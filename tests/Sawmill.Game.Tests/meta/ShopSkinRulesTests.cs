/*
 * Checks the rules of the skins shop without its screen: the price text, the state of a row's
 * buttons, the badge and what a click does. The click tests spawn fresh game data in a core host,
 * add currency, and pass the data, a shop service and a config entry to the click rule. The
 * results are read from the services' events, the stored skin states and the host's errors. All
 * tests read prices from one shared shop config.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Game.Tests.Core;

namespace Sawmill.Game.Tests.Meta;

public sealed class ShopSkinRulesTests
{
    /// <summary>
    /// Built once and shared by the tests, which only read it, so the prices below are those of the
    /// game's own content.
    /// </summary>
    private static readonly ShopSkinConfig Shop = ShopSkinContent.Build();

    [Theory]
    [InlineData(30, 50, "30/50")]
    [InlineData(70, 50, "50/50")]
    [InlineData(0, 150, "0/150")]
    [InlineData(-5, 100, "0/100")]
    public void The_price_reads_the_held_amount_up_to_the_price_over_the_price(int held, int price, string text)
    {
        // The held amount is limited to the range from 0 to the price: 70 of 50 reads 50/50 and -5
        // of 100 reads 0/100.
        Assert.Equal(text, ShopSkinRules.PriceText(held, price));
    }

    // Kind, state, affordable → button takes clicks, video button shows.
    [Theory]
    [InlineData(SkinElementType.Fruit, SkinStateType.NotPurchased, false, false, true)]
    [InlineData(SkinElementType.Sushi, SkinStateType.NotPurchased, true, true, false)]
    [InlineData(SkinElementType.Fruit, SkinStateType.Buy, false, true, false)]
    [InlineData(SkinElementType.Sushi, SkinStateType.Used, true, false, false)]
    [InlineData(SkinElementType.RouletteSpecial, SkinStateType.NotPurchased, false, true, false)]
    [InlineData(SkinElementType.None, SkinStateType.Buy, false, true, false)]
    [InlineData(SkinElementType.None, SkinStateType.Used, false, false, false)]
    public void A_row_s_button_and_video_follow_its_kind_state_and_purse(SkinElementType element, SkinStateType state, bool affordable, bool interactable, bool video)
    {
        // A priced skin not yet bought offers either the click or the video, depending on the
        // purse. The roulette's skin takes clicks although it is not affordable, since its click
        // opens the roulette, and a worn skin takes none.
        Assert.Equal((interactable, video), ShopSkinRules.Button(element, state, affordable));
    }

    // Currency held → the badge; the truck's fruit skin costs 100 fruit, its sushi skin 150 sushi.
    [Theory]
    [InlineData(CityType.Fruit, 99, false)]
    [InlineData(CityType.Fruit, 100, true)]
    [InlineData(CityType.Sushi, 149, false)]
    [InlineData(CityType.Sushi, 150, true)]
    [InlineData(CityType.None, 100000, false)]
    [InlineData(CityType.Gold, 100000, false)]
    public void The_badge_lights_when_a_skin_not_owned_is_affordable(CityType city, int held, bool lit)
    {
        using var host = new CoreHost();
        var data = CoreHost.Spawn<MData>();
        data.BonusLevelData.AddCurrency(city, held);

        // One unit below the price keeps the badge off and the exact price lights it. A large sum
        // in None or Gold lights nothing.
        Assert.Equal(lit, ShopSkinRules.CheckCanBuySkin(data, Shop));
    }

    [Fact]
    public void The_badge_stays_off_once_every_affordable_skin_is_owned_and_placeholders_stay_inert()
    {
        using var host = new CoreHost();
        var data = CoreHost.Spawn<MData>();
        data.BonusLevelData.AddCurrency(CityType.Fruit, 1000);
        // Marks the fruit skin of each kind as owned. Without any sushi the sushi skins stay out
        // of reach, so nothing is left for the badge to announce.
        foreach (var type in Enum.GetValues<SkinType>()) data.ShopSkinData.Buy(type, SkinElementType.Fruit);
        Assert.False(ShopSkinRules.CheckCanBuySkin(data, Shop));

        var shop = new ShopSkinService();
        // The roulette service is null because a click on a placeholder must not get as far as
        // using it.
        ShopSkinRules.Click(data, shop, null, SkinType.Table, SkinElementType.ComingSoon, Shop.GetElement(SkinType.Table, SkinElementType.ComingSoon));
        Assert.Equal(SkinStateType.NotPurchased, data.ShopSkinData.GetSkinState(SkinType.Table, SkinElementType.ComingSoon));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_missing_entry_is_logged_and_reads_as_free_in_no_currency()
    {
        using var host = new CoreHost();

        // A lookup that finds nothing returns the default entry instead of throwing. The logged
        // key joins the skin's type and element, here Table and RouletteSpecial.
        Assert.Equal(default, Shop.GetElement(SkinType.Table, SkinElementType.RouletteSpecial));
        Assert.Contains("config TableRouletteSpecial not found", Assert.Single(host.Errors));
    }

    [Fact]
    public void A_purchase_spends_stores_the_skin_owned_then_selects_it()
    {
        using var host = new CoreHost();
        var data = CoreHost.Spawn<MData>();
        var shop = new ShopSkinService();
        var events = new List<string>();
        // The balance is read while the event is being handled. The 30 left of 130 shows that the
        // 100 fruit were already spent when the purchase was announced.
        shop.BuySkin.Subscribe(p => events.Add($"buy {p.Element} at {data.BonusLevelData.GetCurrency(CityType.Fruit)}"));
        // The state is also read inside the handler, so Used shows that the selection was stored
        // before it was announced.
        shop.ActivateSkin.Subscribe(p => events.Add($"select {p.Element} {data.ShopSkinData.GetSkinState(p.Type, p.Element)}"));
        data.BonusLevelData.AddCurrency(CityType.Fruit, 130);

        ShopSkinRules.Click(data, shop, null, SkinType.Truck, SkinElementType.Fruit, Shop.GetElement(SkinType.Truck, SkinElementType.Fruit));

        Assert.Equal(["buy Fruit at 30", "select Fruit Used"], events);
        // Wearing the new skin moves the former one from Used back to Buy, so it stays owned.
        Assert.Equal(SkinStateType.Buy, data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.None));
        // Clicking the selected row does nothing; the owned default is selected again by its click.
        ShopSkinRules.Click(data, shop, null, SkinType.Truck, SkinElementType.Fruit, Shop.GetElement(SkinType.Truck, SkinElementType.Fruit));
        ShopSkinRules.Click(data, shop, null, SkinType.Truck, SkinElementType.None, Shop.GetElement(SkinType.Truck, SkinElementType.None));
        // The two clicks add a single event: the worn row ignores its click, and the owned default
        // is selected without a second purchase.
        Assert.Equal(["buy Fruit at 30", "select Fruit Used", "select None Used"], events);
        Assert.Equal(SkinStateType.Buy, data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.Fruit));
    }

    // A click used to buy the skin even when the currency could not be spent.
    [Fact]
    public void A_purchase_whose_spend_fails_buys_nothing_and_is_logged()
    {
        using var host = new CoreHost();
        var data = CoreHost.Spawn<MData>();
        var shop = new ShopSkinService();
        var bought = 0;
        shop.BuySkin.Subscribe(_ => bought++);
        // One short of the price of 150, so the spend has to fail.
        data.BonusLevelData.AddCurrency(CityType.Sushi, 149);

        ShopSkinRules.Click(data, shop, null, SkinType.Truck, SkinElementType.Sushi, Shop.GetElement(SkinType.Truck, SkinElementType.Sushi));

        Assert.Equal(0, bought);
        Assert.Equal(SkinStateType.NotPurchased, data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.Sushi));
        // A failed purchase takes nothing: the 149 stay whole, the skin stays unbought and no
        // purchase is announced.
        Assert.Equal(149, data.BonusLevelData.GetCurrency(CityType.Sushi));
        Assert.Contains(host.Errors, e => e.Contains("Truck Sushi costs 150 Sushi"));
    }

    [Fact]
    public void The_roulette_s_skin_not_yet_won_opens_the_roulette()
    {
        using var host = new CoreHost();
        var data = CoreHost.Spawn<MData>();
        var roulette = new RouletteService();
        var shown = 0;
        roulette.ShowScreen.Subscribe(_ => shown++);

        // The default config entry is enough, since the roulette's skin is won and not paid for.
        ShopSkinRules.Click(data, new ShopSkinService(), roulette, SkinType.Truck, SkinElementType.RouletteSpecial, default);

        Assert.Equal(1, shown);
        // Opening the roulette grants nothing by itself; the skin stays unbought until it is won.
        Assert.Equal(SkinStateType.NotPurchased, data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.RouletteSpecial));
    }
}
