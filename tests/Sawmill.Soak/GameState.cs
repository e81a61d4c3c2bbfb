using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.Timber;
using Sawmill.Engine.Storage;

namespace Sawmill.Soak;

/// <summary>
/// The player's progress as the game holds it: money, level, bars, the logs on the table (level × count, as stored
/// and as lying there), city progress, the shop's levels and the other counts that must never go below zero.
/// </summary>
public sealed record GameState(
    long Money,
    int Level,
    int Bars,
    int SpawnLevel,
    string Table,
    string Cities,
    string Upgrades,
    string BonusCurrency,
    int FreeSpins,
    int Spins)
{
    /// <summary>Null until the data manager is there.</summary>
    public static GameState? Read()
    {
        if (M.Data is not { } data || data.ButtonBuy.Data.Count == 0) return null;
        return new GameState(
            data.MoneyData.Money.Value,
            data.CollectorData.Data.Value,
            data.Bar.Value,
            data.TimberSpawnLevel.Value,
            Join(data.Progress.Data.Where(static p => p.Value != 0).OrderBy(static p => p.Key).Select(static p => $"{p.Key}×{p.Value}")),
            Join(data.CityData.Data.Select(static p => $"{p.Key} {p.Value}")),
            Join(data.ButtonBuy.Data.OrderBy(static p => p.Key).Select(static p => $"{p.Key} {p.Value.Value}")),
            Join(data.BonusLevelData.Data.Value.OrderBy(static p => p.Key).Select(static p => $"{p.Key} {p.Value}")),
            data.FreeSpin.Value,
            data.CountSpin.Value);
    }

    /// <summary>The regular logs lying on the table now (merge results show once their jump ends), as level × count.</summary>
    public static string? LogsOnTable()
    {
        if (M.World is not { } world) return null;
        var counts = new SortedDictionary<int, int>();
        foreach (var log in world.Sliced)
        {
            if (log is not CTimber || log.IsMerged) continue;
            counts[log.Level] = counts.GetValueOrDefault(log.Level) + 1;
        }
        return Join(counts.Select(static p => $"{p.Key}×{p.Value}"));
    }

    /// <summary>What breaks a rule: a count below zero, or a level below the one before.</summary>
    public IEnumerable<string> Problems(GameState? before)
    {
        if (Money < 0) yield return $"money is {Money}";
        if (Bars < 0) yield return $"bars are {Bars}";
        if (FreeSpins < 0 || Spins < 0) yield return $"spins are {FreeSpins} free, {Spins} counted";
        if (BonusCurrency.Contains(" -", StringComparison.Ordinal)) yield return $"a bonus currency is negative: {BonusCurrency}";
        if (Table.Contains("×-", StringComparison.Ordinal)) yield return $"the table holds a negative count: {Table}";
        if (before == null) yield break;
        if (Level < before.Level) yield return $"the level fell from {before.Level} to {Level}";
        if (SpawnLevel < before.SpawnLevel) yield return $"the log level fell from {before.SpawnLevel} to {SpawnLevel}";
        foreach (var fall in Falls(before.Upgrades, Upgrades)) yield return $"the shop level of {fall}";
        foreach (var fall in Falls(before.Cities, Cities)) yield return $"the city progress of {fall}";
    }

    // "Name value" lists: every name of the first that is missing from the second or has a smaller value there.
    private static IEnumerable<string> Falls(string before, string after)
    {
        var now = Parse(after);
        foreach (var (name, value) in Parse(before))
        {
            if (!now.TryGetValue(name, out var current)) yield return $"{name} went away (was {value})";
            else if (current < value) yield return $"{name} fell from {value} to {current}";
        }
    }

    private static Dictionary<string, long> Parse(string list) =>
        list.Length == 0
            ? new()
            : list.Split(", ").Select(static e => e.Split(' ')).ToDictionary(static p => p[0], static p => long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

    private static string Join(IEnumerable<string> parts) => string.Join(", ", parts);
}

/// <summary>Every stored key with its value as text, to tell what a moment changed.</summary>
public static class StoreSnapshot
{
    public static Dictionary<string, string> Take(PreferenceStore store)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
            values[key] = $"{store.GetString(key, "")}|{store.GetInt(key)}|{store.GetFloat(key)}";
        return values;
    }

    /// <summary>The keys whose values differ, were added or were removed.</summary>
    public static List<string> Changed(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        var changed = new List<string>();
        foreach (var (key, value) in after)
            if (!before.TryGetValue(key, out var old) || old != value) changed.Add(key);
        foreach (var key in before.Keys)
            if (!after.ContainsKey(key)) changed.Add(key);
        return changed;
    }
}
