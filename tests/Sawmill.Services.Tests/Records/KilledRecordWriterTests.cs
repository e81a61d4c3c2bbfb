using Sawmill.CrashWriter;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;
using Xunit.Abstractions;

namespace Sawmill.Services.Tests.Records;

/// <summary>
/// Kills a process that appends record lines in a loop, 100 times at random instants, and checks that the files it
/// leaves (the current one and its rotations), once the next writer has opened them, hold nothing but whole,
/// readable lines in order. A kill can land inside a long line's write, so the open's cut of a torn tail is part of
/// what is checked.
/// </summary>
public sealed class KilledRecordWriterTests(ITestOutputHelper output) : IDisposable
{
    private const int Files = 4;
    private const int RoundsPerFile = 25;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-killed-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_writer_killed_at_any_instant_leaves_only_whole_lines()
    {
        Directory.CreateDirectory(_dir);
        // Four files side by side keep the hundred kills quick; each file sees its own writer only.
        var results = Enumerable.Range(0, Files)
            .Select(file => Task.Run(() => KillRepeatedly(Path.Combine(_dir, $"cloud{file}.jsonl"), seed: 40 + file)))
            .ToArray();
        var lines = (await Task.WhenAll(results)).Sum();
        output.WriteLine($"{Files * RoundsPerFile} kills, {lines} lines left in the files");
        Assert.True(lines > 0);
    }

    private static int KillRepeatedly(string path, int seed)
    {
        var random = new Random(seed);
        var runs = new HashSet<string>();
        var total = 0;
        for (var round = 0; round < RoundsPerFile; round++)
        {
            CrashWriterProcess.RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 60)), "record", path);
            var sink = new CaptureSink();
            using (new RecordWriter(path, new Logger(sink)))
            {
            }
            Assert.All(sink.Entries, e => Assert.Contains("torn", e.Message, StringComparison.OrdinalIgnoreCase));

            foreach (var file in new[] { path + ".2", path + ".1", path }.Where(File.Exists))
            {
                var text = File.ReadAllText(file);
                Assert.True(text.Length == 0 || text[^1] == '\n', $"round {round}: {Path.GetFileName(file)} ends inside a line");
            }
            var read = RecordReader.Read(path);
            Assert.True(read.Skipped == 0, $"round {round}: {read.Skipped} unreadable lines");
            Assert.True(read.Lines.Count > 0, $"round {round}: nothing was left");

            // Within a run the lines still there follow one another; a run that started is never lost whole.
            foreach (var run in read.Lines.GroupBy(l => l.Run))
            {
                var seqs = run.Select(l => l.Seq).ToList();
                Assert.Equal(Enumerable.Range((int)seqs[0], seqs.Count).Select(s => (long)s), seqs);
            }
            runs.UnionWith(read.Lines.Select(l => l.Run));
            Assert.Contains(read.Lines[^1].Run, runs);
            total = read.Lines.Count;
        }

        return total;
    }
}
