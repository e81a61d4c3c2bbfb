using System.Globalization;
using Xunit.Abstractions;

namespace Sawmill.Soak.Tests;

/// <summary>
/// The headless game, played by the scripted player in a child process (<see cref="KillChild"/>), is killed with
/// SIGKILL at thirty seeded instants in a row on one data directory. Every next start must log no error, show at
/// least the progress of the last save the child reported, and find no temporary or moved-aside file. The player
/// starts on the map with bars to spend, so that its short runs build cities as well as earn, merge and level up.
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 30;
    // The kills land at a random frame of play, however fast the machine runs the game: 15 s of play at the most.
    private const int MaxPlayFrames = 900;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-kills-" + Guid.NewGuid().ToString("N"));

    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Sawmill.Soak.dll");

    [Fact]
    public void A_game_killed_at_thirty_random_instants_starts_each_time_with_its_saved_progress_and_clean_files()
    {
        Directory.CreateDirectory(_dir);
        using (var setup = ChildProcess.Start(ChildDll, "kill-child", "--data-dir", _dir, "--head-start"))
        {
            Assert.True(setup.WaitForExit(StartTimeout) && setup.ExitCode == 0, $"the head start failed: {string.Join(" | ", setup.Lines)} {setup.ErrorOutput}");
        }
        var random = new Random(2817);
        var saved = KillProgress.None;
        var spentSince = 0L;
        var saves = 0;
        var killsInsideWrites = 0;

        for (var start = 0; start <= Kills; start++)
        {
            using var child = ChildProcess.Start(ChildDll, "kill-child", "--data-dir", _dir, "--seed", start.ToString(CultureInfo.InvariantCulture));
            Assert.True(child.WaitForLine(l => l == "ready", StartTimeout), $"start {start} did not get ready: {string.Join(" | ", child.Lines)} {child.ErrorOutput}");

            var lines = child.Lines;
            Assert.True(lines.All(l => !l.StartsWith("error ", StringComparison.Ordinal)), $"start {start} logged: {string.Join(" | ", lines)}");
            var loaded = KillProgress.Parse(lines.Single(l => l.StartsWith("loaded ", StringComparison.Ordinal))["loaded ".Length..]);
            var lost = loaded.ShortOf(saved, spentSince).ToList();
            Assert.True(lost.Count == 0, $"start {start} shows {loaded} after the save {saved}: {string.Join("; ", lost)}");
            var leftovers = Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".corrupt-", StringComparison.Ordinal)).ToList();
            Assert.True(leftovers.Count == 0, $"start {start} left {string.Join(", ", leftovers)}");
            if (start == Kills) break;

            var frame = random.Next(MaxPlayFrames);
            child.WriteLine(string.Create(CultureInfo.InvariantCulture, $"go {frame}"));
            Assert.True(child.WaitForLine(l => l == string.Create(CultureInfo.InvariantCulture, $"at {frame}"), StartTimeout),
                $"start {start} never reached frame {frame}: {string.Join(" | ", child.Lines.TakeLast(5))}");
            child.Signal(ChildProcess.SigKill);
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(10)), $"start {start} outlived its kill");
            if (Directory.EnumerateFiles(_dir, "*.tmp", SearchOption.AllDirectories).Any()) killsInsideWrites++;

            // The bound for the next start: the last save reported, less what was bought after it.
            foreach (var line in child.Lines.SkipWhile(l => l != "ready"))
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    saved = KillProgress.Parse(line["saved ".Length..]);
                    spentSince = 0;
                    saves++;
                }
                else if (line.StartsWith("spend ", StringComparison.Ordinal))
                {
                    spentSince += long.Parse(line["spend ".Length..], CultureInfo.InvariantCulture);
                }
                else if (line.StartsWith("error ", StringComparison.Ordinal))
                {
                    Assert.Fail($"run {start} logged while it played: {line}");
                }
            }
        }

        output.WriteLine($"{Kills} kills, {killsInsideWrites} of them inside a write, {saves} saves reported, the last {saved}");
        Assert.True(saved.Cities.Values.Sum() > 0, $"the player built nothing ({saved}), so the kills proved little");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }
}
