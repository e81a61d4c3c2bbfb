/*
 * Checks the income a player earns while the game is closed, first as plain arithmetic and then
 * through a running game. Host seeds a preference store with log counts, upgrades and the time
 * stamp of the last visit, and starts a FlowHost on a clock fixed at Now. The tests then reach the
 * game through the static M, so a host has to be running before M is read. A claim must move the
 * stamp to now, pay once and release the saw, and a start with nothing to pay must do the same
 * without a window.
 */
using System.Globalization;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using R3;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Game.Tests.Production;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Meta;

public sealed class OfflineIncomeTests
{
    /// <summary>
    /// Falls on a whole second, so writing it as a stamp, which has no fractions of a second, loses
    /// nothing and stamps can be compared as text.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 14, 15, 30, 0, TimeSpan.Zero);

    // Three logs of level 3 and one of level 2 (k = 3, n = 4), the saw's Upgrade at 2: a cap of 6720.
    private const string Logs = """{"2":1,"3":3}""";
    private const string Upgrades = """{"Merge":{"Value":1},"Add":{"Value":1},"Upgrade":{"Value":2},"Income":{"Value":1}}""";

    /// <summary>
    /// The rows fit 280 × level × logs × upgrade × min(minutes − 2, 840) / 840, rounded down. For
    /// 3, 4 and 2 the cap is 280 × 24 = 6720, or 8 a minute: 239 minutes give 237 × 8 = 1896, 3
    /// minutes give 8, and from 842 minutes on the cap holds. A negative time or log count gives 0,
    /// and so does the last row, whose product is too large for a long.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 2, 422, 3_360L)]
    [InlineData(3, 4, 2, 239, 1_896L)]
    [InlineData(3, 4, 2, 2, 0L)]
    [InlineData(3, 4, 2, 3, 8L)]
    [InlineData(3, 4, 2, 842, 6_720L)]
    [InlineData(3, 4, 2, 100_000, 6_720L)]
    [InlineData(3, 4, 2, -30, 0L)]
    [InlineData(3, 0, 2, 500, 0L)]
    [InlineData(3, -4, 2, 500, 0L)]
    // Above 2^24 single precision rounds the cap; above 2^31 a 32-bit cap wraps below zero.
    [InlineData(7_669_583, 1, 1, 842, 2_147_483_240L)]
    [InlineData(7_669_583, 1, 1, 841, 2_144_926_712L)]
    [InlineData(30, 9, 10_000, 842, 756_000_000L)]
    [InlineData(1_000_000, 1_000_000, 1_000, 422, 140_000_000_000_000_000L)]
    [InlineData(2_000_000_000, 2_000_000_000, 2_000_000_000, 842, 0L)]
    public void The_income_grows_from_the_grace_to_its_cap_in_whole_numbers(long level, long logs, long upgrade, long minutes, long income) =>
        Assert.Equal(income, OfflineIncomeScreen.OfflineIncome(level, logs, upgrade, minutes));

    /// <summary>
    /// A null logs or stamp leaves that key unwritten, so a store passed in from an earlier run
    /// keeps its own value. That is how the second start below sees the stamp the first one saved.
    /// </summary>
    private static FlowHost Host(string? stamp, string? logs = Logs, MemoryPreferenceStore? prefs = null) =>
        new(6, store =>
        {
            if (logs != null) store.SetString("ProgressData", logs);
            store.SetString("ButtonBuyData", Upgrades);
            store.SetInt(TutorConst.TutorialStageKey, 99);
            if (stamp != null) store.SetString(OfflineIncomeConst.Key, stamp);
        }, new TestClock(Now, TimeZoneInfo.Utc), prefs);

    /// <summary>
    /// The "u" format prints a trailing Z without converting the time, so the value has to be UTC
    /// already, hence UtcDateTime.
    /// </summary>
    private static string Stamp(TimeSpan ago) => Now.UtcDateTime.Subtract(ago).ToString("u", CultureInfo.InvariantCulture);

    private static string StampNow => Stamp(TimeSpan.Zero);

    private static OfflineIncomeScreen? Window() => M.Gui!.TryGet<OfflineIncomeScreen>();

