/*
 * Checks the studio's own promotions: which one the banner shows and when, how the promotion file
 * is parsed, how the banner is laid out, which manager serves an ad type and which events are
 * raised. The stateful tests build an AdsHost with its settings filled in before the SDK starts,
 * call DisplayBanner, move time on with Step or StepUntil, and then read Shown, the preferences or
 * a journal of events. The rule tests call static functions directly with tables of input.
 * Quorvent.Settings is reached statically, so the Host helpers write the values their tests depend
 * on for each new host.
 */
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Advertising.CrossPromo;
using Sawmill.Engine.UI;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

public class CrossPromoTests
{
    /// <summary>
    /// The default swap time of 1000 s lies far beyond the seconds these tests run, so the
    /// mediation banner stays out unless a test passes a shorter time. The before callback runs
    /// last, so it can override the values set here or seed preferences.
    /// </summary>
    private static AdsHost Host(float refresh = 2f, float swapAfter = 1000f, Action<SdkHost>? before = null) =>
        new(crossPromo: true, beforeInitialize: sdk =>
        {
            Quorvent.Settings.CrossPromoSettings.BannerSettings.RefreshTime = refresh;
            // The game's own identifier comes from its app info; the bare SDK host has none, so it is given here.
            Quorvent.Settings.CrossPromoSettings.AppId = "com.sawmill.game";
            Quorvent.Settings.AdvertisingSettings.TimeBeforeLoadMediationBannerAfterCrossPromoShow = swapAfter;
            before?.Invoke(sdk);
        });

    /// <summary>
    /// The property is nullable and typed more widely, so this cast only serves hosts built with
    /// crossPromo on. The tests need the concrete manager for Shown, View and WasBannerShown.
    /// </summary>
    private static CrossPromoAdsManager CrossPromo(AdsHost host) => (CrossPromoAdsManager)host.Manager.CrossPromoAdsManager!;

    [Fact]
    public void The_banner_shows_each_promotion_once_per_pass_and_starts_again_after_the_last()
    {
        using var host = Host();
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        var seen = new List<string>();
        // At most 200 steps of 0.1 s, so 20 s in which a refresh of 2 s has ample room for four
        // changes. The bound makes a banner that stops rotating fail the assert instead of hanging
        // the test.
        for (var i = 0; i < 200 && seen.Count < 4; i++)
        {
            host.Step(0.1f);
            var id = CrossPromo(host).Shown?.CreativeId;
            // Only a change of id is recorded, because the same promotion stays up for about 20
            // steps. Comparing with just the last entry lets cp-101 be added again when the second
            // pass begins.
            if (id != null && (seen.Count == 0 || seen[^1] != id)) seen.Add(id);
        }

        // The remote promotion and the one of this very app never show.
        Assert.Equal(["cp-101", "cp-102", "cp-103", "cp-101"], seen);
        Assert.False(host.Network.IsBannerVisible);
        Assert.True(CrossPromo(host).View!.IsOpen);
        // The shown marks belong to one pass. After cp-103 they are cleared, and only cp-101,
        // already showing again, has a new mark; cp-102 reads 0 although it was shown earlier in
        // this very run.
        Assert.Equal(1, host.Sdk.Preferences.GetInt("crosspromo_was_show_for_creative_cp-101_quarry_banner"));
        Assert.Equal(0, host.Sdk.Preferences.GetInt("crosspromo_was_show_for_creative_cp-102_harbor_banner"));
    }

    [Fact]
    public void A_promotion_shown_in_an_earlier_run_waits_for_the_next_pass()
    {
        // The mark is seeded before the SDK starts, just as a previous run would have left it in
        // the preferences. With cp-101 already marked, the first banner has to be cp-102.
        using var host = Host(before: sdk => sdk.Preferences.SetInt("crosspromo_was_show_for_creative_cp-101_quarry_banner", 1));
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.StepUntil(() => CrossPromo(host).Shown != null);

        Assert.Equal("cp-102", CrossPromo(host).Shown!.CreativeId);
    }

