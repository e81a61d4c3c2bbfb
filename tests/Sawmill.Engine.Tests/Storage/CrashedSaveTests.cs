using Sawmill.CrashWriter;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Xunit.Abstractions;

namespace Sawmill.Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves in a loop at random instants and checks that the file it leaves is always
/// a whole state it saved. The writer is the Sawmill.CrashWriter program, copied beside the tests at build.
/// </summary>
public sealed class CrashedSaveTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 20;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_save_killed_at_any_instant_leaves_the_old_or_the_new_file()
    {
        var path = _dir.File("prefs.json");
        var random = new Random(1234);
        var previous = 0;
        var killsDuringWrite = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var delayMs = random.Next(0, 120);
            CrashWriterProcess.RunAndKill(TimeSpan.FromMilliseconds(delayMs), path);

            if (_dir.FileNames().Any(name => name.EndsWith(".tmp", StringComparison.Ordinal)))
            {
                killsDuringWrite++;
            }

            var capture = new CaptureSink();
            var store = new FilePreferenceStore(path, new Logger(capture));
            Assert.Empty(capture.Entries);
            var state = GrowingState.StateOf(store, out var problem);
            Assert.True(state is not null, $"round {round}: {problem}");
            Assert.True(state > previous, $"round {round}: state {state} after {previous}; every run saves at least once");
            Assert.DoesNotContain(_dir.FileNames(), name => name.Contains(".corrupt-", StringComparison.Ordinal));
            previous = state.Value;
        }

        output.WriteLine($"{Rounds} kills, {killsDuringWrite} inside a write, final state {previous}");
        Assert.True(killsDuringWrite > 0, "no kill landed inside a write, so the test proved nothing");
    }
}
