namespace Sawmill.Engine.Platform;

/// <summary>
/// xoshiro128** generator: fast, allocation-free and the same sequence for the same seed on every machine.
/// Not thread-safe; give each thread its own.
/// </summary>
public sealed class RandomSource : IRandomSource
{
    /// <summary>Steps of the inclusive unit interval: k / 2^24 for k in 0..2^24, every one a float exactly.</summary>
    internal const uint UnitSteps = 1u << 24;

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>Seeded from the system's entropy.</summary>
    public RandomSource()
        : this(System.Random.Shared.NextInt64())
    {
    }

    public RandomSource(int seed)
        : this((long)seed)
    {
    }

    private RandomSource(long seed)
    {
        // SplitMix64 spreads any seed, 0 included, over a state that is never all zero.
        var x = (ulong)seed;
        var a = SplitMix(ref x);
        var b = SplitMix(ref x);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
    }

    public float Value => UnitInclusive(NextBelow(UnitSteps + 1));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)((uint)minInclusive + NextBelow(span));
    }

    public float Range(float min, float max) => Lerp(min, max, Value);

    public int Next() => (int)NextBelow(int.MaxValue);

    public double NextDouble()
    {
        var bits = ((ulong)NextUInt() << 32 | NextUInt()) >> 11;
        return bits * (1.0 / (1ul << 53));
    }

    public uint NextUInt()
    {
        var result = BitRotate(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    /// <summary>Maps step k in 0..<see cref="UnitSteps"/> onto [0, 1]: 0 gives 0 and the last step gives exactly 1.</summary>
    internal static float UnitInclusive(uint step) => step * (1f / UnitSteps);

    /// <summary>
    /// Exact at both ends (t = 0 gives min, t = 1 gives max, which min + (max - min) * t does not promise),
    /// and clamped so rounding in between never steps outside the range.
    /// </summary>
    internal static float Lerp(float min, float max, float t) =>
        Math.Clamp(min * (1f - t) + max * t, Math.Min(min, max), Math.Max(min, max));

    /// <summary>Uniform in [0, bound) for bound &gt; 0, without modulo bias (Lemire's multiply and reject).</summary>
    private uint NextBelow(uint bound)
    {
        var product = (ulong)NextUInt() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    private static uint BitRotate(uint value, int count) => System.Numerics.BitOperations.RotateLeft(value, count);
}