    [Fact]
    public void The_mediation_banner_takes_over_after_the_foreground_time_and_background_time_does_not_count()
    {
        // A refresh of 100 s keeps the promotions from rotating, so the swap after 3 s is the only
        // change of banner that can happen here.
        using var host = Host(refresh: 100f, swapAfter: 3f);
        // The mediation banner has to be filled beforehand; otherwise the swap would also depend
        // on how long its load takes, and the time checked at the end would not be exact.
        host.WaitForFill(AdType.Banner);
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.StepUntil(() => CrossPromo(host).Shown != null);
        host.Step(1f);

        // Ten seconds without focus. Counted in, they would bring the total to 12 s and the swap
        // would be long past; left out, the promotion has had 1 + 1 = 2 s of its 3 s and must
        // still be up.
        host.Sdk.Runtime.SetFocus(false);
        host.Step(10f);
        host.Sdk.Runtime.SetFocus(true);
        host.Step(1f);
        Assert.NotNull(CrossPromo(host).Shown);
        Assert.False(host.Network.IsBannerVisible);

        // Brings the foreground time to about 3.5 s, which passes the limit of 3 s.
        host.Step(1.5f);
        Assert.True(CrossPromo(host).WasBannerShown);
        Assert.True(host.Network.IsBannerVisible);
        Assert.Null(CrossPromo(host).Shown);
        // The recorded time is the foreground time at the swap, not the 13.5 s or so that went by
        // in total. The margin of 0.2 s allows for the step in which the limit is noticed.
        Assert.InRange(host.Manager.FirstBannerShowingTime, 3.0, 3.2);
    }

    /// <summary>
    /// One case per entry: 1 is valid but lists its video before its image, 2 and 3 carry this
    /// app's id for Android and for iOS, 4 has an app id of spaces only, 5 has no art and 6 has
    /// only a remote video. The in-game list holds a single entry whose art is an image, not a
    /// video.
    /// </summary>
    private const string Promotions = """
        { "CrossPromoBanner": [
            { "CreativeName": "a", "CreativeId": "1", "AndroidAppId": "com.other.a",
              "ArtInfoModels": [ { "ContentType": "VIDEO", "ContentPath": "file://v.mp4" }, { "ContentType": "IMAGE", "ContentPath": "atlas://x/a", "BackgroundColor": "FF0000" } ] },
            { "CreativeName": "self", "CreativeId": "2", "AndroidAppId": "com.sawmill.game", "ArtInfoModels": [ { "ContentType": "IMAGE", "ContentPath": "atlas://x/b" } ] },
            { "CreativeName": "ios-self", "CreativeId": "3", "AndroidAppId": "com.other.c", "IOSAppId": "com.sawmill.game", "ArtInfoModels": [ { "ContentType": "IMAGE", "ContentPath": "atlas://x/c" } ] },
            { "CreativeName": "blank", "CreativeId": "4", "AndroidAppId": "  ", "ArtInfoModels": [ { "ContentType": "IMAGE", "ContentPath": "atlas://x/d" } ] },
            { "CreativeName": "no-art", "CreativeId": "5", "AndroidAppId": "com.other.e", "ArtInfoModels": [] },
            { "CreativeName": "video-only", "CreativeId": "6", "AndroidAppId": "com.other.f", "ArtInfoModels": [ { "ContentType": "VIDEO", "ContentPath": "https://x/f.mp4" } ] }
          ],
          "CrossPromoInGameAds": [
            { "CreativeName": "v", "CreativeId": "7", "AndroidAppId": "com.other.g", "ArtInfoModels": [ { "ContentType": "IMAGE", "ContentPath": "atlas://x/g" } ] }
          ] }
        """;

