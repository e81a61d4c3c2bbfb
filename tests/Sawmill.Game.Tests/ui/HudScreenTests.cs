/*
 * Boots the whole game for every test and acts on its HUD either with pointer clicks and drags or
 * by writing the live game data, then steps time and reads back texts, positions and stored
 * values. Boot must run first, because the screen, the panel and the shop buttons are all found
 * through the static registry M, which belongs to the running game. Each test owns its host and
 * disposes it at the end. Where a check follows an action without a step, the effect has to be
 * immediate; elsewhere the stepped time is chosen against the length of an animation.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.HUD;
using Kelvane.Drovanel.Shop;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using Kelvane.Modules.Vibration;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Ui;

/// <summary>The HUD of the booted game, driven through the pointer as a player would.</summary>
public sealed class HudScreenTests
{
    private static StartupHost Boot()
    {
        // A player past the tutorial, whose darkening layer would otherwise cover the shop.
        var host = new StartupHost(beforeStart: h => h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 6));
        // The registry belongs to the thread, so it may still hold an earlier game until this one has filled it.
        host.StepUntil(() => host.AppInitialized, 10f);
        // The screens are awaited separately from initialisation, because the getters below
        // dereference them without a null check and would fail on a game whose screen is not up
        // yet.
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        host.StepFor(0.6f);
        return host;
    }

    /// <summary>
    /// Looked up anew on each access, so it follows the registry to the game booted last instead of
    /// holding on to a disposed one.
    /// </summary>
    private static GameScreen Game => M.Gui!.TryGet<GameScreen>()!;

    private static TopPanel Panel => M.Gui!.TryGet<TopPanel>()!;

    /// <summary>
    /// Single fails the test at once if the shop has no button of the type or more than one, so no
    /// test can work on the wrong button.
    /// </summary>
    private static CUIShop Shop(ShopType type) => Game.Mediator.ShopMediator.Shops.Single(s => s.Type == type);

    [Fact]
    public void The_game_screen_publishes_its_hud_and_the_counters_show_the_stored_values()
    {
        using var host = Boot();
        Assert.Same(Game.Mediator, M.World!.UIMediator);
        Assert.Equal("25", Panel.Money.MoneyText.Text);
        Assert.Equal("0", Panel.Bar.BarText.Text);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// One decimal is kept for 1000, with a comma as the separator, and none for 123456; 999 is
    /// still written out in full.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,0K")]
    [InlineData(123456L, "123K")]
    public void Several_changes_within_a_bounce_update_the_text_but_bounce_once(long last, string text)
    {
        using var host = Boot();
        var counter = Panel.Money;
        var money = M.Data!.MoneyData.Money;
        money.Value = 500;
        host.Step();
        var bounce = counter.Tween;
        Assert.True(bounce.IsActive);
        // Both writes land while the bounce begun by 500 is still running, and no step separates
        // them, so only the last value may remain in the text.
        money.Value = 700;
        money.Value = last;
        host.Step();
        Assert.Equal(text, counter.MoneyText.Text);
        // The same tween handle as before means that the later changes neither restarted the
        // bounce nor stacked a second one on it.
        Assert.Equal(bounce, counter.Tween);
        host.StepFor(CounterDisplay.BounceDuration + 0.05f);
        Assert.False(counter.Tween.IsActive);
        M.Data.Bar.Value = 2500;
        // No step follows the write, so the bar counter has to update its text within the
        // assignment itself.
        Assert.Equal("2,5K", Panel.Bar.BarText.Text);
    }

    [Fact]
    public void A_purchase_raises_the_level_before_it_is_saved_and_paid()
    {
        using var host = Boot();
        var upgrade = Shop(ShopType.Upgrade);
        var money = M.Data!.MoneyData.Money;
        var price = upgrade.Cost;
        money.Value = price; // exact equality buys
        host.Step();
        Assert.True(upgrade.Button.Interactable);
        // Each entry records the state at the very moment the level changes: the new level,
        // whether anything has been saved yet, and the money still in hand.
        var seen = new List<(int Level, bool Saved, long Money)>();
        // Skip(1) drops the current level, which the property replays on subscribing; without it
        // the list would start with an entry for level 1.
        using var _ = M.Data.ButtonBuy.Data[ShopType.Upgrade].Skip(1)
            .Subscribe(level => seen.Add((level, Preferences.HasKey(ButtonBuyData.Key), money.Value)));

        Click(host, upgrade.Button.Transform);

        // A single entry with level 2, no saved key and the full price proves that the level goes
        // up first. The order of saving and paying between themselves is not checked.
        Assert.Equal([(2, false, price)], seen);
        Assert.Equal(0, money.Value);
        // A second data object loaded from the preferences shows that the level was really stored
        // and does not just live in the running game.
        var stored = new ButtonBuyData();
        stored.Load();
        Assert.Equal(2, stored.Data[ShopType.Upgrade].Value);
        Assert.Equal(ShopPrices.Cost(M.Config!.GameConfig!, ShopType.Upgrade, 2), upgrade.Cost);
        Assert.Equal("Level 2", upgrade.LevelText.Text);
    }

    [Fact]
    public void One_unit_short_of_the_price_leaves_the_button_dead_and_a_click_buys_nothing()
    {
        using var host = Boot();
        var income = Shop(ShopType.Income);
        // One unit below the price is the closest losing case; the purchase test above covers the
        // exact price, so together they pin the limit.
        M.Data!.MoneyData.Money.Value = income.Cost - 1;
        host.Step();
        Assert.False(income.Button.Interactable);
        // The click still goes through the pointer, so this also shows that a button that is not
        // interactable lets no purchase through.
        Click(host, income.Button.Transform);
        Assert.Equal(1, M.Data.ButtonBuy.Data[ShopType.Income].Value);
        Assert.Equal(income.Cost - 1, M.Data.MoneyData.Money.Value);
    }

    [Fact]
    public void Buying_the_last_upgrade_row_turns_the_button_to_its_maximum_mark()
    {
        using var host = Boot();
        var rows = M.Config!.GameConfig!.Upgrade.Count;
        var upgrade = Shop(ShopType.Upgrade);
        // Starts one level below the last row, so that a single purchase reaches the maximum. With
        // three rows the level goes from 2 to 3.
        M.Data!.ButtonBuy.Data[ShopType.Upgrade].Value = rows - 1;
        var price = ShopPrices.Cost(M.Config.GameConfig, ShopType.Upgrade, rows - 1)!.Value;
        // The level was written straight into the data and not bought, so the test puts the
        // matching price on the button itself before funding exactly that amount.
        upgrade.SetCost(price);
        M.Data.MoneyData.Money.Value = price;
        host.Step();

        Click(host, upgrade.Button.Transform);

        Assert.Equal(0, M.Data.MoneyData.Money.Value);
        Assert.Equal($"Level {rows}", upgrade.LevelText.Text);
        Assert.False(upgrade.IsCanClick);
        Assert.True(upgrade.MaxGO.ActiveSelf);
        Assert.False(upgrade.CostGO.ActiveSelf);
        // Even the largest possible balance must not wake the button again, so being at the
        // maximum outranks being able to pay.
        M.Data.MoneyData.Money.Value = long.MaxValue;
        Assert.False(upgrade.Button.Interactable);
    }

    [Fact]
    public void The_shop_buttons_take_every_click_without_a_throttle()
    {
        using var host = Boot();
        var add = Shop(ShopType.Add);
        M.Data!.MoneyData.Money.Value = 1_000_000;
        host.Step();
        Click(host, add.Button.Transform);
        Click(host, add.Button.Transform);
        // Two clicks in direct succession take the level from 1 to 3; a throttle that swallowed
        // the second would leave it at 2.
        Assert.Equal(3, M.Data.ButtonBuy.Data[ShopType.Add].Value);
    }

    [Fact]
    public void Two_income_purchases_keep_the_effect_until_two_seconds_after_the_second()
    {
        using var host = Boot();
        var panel = Game.Mediator.ShopMediator;
        var level = M.Data!.ButtonBuy.Data[ShopType.Income];
        // Raising the level stands in for buying. The purchases fall at 0 s and 1.5 s: at 3.0 s
        // the first one's two seconds are over but the effect must still show, and at 3.6 s it is
        // past 3.5 s and must be gone.
        level.Value++;
        host.StepFor(1.5f);
        level.Value++;
        host.StepFor(1.5f);
        Assert.True(panel.BuyIncomeEffect.ActiveSelf);
        host.StepFor(0.6f);
        Assert.False(panel.BuyIncomeEffect.ActiveSelf);
    }

    [Fact]
    public void Opening_the_settings_hides_the_panel_buttons_and_dims_the_tutorial_until_the_last_front_dialog_closes()
    {
        using var host = Boot();
        var panel = Panel;
        Click(host, panel.SettingsButton.Transform);
        var settings = M.Gui!.TryGet<SettingsScreen>();
        Assert.NotNull(settings);
        Assert.False(panel.SettingsButton.SceneObject.ActiveSelf);
        Assert.Equal(0f, Game.Mediator.Tutorial.CanvasGroup.Alpha);
        Assert.Equal(0f, Game.Mediator.Fader.CanvasGroupMain.Alpha);

        // The roulette unlocking behind the settings stays hidden until they close.
        M.World!.RouletteService.IsAvailable.Value = true;
        Assert.False(panel.RouletteButton.SceneObject.ActiveSelf);

        // A second front dialog opens over the settings. Closing it alone must not bring the HUD
        // back, because the settings are still open.
        var info = M.Gui.Show<InfoPopup>(DisplayMode.DialogAddFront)!;
        info.SetInfo("Thanks for the rating!");
        host.Step();
        M.Gui.Close(info, animate: false);
        host.StepFor(0.5f);
        Assert.Equal(0f, Game.Mediator.Tutorial.CanvasGroup.Alpha);

        M.Gui.Close(settings!, animate: false);
        host.StepFor(0.5f);
        Assert.True(panel.SettingsButton.SceneObject.ActiveSelf);
        Assert.True(panel.RouletteButton.SceneObject.ActiveSelf);
        Assert.Equal(1f, Game.Mediator.Tutorial.CanvasGroup.Alpha);
        Assert.Equal(1f, Game.Mediator.Fader.CanvasGroupMain.Alpha);
    }

    [Theory]
    [InlineData(400f, true)]     // past the right end: stops there, on
    [InlineData(-400f, false)]
    [InlineData(30f, true)]      // right of the middle is on
    public void A_dragged_switch_snaps_to_the_side_it_is_released_on_and_writes_its_setting(float dragUnits, bool on)
    {
        using var host = Boot();
        // The setting starts on the opposite side, so the test passes only if the drag really
        // changes it.
        M.Data!.SoundEnabled.Value = !on;
        Click(host, Panel.SettingsButton.Transform);
        var settings = M.Gui!.TryGet<SettingsScreen>()!;
        host.StepFor(0.5f);
        var toggle = settings.SoundSlider;
        var handle = toggle.Handle.Transform;
        // The handle rests at plus the maximum offset when on and at minus the same offset when
        // off, measured from the middle of the track.
        Assert.Equal(on ? -toggle.MaxHandleOffset : toggle.MaxHandleOffset, handle.LocalPosition.X, 1);

        // Drags come in window pixels; the handle moves in canvas units at any window width.
        var scale = UiSystem.Get(host.Runtime).ScaleFactor;
        var start = Centre(handle);
        var input = host.Runtime.Input;
        input.SetPointer(start, true);
        host.Step();
        var target = on ? toggle.MaxHandleOffset : -toggle.MaxHandleOffset;
        // dragUnits is the wanted end position from the middle, not a distance, so the handle's
        // present position is taken off. To reach 30 from the off side, the pointer travels 30
        // plus the maximum offset.
        var delta = dragUnits - handle.LocalPosition.X;
        // The path is split into six moves with a step after each, so the switch sees a continuous
        // drag and not one jump.
        for (var i = 1; i <= 6; i++)
        {
            input.SetPointer(start + new Vector2(delta * scale * i / 6f, 0f), true);
            host.Step();
        }
        Assert.Equal(Math.Clamp(dragUnits, -toggle.MaxHandleOffset, toggle.MaxHandleOffset), handle.LocalPosition.X, 1);
        Assert.Equal(!on, M.Data.SoundEnabled.Value); // the state waits for the release

        // Released at the point of the last move, so letting go adds no travel and the snap
        // depends only on where the handle already was.
        input.SetPointer(start + new Vector2(delta * scale, 0f), false);
        host.StepFor(0.5f);
        Assert.Equal(on, toggle.IsOptionActive.Value);
        Assert.Equal(on, M.Data.SoundEnabled.Value);
        Assert.Equal(target, handle.LocalPosition.X, 1);
    }

    [Fact]
    public void The_coin_rings_start_straight_above_and_widen_ring_by_ring()
    {
        using var host = Boot();
        var points = CSUIFlightMoneysAnimation.RingPoints(10, 5);
        for (var i = 0; i < 10; i++)
        {
            var radius = points[i].Length();
            // The first ring takes the coins 0 to 5 and the second starts at coin 6, with both
            // limits of the radius doubled: 75 to 125, then 150 to 250.
            var ring = i < 6 ? 1 : 2;
            Assert.InRange(radius, 75f * ring - 0.01f, 125f * ring + 0.01f);
        }
        Assert.Equal(0f, points[0].X, 3);
        Assert.True(points[0].Y > 0f);
        Assert.Equal(0f, points[5].X, 3); // a ring's first and last coin share the angle 0
        Assert.Equal(0f, points[6].X, 3);
        Assert.True(points[1].X > 0f);    // clockwise
    }

    [Fact]
    public void A_new_coin_flight_sends_the_running_coins_back_hidden_and_starts_again()
    {
        using var host = Boot();
        var flight = Game.Mediator.FlightMoneys;
        flight.FlightMoneyAnimation.Execute(Unit.Default);
        host.StepFor(0.3f);
        Assert.Contains(flight.Moneys, c => c.ActiveSelf);
        flight.FlightMoneyAnimation.Execute(Unit.Default);
        // Checked without a step after the second start, so the running coins must be hidden and
        // put back within Execute itself.
        Assert.All(flight.Moneys, c => Assert.False(c.ActiveSelf));
        Assert.All(flight.Moneys, c => Assert.Equal(Vector3.Zero, c.Transform.LocalPosition));
        // Three seconds outlast a whole flight, so a coin still showing here would have been left
        // over from one of the two runs.
        host.StepFor(3f);
        Assert.All(flight.Moneys, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void The_level_bar_shows_the_level_and_slides_the_fill_to_its_share()
    {
        using var host = Boot();
        var bar = Game.Mediator.ProgressMain;
        CSUIProgressCalculate.UpdateProgress(bar, 3, 5, 10);
        host.StepFor(0.1f);
        // 20 of 10 is over the capacity and must end at a full bar. Only 0.25 s follow, so the new
        // fill cannot wait for the old one to finish.
        CSUIProgressCalculate.UpdateProgress(bar, 3, 20, 10); // replaces the running fill from where it got to
        host.StepFor(0.25f);
        Assert.Equal("Level 3", bar.ProgressText.Text);
        Assert.Equal(1f, bar.FillImage.FillAmount, 3);
    }

    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(5, 10, 0.5f)]
    [InlineData(14, 10, 1f)]      // due but not yet gone: a full bar
    [InlineData(3, 0, 0f)]        // no capacity: empty
    public void The_level_bar_fills_with_the_load_over_the_capacity(int current, int max, float fill)
    {
        using var host = Boot();
        var bar = Game.Mediator.ProgressMain;
        // A quarter is none of the expected results, so each row, the empty ones included, passes
        // only if the fill moves.
        bar.FillImage.FillAmount = 0.25f;
        CSUIProgressCalculate.UpdateProgress(bar, 1, current, max);
        host.StepFor(CSUIProgressCalculate.FillDuration + 0.05f);
        Assert.Equal(fill, bar.FillImage.FillAmount, 3);
    }

    [Fact]
    public void A_button_without_a_price_ignores_clicks_and_buys_nothing()
    {
        using var host = Boot();
        var add = Shop(ShopType.Add);
        var clone = SceneObject.Instantiate(add.SceneObject, add.Transform.Parent);
        // The type is changed before the host steps again, so the clone's per-frame work already
        // meets a button without a price.
        clone.GetComponent<CUIShop>()!.Type = ShopType.None;
        host.Step();
        host.Step();
        M.Data!.MoneyData.Money.Value = 1_000_000;
        // Copies the plain level numbers out of the live properties; comparing the properties with
        // themselves later would hide a change.
        var before = M.Data.ButtonBuy.Data.ToDictionary(p => p.Key, p => p.Value.Value);
        Click(host, clone.Transform);
        Assert.Equal(before, M.Data.ButtonBuy.Data.ToDictionary(p => p.Key, p => p.Value.Value));
        Assert.Equal(1_000_000, M.Data.MoneyData.Money.Value);
        // A purchase by way of None must not leave a new entry behind in the level table either.
        Assert.DoesNotContain(ShopType.None, M.Data.ButtonBuy.Data.Keys);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_bar_icon_jumps_from_the_build_point_to_the_building_and_goes_back_to_the_pool()
    {
        using var host = Boot();
        var bars = Game.Mediator.BarManagement;
        M.Data!.VibrationEnabled.Value = true;
        host.StepFor(0.1f); // past the spacing of the default vibration
        var haptics = (RecordingHaptics)M.Vibrations!.Haptics;
        // Earlier vibrations stay in the recorder's list, so the test counts from here and expects
        // exactly one more.
        var vibrations = haptics.Requests.Count;
        bars.Create.Execute(Vector3.Zero);
        var icons = new List<Transform>();
        foreach (var child in bars.RootTransform.Children) if (child.SceneObject.ActiveSelf && child.Name.StartsWith("BarIcon", StringComparison.Ordinal)) icons.Add(child);
        var icon = Assert.Single(icons);
        // The desktop has no presets: one short default vibration.
        Assert.Equal(vibrations + 1, haptics.Requests.Count);
        Assert.Equal(new HapticRequest(HapticRequestKind.Constant, default, 0.1f, 0.1f, 0.1f), haptics.Requests[^1]);
        var start = icon.LocalPosition;
        host.StepFor(0.25f);
        Assert.True(icon.LocalPosition.Y > start.Y, "the icon arcs up in canvas units before it lands");
        // Together with the wait before, 0.6 s have passed since the icon was made, by which time
        // it must have landed and been switched off.
        host.StepFor(0.35f);
        Assert.False(icon.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_bonus_bar_pulses_only_at_half_or_less_and_never_twice_at_once()
    {
        using var host = Boot();
        var bonus = Game.Mediator.ProgressBonus;
        bonus.FillImage.FillAmount = 0.6f;
        bonus.Bounce();
        Assert.False(Sawmill.Engine.Tweening.Tweens.IsTweening(bonus.Scale));
        // Exactly a half still counts as low, so this is the inclusive edge of the limit, while
        // 0.6 above it must start nothing.
        bonus.FillImage.FillAmount = 0.5f;
        bonus.Bounce();
        bonus.Bounce();
        // Kill returns how many tweens it ended on the bar's scale. One shows that the second
        // Bounce did not add another to the one running.
        Assert.Equal(1, Sawmill.Engine.Tweening.Tweens.Kill(bonus.Scale));
    }

    [Fact]
    public void A_rings_first_coin_waits_longest_before_it_leaves_for_the_counter()
    {
        using var host = Boot();
        var flight = Game.Mediator.FlightMoneys;
        flight.FlightMoneyAnimation.Execute(Unit.Default);
        // Ten coins; the second ring holds coins 6 to 9 at ring places 0 to 3: coin 9 is home after
        // 0.2 + 0.75 + (10 - 3) × 0.01 + 0.5 = 1.52 s, coin 6 only after 0.2 + 0.75 + 0.1 + 0.5 = 1.55 s.
        for (var i = 0; i < 92; i++) host.Step();
        // At 60 steps a second the 92 steps make about 1.533 s, between the 1.52 s of coin 9 and
        // the 1.55 s of coin 6, so the later coin of the ring must be the first one home.
        Assert.False(flight.Moneys[9].ActiveSelf);
        Assert.True(flight.Moneys[6].ActiveSelf);
        host.StepFor(0.2f);
        Assert.All(flight.Moneys, c => Assert.False(c.ActiveSelf));
    }
}
