using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>Walks, random picks and containment over any sequence. Containment uses the element type's equality.</summary>
public static class IEnumerableExtension
{
    public const string EmptySourceError = "Couldn't get random element. Source IEnumerable is empty.";
    public const string UnknownError = "Couldn't get random element. Reason = unknown.";

    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var item in source) action(item);
    }

    /// <summary>
    /// A uniformly chosen item: one walk counts, one draw picks the position, a second walk fetches it. An empty
    /// sequence, or one that shrank between the walks, is logged and raises.
    /// </summary>
    public static T GetRandomElement<T>(this IEnumerable<T> source)
    {
        var count = 0;
        foreach (var _ in source) count++;
        if (count == 0)
        {
            EngineLog.Error(EmptySourceError);
            throw new IndexOutOfRangeException(EmptySourceError);
        }

        var index = Rng.Range(0, count);
        var position = 0;
        foreach (var item in source)
        {
            if (position++ == index) return item;
        }
        EngineLog.Error(UnknownError);
        throw new KeyNotFoundException(UnknownError);
    }

    /// <summary>True when <paramref name="source"/> holds every item of <paramref name="target"/>; true for an empty target.</summary>
    public static bool ContainsAllItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        foreach (var item in target)
        {
            if (!Holds(source, item)) return false;
        }
        return true;
    }

    /// <summary>True at the first item of <paramref name="target"/> that <paramref name="source"/> holds; false for an empty target.</summary>
    public static bool ContainsAnyItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        foreach (var item in target)
        {
            if (Holds(source, item)) return true;
        }
        return false;
    }

    // A fresh search per item with the type's own equality, whatever comparer the source collection carries.
    private static bool Holds<T>(IEnumerable<T> source, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        foreach (var candidate in source)
        {
            if (comparer.Equals(candidate, item)) return true;
        }
        return false;
    }
}