    [Fact]
    public void Promotions_of_this_app_or_without_an_app_or_art_are_dropped_and_images_come_before_videos()
    {
        var (logger, _) = SdkHost.CaptureLogger();
        var data = AdSourcesConfiguration.Parse(Promotions, "com.sawmill.game", logger)!;

        // Entry 3 is dropped although its Android id is foreign, so a match on either platform's
        // id is enough. Entry 6 stays, which shows that a banner may fall back to a video when it
        // has no image.
        Assert.Equal(["1", "6"], data.Banner!.Select(b => b.CreativeId));
        Assert.Equal("atlas://x/a", data.Banner![0].ContentPath);
        Assert.Equal(ContentSourceType.Atlas, data.Banner[0].SourceType);
        // The six hex digits carry no alpha, and the colour comes out opaque.
        Assert.Equal(new Sawmill.Engine.Color(1, 0, 0, 1), data.Banner[0].BackgroundColor);
        Assert.Equal(ContentSourceType.Url, data.Banner[1].SourceType);
        // An image cannot serve as an in-game ad, so entry 7 goes. The list is then empty rather
        // than null, since Assert.Empty would fail on null.
        Assert.Empty(data.InGameAds!);
    }

    [Fact]
    public void A_broken_promotion_file_is_one_error_and_no_promotions()
    {
        var (logger, sink) = SdkHost.CaptureLogger();
        // The text is cut off inside the array. Parse has to catch that itself and return null, so
        // a caller tells a broken file from one without usable promotions by null against an empty
        // list.
        Assert.Null(AdSourcesConfiguration.Parse("{ \"CrossPromoBanner\": [", "app", logger));
        Assert.Single(sink.Entries);
    }

    [Theory]
    [InlineData("", ContentSourceType.None)]
    [InlineData("file://sdk/a.jpg", ContentSourceType.Resources)]
    [InlineData("https://cdn/a.jpg", ContentSourceType.Url)]
    [InlineData("atlas://crosspromo/a", ContentSourceType.Atlas)]
    [InlineData("http://cdn/a.jpg", ContentSourceType.None)]
    [InlineData("ATLAS://crosspromo/a", ContentSourceType.None)]
    public void The_prefix_names_where_content_comes_from(string path, ContentSourceType expected) =>
        Assert.Equal(expected, ContentSources.TypeOf(path));

    /// <summary>
    /// Atlas and Resources share one name in the events, because both are read from what ships with
    /// the game.
    /// </summary>
    [Theory]
    [InlineData(ContentSourceType.Atlas, "local")]
    [InlineData(ContentSourceType.Resources, "local")]
    [InlineData(ContentSourceType.Url, "remote")]
    [InlineData(ContentSourceType.None, "unknown")]
    public void Events_name_where_the_content_came_from(ContentSourceType type, string expected) =>
        Assert.Equal(expected, ContentSources.SourceName(type));

    [Fact]
    public void Downloaded_content_is_never_loaded()
    {
        using var host = new AdsHost();
        var (logger, sink) = SdkHost.CaptureLogger();
        // A remote path answers false and logs a message instead of throwing, so a caller can pass
        // over such a promotion. The logger is a captured one of its own, which is why the message
        // is looked for in sink and not in the host's log.
        Assert.False(ContentSources.CanLoadPicture("https://cdn/a.jpg", host.Sdk.Runtime, logger));
        Assert.Contains(sink.Entries, e => e.Message.Contains("WebContentProvider: NotImplementedMethod: LoadSprite"));
    }

