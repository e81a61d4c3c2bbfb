/*
 * Checks the axis-aligned Bounds box used by meshes: building it from corners, from centre and
 * extents or from points, testing containment, and growing it. Containment includes the surface,
 * and growing returns a new box, so the tests reuse the starting one.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Tests.Meshes;

public class BoundsTests
{
    [Fact]
    public void Corners_centre_and_extents_describe_the_same_box()
    {
        // The corners are deliberately mixed: the first has the larger x and z, the second the
        // larger y. Minimum and maximum must therefore be sorted per axis.
        var fromCorners = Bounds.FromMinMax(new Vector3(3f, -1f, 2f), new Vector3(-1f, 1f, 0f));
        // The negative x extent must end up as 2, or the equality check below would fail.
        var fromCentre = new Bounds(new Vector3(1f, 0f, 1f), new Vector3(-2f, 1f, 1f));

        Assert.Equal(new Vector3(-1f, -1f, 0f), fromCorners.Min);
        Assert.Equal(new Vector3(3f, 1f, 2f), fromCorners.Max);
        Assert.Equal(new Vector3(1f, 0f, 1f), fromCorners.Center);
        Assert.Equal(new Vector3(2f, 1f, 1f), fromCorners.Extents);
        Assert.Equal(new Vector3(4f, 2f, 2f), fromCorners.Size);
        Assert.Equal(fromCorners, fromCentre);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(-1f, -2f, -3f, true)]
    [InlineData(1.001f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3.01f, false)]
    public void Contains_includes_the_surface(float x, float y, float z, bool expected)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(1f, 2f, 3f));

        Assert.Equal(expected, box.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void Encapsulate_grows_only_as_far_as_needed()
    {
        var box = Bounds.FromMinMax(Vector3.Zero, Vector3.One);

        // Only x = 2 and z = -1 lie outside the unit box, so the y range stays 0 to 1.
        var withPoint = box.Encapsulate(new Vector3(2f, 0.5f, -1f));
        var withBox = box.Encapsulate(Bounds.FromMinMax(new Vector3(0.2f), new Vector3(0.4f, 5f, 0.4f)));

        Assert.Equal(Bounds.FromMinMax(new Vector3(0f, 0f, -1f), new Vector3(2f, 1f, 1f)), withPoint);
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1f, 5f, 1f)), withBox);
        Assert.Equal(box, box.Encapsulate(new Vector3(0.5f)));
    }

    [Fact]
    public void Points_give_their_tight_box_and_none_give_an_empty_one_at_the_origin()
    {
        Vector3[] points = [new(1f, 5f, -2f), new(-3f, 0f, 4f), new(0f, 1f, 1f)];

        var box = Bounds.FromPoints(points);

        Assert.Equal(Bounds.FromMinMax(new Vector3(-3f, 0f, -2f), new Vector3(1f, 5f, 4f)), box);
        Assert.All(points, p => Assert.True(box.Contains(p)));
        // No points must give the default value, not a box with infinite or inverted limits.
        Assert.Equal(default, Bounds.FromPoints([]));
    }
}
