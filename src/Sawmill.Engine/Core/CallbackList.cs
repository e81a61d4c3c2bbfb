namespace Sawmill.Engine;

/// <summary>
/// A list of components that take one per-frame call. Removal during iteration leaves a hole that is
/// compacted afterwards, so iteration never allocates and never skips a live entry.
/// </summary>
internal sealed class CallbackList
{
    public delegate ref int SlotAccessor(Component c);

    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;
    private readonly SlotAccessor _slot;

    public CallbackList(SlotAccessor slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        slot = _count++;
    }

    public void Remove(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_iterating == 0) Compact();
    }

    /// <summary>Calls <paramref name="invoke"/> for each started entry, including ones added during the pass.</summary>
    public void ForEachStarted(Action<Component> invoke, GameRuntime runtime, string phase)
    {
        _iterating++;
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var c = _items[i];
                if (c == null || (c.Flags & ComponentFlags.Started) == 0) continue;
                try { invoke(c); }
                catch (Exception ex) { runtime.ReportException(ex, $"{phase} of {c}"); }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes > 0) Compact();
    }

    public void ForEach(Action<Component> invoke, GameRuntime runtime, string phase)
    {
        _iterating++;
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try { invoke(c); }
                catch (Exception ex) { runtime.ReportException(ex, $"{phase} of {c}"); }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _slot(c) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