    /// <summary>
    /// An offset is set only for an edge the position touches: Top gets 40 at the top and nothing
    /// else, TopLeft also gets 10 on the left. FullWidth takes the 1080 passed in and Custom the
    /// 840 x 131, while the other sizes ignore both. Values outside the enums give a zero size,
    /// zero anchor and zero offsets rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(BannerSizeType.BannerType_320x50, BannerPosition.Top, 320f, 50f, 0.5f, 1f, ChildAlignment.MiddleCenter, 40, 0, 0, 0)]
    [InlineData(BannerSizeType.BannerType_300x250, BannerPosition.Bottom, 300f, 250f, 0.5f, 0f, ChildAlignment.MiddleCenter, 0, 20, 0, 0)]
    [InlineData(BannerSizeType.BannerType_728x90, BannerPosition.TopLeft, 728f, 90f, 0f, 1f, ChildAlignment.MiddleLeft, 40, 0, 10, 0)]
    [InlineData(BannerSizeType.BannerType_160x600, BannerPosition.TopRight, 160f, 600f, 1f, 1f, ChildAlignment.MiddleRight, 40, 0, 0, 15)]
    [InlineData(BannerSizeType.BannerType_FullWidth, BannerPosition.BottomLeft, 1080f, 150f, 0f, 0f, ChildAlignment.MiddleLeft, 0, 20, 10, 0)]
    [InlineData(BannerSizeType.BannerType_Custom, BannerPosition.BottomRight, 840f, 131f, 1f, 0f, ChildAlignment.MiddleRight, 0, 20, 0, 15)]
    [InlineData((BannerSizeType)99, (BannerPosition)99, 0f, 0f, 0f, 0f, ChildAlignment.MiddleCenter, 0, 0, 0, 0)]
    public void The_banner_layout_follows_its_size_and_position_tables(BannerSizeType size, BannerPosition position, float width, float height,
        float anchorX, float anchorY, ChildAlignment alignment, int top, int bottom, int left, int right)
    {
        // Scale 2: insets of 80, 30, 50 and 20 pixels are 40, 15, 25 and 10 units; the system bar 40 px is 20 units,
        // which wins over half the overhang of a short picture and stays under the safe area's 25.
        var layout = CrossPromoBannerLayout.Compute(size, position, new Vector2(840f, 131f), 1080f, 2f, (80f, 30f, 50f, 20f), 40f, 0f);

        // One comparison covers the size, anchor, alignment and four offsets together, so it
        // relies on BannerViewSettings comparing by value.
        Assert.Equal(new BannerViewSettings(new Vector2(width, height), new Vector2(anchorX, anchorY), alignment, top, bottom, left, right), layout);
    }

    [Fact]
    public void The_bottom_offset_is_half_the_overhang_within_the_system_bar_and_the_safe_area()
    {
        // With scale 1 pixels equal units, and the banner is 50 high. The insets run top, right,
        // bottom, left, so safe fills the third place.
        static int Bottom(float content, float system, float safe) => CrossPromoBannerLayout.Compute(BannerSizeType.BannerType_320x50,
            BannerPosition.Bottom, Vector2.Zero, 1080f, 1f, (0f, 0f, safe, 0f), system, content).OffsetBottom;

        // The picture of 100 overhangs the banner of 50 by 50, and half of that is 25; the safe
        // area of 100 does not limit it.
        Assert.Equal(25, Bottom(100f, 0f, 100f));
        // The system bar's 30 is larger than the 25 and wins.
        Assert.Equal(30, Bottom(100f, 30f, 100f));
        // The safe area's 10 caps the 25.
        Assert.Equal(10, Bottom(100f, 0f, 10f));
    }

    /// <summary>
    /// The limit is exclusive: exactly 0.8 is still a skip.
    /// </summary>
    [Theory]
    [InlineData(0.79, AdActionResultType.Skip)]
    [InlineData(0.8, AdActionResultType.Skip)]
    [InlineData(0.81, AdActionResultType.Success)]
    public void An_in_game_video_closed_past_80_percent_counts_as_watched(double played, AdActionResultType expected) =>
        Assert.Equal(expected, InGameAdsRules.CloseResult(played));
}

