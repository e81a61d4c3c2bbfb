/*
 * Boots the game at level 5 with the placement and HUD systems, waits for the banner, and checks
 * the shop row against the strip at three window sizes. Hiding the banner must then bring the row
 * back down. Edges supplies the screen extents for both halves. Screen Y grows downward, so
 * standing above the strip means having the smaller number.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Ads;

public sealed class BannerLiftTests
{
    // window → the strip's height in pixels: the 131-unit strip at the canvas's scale in a portrait window, and at a
    // phone banner's share of the height (131 / 1920 of it) in a wide one
    [Theory]
    [InlineData(540, 960, 65.5f)]
    [InlineData(1280, 720, 49.125f)]
    [InlineData(1080, 1920, 131f)]
    public void While_the_banner_is_up_the_shop_row_stands_above_it_and_every_shop_button_takes_a_tap_to_its_bottom_edge(int width, int height,
        float stripHeight)
    {
        using var host = new PlacementHost(level: 5, systems: [.. PlacementHost.PlacementSystems, .. StartupHost.HudSystems]);
        host.Host.SetScreenSize(width, height);
        host.Host.StepUntil(() => QuorventAdvertising.AdvertisingManager?.IsBannerShowing == true, 5f);
        host.Step(1f);
        var ui = UiSystem.Get(host.Host.Runtime);
        Assert.Equal(stripHeight, BannerStrips.CoveredPixels(host.Host.Runtime), 0.5f);
        var stripTop = height - stripHeight;

        foreach (var shop in M.World!.UIMediator!.ShopMediator.Shops)
        {
            if (shop.Type == ShopType.Merge) continue;
            var (top, bottom) = Edges(shop.Button.Transform);
            Assert.True(bottom <= stripTop + 0.5f, $"{shop.Type} reaches {bottom}, under the strip from {stripTop}");
            // Four pixels inside the bottom edge, so the ray lands on the button's lowest part,
            // where an overlapping strip would be hit first.
            var nearBottom = new Vector2(StartupHost.Centre(shop.Button.Transform).X, bottom - 4f);
            Assert.Same(shop.Button.TargetGraphic, ui.Raycast(nearBottom));
            Assert.True(top > 0f);
        }

        // Taken down: the row goes back to its place at the bottom edge.
        var add = M.World!.UIMediator!.ShopMediator.Shops.First(s => s.Type == ShopType.Add);
        // Read while the banner is still up; the check after HideBanner needs this value to show
        // that the row moved down by more than 10 pixels.
        var lifted = Edges(add.Button.Transform).Bottom;
        QuorventAdvertising.HideBanner();
        host.Step(0.5f);
        Assert.Equal(0f, BannerStrips.CoveredPixels(host.Host.Runtime));
        Assert.True(Edges(add.Button.Transform).Bottom > lifted + 10f);
        Assert.Empty(host.Host.Errors);
    }

    /// <summary>
    /// Converts two opposite edges of the rect to screen pixels and sorts them, so the result holds
    /// whichever way the rect's own Y axis runs.
    /// </summary>
    private static (float Top, float Bottom) Edges(Sawmill.Engine.Transform node)
    {
        var rect = (RectTransform)node;
        var r = rect.Rect;
        var a = rect.LocalToScreen(new Vector2(r.X, r.Y)).Y;
        var b = rect.LocalToScreen(new Vector2(r.X, r.Y + r.Height)).Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }
}
