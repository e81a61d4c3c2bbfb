using System.Globalization;
using System.Text.Json;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;

namespace Sawmill.Soak;

/// <summary>The progress the kill test holds the game to: money, level and the bars built into each city.</summary>
public sealed record KillProgress(long Money, int Level, IReadOnlyDictionary<CityType, int> Cities)
{
    public static readonly KillProgress None = new(0, 0, new Dictionary<CityType, int>());

    /// <summary>What the running game holds (after its start-up).</summary>
    public static KillProgress? OfGame() =>
        M.Data is { } data
            ? new KillProgress(data.MoneyData.Money.Value, data.CollectorData.Data.Value, data.CityData.Data.ToDictionary(p => p.Key, p => p.Value))
            : null;

    /// <summary>What the store holds: the money, level and city keys the game saves them under.</summary>
    public static KillProgress OfStore(PreferenceStore store)
    {
        var money = long.TryParse(store.GetString(MoneyData.Key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var m) ? m : 0;
        var cities = new Dictionary<CityType, int>();
        if (store.GetString(CityData.Key, "") is { Length: > 0 } json)
        {
            try
            {
                cities = JsonSerializer.Deserialize<Dictionary<CityType, int>>(json, GameJson.Options) ?? cities;
            }
            catch (JsonException)
            {
                // An unusable city record shows as no progress, which the test reports as lost.
            }
        }
        return new KillProgress(money, store.GetInt(CollectorData.Key, CollectorData.DefaultLevel), cities);
    }

    /// <summary>One line: <c>money=M level=L cities=Gold:120,Fruit:0</c>.</summary>
    public override string ToString() =>
        $"money={Money} level={Level} cities={string.Join(',', Cities.Select(p => $"{p.Key}:{p.Value}"))}";

    public static KillProgress Parse(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
        var cities = fields["cities"].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(':'))
            .ToDictionary(c => Enum.Parse<CityType>(c[0]), c => int.Parse(c[1], CultureInfo.InvariantCulture));
        return new KillProgress(long.Parse(fields["money"], CultureInfo.InvariantCulture), int.Parse(fields["level"], CultureInfo.InvariantCulture), cities);
    }

    /// <summary>
    /// How this progress falls short of <paramref name="saved"/>, a completed save, given that purchases of
    /// <paramref name="spentSince"/> in all may have been made and saved after it; empty when nothing was lost.
    /// </summary>
    public IEnumerable<string> ShortOf(KillProgress saved, long spentSince)
    {
        if (Money < saved.Money - spentSince) yield return $"money {Money}, below the saved {saved.Money} less {spentSince} spent since";
        if (Level < saved.Level) yield return $"level {Level}, below the saved {saved.Level}";
        foreach (var (city, bars) in saved.Cities)
            if (Cities.GetValueOrDefault(city, -1) < bars) yield return $"{city} at {Cities.GetValueOrDefault(city, -1)} bars, below the saved {bars}";
    }
}

/// <summary>
/// The kill test's child process: the headless game on the files of a data directory, as the desktop keeps them,
/// played by the <see cref="ScriptedPlayer"/> until the test kills it. It writes one line per event on its output:
/// <c>error ...</c> for every error logged, <c>loaded ...</c> with the progress the start-up showed, <c>ready</c>
/// once started (it then waits for a line on its input before it plays, so that the test can look at the files while
/// nothing writes them; <c>go N</c> starts it), <c>spend N</c> before a press on a shop button that may buy,
/// <c>saved ...</c> after every frame that ended with the stored progress changed and on disk, and <c>at N</c> once
/// frame N of play has run.
/// </summary>
public static class KillChild
{
    public const string Usage = "kill-child --data-dir DIR [--seed N] [--head-start]";

    /// <summary>Where <c>--head-start</c> puts a new player: on the map, with bars to build the first city.</summary>
    public const int HeadStartLevel = 9, HeadStartBars = 2500, HeadStartMoney = 2000;

    private const float BootSeconds = 60f;

    /// <summary>
    /// Gives the stored progress of a player who has reached the map and unlocked the first city, written by the
    /// game's own data objects, and quits; the next start begins there, so that a short run builds as well.
    /// </summary>
    private static void HeadStart(SoakGame game)
    {
        var data = M.Data!;
        data.CollectorData.Data.Value = HeadStartLevel;
        data.CollectorData.Save();
        data.CityData.Data[CityType.Gold] = 0;
        data.CityData.Save();
        data.Bar.Value = HeadStartBars;
        data.MoneyData.Money.Value = HeadStartMoney;
        // Past the last stage: a player this far has finished the tutorial.
        game.Prefs.SetInt(Kelvane.Drovanel.Components.UI.TutorConst.TutorialStageKey, 1000);
        game.Quit();
    }

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output)
    {
        string? dir = null;
        var seed = 1;
        var headStart = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--head-start") headStart = true;
            else if (i + 1 >= args.Count) break;
            else if (args[i] == "--data-dir") dir = args[++i];
            else if (args[i] == "--seed" && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var s)) seed = s;
        }
        if (dir == null)
        {
            output.WriteLine($"usage: {Usage}");
            return 2;
        }

        using var game = new SoakGame(dir, seed, TimeProvider.System);
        game.Resize(ScriptedPlayer.Width, ScriptedPlayer.Height);
        var errors = 0;
        void Say(string? line)
        {
            if (errors == game.Log.Count && line == null) return;
            for (; errors < game.Log.Count; errors++) output.WriteLine("error " + game.Log.Since(errors)[0].ReplaceLineEndings(" "));
            if (line != null) output.WriteLine(line);
            output.Flush();
        }

        if (!game.StepUntil(() => AppCore.AppInitialized && KillProgress.OfGame() != null, BootSeconds))
        {
            Say($"error the game did not start within {BootSeconds} s");
            return 3;
        }
        if (headStart)
        {
            HeadStart(game);
            Say("head start " + KillProgress.OfGame());
            return 0;
        }
        Say("loaded " + KillProgress.OfGame());
        Say("ready");
        // "go N": play, and say "at N" once frame N has run, so the test can kill the game at a frame of its choosing.
        var go = input.ReadLine() ?? string.Empty;
        var mark = go.StartsWith("go ", StringComparison.Ordinal) && long.TryParse(go.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;

        var player = new ScriptedPlayer();
        var reported = KillProgress.OfStore(game.Prefs).ToString();
        for (var frame = 0L; ; frame++)
        {
            var (at, pressed) = player.Next(frame);
            // Whatever presses a shop button, the tutorial's pointing included, may buy in the frame after.
            if (pressed && ScriptedPlayer.CostAt(at) is > 0 and var cost) Say($"spend {cost}");
            game.Runtime.Input.SetPointer(at, pressed);
            game.Step();
            var stored = game.Prefs.IsDirty ? reported : KillProgress.OfStore(game.Prefs).ToString();
            Say(stored == reported ? null : "saved " + stored);
            reported = stored;
            if (frame == mark) Say("at " + frame);
        }
    }
}
