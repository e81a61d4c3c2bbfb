/*
 * Plays the video buttons through from tap to payout. A test creates an AdButtonsHost, sets the
 * game state through M.Data or saved preferences, presses a button and steps the host until the
 * button no longer waits for its video. It then compares money, currency, labels, colours or
 * visibility. The host has to come first, because the tests reach the game through the shared M
 * and QuorventAdvertising right after creating it. Locking the rewarded video type under a name
 * makes videos unavailable, and unlocking it under the same name lets the buttons offer them
 * again.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Tests.Ads;

/// <summary>The video buttons' own rules: the tap throttle, the poll, the buy ad buttons, the pop-up's multiplied reward, the roulette and the skins shop.</summary>
public sealed class RewardedButtonTests
{
    /// <summary>
    /// LockAd and UnlockAd must be given the same name, so both take it from here.
    /// </summary>
    private const string Lock = "test";

    /// <summary>
    /// Inactive objects are searched too, because the buy ad buttons are hidden for much of a test.
    /// Single throws if the screen holds no button of the type or more than one.
    /// </summary>
    private static CAdvertisingBuyButton BuyButton(AdButtonsHost host, ShopType type) =>
        host.Screen.SceneObject.GetComponentsInChildren<CAdvertisingBuyButton>(includeInactive: true).Single(b => b.Shop.Type == type);

    /// <summary>
    /// Looks at the inner button's object, not at the component's own, since that is the one the
    /// rule switches on and off.
    /// </summary>
    private static bool Shown(CAdvertisingBuyButton button) => button.Button.SceneObject.ActiveSelf;

    // The line earns while the test waits: the change keeps the money below every price.
    private static void MoneyChanges()
    {
        var money = M.Data!.MoneyData.Money;
        // Goes to 1 from 0 and to 0 from anything else, so the value differs from the old one each
        // time and subscribers are told of a change.
        money.Value = money.Value == 0 ? 1 : 0;
    }

    /// <summary>
    /// In the third row the tap at 0 passes, the one at 0.9 is dropped, and the one at 1.5 passes
    /// because 1.5 s lie between it and the tap at 0. If dropped taps restarted the second, only
    /// 0.6 s would have gone by and the count would be 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.5f }, 1)]
    [InlineData(new[] { 0f, 1.1f }, 2)]
    // The second second counts from the tap that passed, not from the one dropped.
    [InlineData(new[] { 0f, 0.9f, 1.5f }, 2)]
    [InlineData(new[] { 0f, 0.3f, 0.6f, 0.9f }, 1)]
    public void Taps_within_a_second_of_a_passed_tap_ask_for_no_video(float[] tapsAt, int requests)
    {
        using var host = new AdButtonsHost();
        var button = BuyButton(host, ShopType.Add);
        var cancels = 0;
        button.OnCanceledRewardVideo.Subscribe(_ => cancels++);
        // Every request is refused at once, so each one that is made shows as one cancel.
        QuorventAdvertising.LockAd(AdType.RewardedVideo, Lock);
        var now = 0f;
        foreach (var at in tapsAt)
        {
            // The times are counted from the start of the test, so only the gap since the last tap
            // is stepped: 0, 0.9 and 1.5 become steps of 0, 0.9 and 0.6 s.
            host.StepFor(at - now);
            now = at;
            AdButtonsHost.Press(button.Button);
        }
        // One more step, so that the cancel of the last tap has time to arrive before the count is
        // read.
        host.Step();
        Assert.Equal(requests, cancels);
    }

    [Fact]
    public void A_tap_while_the_video_plays_is_ignored_even_past_the_throttle_so_the_video_pays_once()
    {
        using var host = new AdButtonsHost();
        var displays = 0;
        host.Network.Displayed += _ => displays++;
        var button = host.Build(root =>
        {
            var b = AdButtonTemplates.ShopSkinButton(root, new Vector2(200f, 90f), Vector2.Zero);
            b.SetCurrencyType(CityType.Fruit);
            b.SetCountCurrency(50);
            return b;
        });
        // A press counts only once the button can be used, and that takes a video that is ready.
        host.StepUntil(() => button.Button.Interactable, 2f);
        var currency = M.Data!.BonusLevelData;
        var before = currency.GetCurrency(CityType.Fruit);

        AdButtonsHost.Press(button.Button);
        // With 1.5 s gone the one-second throttle is over, so only the running video can be what
        // stops the second press. The check that a video is still showing guards that premise.
        host.StepFor(1.5f);
        Assert.NotNull(host.Network.Showing);
        AdButtonsHost.Press(button.Button);
        host.StepUntil(() => host.Network.Showing == null && !button.Video.IsWaiting, 5f);
        // Leaves time for a second video or a second payout to turn up before the totals are
        // compared.
        host.StepFor(0.5f);

        Assert.Equal(1, displays);
        Assert.Equal(before + 50, currency.GetCurrency(CityType.Fruit));

        // Nothing of the ignored tap stays behind: another button's video pays only that button.
        M.Data.FreeSpin.Value = 0;
        // With the free spins set to 0 this button also depends on a video. The 50 fruit must
        // therefore stay as they are while the spin is granted once.
        var spin = host.Build(root => AdButtonTemplates.RouletteButton(root, new Vector2(500f, 150f), new Vector2(0f, 200f)));
        host.WaitForVideo();
        host.StepFor(0.1f);
        var spins = 0;
        spin.ShowFullRewardVideo.Subscribe(_ => spins++);
        AdButtonsHost.Press(spin.Button);
        host.StepUntil(() => !spin.Video.IsWaiting, 5f);
        Assert.Equal(1, spins);
        Assert.Equal(before + 50, currency.GetCurrency(CityType.Fruit));
    }

    [Fact]
    public void A_button_has_one_poll_however_often_it_is_started_and_the_poll_ends_with_the_first_video()
    {
        using var host = new AdButtonsHost();
        // Locked before the button is built, so its poll finds no video and keeps running.
        QuorventAdvertising.LockAd(AdType.RewardedVideo, Lock);
        M.Data!.FreeSpin.Value = 0;
        var button = host.Build(root => AdButtonTemplates.RouletteButton(root, new Vector2(500f, 150f), Vector2.Zero));
        host.StepFor(0.1f);
        var work = host.Host.Runtime.UpdateFrameProvider;
        // The count of frame work with one poll in it. A second poll would raise it, and the end
        // of the only poll lowers it by one.
        var withPoll = work.Count;
        Assert.True(button.Video.IsPolling);

        // Every spin counted starts the poll again, as the label is rewritten.
        for (var i = 1; i <= 3; i++) M.Data.CountSpin.Value += 1;
        host.StepFor(0.1f);
        Assert.Equal(withPoll, work.Count);
        Assert.False(button.Button.Interactable);

        QuorventAdvertising.UnlockAd(AdType.RewardedVideo, Lock);
        host.StepFor(0.1f);
        Assert.True(button.Button.Interactable);
        Assert.False(button.Video.IsPolling);
        Assert.Equal(withPoll - 1, work.Count);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_buy_ad_button_shows_from_level_7_on_with_the_first_money_change_80_s_after_the_configuration_loaded(int level, bool shown)
    {
        using var host = new AdButtonsHost(level);
        var add = BuyButton(host, ShopType.Add);
        // MoneyChanges sets the money to 0 or 1, so a cost above 1 makes sure that the button
        // can't be paid for with money.
        Assert.True(add.Shop.Cost > 1);

        // At 70 s a money change comes too early. At 82 s the time is up but nothing has changed
        // yet, and the next change shows the button at level 7 and leaves it hidden at level 6.
        host.StepFor(70f);
        MoneyChanges();
        Assert.False(Shown(add));
        host.StepFor(12f);
        // The rule is looked at on money changes only.
        Assert.False(Shown(add));
        MoneyChanges();
        Assert.Equal(shown, Shown(add));
    }

    [Fact]
    public void A_watched_video_buys_the_next_Add_level_without_money_and_hides_both_buy_buttons_for_80_s_of_play()
    {
        // Two logs of level 3: a merge is possible, so Merge has its ad button too, and Add has room for more.
        var clock = new Sawmill.Game.Tests.Foundation.TestClock(new DateTimeOffset(2026, 5, 4, 12, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        using var host = new AdButtonsHost(7, prefs => prefs.SetString("ProgressData", "{\"3\":2}"), clock: clock);
        var add = BuyButton(host, ShopType.Add);
        var merge = BuyButton(host, ShopType.Merge);
        // One second more than the 80 s, so the next money change may show the buttons.
        host.StepFor(81f);
        MoneyChanges();
        Assert.Equal((true, true), (Shown(add), Shown(merge)));
        var data = M.Data!;
        var level = data.ButtonBuy.Data[ShopType.Add];
        // Read after the last MoneyChanges, so an equal value later means that the level cost no
        // money.
        var money = data.MoneyData.Money.Value;
        Assert.Equal((1, 10L), (level.Value, add.Shop.Cost));

        AdButtonsHost.Press(add.Button);
        host.StepUntil(() => !add.Video.IsWaiting, 5f);

        // The Add table's cost of level 2 is 11.
        Assert.Equal((2, 11L), (level.Value, add.Shop.Cost));
        Assert.Equal(money, data.MoneyData.Money.Value);
        // The new level must be in the saved preferences too, not just in memory.
        Assert.Contains("\"Add\":{\"Value\":2,", host.Host.Runtime.Prefs.GetString("ButtonBuyData"));
        Assert.Equal((false, false), (Shown(add), Shown(merge)));
        host.StepFor(40f);
        // The cool-down runs on the game's clock: the device's clock set back changes nothing.
        clock.Now -= TimeSpan.FromHours(1);
        // 40 and 38 make 78 s, just short of 80, so a money change still shows nothing. The 3 s
        // below bring it to 81.
        host.StepFor(38f);
        MoneyChanges();
        Assert.Equal((false, false), (Shown(add), Shown(merge)));
        host.StepFor(3f);
        MoneyChanges();
        Assert.Equal((true, true), (Shown(add), Shown(merge)));
        Assert.Empty(host.Host.Errors);
    }

    [Fact]
    public void A_pop_up_reward_of_1500_on_the_x4_zone_is_labelled_6_0K_and_a_watched_video_pays_6000()
    {
        using var host = new AdButtonsHost(2);
        var money = M.Data!.MoneyData.Money;
        var popUp = M.Gui!.Show<PopUpMainScreen>(DisplayMode.DialogAddFront)!;
        popUp.ShowPopUp();
        var button = (CAdvertisingPopUpButton)popUp.PopUp.AdvertisingPopUpButton;
        button.SetReward(1500);
        host.StepUntil(() => button.Button.SceneObject.ActiveInHierarchy && button.Button.Interactable, 5f);
        var before = money.Value;

        // Puts the multiplier on the x4 zone by its index 2: 1500 times 4 is 6000, which the label
        // writes as 6,0K with a comma.
        button.RewardMultiplier.CurrentMultiplierIndex.Value = 2;
        Assert.Equal("+6,0K", button.MoneyText.Text);
        AdButtonsHost.Press(button.Button);
        host.StepUntil(() => !button.Video.IsWaiting, 6f);
        // The payout is compared only after the claim dialog has had its full time to hide.
        host.StepFor(ClaimDialog.HideDuration + 0.2f);

        // The zone must still be the one chosen above, or the 6000 would not follow from the x4
        // label.
        Assert.Equal(2, button.RewardMultiplier.CurrentMultiplierIndex.Value);
        Assert.Equal(before + 6000, money.Value);
    }

    [Fact]
    public void A_pop_up_hidden_in_the_half_second_between_the_tap_and_the_request_asks_for_no_video_and_stops_waiting()
    {
        using var host = new AdButtonsHost(2);
        var displays = 0;
        host.Network.Displayed += _ => displays++;
        var popUp = M.Gui!.Show<PopUpMainScreen>(DisplayMode.DialogAddFront)!;
        popUp.ShowPopUp();
        var button = (CAdvertisingPopUpButton)popUp.PopUp.AdvertisingPopUpButton;
        host.StepUntil(() => button.Button.SceneObject.ActiveInHierarchy && button.Button.Interactable, 5f);

        AdButtonsHost.Press(button.Button);
        // 0.2 s is inside the half second, so the tap has been taken and the button waits, but no
        // video has been asked for yet.
        host.StepFor(0.2f);
        Assert.True(button.Video.IsWaiting);
        // What a claim by Get does to the video button.
        button.IsShowButton.OnNext(false);
        // Goes well past the half second, so a request that was still pending would have shown by
        // now.
        host.StepFor(1f);

        Assert.Equal(0, displays);
        Assert.False(button.Video.IsWaiting);
    }

    [Theory]
    [InlineData(2, "2 Free Spins", false)]
    [InlineData(1, "1 Free Spin", false)]
    [InlineData(0, "Spin", true)]
    public void The_roulette_button_counts_the_free_spins_and_with_none_left_waits_for_a_video(int freeSpins, string label, bool video)
    {
        using var host = new AdButtonsHost();
        QuorventAdvertising.LockAd(AdType.RewardedVideo, Lock);
        M.Data!.FreeSpin.Value = freeSpins;
        var button = host.Build(root => AdButtonTemplates.RouletteButton(root, new Vector2(500f, 150f), Vector2.Zero));
        host.StepFor(0.2f);

        Assert.Equal((label, video), (button.Text.Text, button.AdImage.ActiveSelf));
        // With videos locked, a button with free spins can be used and one without can't. After
        // the unlock below all three rows can be used.
        Assert.Equal(!video, button.Interactable);
        QuorventAdvertising.UnlockAd(AdType.RewardedVideo, Lock);
        host.StepFor(0.2f);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void A_skins_shop_button_for_50_is_grey_until_a_video_is_ready_and_each_watched_video_adds_50()
    {
        using var host = new AdButtonsHost();
        QuorventAdvertising.LockAd(AdType.RewardedVideo, Lock);
        var button = host.Build(root =>
        {
            var b = AdButtonTemplates.ShopSkinButton(root, new Vector2(200f, 90f), Vector2.Zero);
            b.SetCurrencyType(CityType.Fruit);
            b.SetCountCurrency(50);
            return b;
        });
        host.StepFor(0.2f);
        Assert.Equal("+50", button.Text.Text);
        // Both images are grey while no video is ready. They take the template's two video colours
        // once the lock is gone.
        Assert.Equal(new Color(193f / 255f, 193f / 255f, 193f / 255f), button.FrontImage.Color);
        Assert.Equal(new Color(162f / 255f, 162f / 255f, 162f / 255f), button.BackImage.Color);
        Assert.False(button.Button.Interactable);

        QuorventAdvertising.UnlockAd(AdType.RewardedVideo, Lock);
        host.StepFor(0.2f);
        Assert.True(button.Button.Interactable);
        Assert.Equal((AdButtonTemplates.Video, AdButtonTemplates.VideoDark), (button.FrontImage.Color, button.BackImage.Color));

        var currency = M.Data!.BonusLevelData;
        var before = currency.GetCurrency(CityType.Fruit);
        for (var i = 1; i <= 2; i++)
        {
            AdButtonsHost.Press(button.Button);
            host.StepUntil(() => !button.Video.IsWaiting, 5f);
            host.WaitForVideo();
            // The next press needs both a new video and more than a second since the last tap, or
            // the throttle would drop it.
            host.StepFor(1.1f);
            // The total grows by 50 a round: 50 above the start after the first video and 100
            // after the second.
            Assert.Equal(before + 50 * i, currency.GetCurrency(CityType.Fruit));
            Assert.True(button.Button.Interactable);
        }
    }
}
