/*
 * Offers stateless helpers that format and round numbers the same way in every culture and that
 * merge or copy key-value pairs into dictionaries.
 */
using System.Globalization;

namespace Sawmill.Game.Sdk;

/// <summary>Invariant number texts, rounding halves to even, and dictionary helpers.</summary>
public static class CSharpUtility
{
    public static string ToStringInvariant(float value, int decimals, bool round)
    {
        // Rounding first makes halves go to even: 2.5 with 0 decimals gives "2", while the format
        // alone would give "3".
        if (round) value = RoundToDecimal(value, decimals);
        // For 2 decimals the pattern is "0.00", so trailing zeros are kept.
        var pattern = decimals < 1 ? "0" : "0." + new string('0', decimals);
        return value.ToString(pattern, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Math.Round throws for digits outside 0 to 15, hence the clamp.
    /// </summary>
    public static float RoundToDecimal(float value, int decimals) =>
        (float)Math.Round(value, Math.Clamp(decimals, 0, 15), MidpointRounding.ToEven);

    public static double RoundToDecimal(double value, int decimals) =>
        Math.Round(value, Math.Clamp(decimals, 0, 15), MidpointRounding.ToEven);

    /// <summary>Copies the pairs of <paramref name="addition"/> in; existing keys are replaced only when asked.</summary>
    public static IDictionary<TKey, TValue> Add<TKey, TValue>(
        IDictionary<TKey, TValue> destination, IEnumerable<KeyValuePair<TKey, TValue>> addition, bool overwrite)
    {
        foreach (var (key, value) in addition)
        {
            if (overwrite || !destination.ContainsKey(key)) destination[key] = value;
        }
        // This is the caller's own dictionary, changed in place.
        return destination;
    }

    public static Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> pairs)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        // The indexer lets the last of several equal keys win, where Add would throw.
        foreach (var (key, value) in pairs) result[key] = value;
        return result;
    }

    public static SortedDictionary<TKey, TValue> ToSortedDictionary<TKey, TValue>(
        IEnumerable<KeyValuePair<TKey, TValue>> pairs, IComparer<TKey> comparer)
        where TKey : notnull
    {
        // The comparer also decides which keys are equal, not just their order.
        var result = new SortedDictionary<TKey, TValue>(comparer);
        foreach (var (key, value) in pairs) result[key] = value;
        return result;
    }
}
