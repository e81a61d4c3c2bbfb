namespace Sawmill.Engine;

/// <summary>
/// One value per engine runtime: the place for every piece of state that belongs to one runtime rather than to the
/// process (a runtime's mesh library or tween runner, a game's manager registry). Tests run many runtimes side by
/// side, so such state must never sit in a plain static or a thread-static. The values live in a small table on the
/// runtime itself: a lookup is an array read that never allocates, and the values go when the runtime goes.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    private readonly int _slot = GameRuntime.NewLocalSlot();
    private readonly Func<GameRuntime, T>? _create;

    /// <summary>A slot that holds nothing until a value is set.</summary>
    public RuntimeLocal()
    {
    }

    /// <summary>A slot whose value <paramref name="create"/> makes on the first <see cref="GetOrCreate"/> of each runtime.</summary>
    public RuntimeLocal(Func<GameRuntime, T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
    }

    /// <summary>The value of the calling thread's runtime; null without a runtime or a value. Never creates one.</summary>
    public T? Current => GameRuntime.CurrentOrNull is { } runtime ? Get(runtime) : null;

    /// <summary>The runtime's value, or null when it has none.</summary>
    public T? Get(GameRuntime runtime) => (T?)runtime.GetLocal(_slot);

    /// <summary>The runtime's value, made by the slot's factory the first time.</summary>
    public T GetOrCreate(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetLocal(_slot) is T value) return value;
        if (_create == null) throw new InvalidOperationException($"The runtime slot of {typeof(T).Name} has no factory.");
        return (T)runtime.GetOrAddLocal(_slot, _create);
    }

    /// <summary>Sets the runtime's value; null clears it.</summary>
    public void Set(GameRuntime runtime, T? value)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetLocal(_slot, value);
    }
}
