using System.Globalization;

namespace Sawmill.Soak;

/// <summary>
/// Plays many seeds of the soak, a few at a time, and names the first that fails:
/// <c>soak [--seeds N] [--from S] [--minutes M] [--parallel P]</c>. Exit code 0 when every seed passed, 1 when one
/// failed, 2 for a malformed option.
/// </summary>
public static class SoakCommand
{
    public const string Usage = "soak [--seeds N (10)] [--from FIRST-SEED (1)] [--minutes GAME-MINUTES (20)] [--parallel P (cores/2)]";

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        int seeds = 10, from = 1, parallel = Math.Max(1, Environment.ProcessorCount / 2);
        double minutes = 20;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            var ok = args[i] switch
            {
                "--seeds" => int.TryParse(value, CultureInfo.InvariantCulture, out seeds) && seeds > 0,
                "--from" => int.TryParse(value, CultureInfo.InvariantCulture, out from),
                "--minutes" => double.TryParse(value, CultureInfo.InvariantCulture, out minutes) && minutes > 0,
                "--parallel" => int.TryParse(value, CultureInfo.InvariantCulture, out parallel) && parallel > 0,
                _ => false,
            };
            if (!ok)
            {
                output.WriteLine($"soak: bad option '{args[i]}'. Usage: {Usage}");
                return 2;
            }
            i++;
        }

        var reports = new SoakReport?[seeds];
        var next = -1;
        var threads = Enumerable.Range(0, Math.Min(parallel, seeds)).Select(_ => new Thread(() =>
        {
            // A runtime belongs to the thread that made it, so each seed plays on a thread of its own from start to end.
            for (var i = Interlocked.Increment(ref next); i < seeds; i = Interlocked.Increment(ref next))
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                var report = PlayInTempDir(from + i, minutes);
                reports[i] = report;
                lock (output)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"seed {report.Seed}: {(report.Passed ? "passed" : "FAILED")} ({report.Frames} frames in {watch.Elapsed.TotalSeconds:0.0} s; level {report.Final?.Level}, cities {report.Final?.Cities})"));
                }
            }
        }, maxStackSize: 16 * 1024 * 1024)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var failed = reports.FirstOrDefault(r => r is { Passed: false });
        output.WriteLine(failed == null
            ? $"all {seeds} seeds passed ({from} to {from + seeds - 1}, {minutes} game minutes each)"
            : $"first failing seed: {failed.Seed}\n{failed.Describe()}");
        if (seeds == 1 && failed == null) output.WriteLine(reports[0]!.Describe(int.MaxValue));
        return failed == null ? 0 : 1;
    }

    /// <summary>Plays one seed in a data directory of its own, removed afterwards.</summary>
    public static SoakReport PlayInTempDir(int seed, double minutes)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"sawmill-soak-{seed}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            return SoakRun.Play(seed, minutes, dir);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder does no harm.
            }
        }
    }
}
