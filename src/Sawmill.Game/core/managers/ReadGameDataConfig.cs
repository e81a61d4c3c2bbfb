using Kelvane.Drovanel.Utils.Data;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Utils.Helpers;

/// <summary>
/// Lookups into a level table keyed 1 to N. The clamped forms read row N for every key from N on (a price that
/// stops at the end of the table); the formula forms go on along the last step of the table. Keys below 1 read row
/// 1; a one-row table has a last step of 0; an empty table gives 0.
/// </summary>
public static class ReadGameDataConfig
{
    private static readonly GameData Empty = new();

    public static int GetCost(Dictionary<int, GameData> config, int key) => Row(config, Math.Min(key, config.Count)).Cost;

    public static float GetMultiply(Dictionary<int, GameData> config, int key) => Row(config, Math.Min(key, config.Count)).Multiply;

    public static long GetCostFormula(Dictionary<int, GameData> config, int key)
    {
        var n = config.Count;
        if (key < n) return Row(config, key).Cost;
        var last = Row(config, n).Cost;
        // The step and the distance are 32-bit; their product is taken in 64 bits, so it never wraps.
        var step = n > 1 ? last - Row(config, n - 1).Cost : 0;
        var beyond = key - n;
        return (long)step * beyond + last;
    }

    public static float GetMultiplyFormula(Dictionary<int, GameData> config, int key)
    {
        var n = config.Count;
        if (key < n) return Row(config, key).Multiply;
        var last = Row(config, n).Multiply;
        var step = n > 1 ? last - Row(config, n - 1).Multiply : 0f;
        return step * (key - n) + last;
    }

    private static GameData Row(Dictionary<int, GameData> config, int key)
    {
        if (key < 1)
        {
            if (config.Count == 0) return Empty;
            KvxLog.LogError($"[ReadGameDataConfig]: no row has the key {key}; row 1 is read");
            key = 1;
        }
        return config.TryGetValue(key, out var row) ? row : Empty;
    }
}
