/*
 * Plays through the skins shop in the booted game. Bonus currency is stored before the start,
 * because it decides whether the shop's button slides in and whether its badge lights. The long
 * test then follows one purchase from the button through the card to the truck in the world, and
 * back to the game screen. Its steps build on each other: the later balances and the badge depend
 * on the purchase before them.
 */
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.Truck;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Meta;

public sealed class ShopSkinScreenTests
{
    /// <summary>
    /// Looked up afresh at each use, so it always belongs to the game booted by the current test
    /// and may only be read after that boot.
    /// </summary>
    private static CUIShopSkinNotification Button => M.World!.UIMediator!.ShopSkinNotification;

    /// <summary>
    /// Returns the action that stores the JSON, and does not store it itself; Boot runs it on the
    /// preferences before the game reads them.
    /// </summary>
    private static Action<IPreferenceStore> Currency(string json) => prefs => prefs.SetString(BonusLevelData.Key, json);

    [Fact]
    public void Without_any_bonus_currency_the_skins_button_stays_out()
    {
        using var host = MetaHost.Boot();
        host.StepFor(1f);

        Assert.False(M.World!.ShopSkinService.IsAvailable.Value);
        // The button's place is its local X: 0 is out of view, and ShownX is where it rests once
        // it has slid in.
        Assert.Equal(0f, Button.Background!.LocalPosition.X);
    }

    // Held fruit, held sushi → the badge; the cheapest fruit skin costs 100, the cheapest sushi skin 150.
    [Theory]
    [InlineData("""{"Fruit":0}""", false)]
    [InlineData("""{"Fruit":99,"Sushi":149}""", false)]
    [InlineData("""{"Sushi":150}""", true)]
    public void Any_stored_bonus_currency_brings_the_button_in_its_badge_lit_by_an_affordable_skin(string stored, bool badge)
    {
        using var host = MetaHost.Boot(Currency(stored));
        host.StepFor(1f);

        // A stored amount of zero is enough to make the shop available; the badge alone depends on
        // what the purse can pay.
        Assert.True(M.World!.ShopSkinService.IsAvailable.Value);
        Assert.Equal(CUIShopSkinNotification.ShownX, Button.Background!.LocalPosition.X, 0.01f);
        Assert.Equal(badge, Button.Mark!.ActiveSelf);
    }

    [Fact]
    public void A_player_buys_the_fruit_truck_in_the_shop_and_the_truck_wears_it()
    {
        using var host = MetaHost.Boot(Currency("""{"Fruit":130,"Sushi":30}"""));
        host.StepFor(1f);
        StartupHost.Click(host, Button.Button!.Transform);
        host.StepUntil(() => M.Gui!.TryGet<ShopSkinScreen>() is { CanvasGroup.Alpha: 1f }, 2f);
        host.Step();
        var shop = M.Gui!.TryGet<ShopSkinScreen>()!;

        // Not yet available, the roulette's skin has no card.
        Assert.Equal([SkinElementType.None, SkinElementType.Fruit, SkinElementType.Sushi, SkinElementType.ComingSoon], shop.Elements.Select(e => e.SkinElementType));
        // The cards are in the order just asserted, so index 1 is fruit and index 2 is sushi.
        var fruit = shop.Elements[1];
        var sushi = shop.Elements[2];
        // The 130 fruit held are shown only up to the price of 100, while the 30 sushi fall short
        // of 150. That is why the sushi card has a grey button and offers a video instead.
        Assert.Equal("100/100", fruit.PriceText!.Text);
        Assert.Equal("30/150", sushi.PriceText!.Text);
        Assert.False(sushi.Button.Interactable);
        var video = Assert.IsType<CAdvertisingShopButton>(sushi.VideoButton);
        Assert.True(video.SceneObject.ActiveSelf);
        Assert.Equal((CityType.Sushi, 50, "+50"), (video.CurrencyType, video.CountCurrency, video.Text.Text));
        // The game screen is faded out while the shop is open, and is checked to return after the
        // closing.
        Assert.Equal(0f, M.Gui.TryGet<GameScreen>()!.CanvasGroup.Alpha);

        StartupHost.Click(host, fruit.Button.Transform);
        host.Step(); host.Step();

        Assert.Equal(30, M.Data!.BonusLevelData.GetCurrency(CityType.Fruit));
        Assert.Equal(SkinStateType.Used, M.Data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.Fruit));
        Assert.Equal(SkinStateType.Used, fruit.SkinState);
        Assert.False(fruit.Button.Interactable);
        // Looks at the skin component on the truck itself, so the test covers the path from the
        // stored state to what the player sees.
        var truck = ((CTruck)M.World!.Truck!).BaseTransform.SceneObject.GetComponent<CSkinTruck>()!;
        Assert.Equal(SkinElementType.Fruit, truck.CurrentSkinElementType);
        // After the purchase 30 fruit and 30 sushi are left, which pay for none of the remaining
        // skins.
        Assert.False(Button.Mark!.ActiveSelf);

        // The table's tab: its own cards, the fruit table beyond the purse.
        StartupHost.Click(host, shop.TabButtons[1].Transform);
        host.Step();
        Assert.Equal(SkinType.Table, shop.Elements[1].SkinType);
        // The purse is the same but the table's fruit skin costs 150, so the card must show its
        // own price and the reduced balance.
        Assert.Equal("30/150", shop.Elements[1].PriceText!.Text);

        shop.Close();
        host.StepFor(1f);
        Assert.Equal(1f, M.Gui.TryGet<GameScreen>()!.CanvasGroup.Alpha);
        Assert.Equal(CUIShopSkinNotification.ShownX, Button.Background!.LocalPosition.X, 0.01f);
        // Joins the logged errors into the failure message, so a failing run shows what they were.
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
    }
}