public class AdSourceTests
{
    /// <summary>
    /// The rows vary one condition at a time. The promotions serve the banner until they have been
    /// shown once, and after that only while offline; without cross promotion the mediation has it.
    /// The other types ignore both conditions, and None has no manager at all.
    /// </summary>
    [Theory]
    // Before the studio's banner was ever shown it serves the banner, online or not.
    [InlineData(true, false, true, AdType.Banner, "cross")]
    [InlineData(true, false, false, AdType.Banner, "cross")]
    // Once shown, the mediation serves the banner while online.
    [InlineData(true, true, true, AdType.Banner, "mediation")]
    [InlineData(true, true, false, AdType.Banner, "cross")]
    [InlineData(false, false, true, AdType.Banner, "mediation")]
    [InlineData(true, false, true, AdType.Interstitial, "mediation")]
    [InlineData(true, false, true, AdType.RewardedVideo, "mediation")]
    [InlineData(true, false, true, AdType.InGameAds, "cross")]
    [InlineData(true, false, true, AdType.None, "none")]
    public void Each_type_has_its_source(bool crossPromo, bool wasShown, bool online, AdType type, string expected)
    {
        using var host = new AdsHost(crossPromo: crossPromo);
        // Setting the flag directly spares the test from playing a banner through to the swap. The
        // pattern skips this when the host has no cross promotion manager, as in the row with
        // crossPromo off.
        if (host.Manager.CrossPromoAdsManager is { } cross) cross.WasBannerShown = wasShown;
        host.Network.Options.Offline = !online;

        var source = host.Manager.GetActiveAdsManagerForAdType(type);

        // Null has to be told apart first, since the last arm names whatever is neither null nor
        // the mediation manager.
        var name = source switch
        {
            null => "none",
            MediationAdsManager => "mediation",
            _ => "cross",
        };
        Assert.Equal(expected, name);
    }
}

public class CrossPromoEventTests
{
    /// <summary>
    /// Adds to the settings two hooks the event tests need: network alters the simulated ad
    /// network, and whileStarting lets a test subscribe before the start has finished.
    /// </summary>
    private static AdsHost Host(Action<SdkHost>? before = null, Action? whileStarting = null, Action<AdNetworkOptions>? network = null,
        float swapAfter = 1000f) =>
        new(network, crossPromo: true, whileStarting: whileStarting, beforeInitialize: sdk =>
        {
            Quorvent.Settings.CrossPromoSettings.AppId = "com.sawmill.game";
            Quorvent.Settings.CrossPromoSettings.BannerSettings.RefreshTime = 2f;
            Quorvent.Settings.AdvertisingSettings.TimeBeforeLoadMediationBannerAfterCrossPromoShow = swapAfter;
            before?.Invoke(sdk);
        });

    private static CrossPromoAdsManager CrossPromo(AdsHost host) => (CrossPromoAdsManager)host.Manager.CrossPromoAdsManager!;

    /// <summary>
    /// Handlers hear only what is raised after they are attached, so a test calls this before
    /// DisplayBanner. The list is live: it goes on growing after it is returned, and a test may
    /// clear it or let others write to it.
    /// </summary>
    private static List<string> Journal(AdsHost host)
    {
        var journal = new List<string>();
        void Note(string what, IAdActionParams p)
        {
            // The manager raises the same events for mediation ads; those carry another parameter
            // type and are left out.
            if (p is CrossPromoAdActionParams c) journal.Add($"{what} {c.CreativeId}");
        }
        host.Manager.OnAdRespond += p => Note("respond", p);
        host.Manager.OnAdOpened += p => Note("opened", p);
        host.Manager.OnAdsFullyWatch += p => Note("watched", p);
        host.Manager.OnAdClicked += p => Note("clicked", p);
        host.Manager.OnAdClosed += p => Note("closed", p);
        host.Manager.OnCrossPromoBannerVisibilityChanged += (p, visible) => journal.Add($"visible {visible} {p.CreativeId}");
        return journal;
    }

