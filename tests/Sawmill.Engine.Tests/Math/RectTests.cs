/*
 * Fixes the edge rules of Rect: its derived properties agree with position and size, the minimum
 * edges belong to it and the maximum edges do not, and overlap needs common area.
 */
using System.Numerics;

// Not ".Math": a namespace of that name would hide System.Math from every test namespace.
namespace Sawmill.Engine.Tests.Geometry;

public class RectTests
{
    [Fact]
    public void Edges_size_and_centre_follow_from_position_and_size()
    {
        // The corners give a width of 110 - 10 = 100 and a height of 70 - 20 = 50, so the centre
        // is (60, 45).
        var rect = Rect.FromMinMax(10, 20, 110, 70);

        Assert.Equal(new Rect(10, 20, 100, 50), rect);
        Assert.Equal((10f, 20f, 110f, 70f), (rect.XMin, rect.YMin, rect.XMax, rect.YMax));
        Assert.Equal(new Vector2(60, 45), rect.Center);
        Assert.Equal(new Vector2(100, 50), rect.Size);
        Assert.Equal(new Vector2(10, 20), rect.Position);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9.99f, 9.99f, true)]
    [InlineData(10, 5, false)]
    [InlineData(5, 10, false)]
    [InlineData(-0.01f, 5, false)]
    public void Contains_takes_min_edges_and_leaves_max_edges(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Rect(0, 0, 10, 10).Contains(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(5, 5, 10, 10, true)]
    [InlineData(10, 0, 5, 5, false)]
    [InlineData(-5, -5, 5, 5, false)]
    [InlineData(2, 2, 1, 1, true)]
    public void Overlaps_needs_shared_area_not_just_a_shared_edge(float x, float y, float w, float h, bool overlaps)
    {
        var rect = new Rect(0, 0, 10, 10);
        var other = new Rect(x, y, w, h);

        Assert.Equal(overlaps, rect.Overlaps(other));
        // Asked both ways round, since overlap must be symmetric; the last case lies wholly inside
        // the other rectangle.
        Assert.Equal(overlaps, other.Overlaps(rect));
    }
}
