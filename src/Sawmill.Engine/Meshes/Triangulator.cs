using System.Buffers;
using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Ear clipping for one simple polygon (concave allowed, no holes). Either winding is accepted; the triangles
/// that come out always wind counter-clockwise (positive area) and index into the input points.
/// </summary>
/// <remarks>
/// Degenerate input never throws and never loops: fewer than three distinct points, or no area, give no
/// triangles; repeated consecutive points are skipped. Collinear points are kept, so an edge with extra points
/// on it still meets its neighbours without a T-junction. Pure and thread-safe; work memory comes from the
/// stack, or the shared array pool for very large polygons.
/// </remarks>
public static class Triangulator
{
    private const int StackLimit = 256;

    /// <summary>The most indices a polygon of this many points can produce.</summary>
    public static int GetMaxIndexCount(int pointCount) => pointCount < 3 ? 0 : (pointCount - 2) * 3;

    public static int[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        var buffer = new int[GetMaxIndexCount(polygon.Length)];
        var count = Triangulate(polygon, buffer);
        return count == buffer.Length ? buffer : buffer[..count];
    }

    /// <summary>
    /// Writes triangles into <paramref name="destination"/> (at least <see cref="GetMaxIndexCount"/> long)
    /// and returns how many indices were written.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vector2> polygon, Span<int> destination)
    {
        var count = polygon.Length;
        if (count < 3)
        {
            return 0;
        }

        if (destination.Length < GetMaxIndexCount(count))
        {
            throw new ArgumentException($"Need room for {GetMaxIndexCount(count)} indices, got {destination.Length}.", nameof(destination));
        }

        int[]? rented = null;
        var work = count <= StackLimit
            ? stackalloc int[3 * count]
            : (rented = ArrayPool<int>.Shared.Rent(3 * count)).AsSpan(0, 3 * count);
        try
        {
            var clipper = new EarClipper(polygon, work[..count], work[count..(2 * count)], work[(2 * count)..], destination);
            return clipper.Run();
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<int>.Shared.Return(rented);
            }
        }
    }

    /// <summary>
    /// The polygon as a doubly linked ring of point indices that shrinks as ears are cut off. Each corner's
    /// shape is cached and only refreshed for the two neighbours of a removed corner.
    /// </summary>
    private ref struct EarClipper
    {
        private const double RelativeTolerance = 1e-6;

        private readonly ReadOnlySpan<Vector2> _points;
        private readonly Span<int> _corners;
        private readonly Span<int> _destination;
        private Span<int> _previous;
        private Span<int> _next;
        private double _tolerance;
        private int _written;

        public EarClipper(ReadOnlySpan<Vector2> points, Span<int> previous, Span<int> next, Span<int> corners, Span<int> destination)
        {
            _points = points;
            _previous = previous;
            _next = next;
            _corners = corners;
            _destination = destination;
        }

        public int Run()
        {
            if (!TryMeasure(out var size))
            {
                return 0;
            }

            _tolerance = size * RelativeTolerance;
            var start = BuildRing(out var remaining);
            if (remaining < 3)
            {
                return 0;
            }

            var area = RingArea(start);
            if (Math.Abs(area) <= _tolerance * size)
            {
                return 0;
            }

            if (area < 0)
            {
                var swap = _previous;
                _previous = _next;
                _next = swap;
            }

            var i = start;
            do
            {
                Refresh(i);
                i = _next[i];
            }
            while (i != start);

            Clip(start, remaining);
            return _written;
        }

        private readonly bool TryMeasure(out double size)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var point in _points)
            {
                if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
                {
                    size = 0;
                    return false;
                }

                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }

            var extent = max - min;
            size = Math.Max(extent.X, extent.Y);
            return size > 0;
        }

        /// <summary>Links the points into a ring, dropping each point that repeats the one before it.</summary>
        private readonly int BuildRing(out int count)
        {
            var first = 0;
            var last = 0;
            count = 1;
            for (var i = 1; i < _points.Length; i++)
            {
                if (Coincide(i, last))
                {
                    continue;
                }

                _next[last] = i;
                _previous[i] = last;
                last = i;
                count++;
            }

            while (count > 1 && Coincide(last, first))
            {
                last = _previous[last];
                count--;
            }

            _next[last] = first;
            _previous[first] = last;
            return first;
        }

        private readonly double RingArea(int start)
        {
            double twiceArea = 0;
            var i = start;
            do
            {
                var a = _points[i];
                var b = _points[_next[i]];
                twiceArea += ((double)a.X * b.Y) - ((double)b.X * a.Y);
                i = _next[i];
            }
            while (i != start);

            return twiceArea * 0.5;
        }

        private void Clip(int current, int remaining)
        {
            var misses = 0;
            while (remaining > 3)
            {
                var previous = _previous[current];
                var next = _next[current];
                if (Coincide(current, next))
                {
                    // A spike cut off earlier can leave two equal points side by side.
                    Remove(next);
                    remaining--;
                    misses = 0;
                    continue;
                }

                var shape = (Corner)_corners[current];
                if (shape == Corner.Spike)
                {
                    Remove(current);
                    remaining--;
                    misses = 0;
                    current = previous;
                    continue;
                }

                if (shape == Corner.Convex && IsEar(previous, current, next))
                {
                    Emit(previous, current, next);
                    Remove(current);
                    remaining--;
                    misses = 0;
                    current = _next[next];
                    continue;
                }

                current = next;
                if (++misses > remaining)
                {
                    current = ForceProgress(current);
                    remaining--;
                    misses = 0;
                }
            }

            var last = _next[current];
            if (Classify(current, last, _next[last]) == Corner.Convex)
            {
                Emit(current, last, _next[last]);
            }
        }

        /// <summary>
        /// A full lap found no ear, which only happens for self-intersecting or numerically broken input: cut
        /// any convex corner regardless of what lies inside it, else drop the flattest corner.
        /// </summary>
        private int ForceProgress(int start)
        {
            var flattest = start;
            var flattestTurn = double.MaxValue;
            var i = start;
            do
            {
                int previous = _previous[i], next = _next[i];
                if ((Corner)_corners[i] == Corner.Convex)
                {
                    Emit(previous, i, next);
                    Remove(i);
                    return next;
                }

                var turn = Math.Abs(Turn(previous, i, next));
                if (turn < flattestTurn)
                {
                    flattestTurn = turn;
                    flattest = i;
                }

                i = next;
            }
            while (i != start);

            var after = _next[flattest];
            Remove(flattest);
            return after;
        }

        /// <summary>
        /// No corner that could poke into the triangle (reflex, straight or spike) lies inside it or on its
        /// edges, so cutting it leaves a simple polygon and no T-junction.
        /// </summary>
        private readonly bool IsEar(int a, int b, int c)
        {
            Vector2 pa = _points[a], pb = _points[b], pc = _points[c];
            var slack = (float)_tolerance;
            var min = Vector2.Min(pa, Vector2.Min(pb, pc)) - new Vector2(slack);
            var max = Vector2.Max(pa, Vector2.Max(pb, pc)) + new Vector2(slack);
            double ab = Vector2.Distance(pa, pb), bc = Vector2.Distance(pb, pc), ca = Vector2.Distance(pc, pa);
            for (var q = _next[c]; q != a; q = _next[q])
            {
                if ((Corner)_corners[q] == Corner.Convex)
                {
                    continue;
                }

                var point = _points[q];
                if (point.X < min.X || point.Y < min.Y || point.X > max.X || point.Y > max.Y)
                {
                    continue;
                }

                if (Turn(a, b, q) >= -_tolerance * ab &&
                    Turn(b, c, q) >= -_tolerance * bc &&
                    Turn(c, a, q) >= -_tolerance * ca &&
                    !Coincide(q, a) && !Coincide(q, b) && !Coincide(q, c))
                {
                    return false;
                }
            }

            return true;
        }

        private readonly void Refresh(int corner) => _corners[corner] = (int)Classify(_previous[corner], corner, _next[corner]);

        private readonly Corner Classify(int previous, int corner, int next)
        {
            var turn = Turn(previous, corner, next);
            var limit = _tolerance * Vector2.Distance(_points[previous], _points[next]);
            if (turn > limit)
            {
                return Corner.Convex;
            }

            if (turn < -limit)
            {
                return Corner.Reflex;
            }

            var incoming = _points[corner] - _points[previous];
            var outgoing = _points[next] - _points[corner];
            return Vector2.Dot(incoming, outgoing) < 0 ? Corner.Spike : Corner.Straight;
        }

        /// <summary>Twice the signed area of a, b, c: positive when they turn left.</summary>
        private readonly double Turn(int a, int b, int c)
        {
            var pa = _points[a];
            var pb = _points[b];
            var pc = _points[c];
            return (((double)pb.X - pa.X) * ((double)pc.Y - pa.Y)) - (((double)pb.Y - pa.Y) * ((double)pc.X - pa.X));
        }

        private readonly bool Coincide(int a, int b) => Vector2.DistanceSquared(_points[a], _points[b]) <= _tolerance * _tolerance;

        private void Emit(int a, int b, int c)
        {
            _destination[_written++] = a;
            _destination[_written++] = b;
            _destination[_written++] = c;
        }

        private readonly void Remove(int i)
        {
            int previous = _previous[i], next = _next[i];
            _next[previous] = next;
            _previous[next] = previous;
            Refresh(previous);
            Refresh(next);
        }
    }

    private enum Corner
    {
        Convex,
        Reflex,
        Straight,
        Spike,
    }
}
