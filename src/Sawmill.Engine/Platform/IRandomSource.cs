namespace Sawmill.Engine.Platform;

public interface IRandomSource
{
    /// <summary>0 to 1, both included.</summary>
    float Value { get; }

    /// <summary>In [min, max); returns <paramref name="minInclusive"/> when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Between min and max, both included.</summary>
    float Range(float min, float max);

    /// <summary>A non-negative int below int.MaxValue.</summary>
    int Next();

    /// <summary>In [0, 1).</summary>
    double NextDouble();
}
