/*
 * Boots the application, resizes the window and checks the cheat menu's geometry in real pixels.
 * Boot brings the game to its main screen, and the tests then open the menu and compare rectangles
 * taken from HudSizeTests. AssertEveryEntryReachable does the main work: it checks the fixed
 * blocks, then wheels down the list and tests each entry in turn. It scrolls in one direction
 * only, so the list must stand at its top when it is called.
 */
using System.Numerics;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Tests.Ui;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Debug;

/// <summary>The cheat menu in windows of every shape: each entry can be brought into sight and tapped, none overlap.</summary>
public sealed class CheatMenuSizeTests
{
    private static Rect PixelRect(Transform node) => HudSizeTests.PixelRect(node);

    /// <summary>
    /// Half a pixel is allowed on each side, so rounding in the layout does not count as leaving
    /// the outer rectangle.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The same half pixel works the other way here: rectangles that touch, or cut into each other
    /// by less than that, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    private static StartupHost Boot(int width, int height)
    {
        // The stage is stored before the start, because the application reads its saved state
        // while booting.
        var host = new StartupHost(beforeStart: h => h.Runtime.Prefs.SetInt("TutorialStage", 6));
        host.StepUntil(() => host.AppInitialized && CheatLogic.Instance.IsBuilt, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        // The resize comes after the screens exist, so the test covers adapting to a new size; the
        // following 0.3 s let the layout settle.
        host.SetScreenSize(width, height);
        host.StepFor(0.3f);
        return host;
    }

    /// <summary>Every entry of the folder shown: scrolled into the view when it lies outside, then reachable by a tap.</summary>
    private static void AssertEveryEntryReachable(StartupHost host, CheatMenu menu, int width, int height)
    {
        var window = Rect.FromMinMax(0f, 0f, width, height);
        var view = PixelRect(menu.ItemsView!);
        Assert.True(Inside(view, window), $"the list's view {view} leaves the {width}x{height} window");
        // Pixel Y grows downward, so a lower block's YMin must not be smaller than the YMax of the
        // block above it.
        Assert.True(view.YMin >= PixelRect(menu.InputBlock.Transform).YMax - 0.5f, "the list runs under the input field");
        Assert.True(PixelRect(menu.InputBlock.Transform).YMin >= PixelRect(menu.Header!).YMax - 0.5f, "the input field runs under the header");
        var toggle = PixelRect(menu.ToggleButton!.Transform);
        Assert.True(Inside(toggle, window), "the cheats button leaves the window");
        Assert.False(Overlap(toggle, PixelRect(menu.InputBlock.Transform)) || Overlap(toggle, PixelRect(menu.Header!)), "the cheats button covers the header or the input");
        var rows = menu.Views.Select(v => PixelRect(v.Transform)).ToList();
        for (var i = 0; i < rows.Count; i++)
            for (var j = i + 1; j < rows.Count; j++)
                Assert.False(Overlap(rows[i], rows[j]), $"{menu.Views[i].Text} overlaps {menu.Views[j].Text}");

        var centre = new Vector2(view.Center.X, view.Center.Y);
        foreach (var entry in menu.Views)
        {
            // This height is in layout units, not pixels, so the limits hold whatever the window
            // size.
            Assert.InRange(((RectTransform)entry.Transform).Rect.Height, CheatMenu.MinRowHeight, 140f);
            // The wheel from the top of the list down to the entry, as a tester would.
            for (var notch = 0; notch < 40 && !Inside(PixelRect(entry.Transform), view); notch++)
            {
                // The pointer rests unpressed on the middle of the list so that the wheel goes to
                // it. At most 40 small notches are tried, and an entry already in view takes none.
                host.Runtime.Input.AddScroll(-0.25f);
                host.Runtime.Input.SetPointer(centre, false);
                host.Step();
            }
            Assert.True(Inside(PixelRect(entry.Transform), view), $"{entry.Text} never comes into the view");
            Assert.True(TakesTouch(entry.Button), $"{entry.Text} does not take a tap");
            var label = entry.TitleLabel;
            // Layout units become pixels through the label's own scale: a font of 30 in a label 60
            // units high, drawn 24 pixels high, comes to 30 * 24 / 60 = 12 pixels, above the limit
            // of 10.
            var pixels = label.Layout.FontSize * PixelRect(label.Transform).Height / ((RectTransform)label.Transform).Rect.Height;
            Assert.True(pixels >= 10f, $"{entry.Text} is drawn {pixels} pixels high");
        }
    }

    [Theory]
    [MemberData(nameof(HudSizeTests.Sizes), MemberType = typeof(HudSizeTests))]
    public void The_roots_entries_and_a_folders_are_all_reachable_in_every_window(int width, int height)
    {
        using var host = Boot(width, height);
        var screen = M.Gui!.TryGet<CheatsScreen>()!;
        screen.OnCheatMenu();
        host.Step();
        var menu = screen.CurrentMenu!;
        Assert.Equal(11, menu.Views.Count);
        // The menu's own button lies on the screen's, so the same spot closes it.
        Assert.Equal(PixelRect(screen.ToggleButton!.Transform), PixelRect(menu.ToggleButton!.Transform));
        AssertEveryEntryReachable(host, menu, width, height);

        menu.OnForward(CheatLogic.Instance.RootItem.Items.Single(i => i.Title == CheatLogic.ResourcesTitle));
        menu.EnableInputMode(menu.Current.Items.Single(i => i.Title == "Добавить N Монет"));
        host.Step();
        // The root list may have been wheeled down just before, so opening a folder has to return
        // the list to its top. The second pass depends on this.
        Assert.Equal(0f, menu.ItemsContainer.AnchoredPosition.Y, 2);
        AssertEveryEntryReachable(host, menu, width, height);
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
    }

    [Theory]
    [InlineData(1280, 720, 3)]
    [InlineData(960, 540, 3)]
    [InlineData(1000, 600, 3)]
    [InlineData(1280, 1024, 2)]
    [InlineData(540, 960, 1)]
    public void Short_landscape_windows_lay_the_root_out_in_columns_that_fit_without_scrolling(int width, int height, int columns)
    {
        using var host = Boot(width, height);
        var screen = M.Gui!.TryGet<CheatsScreen>()!;
        screen.OnCheatMenu();
        host.Step();
        var menu = screen.CurrentMenu!;
        // The number of columns depends on the window's shape: three in the wide, low windows, two
        // at 1280x1024 and one in the upright 540x960.
        Assert.Equal(columns, menu.Columns);
        // When the content is no taller than the view there is nothing to scroll, so the checks
        // below need no wheel.
        Assert.True(menu.ItemsContainer.Rect.Height <= menu.ItemsView!.Rect.Height + 0.5f);
        var view = PixelRect(menu.ItemsView);
        Assert.All(menu.Views, v => Assert.True(Inside(PixelRect(v.Transform), view), $"{v.Text} lies outside the view"));
        Assert.All(menu.Views, v => Assert.False(Overlap(PixelRect(v.Transform), PixelRect(menu.ToggleButton!.Transform)), $"{v.Text} lies under the cheats button"));
    }
}
