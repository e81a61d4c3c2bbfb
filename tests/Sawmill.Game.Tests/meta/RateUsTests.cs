/*
 * Checks when the game asks for a rating and what the rating screen does with the answer.
 * MetaHost.Boot starts a game with chosen preferences, and the tests either raise the collector
 * level until M.RateUs gives its signal or raise that signal themselves through Open. The level
 * counting depends on the remote settings, so those tests wait for them before changing the
 * threshold. The rest follow the screen from the stars' animation through the tap to the store
 * page, the thank-you text or a refusal.
 */
using System.Globalization;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using R3;
using Sawmill.Game.Tests.Ui;
using static Sawmill.Game.Tests.Meta.MetaHost;

namespace Sawmill.Game.Tests.Meta;

public sealed class RateUsTests
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=com.sawmill.game";

    /// <summary>
    /// How long ago the prompt was last shown, as written to the preferences before the start;
    /// Never leaves the key out.
    /// </summary>
    public enum LastAsked
    {
        Never,
        Yesterday,
        Today,
    }

    /// <summary>
    /// The prompt comes when the count of level changes in this run equals the threshold, not when
    /// it has passed it. Lowered from 5 to 2 after the first change, it is met at the second;
    /// lowered to 1, the count goes from 1 to 2 and never matches. Zero, a negative threshold, a
    /// prompt already shown today or a rating already given all keep it away.
    /// </summary>
    [Theory]
    [InlineData(3, LastAsked.Never, false, 3, null)]
    [InlineData(3, LastAsked.Yesterday, false, 3, null)]
    [InlineData(3, LastAsked.Today, false, 0, null)]
    [InlineData(3, LastAsked.Yesterday, true, 0, null)]
    [InlineData(1, LastAsked.Yesterday, false, 1, null)]
    [InlineData(0, LastAsked.Yesterday, false, 0, null)]
    [InlineData(-1, LastAsked.Yesterday, false, 0, null)]
    // the threshold counts as it stands at each change; lowered below the count, it is never met
    [InlineData(5, LastAsked.Yesterday, false, 2, 2)]
    [InlineData(5, LastAsked.Yesterday, false, 0, 1)]
    public void The_prompt_comes_at_the_level_change_of_the_run_that_meets_the_threshold(
        int threshold, LastAsked lastAsked, bool rated, int askedAt, int? thresholdAfterFirst)
    {
        using var host = Boot(prefs =>
        {
            // The date is stored as the text of its binary form. Today is written as six hours
            // before Now, which must stay on the same calendar day for that row to hold.
            if (lastAsked != LastAsked.Never)
                prefs.SetString("RateUsLastShowDate", Now.AddDays(lastAsked == LastAsked.Today ? -0.25 : -1).ToBinary().ToString(CultureInfo.InvariantCulture));
        }, rated: rated);
        // The wait comes first, so that loading the settings cannot overwrite the threshold set on
        // the next line.
        WaitForRemoteConfig(host);
        Values.LevelAfterWhichShowRateUS = threshold;
        var asked = new List<int>();
        var level = M.Data!.CollectorData.Data;

        for (var change = 1; change <= 6; change++)
        {
            // Subscribed anew for each change and dropped at the end of the pass, so the signal is
            // noted under the change that raised it. One that came later than its own level change
            // would be missed or noted under the wrong number.
            using var _ = M.RateUs!.RateUs.Subscribe(_ => asked.Add(change));
            level.Value += 1;
            if (change == 1 && thresholdAfterFirst is { } after) Values.LevelAfterWhichShowRateUS = after;
        }

        Assert.Equal(askedAt == 0 ? [] : [askedAt], asked);
        // Asking stores the current time; a run that did not ask must leave the stored date alone.
        var shown = M.Data.RateUsLastShowDate.Value;
        if (askedAt > 0) Assert.Equal(Now, shown);
        else Assert.NotEqual(Now, shown);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_day_that_was_asked_counts_nothing_until_midnight_and_a_run_that_asked_never_asks_again()
    {
        var clock = Clock(Now.Date.AddHours(23));
        using var host = Boot(prefs => prefs.SetString("RateUsLastShowDate", Now.Date.AddHours(8).ToBinary().ToString(CultureInfo.InvariantCulture)),
            clock: clock, rated: false);
        WaitForRemoteConfig(host);
        var asked = 0;
        M.RateUs!.RateUs.Subscribe(_ => asked++);
        var level = M.Data!.CollectorData.Data;

        // Last asked at 08:00 and now 23:00 on the same day, so these three changes are not
        // counted.
        for (var i = 0; i < 3; i++) level.Value += 1;
        Assert.Equal(0, asked);
        // Goes to 01:00 of the next day, where counting starts from zero. The threshold is the one
        // from the settings here and has to lie between 1 and 3 for the prompt to come within
        // three changes.
        clock.Now = clock.Now.AddHours(2);
        for (var i = 0; i < 3; i++) level.Value += 1;
        Assert.Equal(1, asked);
        // A new day would allow the prompt again, but this run has already asked.
        clock.Now = clock.Now.AddDays(1);
        for (var i = 0; i < 6; i++) level.Value += 1;
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Four stars is the lowest rating that counts as good. Below that the player is thanked all
    /// the same, but no page opens and nothing is counted.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void A_rating_of_four_or_more_is_counted_and_opens_the_store_page_and_every_rating_is_thanked(int stars, bool good)
    {
        using var host = Boot(rated: false);
        var screen = Open(host);

        // The send button stays hidden until a star is chosen, so a rating of zero cannot be sent.
        Assert.False(screen.RateUsButton.SceneObject.ActiveSelf);
        StartupHost.Click(host, screen.RateUsStars[stars - 1].Transform);
        Assert.Equal(stars, screen.Score);
        Assert.True(screen.RateUsButton.SceneObject.ActiveSelf);
        StartupHost.Click(host, screen.RateUsButton.Transform);
        host.StepFor(0.5f);

        Assert.Null(M.Gui!.TryGet<RateUsScreen>());
        Assert.Equal("Thanks for the rating!", M.Gui.TryGet<InfoPopup>()?.InfoTextField.Text);
        Assert.Equal(good ? 1 : 0, M.Data!.RateUsClicked.Value);
        Assert.Equal(good ? [StorePage] : [], host.Launches.Started.SelectMany(l => l.Arguments));
    }

    [Fact]
    public void The_stars_pop_in_one_after_another_and_relight_in_turn_up_to_the_tapped_one_in_real_time()
    {
        using var host = Boot(rated: false);
        M.RateUs!.RateUs.Execute(Unit.Default);
        var screen = M.Gui!.TryGet<RateUsScreen>()!;
        var stars = screen.RateUsStars;
        Assert.Equal([1, 2, 3, 4, 5], stars.Select(s => s.Score));
        Assert.All(stars, s => Assert.Equal(0f, s.Transform.LocalScale.X));

        // Each star starts after its value times 0.1 s and takes 0.5 s.
        host.StepFor(0.35f);
        Assert.Equal([true, true, true, false, false], stars.Select(s => s.Transform.LocalScale.X > 0f));
        host.StepFor(0.75f);
        Assert.All(stars, s => Assert.Equal(1f, s.Transform.LocalScale.X, 0.001f));

        // Paused game time: the relight runs on real time, 0.1 s plus the star's value times 0.1 s after the tap.
        host.Runtime.Time.TimeScale = 0f;
        StartupHost.Click(host, stars[4].Transform);
        host.StepFor(0.3f);
        // The second tap must drop the run that the first one began. From the tap on the second
        // star, star 1 lights at 0.2 s and star 2 at 0.3 s, hence the checks at 0.22 s and 0.32 s.
        StartupHost.Click(host, stars[1].Transform);
        Assert.Equal(Lit(false, false, false, false, false), Lit(stars));
        host.StepFor(0.22f);
        Assert.Equal(Lit(true, false, false, false, false), Lit(stars));
        host.StepFor(0.1f);
        Assert.Equal(Lit(true, true, false, false, false), Lit(stars));
        // Long enough for stars 3 to 5 to light if the run towards the fifth star were still
        // alive.
        host.StepFor(1f);
        Assert.Equal(Lit(true, true, false, false, false), Lit(stars));
        Assert.Equal(2, screen.Score);
    }

    [Fact]
    public void Declined_by_its_back_button_the_prompt_records_nothing_and_then_lets_the_level_up_pop_up_open()
    {
        using var host = Boot(rated: false);
        WaitForRemoteConfig(host);
        // With a threshold of 1 the very next level change asks, and that same change also earns
        // the level-up pop-up, which has to wait its turn.
        Values.LevelAfterWhichShowRateUS = 1;
        M.Data!.CollectorData.Data.Value += 1;
        host.StepFor(1f);
        var screen = M.Gui!.TryGet<RateUsScreen>()!;
        Assert.Null(M.Gui.TryGet<PopUpMainScreen>());

        StartupHost.Click(host, screen.BackButton.Transform);
        host.StepUntil(() => M.Gui.TryGet<PopUpMainScreen>() != null, 2f);

        Assert.Null(M.Gui.TryGet<RateUsScreen>());
        Assert.Null(M.Gui.TryGet<InfoPopup>());
        Assert.Equal(0, M.Data.RateUsClicked.Value);
        Assert.Empty(host.Launches.Started);
    }

    /// <summary>
    /// The live settings object of the running game, so a value written here counts from the next
    /// level change on.
    /// </summary>
    private static Kelvane.Drovanel.Configs.ValuesConfig Values => M.Config!.RemoteConfig!.ValuesConfig;

    private static void WaitForRemoteConfig(StartupHost host) => host.StepUntil(() => M.Config!.RemoteConfig!.IsLoadConfig.Value, 5f);

    /// <summary>
    /// Raises the signal directly, past the count, date and rating checks. The 1.2 s cover the
    /// second that the five stars need to pop in.
    /// </summary>
    private static RateUsScreen Open(StartupHost host)
    {
        M.RateUs!.RateUs.Execute(Unit.Default);
        host.StepFor(1.2f);
        return M.Gui!.TryGet<RateUsScreen>()!;
    }

    /// <summary>
    /// Turns the states into text such as **... for the first two stars lit, which compares by
    /// value and reads well in a failed assertion.
    /// </summary>
    private static string Lit(params bool[] lit) => string.Concat(lit.Select(l => l ? '*' : '.'));

    private static string Lit(List<RateUsStar> stars) => Lit([.. stars.Select(s => s.Activate.ActiveSelf)]);
}
