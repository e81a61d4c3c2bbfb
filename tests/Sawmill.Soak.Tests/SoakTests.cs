using Xunit.Abstractions;

namespace Sawmill.Soak.Tests;

/// <summary>
/// Twenty minutes of game time of the random player on the whole game (see <see cref="SoakRun"/>). Each seed is a
/// class of its own, so the three play side by side. A failing seed replays exactly: run it again, or with the
/// benchmarks' soak command (docs/ARCHITECTURE.md), and read the steps it printed.
/// </summary>
public abstract class SoakSeedTests(int seed, ITestOutputHelper output)
{
    public const double Minutes = 20;

    [Fact]
    public void Twenty_minutes_of_random_play_break_no_rule_and_a_fresh_start_shows_the_same_progress()
    {
        var report = SoakCommand.PlayInTempDir(seed, Minutes);

        output.WriteLine(report.Describe(steps: 30));
        Assert.True(report.Passed, report.Describe());
    }
}

// Seeds whose players close the settings dialog and tap it as it fades, among much else.
public sealed class SoakSeed1Tests(ITestOutputHelper output) : SoakSeedTests(1, output);

public sealed class SoakSeed7Tests(ITestOutputHelper output) : SoakSeedTests(7, output);

public sealed class SoakSeed12Tests(ITestOutputHelper output) : SoakSeedTests(12, output);
