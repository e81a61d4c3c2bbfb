/*
 * Drives the roulette dialog through the booted game, from the star on the top panel to the
 * reward. Each test stores a player through Boot, which writes the preferences before the game
 * starts, and most then call Open, which waits for the star, taps it and returns the dialog once
 * it is fully visible. From there the tests tap, press keys or step frames, and compare the wheel,
 * the buttons and the stored counters. The host must outlive the test body, since the dialog and
 * the data belong to the game it runs.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Roulette;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Meta;

/// <summary>The roulette's dialog in the booted game, with a player stored at level 17.</summary>
public sealed class RouletteScreenTests
{
    /// <summary>
    /// Writes the player before the game loads. The extra action runs last, so it can add keys or
    /// replace the three set here.
    /// </summary>
    private static StartupHost Boot(int freeSpins, int countSpin = 0, Action<IPreferenceStore>? more = null) =>
        MetaHost.Boot(prefs =>
        {
            prefs.SetInt("CollectorData", 17);
            prefs.SetInt("FreeSpin", freeSpins);
            prefs.SetInt("CountSpin", countSpin);
            more?.Invoke(prefs);
        });

    private static TopPanel Panel => M.Gui!.TryGet<TopPanel>()!;

    /// <summary>Opens the dialog with the top panel's star, as a player does.</summary>
    private static RouletteScreen Open(StartupHost host)
    {
        host.StepUntil(() => Panel.RouletteButton.SceneObject.ActiveInHierarchy, 3f);
        StartupHost.Click(host, Panel.RouletteButton.Transform);
        // Waits for full opacity, so that later taps do not fall into the opening fade; the step
        // after it lets one more frame pass on the open dialog.
        host.StepUntil(() => M.Gui!.TryGet<RouletteScreen>() is { CanvasGroup.Alpha: 1f }, 2f);
        host.Step();
        return M.Gui!.TryGet<RouletteScreen>()!;
    }

    /// <summary>
    /// Fails the test at once if the dialog was built with another kind of button, instead of
    /// leaving a bad cast to fail later.
    /// </summary>
    private static CAdvertisingRouletteButton SpinButton(RouletteScreen screen) => Assert.IsType<CAdvertisingRouletteButton>(screen.AdvertisingRouletteButton);

    // A click as the pointer delivers it, without the frames a pointer tap takes, so that two fall in one frame.
    private static void ClickNow(Button button) => ((IPointerClickHandler)button).OnPointerClick(null!);

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key go down and come
    /// up, and a second call counts as a new press.
    /// </summary>
    private static void PressEscape(StartupHost host)
    {
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.Escape, false);
        host.Step();
    }

    /// <summary>
    /// The 20 seconds equal 1200 frames at 60 a second, the longest a spin may take with its swing
    /// back and centring.
    /// </summary>
    private static void WaitForRest(StartupHost host, RouletteScreen screen) =>
        host.StepUntil(() => !screen.Roulette.IsSpin.Value, 20f);

    [Fact]
    public void At_stored_level_17_the_star_opens_the_wheel_and_a_tap_on_spin_turns_it_onto_the_drawn_sector_and_grants_it()
    {
        using var host = Boot(freeSpins: 1);
        var money = M.Data!.MoneyData.Money.Value;
        var granted = new List<RouletteRewardType>();
        // Subscribed before the spin, so that the list holds every reward announced and a double
        // grant would fail the Single below.
        using var _ = M.World!.RouletteService.ReceivedReward.Subscribe(granted.Add);
        var screen = Open(host);
        var button = SpinButton(screen);

        Assert.False(Panel.RouletteButton.SceneObject.ActiveSelf);
        Assert.Equal("1 Free Spin", button.Text.Text);
        // The first stage entry ends the walk; the slices run clockwise from the top.
        Assert.Equal(
            [RouletteRewardType.TimberLevelUp, RouletteRewardType.TripleSoftCurrency, RouletteRewardType.SpecialSkin,
             RouletteRewardType.DoubleSoftCurrency, RouletteRewardType.BonusLevelCurrency, RouletteRewardType.SoftCurrency],
            screen.Roulette.WeightedItems.Select(i => i.Item.RouletteRewardType));
        // Six slices of 60 degrees have their middles at 60·i + 30. The list runs from slice 5 at
        // 330 down to slice 0 at 30, the reverse of the clockwise order.
        Assert.Equal([330f, 270f, 210f, 150f, 90f, 30f], screen.Roulette.WeightedItems.Select(i => i.Item.Angle));
        // The fill shrinks by a sixth per entry, from a full disc for slice 5 to 1/6 for slice 0,
        // so each image reaches from the top to the far edge of its own slice.
        Assert.Equal([1f, 0.8333f, 0.6667f, 0.5f, 0.3333f, 0.1667f], screen.Roulette.WeightedItems.Select(i => MathF.Round(i.Item.Image.FillAmount, 4)));
        Assert.Equal([10f, 50f, 5f, 75f, 50f, 100f], screen.Roulette.WeightedItems.Select(i => i.Weight));

        StartupHost.Click(host, button.Button.Transform);
        Assert.True(screen.Roulette.IsSpin.Value);
        // The free spin is spent when the wheel starts, not when it comes to rest.
        Assert.Equal(0, M.Data.FreeSpin.Value);
        Assert.True(screen.Roulette.FxSpin!.ActiveSelf);
        var frames = 0;
        // The frame limit turns a wheel that never rests into a failed assertion instead of an
        // endless loop.
        while (screen.Roulette.IsSpin.Value && frames < 1200)
        {
            host.Step();
            frames++;
        }

        Assert.False(screen.Roulette.IsSpin.Value);
        var won = Assert.Single(granted);
        var sector = screen.Roulette.WeightedItems.First(i => i.Item.RouletteRewardType == won).Item;
        // At rest the won sector is under the pointer at the top.
        Assert.True(MathF.Abs(screen.Roulette.Angle - sector.Angle) < 0.5f || won == RouletteRewardType.SpecialSkin,
            $"the wheel rests at {screen.Roulette.Angle}, the {won} sector is at {sector.Angle}");
        Assert.Equal(1, M.Data.CountSpin.Value);
        // Only the three money rewards are checked against the balance here.
        if (won is RouletteRewardType.SoftCurrency or RouletteRewardType.DoubleSoftCurrency or RouletteRewardType.TripleSoftCurrency)
            Assert.True(M.Data.MoneyData.Money.Value > money);
        Assert.False(screen.Roulette.FxSpin.ActiveSelf);
        Assert.Equal(0f, screen.Roulette.RewardElement.CanvasGroup.Alpha);
        Assert.Equal("Spin", button.Text.Text);
        // The spent free spin was the only one, and no video is ready, so the button ends up grey
        // with its plain text.
        Assert.False(button.Interactable);

        screen.Close();
        host.StepFor(0.5f);
        // The star was hidden while the dialog was open and has to come back after it closes.
        Assert.True(Panel.RouletteButton.SceneObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    // free spins, clicks in one frame, a watched video → spins started, free spins after
    [Theory]
    [InlineData(2, 2, false, 1, 1)]
    [InlineData(1, 1, false, 1, 0)]
    [InlineData(0, 1, false, 0, 0)]
    [InlineData(0, 0, true, 1, 0)]
    public void Clicks_spend_free_spins_once_per_frame_and_a_watched_video_spins_without_one(int freeSpins, int clicks, bool video, int spins, int left)
    {
        using var host = Boot(freeSpins);
        var screen = Open(host);
        var started = 0;
        // Counts wheel starts rather than clicks, so a click that is swallowed leaves the count
        // unchanged.
        using var _ = screen.Roulette.Spin.Subscribe(__ => started++);
        var button = SpinButton(screen);

        // Without free spins and no video ready the button stays grey, so force it to take the click and show it still
        // spins nothing.
        button.Button.Interactable = true;
        // Both clicks land before the next frame. In the first row two free spins and two clicks
        // give one start and leave one spin, so the second click must not spend anything.
        for (var i = 0; i < clicks; i++) ClickNow(button.Button);
        // Runs the command for a fully watched video directly, without an advertisement. The row
        // has no free spins and no clicks, so the one start can only come from this.
        if (video) button.ShowFullRewardVideo.Execute(Unit.Default);
        host.Step();
        host.Step();

        Assert.Equal(spins, started);
        Assert.Equal(left, M.Data!.FreeSpin.Value);
    }

    [Fact]
    public void An_empty_draw_keeps_the_free_spin_and_turns_nothing()
    {
        using var host = Boot(freeSpins: 1);
        var remote = M.Config!.RemoteConfig!.RouletteFirebaseConfig;
        // Together with the next line this zeroes all six weights, which leaves the draw without a
        // total. It is done before the dialog opens, so the wheel is already filled with the zero
        // weights.
        remote.WeightSoftCurrency = remote.WeightDoubleSoftCurrency = remote.WeightTripleSoftCurrency = 0;
        remote.WeightBonusLevelCurrency = remote.WeightSpecialSkin = remote.WeightTimberLevelUp = 0;
        var screen = Open(host);

        StartupHost.Click(host, SpinButton(screen).Button.Transform);
        host.StepFor(0.5f);

        Assert.False(screen.Roulette.IsSpin.Value);
        // A draw without a result must cost nothing: the free spin stays, the spin counter stays
        // at 0 and the failure is only logged.
        Assert.Equal(1, M.Data!.FreeSpin.Value);
        Assert.Equal(0, M.Data.CountSpin.Value);
        Assert.Contains("CUIWeightedItem not found", host.Errors);
    }

    [Fact]
    public void While_the_wheel_turns_neither_the_spin_button_the_cross_the_blocker_nor_the_back_key_act()
    {
        using var host = Boot(freeSpins: 3);
        var screen = Open(host);
        var button = SpinButton(screen);
        StartupHost.Click(host, button.Button.Transform);
        host.StepFor(0.5f);

        Assert.True(screen.Roulette.IsSpin.Value);
        Assert.False(button.Interactable);
        Assert.False(screen.CloseButton.IsInteractable());
        // While the wheel turns the background takes the pointer itself; at rest it lets it
        // through again, as checked further down.
        Assert.True(screen.Background.RaycastTarget);
        // The cross, the back key and a tap near the screen's edge are tried in turn. The half
        // second after them gives a wrongly started closing time to show.
        StartupHost.Click(host, screen.CloseButton.Transform);
        PressEscape(host);
        StartupHost.Click(host, new System.Numerics.Vector2(20f, 1900f));
        host.StepFor(0.5f);
        Assert.Same(screen, M.Gui!.TryGet<RouletteScreen>());
        Assert.False(screen.IsClosing);
        // Three stored spins less the one that started the wheel; the attempts to close changed
        // nothing.
        Assert.Equal(2, M.Data!.FreeSpin.Value);

        WaitForRest(host, screen);
        Assert.True(button.Interactable);
        Assert.True(screen.CloseButton.IsInteractable());
        Assert.False(screen.Background.RaycastTarget);
        // The same key that was ignored during the spin now closes the dialog, which shows that
        // the block ends with the spin.
        PressEscape(host);
        host.StepFor(0.5f);
        Assert.Null(M.Gui.TryGet<RouletteScreen>());
        Assert.Equal(1, M.Data.CountSpin.Value);
    }

    // spins completed → the roulette's truck is forced from 15 on, until owned
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(40, true)]
    public void From_the_fifteenth_spin_the_star_truck_is_drawn_every_time_until_owned(int countSpin, bool forced)
    {
        using var host = Boot(freeSpins: 1, countSpin);
        var screen = Open(host);

        // Draws sixty times without turning the wheel, so the spin counter and the skin's state
        // stay as stored. Unforced, the skin has a weight of 5 out of 290, so sixty skins in a row
        // cannot reasonably happen by chance and the row for 14 stays stable.
        var draws = Enumerable.Range(0, 60).Select(_ => screen.GetWeightedItem()!.RouletteRewardType).ToList();

        Assert.Equal(forced, draws.All(t => t == RouletteRewardType.SpecialSkin));
    }

    [Fact]
    public void The_forced_star_truck_is_granted_owned_not_worn_and_the_wheel_is_rebuilt_without_it()
    {
        // Fifteen completed spins make the next draw the skin for certain, so the outcome does not
        // hang on chance.
        using var host = Boot(freeSpins: 1, countSpin: 15);
        var screen = Open(host);

        StartupHost.Click(host, SpinButton(screen).Button.Transform);
        WaitForRest(host, screen);

        Assert.Equal(SkinStateType.Buy, M.Data!.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.RouletteSpecial));
        Assert.Equal(SkinStateType.Used, M.Data.ShopSkinData.GetSkinState(SkinType.Truck, SkinElementType.None));
        // An ordinary money sector takes the third place, where the skin was, so SoftCurrency now
        // appears twice and the other sectors keep their places.
        Assert.Equal(
            [RouletteRewardType.TimberLevelUp, RouletteRewardType.TripleSoftCurrency, RouletteRewardType.SoftCurrency,
             RouletteRewardType.DoubleSoftCurrency, RouletteRewardType.BonusLevelCurrency, RouletteRewardType.SoftCurrency],
            screen.Roulette.WeightedItems.Select(i => i.Item.RouletteRewardType));
        // Counts only active children, so sectors left over from the first build would raise the
        // number above six.
        Assert.Equal(6, screen.Roulette.SpinTransform.Children.Count(c => c.SceneObject.ActiveSelf));
        // The spin counter is still past the threshold here; it is the ownership that ends the
        // forcing.
        Assert.Null(screen.GetWeightedItem() is { RouletteRewardType: RouletteRewardType.SpecialSkin } ? "star" : null);
    }

    // stored cities → the cities a currency sector may pay
    [Theory]
    [InlineData("", CityType.Gold)]
    [InlineData("""{"Sushi":2}""", CityType.Sushi)]
    public void A_currency_sector_pays_one_of_the_players_cities_else_gold(string cities, CityType city)
    {
        using var host = Boot(freeSpins: 1, more: prefs =>
        {
            // An empty string leaves the key unwritten, so that row tests a player without stored
            // cities.
            if (cities.Length > 0) prefs.SetString("CityData", cities);
        });
        var screen = Open(host);

        // Single also asserts that the wheel has exactly one currency sector. With Sushi as the
        // only stored city the pick has one possible outcome, and with none it falls back to Gold.
        var sector = screen.Roulette.WeightedItems.Single(i => i.Item.RouletteRewardType == RouletteRewardType.BonusLevelCurrency).Item;
        Assert.Equal(city, sector.CityType);
        Assert.True(sector.BonusLevelCurrencySprites!.TryGetValue(city, out var icon) && icon.ActiveSelf);
    }

    [Fact]
    public void The_reward_card_grows_from_half_size_holds_and_is_gone_after_2_1_seconds()
    {
        using var host = Boot(freeSpins: 1);
        var screen = Open(host);
        var card = screen.Roulette.RewardElement;
        var sector = screen.Roulette.WeightedItems[0].Item;

        // Starts the card directly, without a spin, so its timing is measured from a known moment.
        card.StartBounceAnimation(sector);
        Assert.Equal(0.5f, card.Container.LocalScale.X);
        host.Step();
        Assert.True(card.FxConfetti!.ActiveSelf);
        Assert.True(card.RewardType[sector.RouletteRewardType].ActiveSelf);
        host.StepFor(1f);
        Assert.Equal(1f, card.Container.LocalScale.X, 0.001f);
        Assert.Equal(1f, card.CanvasGroup.Alpha, 0.001f);
        // The two checks bracket the end of the animation: after about 1.95 seconds the card is
        // still up, and 0.2 seconds later, past 2.1, it must be gone.
        host.StepFor(0.95f);
        Assert.True(card.IsBouncing);
        host.StepFor(0.2f);
        Assert.False(card.IsBouncing);
        Assert.Equal(0f, card.Container.LocalScale.X, 0.001f);
        Assert.Equal(0f, card.CanvasGroup.Alpha, 0.001f);
        Assert.False(card.FxConfetti.ActiveSelf);
    }

    [Fact]
    public void The_star_trucks_card_in_the_skins_shop_opens_the_roulette()
    {
        using var host = Boot(freeSpins: 1, more: prefs => prefs.SetString("BonusLevelData", """{"Fruit":10}"""));
        // The skin's card is left out of the shop until the roulette is available, so the shop may
        // only be opened after this wait. The stored fruit is what makes the skins shop itself
        // available.
        host.StepUntil(() => M.World!.RouletteService.IsAvailable.Value, 3f);
        M.World!.ShopSkinService.ShowShopSkinScreen.Execute(Unit.Default);
        host.StepUntil(() => M.Gui!.TryGet<ShopSkinScreen>() is { CanvasGroup.Alpha: 1f }, 2f);
        host.Step();
        var star = M.Gui!.TryGet<ShopSkinScreen>()!.Elements.Single(e => e.SkinElementType == SkinElementType.RouletteSpecial);

        StartupHost.Click(host, star.Button.Transform);
        host.StepFor(0.5f);

        Assert.NotNull(M.Gui.TryGet<RouletteScreen>());
    }

    // A short landscape window fits the whole dialog: the cross, the wheel and the spin button stay in view.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void In_every_window_the_whole_dialog_is_in_view(int width, int height)
    {
        using var host = Boot(freeSpins: 1);
        var screen = Open(host);
        // The size changes while the dialog is open, so the layout has to follow a resize and not
        // just the size at opening.
        host.SetScreenSize(width, height);
        host.StepFor(0.2f);

        // Half a pixel of slack for rounding at the edges.
        var window = new Rect(-0.5f, -0.5f, width + 1f, height + 1f);
        // With both the lowest and the highest corner inside the window, the whole rectangle is
        // inside.
        foreach (var (name, node) in new[]
                 {
                     ("cross", (RectTransform)screen.CloseButton.Transform),
                     ("wheel", (RectTransform)screen.Roulette.Transform),
                     ("spin button", (RectTransform)SpinButton(screen).Button.Transform),
                 })
            Assert.True(window.Contains(node.ScreenRect.Min) && window.Contains(node.ScreenRect.Max), $"the {name} is not wholly in view at {width}x{height}");
    }
}
