namespace Sawmill.Engine;

/// <summary>Where a component sits on one per-frame list, and the last pass that called it.</summary>
internal struct CallbackSlot
{
    public int Index;
    public int Pass;

    public static CallbackSlot Unlisted => new() { Index = -1 };
}

/// <summary>
/// A list of components that take one per-frame call. A removal only leaves a hole and the holes are compacted
/// once per frame, so disabling many components costs each one O(1) and a walk never allocates or skips a live
/// entry. A component that leaves and comes back during a walk is appended again; the pass number it was last
/// called in keeps it from a second call in that walk.
/// </summary>
internal sealed class CallbackList
{
    public delegate ref CallbackSlot SlotAccessor(Component c);

    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;
    private int _pass;
    private readonly SlotAccessor _slot;

    public CallbackList(SlotAccessor slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot.Index >= 0) return;
        if (_count == _items.Length)
        {
            // Compacting here only pays when it frees much; otherwise growing keeps additions amortised O(1).
            if (_iterating == 0 && _holes * 2 >= _count) Compact();
            else Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count] = c;
        slot.Index = _count++;
    }

    public void Remove(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot.Index < 0) return;
        _items[slot.Index] = null;
        slot.Index = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals; the frame calls it once, after its last walk.</summary>
    public void CompactHoles()
    {
        if (_holes > 0 && _iterating == 0) Compact();
    }

    /// <summary>
    /// Calls <paramref name="invoke"/> once for each started entry, including ones added during the walk; an entry
    /// that already had its call in this walk is not called again.
    /// </summary>
    public void ForEachStarted(Action<Component> invoke, GameRuntime runtime, string phase) => Walk(invoke, runtime, phase, startedOnly: true);

    public void ForEach(Action<Component> invoke, GameRuntime runtime, string phase) => Walk(invoke, runtime, phase, startedOnly: false);

    private void Walk(Action<Component> invoke, GameRuntime runtime, string phase, bool startedOnly)
    {
        var pass = ++_pass;
        if (pass == 0) pass = ++_pass; // 0 is the mark of a component never called
        _iterating++;
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var c = _items[i];
                if (c == null || (startedOnly && (c.Flags & ComponentFlags.Started) == 0)) continue;
                ref var slot = ref _slot(c);
                if (slot.Pass == pass) continue;
                slot.Pass = pass;
                runtime.Activity.Calling(c);
                try { invoke(c); }
                catch (Exception ex) { runtime.ReportException(ex, $"{phase} of {c}"); }
            }
        }
        finally
        {
            _iterating--;
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _slot(c).Index = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