    [Fact]
    public void A_return_after_seven_hours_shows_the_income_holds_the_saw_and_get_x1_pays_once_and_lets_it_run()
    {
        // Shared by both hosts in this test, so that the second start reads what the first one
        // stored.
        var prefs = new MemoryPreferenceStore();
        long paid;
        using (var flow = Host(Stamp(TimeSpan.FromMinutes(422)), prefs: prefs))
        {
            var data = M.Data!;
            var window = Window()!;
            var income = window.IncomeOffline;
            var flights = 0;
            flow.Mediator.FlightMoneys.FlightMoneyAnimation.Subscribe(_ => flights++);
            var before = data.MoneyData.Money.Value;
            var stampAtPayment = new List<string>();
            // Skip(1) drops the current value that a reactive property sends on subscribing. What
            // remains is the stamp as it stood at the moment of payment, which shows that it is
            // moved before the money, so a restart in between cannot pay twice.
            data.MoneyData.Money.Skip(1).Subscribe(_ => stampAtPayment.Add(prefs.GetString(OfflineIncomeConst.Key)));

            // 422 minutes less the grace of 2 are 420 of 840, half of the cap of 6720. The text
            // cuts 3360 to 3,3K and does not round it up to 3,4K.
            Assert.Equal((3360L, "3,3K", "3,3K", "Get X1"), (window.Income, income.TextReward.Text, income.TextNormalButton.Text, income.TextGetReward.Text));
            Assert.Equal(10_080L, income.AdvertisingOfflineIncomeButton.Reward);
            Assert.True(income.Background.ActiveInHierarchy);
            Assert.True(M.World!.Saw!.IsPaused);
            flow.StepFor(1f);

            flow.Click(income.ButtonNormal);
            // The video's reward arrives after the normal claim, while the window is still
            // closing. It must only leave a log line and add no money.
            income.AdvertisingOfflineIncomeButton.OnShowFullRewardVideo.Execute(Unit.Default);
            // The saw runs again at the claim itself, before the window has finished hiding.
            Assert.False(M.World.Saw.IsPaused);
            flow.StepFor(CUIIncomeOffline.HideDuration + 0.2f);

            paid = data.MoneyData.Money.Value - before;
            Assert.Equal(3360L, paid);
            Assert.Equal([StampNow], stampAtPayment);
            Assert.Equal(1, flights);
            Assert.Null(Window());
            Assert.Single(flow.Host.Log.Find("the income was already taken"));
            Assert.Empty(flow.Host.Errors);
        }

        // Started again at once, the game finds the stamp of the claim and pays nothing more.
        using (var again = Host(stamp: null, prefs: prefs))
        {
            Assert.Null(Window());
            Assert.Equal(StampNow, prefs.GetString(OfflineIncomeConst.Key));
            Assert.False(M.World!.Saw!.IsPaused);
        }
    }

    [Fact]
    public void A_watched_video_pays_three_times_the_income()
    {
        using var flow = Host(Stamp(TimeSpan.FromDays(3)));
        var data = M.Data!;
        var before = data.MoneyData.Money.Value;

        // Runs the command of a fully watched video directly. Three days are far beyond 842
        // minutes, so the base is the cap of 6720 and the payment 20,160.
        Window()!.IncomeOffline.AdvertisingOfflineIncomeButton.OnShowFullRewardVideo.Execute(Unit.Default);
        flow.StepFor(CUIIncomeOffline.HideDuration + 0.2f);

        Assert.Equal(before + 3 * 6720L, data.MoneyData.Money.Value);
        Assert.Null(Window());
    }

    /// <summary>
    /// The rows are no stamp, unreadable text, a stamp an hour ahead of the clock, one a minute old
    /// and so within the grace, and a long absence without logs. Only the unreadable text may log
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(null, Logs, false)]
    [InlineData("yesterday at noon", Logs, true)]
    [InlineData("2026-03-14 16:30:00Z", Logs, false)]
    [InlineData("2026-03-14 15:29:00Z", Logs, false)]
    [InlineData("2026-03-01 00:00:00Z", null, false)]
    public void Nothing_to_pay_stores_the_stamp_as_now_and_the_window_closes_without_holding_the_saw(string? stamp, string? logs, bool unreadable)
    {
        using var flow = Host(stamp, logs);
        var before = M.Data!.MoneyData.Money.Value;

        Assert.Null(Window());
        Assert.Equal(StampNow, flow.Host.Runtime.Prefs.GetString(OfflineIncomeConst.Key));
        Assert.False(M.World!.Saw!.IsPaused);
        flow.StepFor(1f);
        Assert.Equal(before, M.Data.MoneyData.Money.Value);
        Assert.Equal(unreadable ? ["[OfflineIncomeScreen]: the stored stamp \"yesterday at noon\" is not a time; the time away counts as none"] : [],
            flow.Host.Errors);
    }
}
