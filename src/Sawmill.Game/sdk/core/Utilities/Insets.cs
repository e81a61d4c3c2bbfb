/*
 * Holds four edge distances that cannot change after construction.
 */
namespace Sawmill.Game.Sdk;

/// <summary>Distances from the screen edges in pixels.</summary>
public sealed class Insets(int top, int right, int bottom, int left)
{
    /// <summary>
    /// Builds a new object on each read, so comparing with == does not detect zero insets.
    /// </summary>
    public static Insets Zero => new(0, 0, 0, 0);

    public int Top { get; } = top;

    public int Right { get; } = right;

    public int Bottom { get; } = bottom;

    public int Left { get; } = left;

    public override string ToString() => $"Top: {Top}, Right: {Right}, Bottom: {Bottom}, Left: {Left}";
}
