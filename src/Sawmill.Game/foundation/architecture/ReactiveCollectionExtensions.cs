using Sawmill.Game.Foundation.Reactive;

namespace Kelvane.Modules.Architecture.Extensions;

/// <summary>Walks over reactive collections by index, reading the count and the elements afresh at every step.</summary>
public static class ReactiveCollectionExtensions
{
    /// <summary>Calls <paramref name="action"/> on each element; elements the action appends are visited too.</summary>
    public static void ForEach<T>(this ReactiveCollection<T> source, Action<T> action)
    {
        for (var i = 0; i < source.Count; i++) action(source[i]);
    }

    /// <summary>Calls <paramref name="action"/>(a, b) once per pair of positions i &lt; j, in the order (0, 1), (0, 2), …, (1, 2), ….</summary>
    public static void ForEachPair<T>(this ReactiveCollection<T> source, Action<T, T> action)
    {
        for (var i = 0; i < source.Count; i++)
            for (var j = i + 1; j < source.Count; j++)
                action(source[i], source[j]);
    }
}
