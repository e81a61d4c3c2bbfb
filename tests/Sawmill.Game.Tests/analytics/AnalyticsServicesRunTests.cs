/*
 * Plays two short runs over the same preferences and data directory and compares the publisher
 * events each one recorded. The first run must send the once-per-install names and the second must
 * not, while both must end with the probe event that was still queued when the host was disposed.
 */
using Sawmill.Engine.Storage;
using Sawmill.Game.Analytics.Zentrics;
using Sawmill.Game.Sdk;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Game.Tests.Analytics;

/// <summary>The game composed as the desktop composes it, twice over one data directory.</summary>
public sealed class AnalyticsServicesRunTests
{
    private static readonly string[] s_oncePerInstall = ["sdk_appsflyer_id", "sdk_fbs_app_instance_id", "conversion_info"];

    [Fact]
    public void A_second_run_sends_no_id_or_conversion_again_and_each_run_writes_what_waited_at_its_exit()
    {
        var prefs = new MemoryPreferenceStore();
        using var dir = new TempDirectory();
        var runs = new List<List<string>>();
        for (var run = 0; run < 2; run++)
        {
            // The host is disposed at the end of this block, before the record is read, because
            // the exit is what writes the queued probe.
            using (var host = new StartupHost(prefs: prefs, dataDir: dir.Path))
            {
                host.StepUntil(() => host.AppInitialized, 10f);
                host.Step(60);
                // Not forced: it waits in the plugin's queue until the game goes.
                Quorvent.ServiceLocator.Resolve<ZentricsService>()!.SendEvent("exit_probe");
                Assert.Empty(host.Errors);
            }
            var lines = RecordReader.Read(Path.Combine(dir.Path, "analytics", AnalyticsServiceNames.Publisher + ".jsonl")).Lines;
            runs.Add(lines.Where(l => l.Kind == RecordKinds.Event).Select(l => l.Name).ToList());
        }

        var first = runs[0];
        // Both runs append to one file, so the second reading begins with the first run's events,
        // which are skipped here.
        var second = runs[1].Skip(first.Count).ToList();
        foreach (var name in (string[])["application_start", "qv_sdk_init", .. s_oncePerInstall]) Assert.Contains(name, first);
        Assert.Empty(second.Intersect(s_oncePerInstall));
        Assert.Contains("application_start", second);
        Assert.Equal("exit_probe", first[^1]);
        Assert.Equal("exit_probe", second[^1]);
    }
}
