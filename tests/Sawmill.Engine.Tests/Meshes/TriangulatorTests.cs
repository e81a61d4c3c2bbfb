/*
 * Checks that Triangulator fills 2D outlines with counter-clockwise triangles, and that degenerate
 * outlines still end with usable indices. Well-formed polygons must be covered exactly, which
 * takes several checks together: triangle count, use of each point, positive area, centroid
 * inside, and total area equal to the shoelace area. Flawed outlines are held to weaker promises,
 * with separate tests where the filled area is known. The geometry helpers at the end are
 * independent of the triangulator, so they can judge its output.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Tests.Meshes;

public class TriangulatorTests
{
    public static TheoryData<string, bool> SimplePolygons
    {
        get
        {
            var data = new TheoryData<string, bool>();
            // Each name is run in both point orders, since the output must be counter-clockwise
            // whichever way the input runs.
            foreach (var name in new[] { "square", "l-shape", "u-shape", "star", "collinear-edges", "point-on-first-diagonal", "comb", "circle" })
            {
                data.Add(name, false);
                data.Add(name, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SimplePolygons))]
    public void Simple_polygons_are_covered_exactly_by_counter_clockwise_triangles_using_every_point(string name, bool reversed)
    {
        var polygon = Polygon(name);
        if (reversed)
        {
            // Reverses in place, which is fine only because Polygon hands out a fresh array on
            // each call.
            Array.Reverse(polygon);
        }

        var indices = Triangulator.Triangulate(polygon);

        // A simple polygon with n points splits into n - 2 triangles, so a square must give 6
        // indices.
        Assert.Equal(Triangulator.GetMaxIndexCount(polygon.Length), indices.Length);
        // Points in the middle of a straight edge must be used too; skipping one would leave a
        // T-junction with whatever shares that edge.
        Assert.Equal(polygon.Length, indices.Distinct().Count());
        double covered = 0;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (polygon[indices[i]], polygon[indices[i + 1]], polygon[indices[i + 2]]);
            var area = TwiceArea(a, b, c) / 2;
            // The small positive limit rejects both clockwise triangles and slivers along
            // collinear points.
            Assert.True(area > 1e-6, $"triangle {i / 3} of {name} is flat or clockwise (area {area})");
            // The centroid lies strictly within its triangle, so the test point does not sit on
            // one of that triangle's own edges.
            Assert.True(Inside(polygon, (a + b + c) / 3f), $"triangle {i / 3} of {name} lies outside the polygon");
            covered += area;
        }

        // Gaps or overlaps can pass the centroid test but would change this sum.
        Assert.Equal(TestShapes.ShoelaceArea(polygon), covered, 1e-5);
    }

    /// <summary>
    /// Outlines with no area, repeated points, a NaN or self-contact. The bow tie crosses itself,
    /// and its two halves cancel to a signed area of 0, so its sign gives no winding.
    /// </summary>
    public static TheoryData<string, Vector2[]> DegeneratePolygons => new()
    {
        { "empty", [] },
        { "one point", [new(1f, 1f)] },
        { "two points", [new(0f, 0f), new(1f, 0f)] },
        { "all collinear", [new(0f, 0f), new(1f, 1f), new(3f, 3f), new(2f, 2f)] },
        { "one point repeated", [new(2f, 2f), new(2f, 2f), new(2f, 2f), new(2f, 2f)] },
        { "triangle with repeats", [new(0f, 0f), new(0f, 0f), new(1f, 0f), new(1f, 0f), new(0f, 1f)] },
        { "not finite", [new(0f, 0f), new(float.NaN, 0f), new(0f, 1f)] },
        { "bow tie", [new(0f, 0f), new(1f, 1f), new(1f, 0f), new(0f, 1f)] },
        { "spike", [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 3f), new(1f, 1f), new(0f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(DegeneratePolygons))]
    public void Degenerate_input_terminates_with_valid_indices(string name, Vector2[] polygon)
    {
        // The size must be valid for fewer than three points as well, since a negative one would
        // throw here.
        var destination = new int[Triangulator.GetMaxIndexCount(polygon.Length)];

        var count = Triangulator.Triangulate(polygon, destination);

        Assert.True(count % 3 == 0 && count <= destination.Length, name);
        // Only indices actually written are checked. An empty polygon has no valid index, so it
        // passes only with a count of 0.
        Assert.All(destination[..count], index => Assert.InRange(index, 0, polygon.Length - 1));
    }

    [Fact]
    public void Repeated_points_are_skipped_without_losing_area()
    {
        // Point 2 repeats its neighbour, and the last point repeats the first across the ring's
        // end. Four distinct corners remain, hence 2 triangles.
        Vector2[] square = [new(0f, 0f), new(2f, 0f), new(2f, 0f), new(2f, 2f), new(0f, 2f), new(0f, 0f)];

        var indices = Triangulator.Triangulate(square);

        Assert.Equal(6, indices.Length);
        Assert.Equal(4.0, TriangulatedArea(square, indices), 1e-6);
    }

    [Fact]
    public void Polygons_without_area_give_no_triangles()
    {
        // The last point doubles back along the line, so the ring overlaps itself without
        // enclosing anything.
        Assert.Empty(Triangulator.Triangulate([new(0f, 0f), new(1f, 1f), new(3f, 3f), new(2f, 2f)]));
        Assert.Empty(Triangulator.Triangulate([new(5f, 5f), new(5f, 5f), new(5f, 5f)]));
        Assert.Empty(Triangulator.Triangulate([new(0f, 0f), new(1f, 0f)]));
    }

    [Fact]
    public void A_spike_is_cut_away_and_the_rest_filled()
    {
        // A 2 by 1 rectangle with a zero-width spike from (1, 1) up to (1, 3) and back. The spike
        // adds no area, so 2 is expected.
        Vector2[] rectangleWithSpike = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 3f), new(1f, 1f), new(0f, 1f)];

        var indices = Triangulator.Triangulate(rectangleWithSpike);

        Assert.Equal(2.0, TriangulatedArea(rectangleWithSpike, indices), 1e-6);
    }

    [Fact]
    public void Two_squares_touching_at_a_corner_are_both_filled()
    {
        // One ring visiting (1, 1) twice, as a cut through two logs lying corner to corner produces.
        Vector2[] touching = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(2f, 1f), new(2f, 2f), new(1f, 2f), new(1f, 1f), new(0f, 1f)];

        // The shared corner appears as points 2 and 6. Both unit squares must be filled without a
        // triangle bridging the empty space beside them.
        var indices = Triangulator.Triangulate(touching);

        Assert.Equal(2.0, TriangulatedArea(touching, indices), 1e-6);
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (touching[indices[i]], touching[indices[i + 1]], touching[indices[i + 2]]);
            Assert.True(TwiceArea(a, b, c) > 0, $"triangle {i / 3} is flat or clockwise");
            Assert.True(Inside(touching, (a + b + c) / 3f), $"triangle {i / 3} lies outside the squares");
        }
    }

    [Fact]
    public void Large_polygons_use_pooled_work_memory_and_still_triangulate()
    {
        // 1000 points make 998 triangles, or 2994 indices.
        var circle = Circle(1000);

        var indices = Triangulator.Triangulate(circle);

        Assert.Equal(Triangulator.GetMaxIndexCount(circle.Length), indices.Length);
        Assert.Equal(TestShapes.ShoelaceArea(circle), TriangulatedArea(circle, indices), 1e-4);
    }

    [Fact]
    public void A_too_small_destination_is_rejected()
    {
        // A square needs 6 indices, so this buffer is one short.
        Assert.Throws<ArgumentException>(() => Triangulator.Triangulate(Polygon("square"), new int[5]));
    }

    /// <summary>
    /// Returns a new array each time, as callers may reverse it; the shared outlines are copied by
    /// spreading.
    /// </summary>
    private static Vector2[] Polygon(string name) => name switch
    {
        "square" => [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
        "l-shape" => [.. TestShapes.LShape],
        "u-shape" => [.. TestShapes.UShape],
        "star" => TestShapes.CreateStar(7, 1f, 0.3f),
        "collinear-edges" =>
        [
            new(0f, 0f), new(1f, 0f), new(2f, 0f), new(3f, 0f), new(3f, 1f), new(3f, 2f),
            new(2f, 2f), new(2f, 1f), new(1f, 1f), new(0f, 1f), new(0f, 0.5f),
        ],
        // The first ear tried would run its long edge through the midpoint (2, 1) of the last edge.
        "point-on-first-diagonal" => [new(4f, 0f), new(4f, 2f), new(2f, 1f), new(0f, 0f)],
        "comb" => Comb(6),
        "circle" => Circle(48),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "unknown polygon"),
    };

    /// <summary>
    /// Spikes of height 2 at whole X values, with valleys at 0.5 between them, listed
    /// counter-clockwise. Six teeth give 15 points, and the many inward corners block most straight
    /// cuts.
    /// </summary>
    private static Vector2[] Comb(int teeth)
    {
        var points = new List<Vector2> { new(0f, 0f), new(teeth, 0f) };
        for (var i = teeth; i > 0; i--)
        {
            points.Add(new Vector2(i, 2f));
            points.Add(new Vector2(i - 0.5f, 0.5f));
        }

        points.Add(new Vector2(0f, 2f));
        return [.. points];
    }

    /// <summary>
    /// Counter-clockwise from (1, 0); the start is not repeated at the end.
    /// </summary>
    private static Vector2[] Circle(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Vector2(MathF.Cos(MathF.Tau * i / count), MathF.Sin(MathF.Tau * i / count)))];

    /// <summary>
    /// Cross product of the two sides leaving a: positive for counter-clockwise, negative for
    /// clockwise, 0 for flat. Converting before subtracting avoids float rounding. (0, 0), (1, 0),
    /// (0, 1) gives 1.
    /// </summary>
    private static double TwiceArea(Vector2 a, Vector2 b, Vector2 c) =>
        (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));

    /// <summary>
    /// Areas keep their sign, so a clockwise triangle lowers the total instead of hiding in it.
    /// </summary>
    private static double TriangulatedArea(Vector2[] polygon, int[] indices)
    {
        double area = 0;
        for (var i = 0; i < indices.Length; i += 3)
        {
            area += TwiceArea(polygon[indices[i]], polygon[indices[i + 1]], polygon[indices[i + 2]]) / 2;
        }

        return area;
    }

    /// <summary>Even-odd ray casting.</summary>
    private static bool Inside(Vector2[] polygon, Vector2 point)
    {
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            // Counts edges crossed by a ray towards +X. Comparing both ends with the same strict
            // test counts a vertex at the ray's height consistently and skips horizontal edges, so
            // the division is never by zero.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
