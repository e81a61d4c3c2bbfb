/*
 * Turns changes in the object tree into component callbacks. Adding, enabling and activating lead
 * to Wake, Enable or Disable, which use the bits in Flags to run Awake and Start at most once and
 * to pair OnDisable with an earlier enable. Enable also fills the call lists and the start queue
 * that the Run methods walk. Destruction is either queued until ProcessDestroyQueue or done at
 * once by DestroyNow. Callbacks may re-enter this class, so Awoken, Enabled and Started change
 * before the call they guard.
 */
namespace Sawmill.Engine;

/// <summary>
/// Drives every component through Awake, OnEnable, Start, the per-frame calls, OnDisable and OnDestroy,
/// and keeps the per-frame call lists of the components that are active and enabled.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameRuntime _runtime;
    private readonly List<Component> _pendingStarts = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _deferred = new();
    private int _deferDepth;

    private static readonly Action<Component> s_update = c => c.Update();
    private static readonly Action<Component> s_fixed = c => c.FixedUpdate();
    private static readonly Action<Component> s_late = c => c.LateUpdate();
    private static readonly Action<Component> s_quit = c => c.OnApplicationQuit();

    /// <summary>
    /// Each list has a slot field of its own in the component, so one component can sit in several
    /// lists at once.
    /// </summary>
    public readonly CallbackList UpdateList = new(c => ref c.UpdateSlot);
    public readonly CallbackList FixedList = new(c => ref c.FixedSlot);
    public readonly CallbackList LateList = new(c => ref c.LateSlot);
    public readonly CallbackList FocusList = new(c => ref c.FocusSlot);

    public Lifecycle(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Raised for every object of a destroyed tree, after its components' OnDestroy.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    // ----- deferral: build a tree first, then wake it in creation order -----

    public DeferScope Defer()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    public readonly struct DeferScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndDefer();
    }

    private void EndDefer()
    {
        // Scopes nest: with two open, the first Dispose takes the depth from 2 to 1 and returns,
        // and the second reaches 0 and wakes the list.
        if (--_deferDepth > 0) return;
        // Components added while waking the tree are handled directly, so iterate a growing list safely.
        for (var i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            // Cleared even when the component is then skipped as inactive, since Apply passes over
            // deferred components and could not wake it on a later activation.
            c.Flags &= ~ComponentFlags.Deferred;
            if (c.IsDestroyed || c.Owner is not { ActiveInHierarchyCached: true }) continue;
            Wake(c);
        }
        _deferred.Clear();
    }

    // ----- notifications from objects and components -----

    public void OnComponentAdded(Component c)
    {
        if (_deferDepth > 0)
        {
            c.Flags |= ComponentFlags.Deferred;
            _deferred.Add(c);
            return;
        }
        if (c.Owner!.ActiveInHierarchyCached) Wake(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // Before Awake, or while deferred, a change needs no action here because Wake reads
        // EnabledSelf itself.
        if ((c.Flags & (ComponentFlags.Awoken | ComponentFlags.Deferred)) != ComponentFlags.Awoken) return;
        if (!c.Owner!.ActiveInHierarchyCached) return;
        if (c.EnabledSelf) Enable(c);
        else Disable(c);
    }

    public void OnHierarchyActiveChanged(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        Apply(obj, parent == null || parent.SceneObject.ActiveInHierarchyCached);
    }

    private void Apply(SceneObject o, bool parentActive)
    {
        var now = parentActive && o.ActiveSelf && !o.IsDestroyed;
        // An unchanged object ends the descent: hiding the parent of an already hidden object
        // leaves that object's subtree untouched.
        if (now == o.ActiveInHierarchyCached) return;
        o.ActiveInHierarchyCached = now;

        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Flags & (ComponentFlags.Deferred | ComponentFlags.Destroyed)) != 0) continue;
            if (now) Wake(c);
            else
            {
                Disable(c);
                // OnComponentEnabledChanged has no such step, so routines are stopped here on
                // deactivation but not there.
                c.StopAllRoutines();
            }
        }

        var children = o.Transform.Children;
        // The loop passes on the cached state instead of now, because a callback above may have
        // switched this object again.
        for (var i = 0; i < children.Count; i++)
            Apply(children[i].SceneObject, o.ActiveInHierarchyCached);
    }

    /// <summary>Awake once, then OnEnable when the component's own flag is set.</summary>
    private void Wake(Component c)
    {
        if ((c.Flags & ComponentFlags.Awoken) == 0)
        {
            c.Flags |= ComponentFlags.Awoken;
            Invoke(c, static x => x.Awake(), "Awake");
            // Awake may have destroyed or deactivated its own object. In the second case a later
            // activation returns here with Awoken set and goes straight to Enable.
            if (c.IsDestroyed || c.Owner is not { ActiveInHierarchyCached: true }) return;
        }
        if (c.EnabledSelf) Enable(c);
    }

    private void Enable(Component c)
    {
        // A Transform never gets the Enabled bit, so it joins no list, has no Start or OnEnable,
        // and Disable returns early for it.
        if ((c.Flags & ComponentFlags.Enabled) != 0 || c is Transform) return;
        c.Flags |= ComponentFlags.Enabled;
        var cb = c.Callbacks;
        if (cb.Update) UpdateList.Add(c);
        if (cb.FixedUpdate) FixedList.Add(c);
        if (cb.LateUpdate) LateList.Add(c);
        if (cb.Focus || cb.Quit) FocusList.Add(c);
        // Enabling, disabling and enabling again before the next pass leaves one queue entry,
        // because StartPending is still set the second time.
        if ((c.Flags & (ComponentFlags.Started | ComponentFlags.StartPending)) == 0)
        {
            c.Flags |= ComponentFlags.StartPending;
            _pendingStarts.Add(c);
        }
        // Runs after the lists and the queue are filled, so an OnEnable that disables its own
        // component has its list entries removed by Disable.
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        if ((c.Flags & ComponentFlags.Enabled) == 0) return;
        // The start queue is left alone here; RunPendingStarts drops entries that are no longer
        // enabled.
        c.Flags &= ~ComponentFlags.Enabled;
        UpdateList.Remove(c);
        FixedList.Remove(c);
        LateList.Remove(c);
        FocusList.Remove(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    // ----- frame phases -----

    /// <summary>Start for every component enabled since the last pass, including ones added by a Start.</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            // Cleared before the test so that a component skipped for being disabled can be queued
            // again by its next Enable.
            c.Flags &= ~ComponentFlags.StartPending;
            // Passes only when Enabled is set and both Destroyed and Started are clear.
            if ((c.Flags & (ComponentFlags.Enabled | ComponentFlags.Destroyed | ComponentFlags.Started)) != ComponentFlags.Enabled)
                continue;
            c.Flags |= ComponentFlags.Started;
            Invoke(c, static x => x.Start(), "Start");
        }
        _pendingStarts.Clear();
    }

    public void RunFixedUpdate() => FixedList.ForEachStarted(s_fixed, _runtime, "FixedUpdate");
    public void RunUpdate() => UpdateList.ForEachStarted(s_update, _runtime, "Update");
    public void RunLateUpdate() => LateList.ForEachStarted(s_late, _runtime, "LateUpdate");

    /// <summary>Once a frame, after its last walk: removals since the last call only left holes.</summary>
    public void CompactCallLists()
    {
        UpdateList.CompactHoles();
        FixedList.CompactHoles();
        LateList.CompactHoles();
        FocusList.CompactHoles();
    }

    public void BroadcastFocus(bool hasFocus) =>
        FocusList.ForEach(c => c.OnApplicationFocus(hasFocus), _runtime, "OnApplicationFocus");

    public void BroadcastQuit() => FocusList.ForEach(s_quit, _runtime, "OnApplicationQuit");

    // ----- destruction -----

    public void ScheduleDestroy(SceneObject obj)
    {
        if (obj.DestroyPending) return;
        // The flag keeps a second request from adding a second entry; the object stays alive until
        // the queue is processed.
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    public void ScheduleDestroy(Component c)
    {
        if ((c.Flags & ComponentFlags.DestroyPending) != 0) return;
        c.Flags |= ComponentFlags.DestroyPending;
        _destroyComponents.Add(c);
    }

    public bool HasPendingDestroys => _destroyObjects.Count > 0 || _destroyComponents.Count > 0;

    public void ProcessDestroyQueue()
    {
        // OnDestroy may destroy more; those go in the same pass.
        for (var i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
        // Catches components queued by OnDestroy calls in the object loop. An object queued during
        // this last loop stays for the next call, and HasPendingDestroys reports it.
        for (var i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTree(obj);
        // An OnDisable may have destroyed this same object through a nested call, which has then
        // done all the steps below.
        if (obj.IsDestroyed) return;
        // OnDestroy runs while the tree is still linked and not yet marked destroyed, so callbacks
        // can still reach parents, children and the scene.
        CallOnDestroyTree(obj);
        var scene = obj.Scene;
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else scene?.RemoveRoot(obj);
        MarkDestroyedTree(obj);
    }

    private void DisableTree(SceneObject o)
    {
        if (o.ActiveInHierarchyCached)
        {
            // Cleared before the callbacks so that a component added or enabled on this object by
            // an OnDisable is not woken.
            o.ActiveInHierarchyCached = false;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                Disable(comps[i]);
                comps[i].StopAllRoutines();
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) DisableTree(children[i].SceneObject);
    }

    private void CallOnDestroyTree(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A component that never had Awake gets no OnDestroy, and one already destroyed on its
            // own does not get a second.
            if ((c.Flags & (ComponentFlags.Awoken | ComponentFlags.Destroyed)) != ComponentFlags.Awoken || c is Transform) continue;
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallOnDestroyTree(children[i].SceneObject);
    }

    private void MarkDestroyedTree(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components) c.Flags |= ComponentFlags.Destroyed;
        foreach (var child in o.Transform.Children) MarkDestroyedTree(child.SceneObject);
        // Comes after the recursion, so children are announced before their parent. The catch is
        // per object, so a throwing handler does not keep the rest of the tree from being marked.
        try { ObjectDestroyed?.Invoke(o); }
        catch (Exception ex) { _runtime.ReportException(ex, $"destroy handler of {o.Name}"); }
    }

    private void DestroyComponentNow(Component c)
    {
        // Skips a queued component that went down with its object in the meantime.
        if (c.IsDestroyed || c.Owner == null) return;
        Disable(c);
        c.StopAllRoutines();
        if ((c.Flags & ComponentFlags.Awoken) != 0) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.Flags |= ComponentFlags.Destroyed;
        // Removal comes last, so OnDisable and OnDestroy still see the owner.
        c.Owner.RemoveComponentEntry(c);
    }

    private void Invoke(Component c, Action<Component> call, string phase)
    {
        // Recorded before the call so that a watchdog on another thread can name the component if
        // the callback stalls.
        _runtime.Activity.Calling(c);
        try { call(c); }
        catch (Exception ex) { _runtime.ReportException(ex, $"{phase} of {c}"); }
    }
}
