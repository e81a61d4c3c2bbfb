using System.Runtime.CompilerServices;
using Sawmill.Engine;

namespace Sawmill.Game.Foundation;

/// <summary>
/// One value per engine runtime, for the module's "one instance" statics. The game has a single runtime; tests run
/// several side by side, one per thread, and must not see each other's instances.
/// </summary>
internal sealed class RuntimeLocal<T> where T : class
{
    private readonly ConditionalWeakTable<GameRuntime, T> _values = new();

    /// <summary>The value of the calling thread's runtime; null without a runtime or a value.</summary>
    public T? Current => GameRuntime.CurrentOrNull is { } runtime && _values.TryGetValue(runtime, out var value) ? value : null;

    public void Set(GameRuntime runtime, T? value)
    {
        if (value == null) _values.Remove(runtime);
        else _values.AddOrUpdate(runtime, value);
    }
}
