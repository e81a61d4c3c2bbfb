using Sawmill.Engine;

namespace Sawmill.Game.Foundation;

/// <summary>The framework's draws from the global random source, kept in one place so the source can be swapped.</summary>
internal static class FrameworkRandom
{
    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        GameRuntime.CurrentOrNull is { } runtime
            ? runtime.Random.Range(minInclusive, maxExclusive)
            : maxExclusive <= minInclusive ? minInclusive : Random.Shared.Next(minInclusive, maxExclusive);
}
