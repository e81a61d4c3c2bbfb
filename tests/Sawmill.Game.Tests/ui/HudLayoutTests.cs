/*
 * Boots the game with the HUD systems alone and checks where its parts land at various window
 * sizes. Boot brings the host to an open game screen, SetScreenSize changes the window, and
 * PixelRect turns a HUD node into a rectangle in window pixels. World objects such as the saw and
 * the city plots are projected through their own camera into the same pixels, so the two can be
 * compared. Window Y grows downwards, so a smaller Y is higher up. The pop-up tests fire the
 * commands of a FakeTruck to imitate loading.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;

namespace Sawmill.Game.Tests.Ui;

public sealed class HudLayoutTests
{
    private static StartupHost Boot(Action<StartupHost>? beforeScreens = null)
    {
        // The HUD's own systems only: these tests drive it with a fake truck instead of the production line.
        var host = new StartupHost(systems: StartupHost.HudSystems);
        host.StepUntil(() => host.AppInitialized, 10f);
        // Runs after initialisation, when the world exists, but before the wait for the game
        // screen, so a fake truck can be set in time.
        beforeScreens?.Invoke(host);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        host.StepFor(0.6f);
        return host;
    }

    private static Rect PixelRect(Transform node)
    {
        var rect = (RectTransform)node;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Taking the minimum and maximum over all four corners makes the result independent of the
        // order in which they are returned.
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.FromMinMax(min, max);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    [InlineData(1280, 720)]     // landscape
    [InlineData(1920, 1080)]
    public void The_counters_the_level_bar_and_the_shop_stay_in_the_window_in_their_own_rows(int width, int height)
    {
        using var host = Boot();
        UiSystem.Get(host.Runtime).SetScreenSize(width, height);
        // The new window size needs a step before the rectangles are measured.
        host.Step();
        var game = M.Gui!.TryGet<GameScreen>()!;
        var panel = M.Gui.TryGet<TopPanel>()!;
        var window = new Rect(0f, 0f, width, height);

        var money = PixelRect(panel.Money.Transform);
        var settings = PixelRect(panel.SettingsButton.Transform);
        var level = PixelRect(game.Mediator.ProgressMain.Background);
        // The merge button is left out of the row that is measured.
        var shops = game.Mediator.ShopMediator.Shops.Where(s => s.Type != ShopType.Merge).Select(s => PixelRect(s.Transform)).ToList();

        foreach (var r in shops.Append(money).Append(settings).Append(level))
        {
            // Allows half a pixel for rounding: an edge at -0.4 passes and one at -0.6 fails.
            Assert.True(r.XMin >= -0.5f && r.XMax <= width + 0.5f && r.YMin >= -0.5f && r.YMax <= height + 0.5f, $"{r} leaves {window}");
        }
        Assert.True(money.YMax <= level.YMin, "the level bar sits below the counters");
        // The smallest YMin belongs to the highest shop button, so one comparison covers the whole
        // row.
        Assert.True(level.YMax <= shops.Min(s => s.YMin), "the shop sits below the level bar");
        // Readable: a shop button keeps at least 100 pixels of width.
        Assert.All(shops, s => Assert.True(s.Width >= 100f, $"{s.Width} px"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1280, 720)]     // landscape
    [InlineData(1000, 600)]
    [InlineData(800, 800)]
    public void The_saw_stays_between_the_level_bar_and_the_shop_over_its_whole_sweep(int width, int height)
    {
        using var host = Boot();
        UiSystem.Get(host.Runtime).SetScreenSize(width, height);
        var level = LevelTemplate.Build(new SceneObject("holder").Transform);
        level.SceneObject.SetActive(true);
        host.Step();
        var camera = level.SceneObject.GetComponentInChildren<Camera>()!;
        var game = M.Gui!.TryGet<GameScreen>()!;
        var bar = PixelRect(game.Mediator.ProgressMain.Background);
        var shopTop = game.Mediator.ShopMediator.Shops.Where(s => s.Type != ShopType.Merge).Min(s => PixelRect(s.Transform).YMin);
        // The sweep is a straight line between these two mirrored ends and projects to a straight
        // line, so testing the ends covers the points between them.
        foreach (var z in new[] { LineLayout.SawStartZ, -LineLayout.SawStartZ })
        {
            var saw = camera.WorldToScreenPoint(new Vector3(LineLayout.SawX, LineLayout.SawY, z), new Vector2(width, height));
            // Also fails if the bar reaches below the top of the shop, since no value then fits
            // the range.
            Assert.InRange(saw.Y, bar.YMax, shopTop);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    public void In_a_wide_window_the_build_button_stands_beside_the_city_it_builds(int width, int height)
    {
        using var host = Boot();
        UiSystem.Get(host.Runtime).SetScreenSize(width, height);
        var build = M.Gui!.TryGet<GameScreen>()!.Mediator.BuildButton;
        build.Show();
        host.StepFor(0.5f);
        var button = PixelRect(build.Button.Transform);
        Assert.True(button.XMin >= 0f && button.XMax <= width && button.YMin >= 0f && button.YMax <= height, $"{button} leaves the window");
        // The point from which the bar's icons leave must move along with the button when the
        // window is wide.
        var from = M.Gui.TryGet<GameScreen>()!.Mediator.BarManagement.From.Position;
        Assert.True(button.Contains(new Vector2(from.X, from.Y)), $"bar icons leave from {from}, not from the button {button}");

        var city = (CCity)CityContent.Build().Spawn.CreateCity(CityType.Gold, new Vector3(400f, 0f, 0f), new SceneObject("area").Transform)!;
        var camera = city.SceneObject.GetComponentInChildren<Camera>()!;
        // Building positions are plot centres, so the corners lie half a plot away on both ground
        // axes.
        var half = CityLayout.PlotSize * 0.5f;
        foreach (var building in city.CityBuildings)
        {
            var corners = new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half) }
                .Select(c => camera.WorldToScreenPoint(building.Position + c, new Vector2(width, height)))
                .Select(p => new Vector2(p.X, p.Y)).ToArray();
            // The upright rectangle around the four projected corners can be larger than the
            // slanted plot itself, so this check is stricter than a true overlap test.
            var plot = Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
            Assert.False(plot.Overlaps(button), $"the button {button} covers the plot {plot}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_handle_rests_inside_its_track_at_either_side(bool on)
    {
        using var host = Boot();
        // Set before the screen is shown, so the switch has to take its side from the stored value
        // without a click.
        M.Data!.MusicEnabled.Value = on;
        var settings = M.Gui!.Show<SettingsScreen>(Kelvane.Gui.DisplayMode.DialogAddFront)!;
        host.StepFor(1f);
        var track = PixelRect(settings.MusicSlider.Container);
        var handle = PixelRect(settings.MusicSlider.Handle.Transform);
        Assert.True(handle.XMin >= track.XMin && handle.XMax <= track.XMax, $"{handle} outside {track}");
        // On means the handle's centre lies right of the track's centre, and off means it does
        // not.
        Assert.Equal(on, handle.Center.X > track.Center.X);
    }

    [Fact]
    public void A_loaded_piece_rises_as_a_pop_up_of_its_money_and_the_level_bar_follows_the_load()
    {
        // Assigned inside the callback that Boot runs, so it is set by the time Boot returns.
        FakeTruck truck = null!;
        using var host = Boot(_ => M.World!.SetTrack(truck = new FakeTruck()));
        var game = M.Gui!.TryGet<GameScreen>()!;
        var root = game.SceneObject.Transform.Children.First(c => c.Name == "MoneyPopUps");
        var piece = new SceneObject("piece");

        truck.UpdateProgress.Execute(new ObjectInTruck(piece, null!, 1));
        var popUps = new List<CUIMoney>();
        root.SceneObject.GetComponentsInChildren(popUps);
        // One loaded piece must make exactly one pop-up.
        var popUp = Assert.Single(popUps);
        Assert.StartsWith("Money", popUp.SceneObject.Name); // the normal template: no bonus runs
        Assert.EndsWith("$", popUp.Text.Text);
        var start = popUp.Transform.LocalPosition.Y;
        host.StepFor(1.3f);
        // Local Y grows upwards here, unlike window pixels, so the rise is an addition. The
        // precision of 0 compares whole units.
        Assert.Equal(start + 500f, popUp.Transform.LocalPosition.Y, 0);
        // At 1.9 s in total the pop-up must be gone from view.
        host.StepFor(0.6f);
        Assert.False(popUp.SceneObject.ActiveInHierarchy);

        // The level bar listens to this value and not to the load command fired above, so it has
        // to be changed separately.
        truck.Progress.Value = 5;
        host.StepFor(0.3f);
        var bar = game.Mediator.ProgressMain;
        Assert.Equal("Level 1", bar.ProgressText.Text);
        Assert.True(bar.FillImage.FillAmount > 0f);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 600)]
    public void A_money_pop_up_keeps_its_size_against_the_window_height(int width, int height)
    {
        FakeTruck truck = null!;
        using var host = Boot(_ => M.World!.SetTrack(truck = new FakeTruck()));
        UiSystem.Get(host.Runtime).SetScreenSize(width, height);
        host.Step();
        var root = M.Gui!.TryGet<GameScreen>()!.SceneObject.Transform.Children.First(c => c.Name == "MoneyPopUps");

        truck.UpdateProgress.Execute(new ObjectInTruck(new SceneObject("piece"), null!, 1));
        var popUp = root.SceneObject.GetComponentsInChildren<CUIMoney>().Single();
        var start = popUp.Transform.Position.Y;
        host.StepFor(1.3f);
        // Portrait shows a 120-unit pop-up rising 500 units; a wide window scales both with the rest of the HUD.
        Assert.InRange(PixelRect(popUp.Text.Transform).Height / height, 0.02f, 0.1f);
        // Window Y shrinks as the pop-up rises, so the start comes first in the subtraction. In a
        // window 720 pixels high the rise must be 144 to 288 pixels.
        Assert.InRange((start - popUp.Transform.Position.Y) / height, 0.2f, 0.4f);
    }

    /// <summary>
    /// Only holds commands and values and links none of them: executing UpdateProgress changes
    /// neither Progress nor the object lists. A test can therefore drive the pop-up and the level
    /// bar independently.
    /// </summary>
    private sealed class FakeTruck : ITruck
    {
        public Transform BaseTransform { get; } = new SceneObject("truck").Transform;
        public ReactiveCommand<ObjectInTruck> UpdateProgress { get; } = new();
        public ReactiveCommand<ObjectInTruck> UpdateBonusProgress { get; } = new();
        public ReactiveProperty<int> Progress { get; } = new(0);
        public ReactiveProperty<int> BonusProgress { get; } = new(0);
        public List<ObjectInTruck> ObjectsInTruck { get; } = new();
        public List<ObjectInTruck> BonusObjectsInTruck { get; } = new();
        public bool IsCanMove { get; set; }
    }
}
