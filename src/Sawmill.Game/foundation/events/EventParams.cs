using System.Collections;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Modules.Utilities;

/// <summary>
/// The arguments of a broadcast event with a read cursor. It is a value: each listener gets its own copy, so
/// <see cref="Next{T}"/> moves the cursor of the copy it is called on and no other listener's.
/// </summary>
public struct EventParams : IEnumerable<object?>
{
    public const string IndexError = "Index is {0} but args count is {1}";

    private readonly object?[] _args;
    private uint _currentPosition;

    public EventParams(params object?[] args)
    {
        _args = args ?? [];
        _currentPosition = 0;
    }

    public static EventParams Empty => new([]);

    private readonly object?[] Args => _args ?? [];

    /// <summary>The argument at <paramref name="index"/>; an index outside the arguments raises.</summary>
    public readonly object? this[int index] => Args[index];

    public static explicit operator object?[](EventParams eventParams) => eventParams.Args;

    public readonly int Count => Args.Length;

    /// <summary>
    /// The argument at <paramref name="index"/> when it is a <typeparamref name="T"/>, else the default value; an
    /// index past the last argument is reported and gives the default value.
    /// </summary>
    public readonly T? ElementAt<T>(int index)
    {
        var args = Args;
        if (index >= args.Length)
        {
            KvxLog.LogErrorFormat(IndexError, index, args.Length);
            return default;
        }
        return args[index] is T value ? value : default;
    }

    /// <summary>The argument at the cursor as <see cref="ElementAt{T}"/> reads it; the cursor moves on by one, also after an error.</summary>
    public T? Next<T>()
    {
        var value = ElementAt<T>((int)_currentPosition);
        _currentPosition++;
        return value;
    }

    public readonly T? FirstOf<T>()
    {
        foreach (var arg in Args)
            if (arg is T value) return value;
        return default;
    }

    public readonly IEnumerator<object?> GetEnumerator() => ((IEnumerable<object?>)Args).GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
