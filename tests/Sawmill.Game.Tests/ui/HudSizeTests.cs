/*
 * Measures the HUD in window pixels over a range of window shapes: text size, widgets inside the
 * window and apart from each other, hidden widgets wholly outside, and city plots left uncovered.
 * A test boots the game, resizes it, brings up a view with ShowView, which first sends everything
 * out and then waits for the slides to end, and only then turns nodes into rectangles with
 * PixelRect. The city test also projects each plot through the city's camera and compares the
 * outline with the widgets, so interface and cameras must share one window size. The static
 * getters read the game booted last.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

/// <summary>
/// The HUD of the booted game in windows of every shape, read as the player sees it: the widgets' rectangles and
/// the texts' sizes in window pixels.
/// </summary>
public sealed class HudSizeTests
{
    /// <summary>Portrait, square and landscape windows, from the narrowest the game supports.</summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 640 }, { 540, 960 }, { 720, 1600 }, { 1080, 1920 },
        { 800, 800 }, { 1280, 1024 },
        { 960, 540 }, { 1000, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 },
    };

    /// <summary>
    /// Boots first and resizes afterwards, so every window shape is reached by a resize of a
    /// running game.
    /// </summary>
    private static StartupHost Boot(int width, int height)
    {
        var host = CityHud.Boot();
        Resize(host, width, height);
        return host;
    }

    // As the window does: the interface and the cameras take the new size.
    private static void Resize(StartupHost host, int width, int height)
    {
        // The interface and the cameras each keep their own screen size. If only one were set, the
        // widgets' rectangles and the projected plots would be in different coordinates, and the
        // overlap checks would mean nothing.
        UiSystem.Get(host.Runtime).SetScreenSize(width, height);
        Sawmill.Engine.Rendering.RenderWorld.For(host.Runtime).Cameras.ScreenSize = new Vector2(width, height);
        host.Step();
    }

    private static CUIMediator Hud => CityHud.Mediator;

    private static TopPanel Panel => M.Gui!.TryGet<TopPanel>()!;

    internal static Rect PixelRect(Transform node)
    {
        // Takes the smallest and largest coordinates of all four corners, so a turned or mirrored
        // node still gives a proper upright rectangle around it.
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)node).GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Window pixels per unit of the node's own space, upwards.</summary>
    private static float PixelsPerUnit(RectTransform node)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        node.GetWorldCorners(corners);
        var height = node.Rect.Height;
        // Corners 0 and 1 span the left edge, so its drawn length over the height in units is the
        // scale: 50 units drawn 25 pixels tall give 0.5. A node without height is measured along
        // its top edge instead. With neither height nor width the result is not a number, and the
        // text size check then fails.
        return height > 0f ? Vector2.Distance(corners[0], corners[1]) / height : Vector2.Distance(corners[1], corners[2]) / node.Rect.Width;
    }

    private static float TextPixels(Label label)
    {
        // The size the layout settled on wins over the one set on the label, since that is what
        // gets drawn. A label whose layout holds no size yet falls back to its set size.
        var size = label.Layout.FontSize > 0f ? label.Layout.FontSize : label.FontSize;
        return size * PixelsPerUnit((RectTransform)label.Transform);
    }

    // The three offer windows share one place; one shows at a time.
    private static CAdvertisingBonusLevelButton Offer => Hud.AdvertisingBonusLevelsButtonsFacade.BonusLevelButtonsTypeObjects!.ValueAt(0)!;

    private static Transform Gauge => Hud.AutoTap.Transform.GetChild(0);

    private static CUIShop Merge => Hud.ShopMediator.Shops.Single(s => s.Type == ShopType.Merge);

    /// <summary>The widgets of each view, all shown at once, as the view shows them.</summary>
    private static IReadOnlyList<(string Name, Transform Node)> ShowView(StartupHost host, string view)
    {
        var city = Hud.NotificationCity;
        // The gauge belongs to both the line and the bonus view, so it is added once here and not
        // in the two cases.
        var line = view is "line" or "bonus";
        // Out first, so that each view starts from the same state.
        HideAll();
        host.StepFor(0.6f);
        // The roulette button is forced on, so that every view is measured with the top panel's
        // buttons all showing.
        Panel.RouletteButton.SceneObject.SetActive(true);
        var widgets = new List<(string, Transform)>
        {
            ("money", Panel.Money.Transform), ("bars", Panel.Bar.Transform),
            ("settings", Panel.SettingsButton.Transform), ("roulette", Panel.RouletteButton.Transform),
        };
        if (line)
        {
            Hud.AutoTap.Show();
            widgets.Add(("gauge", Gauge));
        }
        // A view name without a case raises no error; it would just return the four widgets of the
        // top panel.
        switch (view)
        {
            case "line":
                Hud.ShopMediator.Show();
                // The shop has to slide in before MergeIn, which clicks its add button at the
                // place where it stands on the screen.
                host.StepFor(0.3f);
                MergeIn(host);
                Hud.ShopMediator.BuyIncomeEffect.SetActive(true);
                Hud.ProgressMain.Show();
                city.ShowNotificationMapButton();
                Hud.DailyTask.Show();
                Hud.GiftTimer.IsTimerVisible = true;
                Hud.GiftTimer.Show();
                Offer.Show();
                widgets.AddRange([
                    ("bonus offer", Offer.Background),
                    ("shop", Hud.ShopMediator.Background), ("income effect", Hud.ShopMediator.BuyIncomeEffect.Transform),
                    ("level bar", Hud.ProgressMain.Background), ("map button", city.NotificationMapButton.Transform),
                    ("daily task", Hud.DailyTask.Background), ("gift timer", Hud.GiftTimer.Window),
                ]);
                break;
            case "bonus":
                Hud.ProgressBonus.Show();
                Hud.BonusAnnouncer.Show(CityType.Gold);
                widgets.AddRange([("bonus bar", Hud.ProgressBonus.Background), ("announcer", Hud.BonusAnnouncer.Transform)]);
                break;
            case "city":
                // The strip is filled before it is shown, so what gets measured is its content for
                // five buildings and not an empty bar.
                PrepareStrip();
                Hud.ProgressCity.Show();
                Hud.BuildButton.Show();
                city.ShowNotificationWorldButton();
                city.ShowNotificationBackMapButton();
                widgets.AddRange([
                    ("city strip", Hud.ProgressCity.Background), ("build button", Hud.BuildButton.Button.Transform),
                    ("saw button", city.NotificationWorldButton.Transform), ("back to map", city.NotificationBackMap.Transform),
                ]);
                break;
            case "map":
                PrepareStrip();
                Hud.ProgressCity.Show();
                city.ShowNotificationWorldButton();
                city.ShowGoToCityCityButton();
                widgets.AddRange([
                    ("city strip", Hud.ProgressCity.Background), ("saw button", city.NotificationWorldButton.Transform),
                    ("city button", city.NotificationCityButton.Transform),
                ]);
                break;
        }
        // The list holds live nodes, not rectangles. Callers measure them after this wait, when
        // the widgets have come to rest.
        host.StepFor(0.6f);
        return widgets;
    }

    // The strip of the largest city: five buildings.
    private static void PrepareStrip()
    {
        // The city view and the map view both fill the strip of the same game, so the entries of
        // the earlier view are cleared first.
        Hud.ProgressCity.ClearProgress.Execute(R3.Unit.Default);
        Hud.ProgressCity.PrepareProgress.Execute(CityHud.City([10, 10, 10, 10, 10]));
    }

    /// <summary>Sends every widget that slides out on its way out; the merge button goes out by a merge.</summary>
    private static void HideAll(bool shop = true)
    {
        var city = Hud.NotificationCity;
        // Callers pass false to keep the shop in place, so that they can check the merge button
        // and the space it left in the row.
        if (shop) Hud.ShopMediator.Hide();
        Hud.ProgressMain.Hide();
        Hud.ProgressBonus.Hide();
        Hud.AutoTap.Hide();
        city.HideNotificationMapButton();
        city.HideNotificationWorldButton();
        city.HideGoToCityButton();
        city.HideNotificationBackMapButton();
        Hud.DailyTask.Hide();
        Hud.GiftTimer.Hide();
        Hud.BuildButton.Hide();
        Hud.ProgressCity.Hide();
        Offer.Hide();
    }

    /// <summary>Every widget that slides out but the shop, with the node that shows where it went.</summary>
    private static IReadOnlyList<(string Name, Transform Node)> SlidingWidgets()
    {
        // The merge button is in this list although HideAll does not move it, so MergeOut has to
        // run before these widgets are expected outside.
        var city = Hud.NotificationCity;
        return
        [
            ("merge button", Merge.Transform), ("level bar", Hud.ProgressMain.Background),
            ("bonus bar", Hud.ProgressBonus.Background), ("gauge", Gauge), ("map button", city.NotificationMapButton.Transform),
            ("saw button", city.NotificationWorldButton.Transform), ("city button", city.NotificationCityButton.Transform),
            ("back to map", city.NotificationBackMap.Transform), ("daily task", Hud.DailyTask.Background),
            ("gift timer", Hud.GiftTimer.Window), ("build button", Hud.BuildButton.Button.Transform),
            ("city strip", Hud.ProgressCity.Background), ("bonus offer", Offer.Background),
        ];
    }

    private static CUIShop Shop(ShopType type) => Hud.ShopMediator.Shops.Single(s => s.Type == type);

    /// <summary>Buys logs until two share a level: the merge button slides in, as the player sees it.</summary>
    private static void MergeIn(StartupHost host)
    {
        // The money is far above the early prices, so what ends the loop is the button's arrival
        // and not an empty purse. The rest also pays for the merges in MergeOut.
        M.Data!.MoneyData.Money.Value = 1_000_000;
        // X is exactly 0 when the button rests in its place, so a button that is already in costs
        // no purchase. Four tries bound the loop, and the assertion after it reports a button that
        // never came.
        for (var i = 0; i < 4 && Merge.Transform.LocalPosition.X != 0f; i++)
        {
            StartupHost.Click(host, Shop(ShopType.Add).Transform);
            host.StepFor(1f);
        }
        Assert.Equal(0f, Merge.Transform.LocalPosition.X);
    }

    /// <summary>Merges until no pair is left (a merged log may make a new one): the button slides out.</summary>
    private static void MergeOut(StartupHost host)
    {
        // One merge may not be enough: logs of levels 1, 1 and 2 become 2 and 2, which is a pair
        // again and keeps the button in. The loop therefore goes on until the button has left its
        // place.
        for (var i = 0; i < 4 && Merge.Transform.LocalPosition.X == 0f; i++)
        {
            StartupHost.Click(host, Merge.Transform);
            host.StepFor(1.5f);
        }
        // A negative X means that it went out to the left, the side where the slide-out test later
        // taps.
        Assert.True(Merge.Transform.LocalPosition.X < 0f);
    }

    private static void AssertOutside(IEnumerable<(string Name, Transform Node)> widgets, int width, int height)
    {
        var window = new Rect(0f, 0f, width, height);
        foreach (var (name, node) in widgets)
        {
            var r = PixelRect(node);
            Assert.False(r.Overlaps(window), $"{name} at {r} still shows in the {width}x{height} window");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_hud_text_is_at_least_twelve_pixels(int width, int height)
    {
        using var host = Boot(width, height);
        var labels = new List<Label>();
        // Inactive labels are included, so texts of widgets that are hidden at the moment are held
        // to the same minimum. The check for an empty list keeps the loop from passing with
        // nothing to measure.
        foreach (var screen in new Component[] { M.Gui!.TryGet<GameScreen>()!, Panel })
            labels.AddRange(screen.SceneObject.GetComponentsInChildren<Label>(includeInactive: true));
        Assert.NotEmpty(labels);
        foreach (var label in labels)
            Assert.True(TextPixels(label) >= 12f, $"'{label.Text}' ({label.SceneObject.Name}) is {TextPixels(label):0.0} px in {width}x{height}");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1000, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_landscape_window_shows_the_hud_no_smaller_than_the_default_window(int width, int height)
    {
        float LevelText(int w, int h)
        {
            // The host is disposed when this function returns, so the default window's game is
            // gone before the other one boots into the same registry.
            using var host = Boot(w, h);
            return TextPixels(Hud.ShopMediator.Shops[0].LevelText);
        }

        // The 540 x 960 window shows it at half a pixel a unit: 38 units, 19 pixels.
        Assert.Equal(19f, LevelText(540, 960), 2);
        Assert.True(LevelText(width, height) >= 19f - 0.01f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void In_every_view_the_hud_widgets_stay_in_the_window_and_clear_of_each_other(int width, int height)
    {
        using var host = Boot(width, height);
        var window = new Rect(0f, 0f, width, height);
        foreach (var view in new[] { "line", "bonus", "city", "map" })
        {
            // ToList fixes the rectangles now, while this view is at rest; the next view moves the
            // same nodes away.
            var widgets = ShowView(host, view).Select(w => (w.Name, Rect: PixelRect(w.Node))).ToList();
            foreach (var (name, r) in widgets)
                Assert.True(r.XMin >= -0.5f && r.XMax <= width + 0.5f && r.YMin >= -0.5f && r.YMax <= height + 0.5f,
                    $"{view}: {name} at {r} leaves the {width}x{height} window");
            // Starting j after i compares each pair once and never a widget with itself: the 12
            // widgets of the line view make 66 pairs.
            for (var i = 0; i < widgets.Count; i++)
            for (var j = i + 1; j < widgets.Count; j++)
                Assert.False(widgets[i].Rect.Overlaps(widgets[j].Rect),
                    $"{view}, {width}x{height}: {widgets[i].Name} {widgets[i].Rect} overlaps {widgets[j].Name} {widgets[j].Rect}");
            Assert.True(window.Width > 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_slid_out_widget_is_wholly_outside_the_window_also_after_it_changes_shape(int width, int height)
    {
        using var host = Boot(540, 960);
        // The merge button goes out of the shop's row while the shop stays.
        MergeIn(host);
        // The button leaves only by merging, and merging needs a click on it, so this comes while
        // the shop still stands.
        MergeOut(host);
        HideAll(shop: false);
        host.StepFor(0.6f);

        // Out in the default window, then the window takes its new shape.
        Resize(host, width, height);
        // Resize makes a single step, so the hidden widgets must already be outside in the new
        // shape and get no time to slide there.
        AssertOutside(SlidingWidgets(), width, height);

        // Taps along the left edge, where the merge button went, up to the shop's first button buy nothing.
        var merges = M.Data!.ButtonBuy.Data[ShopType.Merge].Value;
        var add = PixelRect(Shop(ShopType.Add).Transform);
        // Taps every 8 pixels at the height of the add button and stops short of its left edge, so
        // no tap can buy a log by mistake.
        for (var x = 1f; x < add.XMin - 1f; x += 8f) StartupHost.Click(host, new Vector2(x, add.Center.Y));
        Assert.Equal(merges, M.Data.ButtonBuy.Data[ShopType.Merge].Value);

        // And sent out again in this window.
        ShowView(host, "line");
        MergeOut(host);
        HideAll(shop: false);
        host.StepFor(0.6f);
        AssertOutside(SlidingWidgets(), width, height);
        // The shop goes last, because the merge before it still needed its buttons.
        Hud.ShopMediator.Hide();
        host.StepFor(0.6f);
        AssertOutside([("shop", Hud.ShopMediator.Background)], width, height);
        Assert.Empty(host.Errors);
    }

    /// <summary>The outline of a building's plot with its fence on the screen, through the city's camera: a convex hull.</summary>
    private static Vector2[] PlotOutline(Sawmill.Engine.Rendering.Camera camera, CCityBuilding building)
    {
        // The plot is taken as a box 2.8 units wide and deep and 0.5 high around the building's
        // position. Its eight corners are projected, and their hull is the outline seen on the
        // screen.
        const float half = 1.4f, fence = 0.5f;
        var points = new List<Vector2>();
        foreach (var x in new[] { -half, half })
        foreach (var y in new[] { 0f, fence })
        foreach (var z in new[] { -half, half })
        {
            var p = camera.WorldToScreenPoint(building.Position + new Vector3(x, y, z));
            points.Add(new Vector2(p.X, p.Y));
        }
        return Hull(points);
    }

    // Andrew's monotone chain.
    private static Vector2[] Hull(List<Vector2> points)
    {
        // The chain relies on this order, by X and then by Y; with unsorted points the popping
        // below would throw away real corners.
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        // Positive when b lies to the left of the line from o to a: for (0,0), (1,0) and (0,1) it
        // is 1. Zero means that all three are in one line.
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        // The forward pass builds the lower side and the backward pass the upper one, so the
        // result runs counter-clockwise, which Inside depends on.
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            // Marks where this pass begins, so that the second pass cannot pop corners that the
            // first has already settled.
            var start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // The last point of each pass is also the first of the other, so it is dropped here to
            // keep every corner single.
            hull.RemoveAt(hull.Count - 1);
        }
        return [.. hull];
    }

    private static bool Inside(Vector2[] hull, Vector2 p)
    {
        for (var i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            // A negative value puts the point to the right of an edge, which is outside a
            // counter-clockwise hull. A point right on an edge counts as inside.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0f) return false;
        }
        return true;
    }

    /// <summary>The round buttons are discs; everything else its rectangle.</summary>
    private static Func<Vector2, bool> Shape(string name, Transform node)
    {
        var r = PixelRect(node);
        // The name from ShowView picks the shape, so renaming a widget there can change this test:
        // "saw button" is a disc as wide as its rectangle, while "settings" stays a rectangle.
        return name.EndsWith("button", StringComparison.Ordinal) || name == "back to map"
            ? p => Vector2.Distance(p, r.Center) <= r.Width / 2f
            : Box(r);
    }

    private static Func<Vector2, bool> Box(Rect r) => p => r.Contains(p);

    // Sampled every 2 pixels: a test of what shows, not of exact geometry.
    private static bool Covers(Func<Vector2, bool> shape, Vector2[] plot)
    {
        // Only the plot's bounding box is sampled, since no point outside it can lie on the plot;
        // the search ends at the first point that both shapes share.
        var min = plot.Aggregate(Vector2.Min);
        var max = plot.Aggregate(Vector2.Max);
        for (var y = min.Y; y <= max.Y; y += 2f)
        for (var x = min.X; x <= max.X; x += 2f)
        {
            var p = new Vector2(x, y);
            if (shape(p) && Inside(plot, p)) return true;
        }
        return false;
    }

    public static TheoryData<int, int> CitySizes => new()
    {
        { 360, 640 }, { 540, 960 }, { 720, 1600 }, { 800, 800 }, { 960, 540 }, { 1280, 720 }, { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(CitySizes))]
    public void In_a_city_the_hud_leaves_every_plot_clear_and_each_label_keeps_to_its_own_plot(int width, int height)
    {
        using var host = Boot(width, height);
        // The widgets are brought up once and stay while the cities change behind them, so every
        // city is checked against the same layout.
        var widgets = ShowView(host, "city");
        var assets = Kelvane.Drovanel.Content.CityContent.Build();
        // Faults are collected and not asserted on the spot, so one run names every covered plot
        // in every city of this window size.
        var faults = new List<string>();
        foreach (var type in Enum.GetValues<CityType>().Where(t => t != CityType.None))
        {
            var city = (CCity)assets.Spawn.CreateCity(type, new Vector3(400f, 0f, 0f), new SceneObject("area").Transform)!;
            city.ShowCity();
            // The labels are switched on for all buildings at once, so that each has a background
            // to measure, whatever the state of its building.
            foreach (var building in city.CityBuildings) building.BuildingProgress!.SetBackground(true);
            host.StepFor(0.1f);
            var camera = city.SceneObject.GetComponentInChildren<Sawmill.Engine.Rendering.Camera>()!;
            var plots = city.CityBuildings.Select(b => PlotOutline(camera, b)).ToList();
            foreach (var (name, node) in widgets)
                for (var j = 0; j < plots.Count; j++)
                    if (Covers(Shape(name, node), plots[j])) faults.Add($"{type}: the {name} covers plot {j}");
            for (var i = 0; i < plots.Count; i++)
            {
                var label = PixelRect(city.CityBuildings[i].BuildingProgress!.Background!.Transform);
                // A label may lie on its own plot, so j == i is left out and only its neighbours'
                // plots count.
                for (var j = 0; j < plots.Count; j++)
                    if (j != i && Covers(Box(label), plots[j])) faults.Add($"{type}: the label of building {i} lies on plot {j}");
            }
            // The city is removed, and a step made, before the next type is built at the same
            // position, so that two cities never stand there together.
            SceneObject.Destroy(city.SceneObject);
            host.Step();
        }
        Assert.True(faults.Count == 0, $"{width}x{height}: " + string.Join("; ", faults));
    }
}
