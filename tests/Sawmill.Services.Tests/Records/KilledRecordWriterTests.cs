using Sawmill.CrashWriter;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;
using Xunit.Abstractions;

namespace Sawmill.Services.Tests.Records;

/// <summary>
/// Kills a process that appends record lines in a loop, 100 times at random instants. Each line is one write to the
/// system, but the system may still stop a write to be killed between two pages of the file, so a kill can leave a
/// torn last line, never more and never before a whole one; the next writer's open cuts it. What the kills leave, once
/// opened, is nothing but whole, readable lines in order, in the current file and its rotations.
/// </summary>
public sealed class KilledRecordWriterTests(ITestOutputHelper output) : IDisposable
{
    private const int Files = 4;
    private const int RoundsPerFile = 25;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-killed-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_writer_killed_at_any_instant_leaves_only_whole_lines_once_opened()
    {
        Directory.CreateDirectory(_dir);
        // Four files side by side keep the hundred kills quick; each file sees its own writer only.
        var results = Enumerable.Range(0, Files)
            .Select(file => Task.Run(() => KillRepeatedly(Path.Combine(_dir, $"cloud{file}.jsonl"), seed: 40 + file)))
            .ToArray();
        var torn = (await Task.WhenAll(results)).Sum();

        output.WriteLine($"{Files * RoundsPerFile} kills, {torn} of them inside a write");
    }

    /// <summary>Kills the writer of <paramref name="path"/> again and again; returns how many kills tore a line.</summary>
    private static int KillRepeatedly(string path, int seed)
    {
        var random = new Random(seed);
        var torn = 0;
        for (var round = 0; round < RoundsPerFile; round++)
        {
            CrashWriterProcess.RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 60)), "record", path);

            foreach (var file in new[] { path + ".2", path + ".1" }.Where(File.Exists))
            {
                Assert.True(File.ReadAllText(file).EndsWith('\n'), $"round {round}: {Path.GetFileName(file)} ends inside a line");
            }
            // A kill between a rotation's rename and the new file leaves none; the next writer makes it.
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
            var tail = bytes.Length - (Array.LastIndexOf(bytes, (byte)'\n') + 1);
            if (tail > 0) torn++;
            Assert.Equal(0, RecordReader.Read(path).Skipped - (tail > 0 ? 1 : 0));

            // Opening, as the next run does, cuts the torn tail and nothing else.
            var sink = new CaptureSink();
            using (new RecordWriter(path, new Logger(sink)))
            {
            }
            Assert.Equal(bytes.Length - tail, new FileInfo(path).Length);
            Assert.Equal(tail > 0 ? 1 : 0, sink.Entries.Count);

            var read = RecordReader.Read(path);
            Assert.True(read.Skipped == 0, $"round {round}: {read.Skipped} unreadable lines");
            Assert.True(read.Lines.Count > 0, $"round {round}: nothing was left");
            // Within a run the lines still there follow one another.
            foreach (var run in read.Lines.GroupBy(l => l.Run))
            {
                var seqs = run.Select(l => l.Seq).ToList();
                Assert.Equal(Enumerable.Range((int)seqs[0], seqs.Count).Select(s => (long)s), seqs);
            }
        }
        return torn;
    }
}