    [Fact]
    public void Every_step_of_the_banner_is_a_cross_promotion_record_with_its_promotion()
    {
        using var host = Host();
        var journal = Journal(host);
        var records = new List<CrossPromoAdActionParams>();
        host.Manager.OnAdOpened += p => records.Add((CrossPromoAdActionParams)p);

        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        // Waiting for the second promotion puts a whole change of banner into the journal before
        // the click and the hide.
        host.StepUntil(() => CrossPromo(host).Shown?.CreativeId == "cp-102");
        CrossPromo(host).Click();
        host.Advertising.HideBanner();

        // Leading responds are skipped because their number depends on loading before the display.
        // At the change cp-102 responds before cp-101 counts as watched, and no visibility event
        // comes between them, as the banner stays on screen. Hiding reports the visibility first
        // and the close second.
        Assert.Equal(["visible True cp-101", "opened cp-101", "respond cp-102", "watched cp-101", "opened cp-102", "clicked cp-102",
            "visible False cp-102", "closed cp-102"], journal.SkipWhile(e => e.StartsWith("respond")));
        var opened = records[0];
        Assert.Equal((AdType.Banner, CrossPromoAdType.Banner, AdActionResultType.Success, AdPlacements.GameScreenBottom),
            (opened.AdType, opened.CrossPromoAdType, opened.ActionResultType, opened.Placement));
        Assert.Equal(("quarry_banner", "Quarry Quest", "sawmill_siblings", "com.sawmill.quarry", "local", "crosspromo_banner"),
            (opened.CreativeName, opened.AppName, opened.CampaignName, opened.PlatformAppId, opened.ContentSource, opened.TrackingName));
    }

    [Fact]
    public void Each_source_reports_its_data_through_the_advertising_manager()
    {
        // Declared before the host because the data is refreshed during the start; a handler added
        // after Host returns would miss it.
        var refreshed = new List<(AdType, string)>();
        using var host = Host(
            before: _ => Quorvent.Settings.CrossPromoSettings.SupportedAdTypes = (int)(AdType.Banner | AdType.InGameAds),
            whileStarting: () => ((AdvertisingManager)Quorvent.ServiceLocator.Resolve<IAdvertisingManager>()!).OnCrossPromoDataRefreshed +=
                p => refreshed.Add((p.AdType, ((CrossPromoAdActionParams)p).TrackingName)));

        Assert.Equal([(AdType.Banner, "crosspromo_banner"), (AdType.InGameAds, "crosspromo_ingame_ads")], refreshed);
    }

    /// <summary>
    /// Writes into the same journal as the event handlers, so the order of processor and click can
    /// be compared. It notes the call before throwing, which proves a failing processor was
    /// reached.
    /// </summary>
    private sealed class ClickProcessor(List<string> journal, bool fails) : ICrossPromoClickProcessor
    {
        public void OnClick(CrossPromoAdActionParams click)
        {
            journal.Add($"processor {click.CreativeId} {click.PlatformAppId}");
            if (fails) throw new InvalidOperationException("store page unavailable");
        }
    }

