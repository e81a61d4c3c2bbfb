using Sawmill.Engine;

namespace Kelvane.Modules.Utilities.Extensions;

public static class BoolExtension
{
    /// <summary>True when a draw in [0, 1] is at most <paramref name="probability"/> clamped into [0, 1].</summary>
    public static bool RandomBool(float probability = 0.5f) => Rng.Range(0f, 1f) <= Math.Clamp(probability, 0f, 1f);
}
