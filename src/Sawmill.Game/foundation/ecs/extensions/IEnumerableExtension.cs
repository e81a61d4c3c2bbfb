using Sawmill.Game.Foundation;

namespace Ostrel.Extensions;

public static class IEnumerableExtension
{
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var item in source) action(item);
    }

    /// <summary>True when <paramref name="source"/> contains every item of <paramref name="target"/>; true for none.</summary>
    public static bool ContainsAllItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        foreach (var item in target)
        {
            if (!source.Contains(item)) return false;
        }
        return true;
    }

    /// <summary>True when <paramref name="source"/> contains an item of <paramref name="target"/>; false for none.</summary>
    public static bool ContainsAnyItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        foreach (var item in target)
        {
            if (source.Contains(item)) return true;
        }
        return false;
    }

    /// <summary>A uniformly drawn element; the sequence is walked twice (count, then fetch).</summary>
    public static T GetRandomElement<T>(this IEnumerable<T> source)
    {
        var count = source.Count();
        if (count == 0)
        {
            const string message = "Couldn't get random element. Source IEnumerable is empty.";
            FrameworkLog.Error(message);
            throw new IndexOutOfRangeException(message);
        }

        var index = FrameworkRandom.Range(0, count);
        var position = 0;
        foreach (var item in source)
        {
            if (position++ == index) return item;
        }

        // The sequence shrank between the count and the walk.
        const string unknown = "Couldn't get random element. Reason = unknown.";
        FrameworkLog.Error(unknown);
        throw new KeyNotFoundException(unknown);
    }
}
