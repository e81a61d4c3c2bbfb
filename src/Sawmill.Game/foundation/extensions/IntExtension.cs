using Sawmill.Engine;

namespace Kelvane.Modules.Utilities.Extensions;

public static class IntExtension
{
    /// <summary>Calls <paramref name="action"/> with 0, 1, …, <paramref name="count"/> − 1.</summary>
    public static void Every(this int count, Action<int> action)
    {
        for (var i = 0; i < count; i++) action(i);
    }

    /// <summary>A draw from 0 to <paramref name="max"/>, both included (0 for a negative max).</summary>
    public static int RandomInRange(this int max) => Rng.Range(0, max == int.MaxValue ? max : max + 1);
}
