using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Kelvane.Modules.Utilities.Extensions;

public static class ILinkedListExtension
{
    public static void ForEach<T>(this LinkedList<T> source, Action<T> action)
    {
        for (var node = source.First; node != null; node = node.Next) action(node.Value);
    }

    /// <summary>The value at a drawn position; an empty list warns and gives the default value without a draw.</summary>
    public static T? RandomElement<T>(this LinkedList<T> source)
    {
        if (source.Count == 0)
        {
            EngineLog.Warning(IListExtension.EmptyCollectionWarning);
            return default;
        }
        return ValueAt(source, Rng.Range(0, source.Count));
    }

    /// <summary>As <see cref="RandomElement{T}"/>, then removes the first node (from the front) holding an equal value.</summary>
    public static T? GetRandomAndRemove<T>(this LinkedList<T> source)
    {
        if (source.Count == 0)
        {
            EngineLog.Warning(IListExtension.EmptyCollectionWarning);
            return default;
        }
        var value = ValueAt(source, Rng.Range(0, source.Count));
        source.Remove(value);
        return value;
    }

    private static T ValueAt<T>(LinkedList<T> source, int position)
    {
        var node = source.First!;
        for (var i = 0; i < position; i++) node = node.Next!;
        return node.Value;
    }
}
