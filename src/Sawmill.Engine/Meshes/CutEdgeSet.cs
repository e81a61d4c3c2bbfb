using System.Runtime.InteropServices;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// The directed edges one half has on the cut plane, between welded cap points. An edge and its reverse
/// cancel: what remains is the opening of the half, which is then walked into closed loops.
/// </summary>
/// <remarks>
/// Cancelling matters where the plane runs along existing geometry: a face lying in the plane, or a ridge the
/// plane only grazes, contributes edges that are already closed by neighbouring faces of the same half.
/// </remarks>
internal sealed class CutEdgeSet
{
    private readonly Dictionary<long, int> _counts = [];
    private readonly List<long> _edges = [];
    private int[] _firstOutgoing = [];
    private bool[] _used = [];

    public void Clear() => _counts.Clear();

    public void Add(int from, int to)
    {
        if (from == to)
        {
            return;
        }

        var reverse = Key(to, from);
        if (_counts.TryGetValue(reverse, out var reverseCount))
        {
            if (reverseCount == 1)
            {
                _counts.Remove(reverse);
            }
            else
            {
                _counts[reverse] = reverseCount - 1;
            }

            return;
        }

        CollectionsMarshal.GetValueRefOrAddDefault(_counts, Key(from, to), out _)++;
    }

    /// <summary>
    /// Appends each loop's point ids to <paramref name="points"/> and its start to <paramref name="starts"/>.
    /// A chain that does not close (an input mesh with holes) is kept as if closed; pieces under three
    /// points are dropped.
    /// </summary>
    public void ExtractLoops(int pointCount, List<int> points, List<int> starts)
    {
        points.Clear();
        starts.Clear();
        _edges.Clear();
        foreach (var (key, count) in _counts)
        {
            for (var i = 0; i < count; i++)
            {
                _edges.Add(key);
            }
        }

        var edges = CollectionsMarshal.AsSpan(_edges);
        edges.Sort();
        IndexOutgoing(edges, pointCount);
        for (var first = 0; first < edges.Length; first++)
        {
            if (_used[first])
            {
                continue;
            }

            var start = points.Count;
            var origin = From(edges[first]);
            var edge = first;
            while (edge >= 0)
            {
                _used[edge] = true;
                points.Add(From(edges[edge]));
                var to = To(edges[edge]);
                edge = to == origin ? -1 : NextUnused(edges, to);
            }

            if (points.Count - start >= 3)
            {
                starts.Add(start);
            }
            else
            {
                points.RemoveRange(start, points.Count - start);
            }
        }
    }

    private void IndexOutgoing(ReadOnlySpan<long> sortedEdges, int pointCount)
    {
        if (_firstOutgoing.Length < pointCount)
        {
            _firstOutgoing = new int[Math.Max(pointCount, _firstOutgoing.Length * 2)];
        }

        if (_used.Length < sortedEdges.Length)
        {
            _used = new bool[Math.Max(sortedEdges.Length, _used.Length * 2)];
        }

        _firstOutgoing.AsSpan(0, pointCount).Fill(-1);
        _used.AsSpan(0, sortedEdges.Length).Clear();
        for (var i = sortedEdges.Length - 1; i >= 0; i--)
        {
            _firstOutgoing[From(sortedEdges[i])] = i;
        }
    }

    private int NextUnused(ReadOnlySpan<long> sortedEdges, int from)
    {
        var first = _firstOutgoing[from];
        if (first < 0)
        {
            return -1;
        }

        for (var i = first; i < sortedEdges.Length && From(sortedEdges[i]) == from; i++)
        {
            if (!_used[i])
            {
                return i;
            }
        }

        return -1;
    }

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    private static int From(long key) => (int)(key >> 32);

    private static int To(long key) => (int)(uint)key;
}