    [Theory]
    [InlineData("none")]
    [InlineData("working")]
    [InlineData("failing")]
    public void A_click_goes_first_to_the_click_processor_when_one_is_bound_and_is_raised_in_any_case(string processor)
    {
        using var host = Host();
        var journal = Journal(host);
        // Bound after the SDK has started, so the processor must be looked up later than that, not
        // once during the start.
        if (processor != "none") Quorvent.ServiceLocator.Bind<ICrossPromoClickProcessor>().FromInstance(new ClickProcessor(journal, processor == "failing"));
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.StepUntil(() => CrossPromo(host).Shown != null);
        // Drops the events of displaying the banner, leaving only what the click causes.
        journal.Clear();

        CrossPromo(host).Click();

        string[] expected = processor == "none" ? ["clicked cp-101"] : ["processor cp-101 com.sawmill.quarry", "clicked cp-101"];
        Assert.Equal(expected, journal);
        // The exception must not leave Click: it turns into one logged error, and the clicked
        // event still follows.
        Assert.Equal(processor == "failing" ? ["Quorvent:E: [CrossPromo] The click processor failed: store page unavailable"] : [],
            host.Sdk.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Content_is_only_checked_out_for_a_type_with_a_tracking_name()
    {
        using var host = Host();

        Assert.Null(CrossPromo(host).CheckOut(AdType.Interstitial));
        Assert.Equal(["Quorvent:E: [CrossPromo] AdType event tracking is not supported: Interstitial"], host.Sdk.Log.Errors.Select(e => e.Message));
        Assert.NotNull(CrossPromo(host).CheckOut(AdType.Banner));
    }

    [Fact]
    public void Only_the_hide_for_the_mediation_banner_goes_unreported()
    {
        // The interstitial closes itself after 1 s, and the short swap time of 3 s lets the
        // mediation banner take over later in the same test.
        using var host = Host(network: n => n.InterstitialCloseAfterSeconds = 1, swapAfter: 3f);
        var journal = Journal(host);
        host.WaitForFill(AdType.Interstitial, AdPlacements.EndLevel);
        host.WaitForFill(AdType.Banner);
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.StepUntil(() => CrossPromo(host).Shown != null);

        // An interstitial locks the banner away and the player sees it go; it comes back after the close.
        host.Advertising.ShowInterstitialVideo(AdPlacements.EndLevel, host.Record);
        // Both conditions are needed: the result says the interstitial is done, and Shown says the
        // banner has returned.
        host.StepUntil(() => host.Results.Count > 0 && CrossPromo(host).Shown != null);
        Assert.Equal(["visible True cp-101", "visible False cp-101", "visible True cp-102"], journal.Where(e => e.StartsWith("visible")));

        // The mediation banner taking over is a change of banner, not the banner going away.
        host.StepUntil(() => host.Network.IsBannerVisible);
        Assert.Null(CrossPromo(host).Shown);
        Assert.StartsWith("closed ", journal[^1]);
        // Still the three visibility entries from before, so the swap closed the promotion without
        // adding a "visible False".
        Assert.Equal(3, journal.Count(e => e.StartsWith("visible")));
    }

    /// <summary>
    /// Offsets point into the screen: 80 px at the top become y = -40, and 50 px on the right
    /// become x = -25. A bottom inset alone lifts nothing, as BottomRight shows: its banner of 131
    /// is higher than the picture, there is no overhang, and y stays 0 despite the 30 px.
    /// </summary>
    [Theory]
    // A window twice the reference width has a canvas scale of 2: insets in pixels are halved.
    [InlineData("Top", 131f, 0f, 80f, 0f, 0f, 0f, -40f)]
    [InlineData("TopLeft", 131f, 60f, 80f, 0f, 0f, 30f, -40f)]
    [InlineData("BottomRight", 131f, 0f, 0f, 50f, 30f, -25f, 0f)]
    // A banner lower than its 100-unit picture rises by half the overhang, here 25, but no higher than the safe area's 15.
    [InlineData("Bottom", 50f, 0f, 0f, 0f, 30f, 0f, 15f)]
    [InlineData("Bottom", 50f, 0f, 0f, 0f, 80f, 0f, 25f)]
    // The desktop's window has no insets.
    [InlineData("Bottom", 131f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void The_banner_keeps_clear_of_the_safe_area_insets_of_the_window(string position, float height,
        float left, float top, float right, float bottom, float x, float y)
    {
        using var host = Host();
        var ui = UiSystem.Get(host.Sdk.Runtime);
        ui.SetScreenSize(2160, 3840);
        ui.SetSafeAreaInsets(new ScreenInsets(left, top, right, bottom));
        // Changed after the host has started but before the display, so the view must read
        // position and height when the banner is shown.
        Quorvent.Settings.CrossPromoSettings.BannerSettings.Position = position;
        Quorvent.Settings.CrossPromoSettings.BannerSettings.CustomHeight = height;

        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.StepUntil(() => CrossPromo(host).Shown != null);

        Assert.Equal(new Vector2(x, y), CrossPromo(host).View!.Position);
    }
}
