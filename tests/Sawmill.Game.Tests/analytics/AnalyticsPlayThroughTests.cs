using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Analytics;
using Kelvane.Drovanel.UI;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;
using Xunit.Abstractions;

namespace Sawmill.Game.Tests.Analytics;

/// <summary>
/// Two runs of headless play over one data directory, by a player who holds the saw on the table and taps what
/// the tutorial and the pop-ups ask for: the record holds each run's start of the game-analytics stand-in and a
/// start and a completion of every level reached, no level started twice, and the summary tells it.
/// </summary>
public sealed class AnalyticsPlayThroughTests(ITestOutputHelper output)
{
    private static readonly Vector2 OverTheTable = new(700f, 1000f);

    [Fact]
    public void Two_runs_of_play_record_every_level_reached_once_and_the_summary_shows_them()
    {
        var prefs = new MemoryPreferenceStore();
        using var dir = new TempDirectory();
        PlayUntilLevel(prefs, dir.Path, 3);
        PlayUntilLevel(prefs, dir.Path, 4);

        var file = Path.Combine(dir.Path, "analytics", AnalyticsServiceNames.GameAnalytics + ".jsonl");
        var read = RecordReader.Read(file);
        var classic = read.Lines.Where(l => l.Kind == RecordKinds.Progression && l.Name.StartsWith("classic_level_", StringComparison.Ordinal))
            .Select(l => l.Params.GetProperty("status").GetString() + " " + l.Name).ToList();
        Assert.Equal(0, read.Skipped);
        Assert.Equal(2, read.Lines.Count(l => l.Name == "initialize"));
        Assert.Equal(
            ["Start classic_level_1", "Start classic_level_2", "Start classic_level_3", "Start classic_level_4"],
            classic.Where(c => c.StartsWith("Start", StringComparison.Ordinal)));
        Assert.Equal(
            ["Complete classic_level_1", "Complete classic_level_2", "Complete classic_level_3"],
            classic.Where(c => c.StartsWith("Complete", StringComparison.Ordinal)));

        var summary = AnalyticsReport.Lines(Path.Combine(dir.Path, "analytics"), new AnalyticsConsentGate(new MemoryPreferenceStore(), new Engine.Diagnostics.Logger()));
        output.WriteLine(string.Join("\n", summary));
        var gameAnalytics = Assert.Single(summary, l => l.StartsWith("game-analytics: ", StringComparison.Ordinal));
        Assert.StartsWith($"game-analytics: {read.Lines.Count} lines in 2 run(s), ", gameAnalytics);
        Assert.EndsWith(", 0 skipped; consent allowed (IABTCF_gdprApplies absent)", gameAnalytics);
        Assert.Contains(summary, l => l.StartsWith("  top names: ", StringComparison.Ordinal) && l.Contains("initialize 2", StringComparison.Ordinal));
        Assert.Contains(summary, l => l.EndsWith(" progression classic_level_4 {\"status\":\"Start\"}", StringComparison.Ordinal));
    }

    private static void PlayUntilLevel(MemoryPreferenceStore prefs, string dataDir, int level)
    {
        using var host = new StartupHost(prefs: prefs, dataDir: dataDir);
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        var collector = M.Data!.CollectorData;
        // Play on for a while after the level is reached: the saw starts it with its next sweep, once its pop-up is claimed.
        var reachedAt = -1;
        for (var frame = 0; frame < 60 * 60 * 8 && (reachedAt < 0 || frame < reachedAt + 60 * 20); frame++)
        {
            if (reachedAt < 0 && collector.Data.Value >= level) reachedAt = frame;
            var target = Target();
            host.Runtime.Input.SetPointer(target ?? OverTheTable, pressed: target == null || frame % 30 == 0);
            host.Step();
        }
        Assert.True(reachedAt >= 0, $"level {level} was not reached; the player is at {collector.Data.Value}");
        Assert.Empty(host.Errors);
    }

    // Where a player taps: the rate-us prompt's back button, the claim button of a pop-up once it takes touches, else
    // the one button the tutorial leaves lit.
    private static Vector2? Target()
    {
        var gui = M.Gui!;
        if (gui.TryGet<RateUsScreen>() is { IsClosing: false, CanvasGroup.Alpha: 1f } rateUs) return StartupHost.Centre(rateUs.BackButton.Transform);
        ClaimDialog? dialog = gui.TryGet<PopUpMainScreen>();
        dialog ??= gui.TryGet<PopUpBonusScreen>();
        dialog ??= gui.TryGet<TimberUpAnnouncerScreen>();
        if (dialog != null && StartupHost.TakesTouch(dialog.ClaimButton)) return StartupHost.Centre(dialog.ClaimButton.Transform);
        var mediator = gui.TryGet<GameScreen>()!.Mediator;
        var fader = mediator.Fader;
        if (mediator.Tutorial.IsShowTutorial && fader.CanvasGroupTutorial.Alpha >= 1f) return fader.RectTutorial.LocalToScreen(fader.RectTutorial.Rect.Center);
        return null;
    }
}
