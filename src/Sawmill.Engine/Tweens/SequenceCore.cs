/*
 * Plays child tweens and callbacks from one timeline. The Add methods record items with their
 * placement and mark the layout stale; Prepare turns placements into start and end times in the
 * order added, and Activate then sorts them. During play ApplyLoop maps a loop position to a
 * target time, and Seek goes there from _playhead, invoking crossed callbacks and moving children
 * through Drive. Parent ties a child to its sequence and guards against sharing and cycles.
 * RecycleChildren has to run before ResetForPool, which empties the list.
 */
using System.Runtime.InteropServices;

namespace Sawmill.Engine.Tweening;

internal enum Placement : byte
{
    Append,
    Join,
    Insert,
    Interval,
    AppendCallback,
    InsertCallback,
}

/// <summary>
/// A timeline of tweens and callbacks. Items are placed when the sequence first needs its duration (so children
/// may still be configured after adding them) and sorted by start time when it starts. The playhead walks the
/// items in time order, backward through backward yoyo loops; a callback fires whenever the playhead crosses it.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// Holds a child, a callback or, for an interval, neither. At is a start time for the two
    /// inserts and a length for an interval; the other placements ignore it. Start and End are
    /// valid only after Prepare.
    /// </summary>
    private struct Item
    {
        public Placement How;
        public float At;
        public TweenCore? Child;
        public Action? Callback;
        public int Order;
        public double Start;
        public double End;
    }

    /// <summary>
    /// List.Sort is not stable, so Order keeps items with equal starts in the order they were
    /// added.
    /// </summary>
    private static readonly Comparison<Item> s_byStart =
        static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order);

    private readonly List<Item> _items = new();
    private bool _laidOut;

    // Below 0 before the first pass of a loop, so items at time 0 fire.
    private double _playhead = -1;

    // ----- building -----

    internal void AddTween(Placement how, float at, TweenCore? child)
    {
        if (!CanEdit()) return;
        // The null arm must stay first, as the later ones read the child. A refused child is left
        // untouched, with no Parent set.
        var problem = child switch
        {
            null => "a killed or finished tween cannot be added to a sequence",
            _ when child == this || IsInside(child) => "a sequence cannot contain itself",
            { Parent: not null } => "the tween is already in a sequence",
            { Ticked: true } => "the tween already runs on its own; add tweens in the frame they are created",
            _ when child.Runner != Runner => "the tween belongs to another runtime",
            _ => null,
        };
        if (problem != null)
        {
            Runner.ReportMisuse(problem);
            return;
        }
        child!.Parent = this;
        Add(new Item { How = how, At = at, Child = child });
    }

    internal void AddCallback(Placement how, float at, Action? callback)
    {
        if (!CanEdit() || callback == null) return;
        Add(new Item { How = how, At = at, Callback = callback });
    }

    internal void AddInterval(float seconds)
    {
        if (CanEdit()) Add(new Item { How = Placement.Interval, At = seconds });
    }

    private void Add(Item item)
    {
        item.Order = _items.Count;
        _items.Add(item);
        _laidOut = false;
    }

    private bool CanEdit()
    {
        if (!Started) return true;
        Runner.ReportMisuse("a sequence cannot change once it has started");
        return false;
    }

    private bool IsInside(TweenCore candidate)
    {
        // Walks up the parents: if B is in A, adding A to B finds A here and is refused, which
        // keeps the recursive walks over children finite.
        for (var s = Parent; s != null; s = s.Parent)
            if (s == candidate) return true;
        return false;
    }

    // ----- layout -----

    internal override void Prepare()
    {
        if (_laidOut) return;
        // Example: Append A (2 s) gives 0..2, Join B (3 s) gives 0..3, and a following Append
        // starts at 3. Only tweens set lastStart, so a Join with no tween before it starts at 0.
        double total = 0, lastStart = 0;
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length; i++)
        {
            // A ref into the list's own storage, so Start and End are written in place; the list
            // must not grow while the span is in use.
            ref var item = ref items[i];
            switch (item.How)
            {
                case Placement.Interval:
                    item.Start = item.End = total;
                    total += item.At;
                    continue;
                case Placement.AppendCallback:
                    item.Start = item.End = total;
                    continue;
                case Placement.InsertCallback:
                    item.Start = item.End = item.At;
                    // Stretches the sequence to a callback past its end; otherwise the playhead
                    // would never get there.
                    total = Math.Max(total, item.At);
                    continue;
            }
            item.Start = item.How switch
            {
                Placement.Append => total,
                Placement.Join => lastStart,
                _ => item.At,
            };
            item.End = item.Start + ChildLength(item.Child!);
            lastStart = item.Start;
            total = Math.Max(total, item.End);
        }
        Duration = (float)total;
        _laidOut = true;
    }

    private double ChildLength(TweenCore child)
    {
        // A nested sequence knows its duration only after its own layout, so this comes before
        // FullDuration is read.
        child.Prepare();
        if (child is Tweener { SpeedBased: true } speedBased)
        {
            Runner.ReportMisuse("speed-based tweens cannot go in a sequence; the speed is used as the duration");
            speedBased.SpeedBased = false;
        }
        // An endless child would have no end to place later items after.
        if (child.Loops < 0)
        {
            Runner.ReportMisuse("endless loops cannot go in a sequence; the tween plays once");
            child.Loops = 1;
        }
        return child.FullDuration;
    }

    protected override void Activate()
    {
        // Layout comes before sorting: it needs the order of adding for Append and Join, and the
        // sort needs the starts it computes.
        Prepare();
        _items.Sort(s_byStart);
    }

    // ----- playback -----

    protected override void ApplyLoop(double position, bool reversed, bool fire) =>
        Seek(reversed ? Duration - position : position, fire);

    protected override void BeginLoop(int loop)
    {
        // Other loop types go on from where the playhead stands. A restart first winds the
        // children back without firing, then puts the playhead before 0 so items at time 0 are
        // crossed again.
        if (LoopType != LoopType.Restart) return;
        Seek(0, fire: false);
        _playhead = -1;
    }

    protected override void OnRewound() => _playhead = -1;

    private void Seek(double target, bool fire)
    {
        var prev = _playhead;
        // Seeking to the same time again must not fire anything twice.
        if (target == prev) return;
        var items = CollectionsMarshal.AsSpan(_items);
        if (target > prev)
        {
            // Marks in (from, to] are crossed: children that have not ended, callbacks at most at the playhead.
            var from = prev + EndTolerance;
            // The tolerance on both bounds makes a mark count once: a callback at 1 fires on the
            // step from 0.5 to 1, but not on the next one from 1 to 1.5.
            var to = target + EndTolerance;
            // IsAlive is checked for each item because a callback may kill this sequence.
            for (var i = 0; i < items.Length && IsAlive; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Child != null)
                {
                    // The step that passes a child's end still drives it, with a local time beyond
                    // its length, so it can finish. For a child at 1..2, a step from 1.5 to 2.5
                    // passes 1.5.
                    if (from < item.End && to >= item.Start) Drive(item.Child, target - item.Start, fire);
                }
                else if (fire && item.Callback != null && from < item.Start && item.Start <= to)
                {
                    Invoke(item.Callback, "sequence callback");
                }
            }
        }
        else
        {
            // Mirror image, latest item first: marks in [to, from) are crossed.
            var from = prev - EndTolerance;
            var to = target - EndTolerance;
            for (var i = items.Length - 1; i >= 0 && IsAlive; i--)
            {
                ref readonly var item = ref items[i];
                if (item.Child != null)
                {
                    // A step back over a child's start passes a negative local time, which takes
                    // the child back before its beginning.
                    if (from > item.Start && to <= item.End) Drive(item.Child, target - item.Start, fire);
                }
                else if (fire && item.Callback != null && to <= item.Start && item.Start < from)
                {
                    Invoke(item.Callback, "sequence callback");
                }
            }
        }
        _playhead = target;
    }

    private static void Drive(TweenCore child, double localTime, bool fire)
    {
        if (!child.IsAlive) return;
        // A child whose target is gone is killed alone; the rest of the sequence plays on.
        if (!child.TargetAlive)
        {
            child.Kill();
            return;
        }
        // Remembered before the move so FinishComplete runs only when this move completes the
        // child. The move may also kill it, hence the second IsAlive check.
        var wasComplete = child.Complete;
        child.MoveTo(localTime, fire);
        if (child.IsAlive && child.Complete && !wasComplete) child.FinishComplete(fire);
    }

    // ----- kill, lookup, pooling -----

    protected override void OnKilled()
    {
        foreach (var item in _items) item.Child?.Kill();
    }

    /// <summary>Kills the children (at any depth) that match; returns how many.</summary>
    internal int KillChildren(Func<TweenCore, object, bool> match, object key)
    {
        var count = 0;
        foreach (var item in _items)
        {
            if (item.Child is not { IsAlive: true } child) continue;
            if (match(child, key))
            {
                // A matching nested sequence counts as one; its own children die through its
                // OnKilled and are not counted.
                child.Kill();
                count++;
            }
            else if (child is SequenceCore nested)
            {
                count += nested.KillChildren(match, key);
            }
        }
        return count;
    }

    /// <summary>
    /// Searches like KillChildren, at any depth, but stops at the first living match.
    /// </summary>
    internal bool AnyChild(Func<TweenCore, object, bool> match, object key)
    {
        foreach (var item in _items)
        {
            if (item.Child is not { IsAlive: true } child) continue;
            if (match(child, key) || (child is SequenceCore nested && nested.AnyChild(match, key))) return true;
        }
        return false;
    }

    internal override void RecycleChildren(TweenRunner runner)
    {
        foreach (var item in _items)
            if (item.Child != null) runner.Recycle(item.Child);
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _items.Clear();
        _laidOut = false;
        _playhead = -1;
    }
}
