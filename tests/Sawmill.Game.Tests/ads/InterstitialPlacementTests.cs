/*
 * Checks when interstitial ads appear, by running the booted game on a PlacementHost with a
 * simulated ad network. A test starts a host with remote settings, advances game time with Step,
 * causes a moment of play by changing reactive data or executing a command, then steps again so
 * the ad can open before it reads host.Shown or the log. Shown fills only after RecordPlacements
 * has subscribed, so tests that read it call that on the new host. Game state is reached through
 * the static M, so the moments act on whichever host is running. Most waits sit just before or
 * just after a 45 s cool-down.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Tests.Ads;

public sealed class InterstitialPlacementTests
{
    /// <summary>
    /// Keeps the idle trigger quiet in tests that step through long waits without a touch;
    /// otherwise its own placement could turn up in Shown.
    /// </summary>
    private const string NoInactivity = """{ "IsInactiveTimeInterstitialAvailable": false }""";

    /// <summary>Each moment of play, done once.</summary>
    private static readonly Dictionary<string, Action<PlacementHost>> Moments = new()
    {
        [AdPlacements.EndLevel] = _ => M.Data!.CollectorData.Data.Value += 1,
        [AdPlacements.EndBonusLevel] = _ => M.World!.BonusLevel!.FinishBonusLevel.Execute(Unit.Default),
        [AdPlacements.EntryBuilder] = _ => M.World!.UIMediator!.GoToMap.Execute(Unit.Default),
        [AdPlacements.OutBuilder] = _ => M.World!.UIMediator!.GoToWorld.Execute(Unit.Default),
        [AdPlacements.AddTimber] = _ => M.Data!.ButtonBuy.Data[ShopType.Add].Value += 1,
        [AdPlacements.AddMerge] = _ => M.Data!.ButtonBuy.Data[ShopType.Merge].Value += 1,
        [AdPlacements.UpgradeSaw] = _ => M.Data!.ButtonBuy.Data[ShopType.Upgrade].Value += 1,
        [AdPlacements.UpgradeIncome] = _ => M.Data!.ButtonBuy.Data[ShopType.Income].Value += 1,
        [AdPlacements.InactiveTime] = host =>
        {
            // The inactivity delay runs from the beginning of a touch, so the tap arms the trigger
            // and 46 s then carries it past its 45 s.
            Tap(host);
            host.Step(46f);
        },
    };

    /// <summary>
    /// Pairs a placement with the remote switch that governs it. The names don't always match:
    /// AddMerge is governed by IsMergeTimberInterstitialAvailable.
    /// </summary>
    [Theory]
    [InlineData(AdPlacements.EndLevel, "IsEndLevelInterstitialAvailable")]
    [InlineData(AdPlacements.EndBonusLevel, "IsEndBonusLevelInterstitialAvailable")]
    [InlineData(AdPlacements.EntryBuilder, "IsEntryBuilderInterstitialAvailable")]
    [InlineData(AdPlacements.OutBuilder, "IsOutBuilderInterstitialAvailable")]
    [InlineData(AdPlacements.AddTimber, "IsAddTimberInterstitialAvailable")]
    [InlineData(AdPlacements.AddMerge, "IsMergeTimberInterstitialAvailable")]
    [InlineData(AdPlacements.UpgradeSaw, "IsUpgradeSawInterstitialAvailable")]
    [InlineData(AdPlacements.UpgradeIncome, "IsUpgradeIncomeInterstitialAvailable")]
    [InlineData(AdPlacements.InactiveTime, "IsInactiveTimeInterstitialAvailable")]
    public void Each_moment_of_play_shows_its_placement_once_the_cool_down_is_over_and_none_when_switched_off(string placement, string switchName)
    {
        // The inactivity row sets this switch itself, so adding it again would put the same key in
        // the JSON twice. The leading comma is part of the text because it follows the first
        // entry.
        var others = placement == AdPlacements.InactiveTime ? "" : """, "IsInactiveTimeInterstitialAvailable": false""";
        foreach (var on in new[] { true, false })
        {
            // With two dollar signs single braces are literal JSON and double braces insert
            // values. The flag is spelled out because a C# bool would print as True, which is not
            // JSON. EndLevel switched on gives { "IsEndLevelInterstitialAvailable": true,
            // "IsInactiveTimeInterstitialAvailable": false }.
            using var host = new PlacementHost(remoteConfig: $$"""{ "{{switchName}}": {{(on ? "true" : "false")}}{{others}} }""").RecordPlacements();
            host.Step(1f);
            // The bonus level comes later than the configuration: its trigger waits for it.
            M.World!.SetBonusLevel(new StubBonusLevel());
            // Together with the first second this makes 46 s, just past the 45 s cool-down.
            host.Step(45f);

            Moments[placement](host);
            host.Step(2f);

            // Compares the whole list, so a second show or another placement's ad fails the test
            // too.
            Assert.Equal(on ? [placement] : [], host.Shown);
            Assert.Empty(host.Host.Errors);
        }
    }

    /// <summary>
    /// An interstitial has to pass the cool-down, the level and the availability tests. Counting
    /// the network's "ad needed" events shows that availability comes last.
    /// </summary>
    [Fact]
    public void Nothing_shows_up_to_the_remote_level_and_availability_is_not_asked_before_the_other_two_tests_pass()
    {
        using var host = new PlacementHost(level: 4, remoteConfig: NoInactivity).RecordPlacements();
        // The EndBonusLevel moment below executes a command on this object, so it must be set
        // before the loop.
        M.World!.SetBonusLevel(new StubBonusLevel());
        var needed = 0;
        var manager = (AdvertisingManager)QuorventAdvertising.AdvertisingManager!;
        // Counts requests for interstitials alone; those for other ad types add 0.
        manager.OnAdNeeded += p => needed += p.AdType == AdType.Interstitial ? 1 : 0;

        // In the cool-down at level 5: not asked.
        M.Data!.ButtonBuy.Data[ShopType.Add].Value += 1;
        host.Step(1f);
        Assert.Equal(0, needed);
        host.Step(45f);
        // At level 4 once the cool-down is over: nothing shows, not asked.
        foreach (var (placement, moment) in Moments)
        {
            // EndLevel would raise the level to 5 and end the condition under test, and
            // InactiveTime is switched off here. The other seven moments run half a second apart.
            if (placement is AdPlacements.EndLevel or AdPlacements.InactiveTime) continue;
            moment(host);
            host.Step(0.5f);
        }
        Assert.Equal((0, 0), (host.Shown.Count, needed));

        // The change from 4 to 5 is a level change at level 5.
        M.Data!.CollectorData.Data.Value = 5;
        host.Step(2f);
        Assert.Equal([AdPlacements.EndLevel], host.Shown);
        // Shows that the counter does react, which gives the zeros above their meaning.
        Assert.True(needed > 0);
    }

    [Fact]
    public void The_cool_down_starts_at_the_configuration_and_at_each_close_but_not_at_a_show_and_a_failed_show_only_logs()
    {
        using var host = new PlacementHost(remoteConfig: NoInactivity).RecordPlacements();
        // The host's constructor returns once the configuration has loaded, so this counts from
        // the start of the cool-down: the purchase at 44 s is refused, the one at 46 s shows its
        // ad.
        host.Step(44f);
        Shop(ShopType.Add);
        host.Step(2f);
        Assert.Empty(host.Shown);

        Shop(ShopType.Add);
        host.Step(0.5f);
        Assert.Equal([AdPlacements.AddTimber], host.Shown);
        // Two moments within one cool-down: while the first ad is up the second is refused by the network...
        Shop(ShopType.Merge);
        host.Step(2f);
        Assert.Equal(["opened Interstitial", "closed Interstitial"], host.FullScreen);
        // ...and after the close (1 s in) the cool-down keeps it off for 45 s from the close.
        host.Step(42f);
        Shop(ShopType.Merge);
        host.Step(0.5f);
        Assert.Equal([AdPlacements.AddTimber], host.Shown);
        host.Step(2f);
        Shop(ShopType.Merge);
        host.Step(0.5f);
        Assert.Equal([AdPlacements.AddTimber, AdPlacements.AddMerge], host.Shown);
        // Outlasts the second ad and the cool-down after its close, so the failing display below
        // is not held back by either.
        host.Step(47f);

        // A failed display starts nothing: the next moment tries again at once.
        host.Network.Options.FailNextDisplay = true;
        Shop(ShopType.Upgrade);
        host.Step(0.5f);
        Assert.Equal(1, host.Lines("Interstitial failed"));
        // Bought half a second after the failure. It could not show if the failed display had
        // begun a cool-down.
        Shop(ShopType.Income);
        host.Step(0.5f);
        Assert.Equal([AdPlacements.AddTimber, AdPlacements.AddMerge, AdPlacements.UpgradeIncome], host.Shown);
        host.Step(1f);
        // Three ads opened and closed; the failed one adds no close line.
        Assert.Equal(3, host.Lines("Interstitial closed"));
        Assert.Empty(host.Host.Errors);
    }

    [Theory]
    // watched to the end, the remote switch to drop the cool-down, whether an interstitial may show right after
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void A_rewarded_video_restarts_the_cool_down_only_when_watched_to_the_end_with_the_switch_on(bool watched, bool drop, bool showsAfter)
    {
        using var host = new PlacementHost(remoteConfig: $$"""{ "IsInactiveTimeInterstitialAvailable": false, "IsDropInterstitialCooldown": {{(drop ? "true" : "false")}} }""")
            .RecordPlacements();
        // Runs the first cool-down out, so a refusal at the end can come only from a restart by
        // the video.
        host.Step(46f);
        if (!watched) host.Network.Options.Viewer = Sawmill.Services.Ads.AdViewerPolicy.CloseAtOnce;
        M.Advertising!.ShowRewardVideo(AdPlacements.EndLevelReward);
        host.Step(3f);
        Assert.Equal(["opened RewardedVideo", "closed RewardedVideo"], host.FullScreen);
        // The reset line is logged just when both conditions hold; a video closed early or a
        // switch set to false leaves the old cool-down expired.
        Assert.Equal(watched && drop ? 1 : 0, host.Lines("RewardedVideo reset"));

        Shop(ShopType.Add);
        host.Step(0.5f);
        Assert.Equal(showsAfter ? [AdPlacements.AddTimber] : [], host.Shown);
    }

    /// <summary>
    /// No remote values are given, so the inactivity trigger runs with its defaults.
    /// </summary>
    [Fact]
    public void The_inactivity_trigger_fires_once_after_the_delay_from_the_first_touchs_beginning_and_not_again_until_a_touch_begins()
    {
        using var host = new PlacementHost().RecordPlacements();
        // Its first run started with the cool-down and ran out with it, refused.
        host.Step(46f);
        Assert.Empty(host.Shown);

        // Held and moved: only the beginning counts.
        var input = host.Host.Runtime.Input;
        input.SetPointer(new Vector2(500f, 900f), true);
        host.Step(20f);
        // At 60 steps a second this is one more second of holding. With the 20 s before and 23.5 s
        // after, the touch began 44.5 s ago at the first check and 45.5 s ago at the second.
        // Counted from the last move or the release, the delay would still have some 20 s to run.
        for (var i = 0; i < 60; i++)
        {
            input.SetPointer(new Vector2(500f + i, 900f), true);
            host.Host.Step();
        }
        input.SetPointer(new Vector2(560f, 900f), false);
        host.Step(23.5f);
        Assert.Empty(host.Shown);
        host.Step(1f);
        Assert.Equal([AdPlacements.InactiveTime], host.Shown);

        // Idle after firing, even with the cool-down long over.
        host.Step(120f);
        Assert.Single(host.Shown);

        Tap(host);
        // The new touch arms the trigger again: nothing at 44.5 s, the second show by 45.5 s.
        host.Step(44.5f);
        Assert.Single(host.Shown);
        host.Step(1f);
        Assert.Equal([AdPlacements.InactiveTime, AdPlacements.InactiveTime], host.Shown);
    }

    /// <summary>
    /// The base is 45 s and grows by full steps: 12 levels with a step of 5 hold two, so 45 + 10 =
    /// 55. A step of 0 adds nothing. The upper limit is applied first and the lower one last, so 75
    /// levels give 120, which limits of 60 and 30 turn into 30 and then 60.
    /// </summary>
    [Theory]
    // levels passed today, the step, the lower and upper limits, the expected cool-down
    [InlineData(0, 5, 20, 120, 45)]
    [InlineData(4, 5, 20, 120, 45)]
    [InlineData(5, 5, 20, 120, 50)]
    [InlineData(12, 5, 20, 120, 55)]
    [InlineData(75, 5, 20, 120, 120)]
    [InlineData(500, 5, 20, 120, 120)]
    [InlineData(12, 0, 20, 120, 45)]
    [InlineData(12, 0, 50, 120, 50)]
    // a lower limit above the upper one wins, also when the sum passes both
    [InlineData(12, 5, 60, 30, 60)]
    [InlineData(75, 5, 60, 30, 60)]
    public void The_smart_delay_grows_with_the_levels_passed_today_within_its_limits(int passed, int step, int min, int max, int seconds)
    {
        using var host = new PlacementHost(remoteConfig: $$"""
            { "IsSmartInterstitialsDelayEnabled": true, "StepLevelChangeSmartDelay": {{step}}, "MinLimitCooldownSmartInterstitials": {{min}},
              "MaxLimitCooldownSmartInterstitials": {{max}}, "IsInactiveTimeInterstitialAvailable": false }
            """, stored: p =>
            {
                // The count is stored with today as the last launch day; with an earlier day the
                // new-day check would reset it before the delay is worked out.
                p.SetInt("PassedLevelCountToday", passed);
                p.SetString("LastLaunchDate", Meta.MetaHost.Now.Date.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
            }).RecordPlacements();

        Assert.Equal(1, host.Lines($"Set Interstitial time {seconds} for completion {passed} levels today with step {step}"));
        // The first cool-down already has the smart length.
        host.Step(seconds - 1.5f);
        Shop(ShopType.Add);
        host.Step(0.5f);
        Assert.Empty(host.Shown);
        host.Step(1.5f);
        Shop(ShopType.Add);
        host.Step(0.5f);
        Assert.Equal([AdPlacements.AddTimber], host.Shown);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Levels_passed_today_are_counted_only_with_the_smart_delay_on(bool smart, int counted)
    {
        using var host = new PlacementHost(remoteConfig: $$"""{ "IsSmartInterstitialsDelayEnabled": {{(smart ? "true" : "false")}} }""");
        // Three separate changes with no step between them must still count as three levels.
        for (var i = 0; i < 3; i++) M.Data!.CollectorData.Data.Value += 1;
        host.Step(0.5f);

        Assert.Equal(counted, M.Data!.PassedLevelCountToday.Value);
        // Three levels are short of the default step of 5, so the logged delay stays at 45.
        Assert.Equal(smart ? 1 : 0, host.Lines("Set Interstitial time 45 for completion 3 levels today with step 5"));
    }

    /// <summary>
    /// The second row shows that the day's reset does not depend on the smart delay. Its delay of 0
    /// is never compared, since the log is checked only with the switch on.
    /// </summary>
    [Theory]
    // the last run's day as days before today, whether the smart delay is on, the count and delay after start-up
    [InlineData(1, true, 0, 45)]
    [InlineData(1, false, 0, 0)]
    [InlineData(0, true, 12, 55)]
    public void A_new_day_resets_the_levels_passed_today_and_so_the_smart_delay(int daysAgo, bool smart, int count, int delay)
    {
        using var host = new PlacementHost(remoteConfig: $$"""{ "IsSmartInterstitialsDelayEnabled": {{(smart ? "true" : "false")}} }""", stored: p =>
        {
            p.SetInt("PassedLevelCountToday", 12);
            p.SetString("LastLaunchDate", Meta.MetaHost.Now.Date.AddDays(-daysAgo).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        host.Step(0.5f);

        Assert.Equal(count, M.Data!.PassedLevelCountToday.Value);
        if (smart) Assert.Equal(1, host.Lines($"Set Interstitial time {delay} for completion {count} levels today"));
    }

    /// <summary>
    /// The cool-down must follow stepped game time, not the date and time the clock reports.
    /// </summary>
    [Fact]
    public void A_wall_clock_set_back_a_day_mid_cool_down_neither_cuts_nor_stretches_it()
    {
        var clock = Meta.MetaHost.Clock(Meta.MetaHost.Now);
        using var host = new PlacementHost(remoteConfig: NoInactivity, clock: clock).RecordPlacements();
        host.Step(20f);
        clock.Now = clock.Now.AddDays(-1);
        // Brings the stepped time to 43.5 s, so the purchase is still refused although the clock
        // now reads a day earlier.
        host.Step(23.5f);
        Shop(ShopType.Add);
        host.Step(0.5f);
        Assert.Empty(host.Shown);
        // Leaves the clock six hours ahead of its start, while the stepped time reaches only 45.5
        // s by the next purchase.
        clock.Now = clock.Now.AddHours(30);
        host.Step(1.5f);
        Shop(ShopType.Add);
        host.Step(0.5f);
        Assert.Equal([AdPlacements.AddTimber], host.Shown);
    }

    /// <summary>
    /// The game reacts to the change of this count, and the ad opens in a later step, so callers
    /// step the host before they look at Shown.
    /// </summary>
    private static void Shop(ShopType type) => M.Data!.ButtonBuy.Data[type].Value += 1;

    /// <summary>
    /// Steps between press and release, because two pointer settings without a step would leave the
    /// game seeing just the release. A tap therefore takes two steps.
    /// </summary>
    private static void Tap(PlacementHost host)
    {
        host.Host.Runtime.Input.SetPointer(new Vector2(500f, 900f), true);
        host.Host.Step();
        host.Host.Runtime.Input.SetPointer(new Vector2(500f, 900f), false);
        host.Host.Step();
    }

    /// <summary>
    /// Lets a test finish a bonus level without playing one. The tests execute FinishBonusLevel
    /// alone; the other members are there to satisfy the interface.
    /// </summary>
    private sealed class StubBonusLevel : IBonusLevel
    {
        public bool IsStartBonus => false;

        public CityType CityType { get; set; }

        public ReactiveCommand Next { get; } = new();

        public ReactiveCommand ActivateBonusLevel { get; } = new();

        public ReactiveCommand FinishBonusLevel { get; } = new();
    }
}
