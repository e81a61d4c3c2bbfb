using System.Numerics;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Helpers;

public static class Mathematics
{
    /// <summary>
    /// Maps <paramref name="value"/> from [iMin, iMax] to [oMin, oMax], clamped to the target range; either range may
    /// be inverted. An empty source range gives oMin.
    /// </summary>
    public static float Remap(float iMin, float iMax, float oMin, float oMax, float value)
    {
        if (iMin == iMax) return oMin;
        var t = Math.Clamp((value - iMin) / (iMax - iMin), 0f, 1f);
        return (oMax - oMin) * t + oMin;
    }

    /// <summary>Point <paramref name="index"/> of <paramref name="count"/> spaced evenly on a circle, clockwise from (0, radius).</summary>
    public static Vector2 GenerateExactPointAroundObject(int index, int count, float radius)
    {
        var angle = index * MathF.PI * 2f / count;
        return new Vector2(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
    }

    /// <summary>Uniform in [-value, value], both ends included.</summary>
    public static float GenerateRandomValue(float value) => Rng.Range(-value, value);

    /// <summary>A point on the circle at a uniformly random angle.</summary>
    public static Vector2 GenerateRandomPointAroundObject(float radius)
    {
        var angle = Rng.Value * 2f * MathF.PI - MathF.PI;
        return new Vector2(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
    }
}
