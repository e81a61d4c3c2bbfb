using System.Collections;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// A read-only list of ids kept as the (start, end) ranges the string gives, in the string's order with any
/// repeats. A few thousand ranges can stand for hundreds of millions of ids, so the ids are never expanded: the
/// indexer searches the ranges and enumeration walks them.
/// </summary>
public sealed class IdRangeList : IReadOnlyList<int>
{
    private readonly int[] _starts;
    private readonly int[] _ends;
    private readonly int[] _idsBefore;
    private readonly int _ranges;

    /// <param name="starts">Range starts; only the first <paramref name="ranges"/> are used.</param>
    /// <param name="ends">Inclusive range ends, none below its start.</param>
    internal IdRangeList(int[] starts, int[] ends, int ranges)
    {
        _starts = starts;
        _ends = ends;
        _ranges = ranges;
        _idsBefore = new int[ranges];
        var count = 0;
        for (var i = 0; i < ranges; i++)
        {
            _idsBefore[i] = count;
            count += ends[i] - starts[i] + 1;
        }
        Count = count;
    }

    public static IdRangeList Empty { get; } = new([], [], 0);

    public int Count { get; }

    public int this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"Id {index} of {Count}");
            var range = Array.BinarySearch(_idsBefore, 0, _ranges, index);
            if (range < 0) range = ~range - 1;
            return _starts[range] + index - _idsBefore[range];
        }
    }

    public bool Contains(int id)
    {
        for (var i = 0; i < _ranges; i++)
        {
            if (id >= _starts[i] && id <= _ends[i]) return true;
        }
        return false;
    }

    /// <summary>A list of its own: the ranges are copied, the ids they stand for are not.</summary>
    internal IdRangeList Copy() => _ranges == 0 ? Empty : new(_starts[.._ranges], _ends[.._ranges], _ranges);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<int> IEnumerable<int>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<int>
    {
        private readonly IdRangeList _list;
        private int _range;

        internal Enumerator(IdRangeList list)
        {
            _list = list;
            _range = -1;
            Current = 0;
        }

        public int Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_range >= 0 && _range < _list._ranges && Current < _list._ends[_range])
            {
                Current++;
                return true;
            }
            if (_range + 1 >= _list._ranges)
            {
                _range = _list._ranges;
                return false;
            }
            _range++;
            Current = _list._starts[_range];
            return true;
        }

        public void Reset()
        {
            _range = -1;
            Current = 0;
        }

        public readonly void Dispose()
        {
        }
    }
}
