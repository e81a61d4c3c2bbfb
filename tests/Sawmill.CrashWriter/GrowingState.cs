using Sawmill.Engine.Storage;

namespace Sawmill.CrashWriter;

/// <summary>
/// The sequence of stores the crash writer saves: state n holds Count = n, Progress = n * 0.37f and
/// the strings k0..k(n-1). Any file it leaves must be exactly one of these states.
/// Compiled into both the writer and the test that checks its files.
/// </summary>
public static class GrowingState
{
    public const string CountKey = "Count";
    public const string ProgressKey = "Progress";

    public static string Key(int index) => "k" + index;

    // Quotes, newlines, escapes and characters outside the BMP, varying in length.
    public static string Payload(int index) =>
        string.Concat(Enumerable.Repeat($"\"{index}\"\\n\n✓ж😀\t", 10 + index % 90));

    public static float Progress(int count) => count * 0.37f;

    /// <summary>Turns state n - 1 into state n.</summary>
    public static void Advance(IPreferenceStore store, int count)
    {
        store.SetString(Key(count - 1), Payload(count - 1));
        store.SetInt(CountKey, count);
        store.SetFloat(ProgressKey, Progress(count));
    }

    /// <summary>The n of the state the store holds, or null with the first difference found.</summary>
    public static int? StateOf(PreferenceStore store, out string problem)
    {
        var count = store.GetInt(CountKey, -1);
        if (count < 0)
        {
            problem = "no Count";
            return null;
        }

        if (store.Keys.Count != count + 2)
        {
            problem = $"Count is {count} but there are {store.Keys.Count} keys";
            return null;
        }

        if (BitConverter.SingleToInt32Bits(store.GetFloat(ProgressKey, float.NaN)) != BitConverter.SingleToInt32Bits(Progress(count)))
        {
            problem = $"Progress does not match Count {count}";
            return null;
        }

        for (var i = 0; i < count; i++)
        {
            if (store.GetString(Key(i), "<missing>") != Payload(i))
            {
                problem = $"{Key(i)} differs at Count {count}";
                return null;
            }
        }

        problem = string.Empty;
        return count;
    }
}
