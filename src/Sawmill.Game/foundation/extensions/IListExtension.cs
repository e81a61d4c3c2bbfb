using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>
/// Walks and random picks over indexable lists. Draws come from the engine's random source, one per pick. A
/// <see cref="List{T}"/> receiver prefers its own ForEach, which refuses changes during the walk; call
/// <c>IListExtension.ForEach(list, action)</c> when the action may change the list.
/// </summary>
public static class IListExtension
{
    public const string EmptyCollectionWarning = "Trying to get random from empty collection!";

    /// <summary>Calls <paramref name="action"/> with each item and its index; the count is read again before every step.</summary>
    public static void For<T>(this IList<T> source, Action<T, int> action)
    {
        for (var i = 0; i < source.Count; i++) action(source[i], i);
    }

    public static void ForEach<T>(this IList<T> source, Action<T> action)
    {
        for (var i = 0; i < source.Count; i++) action(source[i]);
    }

    /// <summary>The item at a drawn index; an empty list raises its index error.</summary>
    public static T RandomElement<T>(this IList<T> source) => source[Rng.Range(0, source.Count)];

    /// <summary>Removes a drawn item and returns it; an empty list warns and gives the default value without a draw.</summary>
    public static T? GetRandomAndRemove<T>(this IList<T> source)
    {
        if (source.Count == 0)
        {
            EngineLog.Warning(EmptyCollectionWarning);
            return default;
        }
        var index = Rng.Range(0, source.Count);
        var item = source[index];
        source.RemoveAt(index);
        return item;
    }

    public static T GetFirst<T>(this IList<T> source) => source[0];

    public static T GetLast<T>(this IList<T> source) => source[source.Count - 1];

    /// <summary>Fisher–Yates in place: n − 1 draws for n items, each from [i, n).</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        var count = ts.Count;
        for (var i = 0; i < count - 1; i++)
        {
            var r = Rng.Range(i, count);
            (ts[i], ts[r]) = (ts[r], ts[i]);
        }
    }
}
