using Xunit.Abstractions;

namespace Sawmill.Soak.Tests;

/// <summary>
/// Half an hour of a new player's game with the simulated ad network, headless: the interstitials keep to their
/// rules, the banner comes, the player takes every video button and offer, each watched video is granted once and a
/// skipped one never, every impression is paid once, and nothing logs an error.
/// </summary>
public sealed class AdPlayThroughTests(ITestOutputHelper output)
{
    [Fact]
    public void Half_an_hour_of_play_keeps_the_ad_rules_grants_each_watched_video_once_and_pays_each_impression_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sawmill-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var play = new AdPlayThrough(dir, seed: 5);
            using (play.Game)
            {
                play.Play(30);
            }
            var (network, analytics) = play.RevenueLines();
            foreach (var line in play.Trace) output.WriteLine(line);
            output.WriteLine($"level {play.Level}, {play.Interstitials} interstitials, " +
                $"{play.RewardedShown} rewarded ({play.FullWatches} watched, {play.Skips} skipped, {play.Rewards} rewards, {play.Grants} grants), {play.AdTaps} taps on video buttons");
            output.WriteLine("revenue lines: network " + string.Join(", ", network.Select(p => $"{p.Key} {p.Value}")) +
                "; analytics " + string.Join(", ", analytics.Select(p => $"{p.Key} {p.Value}")));

            Assert.Empty(play.Problems);
            Assert.True(play.Level > 7, $"the player only reached level {play.Level}");
            Assert.True(play.BannerSeen);
            Assert.True(play.Interstitials >= 5, $"only {play.Interstitials} interstitials");
            Assert.Equal(play.Interstitials, network.GetValueOrDefault("interstitial"));
            Assert.Equal(network.Values.Sum(), analytics.Values.Sum());
            // The videos: a seeded third skipped, the rest watched to the end, and each full watch granted once.
            Assert.True(play.FullWatches >= 5 && play.Skips >= 2, $"{play.FullWatches} full watches and {play.Skips} skips");
            Assert.Equal(play.FullWatches + play.Skips, play.RewardedShown);
            Assert.Equal(play.FullWatches, play.Rewards);
            Assert.Equal(play.FullWatches, play.Grants);
            Assert.Equal(play.RewardedShown, network.GetValueOrDefault("rewarded"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
