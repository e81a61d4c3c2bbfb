/*
 * Pins down the order in which the engine calls component lifecycle methods, and what a settled
 * frame costs in memory. Each ordering test builds a small scene on its own EngineFixture, whose
 * probes write "name.Method" lines into a shared journal that is then compared with an expected
 * list. Most scenarios are rows of one table run by a single theory; phase order, frame-list
 * membership, throwing callbacks and template building have facts of their own. Clearing the
 * journal partway through a scenario drops the set-up calls, so the expected list starts at that
 * point.
 */
namespace Sawmill.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Each row is a name, the steps to run and the journal they must leave. A trailing "?" marks a
    /// call that may or may not happen in that frame; the theory removes such entries before
    /// comparing, so they only document where the call would fall.
    /// </summary>
    public static TheoryData<string, Action<EngineFixture>, string[]> Cases => new()
    {
        {
            "added to an active object: Awake and OnEnable inline, Start before the first Update",
            f =>
            {
                var o = new SceneObject("o");
                f.AddProbe(o, "a");
                // Hand-written markers such as this one split the journal: entries before it were
                // made inline by the calls above, entries after it by the frame.
                f.Journal.Add("--step");
                f.Step();
            },
            ["a.Awake", "a.OnEnable", "--step", "a.Start", "a.FixedUpdate?", "a.Update", "a.LateUpdate"]
        },
        {
            "added to an inactive object: nothing until activated",
            f =>
            {
                var o = new SceneObject("o");
                o.SetActive(false);
                f.AddProbe(o, "a");
                f.Step();
                f.Journal.Add("--activate");
                o.SetActive(true);
                f.Step();
            },
            ["--activate", "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate?", "a.Update", "a.LateUpdate"]
        },
        {
            "disable and enable the component; the same value again does nothing",
            f =>
            {
                var o = new SceneObject("o");
                var a = f.AddProbe(o, "a");
                f.Step();
                f.Journal.Clear();
                a.Enabled = false;
                a.Enabled = false;
                // A frame run while the component is off must add nothing. No frame follows the
                // re-enabling, so the expected list ends at OnEnable.
                f.Step();
                a.Enabled = true;
                a.Enabled = true;
            },
            ["a.OnDisable", "a.OnEnable"]
        },
        {
            "deactivating an ancestor disables descendants; reactivating enables them without a second Awake or Start",
            f =>
            {
                var root = new SceneObject("root");
                var child = new SceneObject("child", root.Transform);
                f.AddProbe(root, "r");
                f.AddProbe(child, "c");
                f.Step();
                f.Journal.Clear();
                root.SetActive(false);
                f.Step();
                root.SetActive(true);
            },
            ["r.OnDisable", "c.OnDisable", "r.OnEnable", "c.OnEnable"]
        },
        {
            "a disabled component on an object that is activated gets Awake only",
            f =>
            {
                var o = new SceneObject("o");
                o.SetActive(false);
                var a = f.AddProbe(o, "a");
                // Switched off before Awake has run, because the object is still inactive.
                // Activation then wakes the component but skips OnEnable, and the frame after it
                // brings no Start.
                a.Enabled = false;
                o.SetActive(true);
                f.Step();
            },
            ["a.Awake"]
        },
        {
            "destroy is deferred to the end of the frame: OnDisable, then OnDestroy",
            f =>
            {
                var root = new SceneObject("root");
                var child = new SceneObject("child", root.Transform);
                var r = f.AddProbe(root, "r");
                f.AddProbe(child, "c");
                f.Step();
                f.Journal.Clear();
                r.OnUpdate = p =>
                {
                    // Destroying from inside Update only queues the object: it still reads as
                    // alive, the child still gets its Update, and both get LateUpdate. At the end
                    // of the frame OnDisable goes through the whole tree before the first
                    // OnDestroy.
                    SceneObject.Destroy(p.SceneObject);
                    p.Journal!.Add($"alive={p.SceneObject.IsAlive}");
                };
                f.Step();
            },
            ["r.Update", "alive=True", "c.Update", "r.LateUpdate", "c.LateUpdate", "r.OnDisable", "c.OnDisable", "r.OnDestroy", "c.OnDestroy"]
        },
        {
            "a component added during Start starts in the same pass, before any Update",
            f =>
            {
                var o = new SceneObject("o");
                var a = f.AddProbe(o, "a");
                a.OnStart = p =>
                {
                    f.AddProbe(p.SceneObject, "b");
                };
                // Drops a.Awake and a.OnEnable, which were recorded when the probe was added;
                // a.Start is still to come, in the step below.
                f.Journal.Clear();
                f.Step();
            },
            ["a.Start", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"]
        },
        {
            "a component added during Update starts next frame",
            f =>
            {
                var o = new SceneObject("o");
                var a = f.AddProbe(o, "a");
                f.Step();
                a.OnUpdate = p =>
                {
                    // This callback runs in both frames. Without the guard the second frame would
                    // add another "b" and put extra Awake and OnEnable lines in the journal.
                    if (p.SceneObject.GetComponents<Probe>().Count > 1) return;
                    f.AddProbe(p.SceneObject, "b");
                };
                f.Journal.Clear();
                f.Step(2);
            },
            ["a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"]
        },
        {
            "disabled before its first frame: no Start until enabled again",
            f =>
            {
                var o = new SceneObject("o");
                var a = f.AddProbe(o, "a");
                a.Enabled = false;
                f.Step();
                f.Journal.Add("--enable");
                a.Enabled = true;
                f.Step();
            },
            ["a.Awake", "a.OnEnable", "a.OnDisable", "--enable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"]
        },
        {
            "an object never active gets no OnDestroy",
            f =>
            {
                var o = new SceneObject("o");
                o.SetActive(false);
                f.AddProbe(o, "a");
                // The object was never activated, so the probe was never woken. The journal is not
                // cleared here, so the empty expectation rules out Awake as well as OnDestroy.
                SceneObject.Destroy(o);
                f.Step();
            },
            []
        },
        {
            "a destroyed component alone: OnDisable, OnDestroy, and it leaves the object",
            f =>
            {
                var o = new SceneObject("o");
                var a = f.AddProbe(o, "a");
                f.Step();
                f.Journal.Clear();
                // Called between frames, yet the component still gets Update and LateUpdate in the
                // next step, since destruction waits for the end of that frame.
                SceneObject.Destroy(a);
                f.Step();
                f.Journal.Add($"count={o.GetComponents<Probe>().Count}");
            },
            ["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "count=0"]
        },
        {
            "focus changes and quit reach enabled components; quit implies a focus loss",
            f =>
            {
                var o = new SceneObject("o");
                f.AddProbe(o, "a");
                f.Step();
                f.Journal.Clear();
                f.Runtime.SetFocus(false);
                // Repeating the current focus state is silent, so two losses give one
                // Focus(False). The one before Quit in the expected list comes from Quit itself,
                // as focus had been regained by then.
                f.Runtime.SetFocus(false);
                f.Runtime.SetFocus(true);
                f.Runtime.Quit();
            },
            ["a.Focus(False)", "a.Focus(True)", "a.Focus(False)", "a.Quit"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_calls_come_in_order(string name, Action<EngineFixture> act, string[] expected)
    {
        using var f = new EngineFixture();
        act(f);
        // FixedUpdate only runs on frames with a fixed step; drop it unless the case asks for it exactly.
        var journal = f.Journal.Where(l => !l.EndsWith(".FixedUpdate")).ToList();
        var want = expected.Where(l => !l.EndsWith("?")).ToList();
        // Compared by hand so that a failure prints the case name and both sequences in full.
        Assert.True(want.SequenceEqual(journal), $"{name}\nexpected: {string.Join(", ", want)}\nactual:   {string.Join(", ", journal)}");
        // An exception in a callback is collected by the fixture and not thrown to the test, so it
        // has to be checked for separately.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Phases_run_in_frame_order()
    {
        using var f = new EngineFixture();
        var rt = f.Runtime;
        var o = new SceneObject("o");
        var p = f.AddProbe(o, "c");
        rt.Step(0.02f); // Start has run; FixedUpdate is only for started components
        rt.AddHook(FramePhase.FrameStart, () => f.Journal.Add("hook.FrameStart"));
        rt.AddHook(FramePhase.FixedStep, () => f.Journal.Add("hook.FixedStep"));
        rt.AddHook(FramePhase.Update, () => f.Journal.Add("hook.Update"));
        rt.AddHook(FramePhase.LateUpdate, () => f.Journal.Add("hook.LateUpdate"));
        rt.AddHook(FramePhase.FrameEnd, () => f.Journal.Add("hook.FrameEnd"));
        p.OnUpdate = _ =>
        {
            // The local function runs up to its first await inside c.Update. The expected list
            // shows where each await resumes: Yield after the component updates but before the
            // Update hook, EndOfFrame after the LateUpdate hook but before FrameEnd.
            Await().Forget();
            async Task Await()
            {
                await Frames.Yield();
                f.Journal.Add("await.Yield");
                await Frames.EndOfFrame();
                f.Journal.Add("await.EndOfFrame");
            }
        };
        f.Journal.Clear();
        rt.Step(0.02f);

        Assert.Equal(
            ["hook.FrameStart", "c.FixedUpdate", "hook.FixedStep", "c.Update", "await.Yield", "hook.Update",
             "c.LateUpdate", "hook.LateUpdate", "await.EndOfFrame", "hook.FrameEnd"],
            f.Journal);
    }

    [Fact]
    public void Components_that_override_nothing_stay_off_the_frame_lists()
    {
        using var f = new EngineFixture();
        var o = new SceneObject("o");
        for (var i = 0; i < 10; i++) o.AddComponent<Inert>();
        f.AddProbe(o, "a");
        f.Step();
        // Ten Inert components and one probe share the object, so a count of 1 means that only the
        // probe was listed.
        Assert.Equal(1, f.Runtime.Lifecycle.UpdateList.Count);
        Assert.Equal(1, f.Runtime.Lifecycle.LateList.Count);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_others_still_run()
    {
        using var f = new EngineFixture();
        // Added before "b", so it throws first; b.Update in the journal then proves that the pass
        // went on.
        var a = f.AddProbe(new SceneObject("a"), "a");
        f.AddProbe(new SceneObject("b"), "b");
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        f.Step();
        Assert.Contains("b.Update", f.Journal);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Deferred_build_wakes_the_tree_in_creation_order_after_it_is_complete()
    {
        using var f = new EngineFixture();
        f.Runtime.Templates.Register("pair", parent =>
        {
            var root = new SceneObject("x", parent);
            var child = new SceneObject("child", root.Transform);
            f.AddProbe(root, "root");
            f.AddProbe(child, "child");
            // Adding a probe to an active object normally wakes it inline. Here "built" must come
            // before every Awake, which shows that waking is held back until the builder returns.
            f.Journal.Add("built");
            return root;
        });
        var instance = f.Runtime.Templates.Instantiate("pair");
        // The instance takes the template's name in place of the "x" given by the builder. An
        // unregistered name, checked last, gives null.
        Assert.Equal("pair", instance!.Name);
        Assert.Equal(["built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], f.Journal);
        Assert.Null(f.Runtime.Templates.Instantiate("missing"));
    }
}

public class SteadyFrameTests
{
    /// <summary>
    /// Overrides all three per-frame methods, so it takes part in each pass, and works only on
    /// floats and structs so that it adds no garbage of its own.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
        protected internal override void FixedUpdate() => Angle -= Time.DeltaTime * 0.5f;
        protected internal override void LateUpdate() => Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, Angle);
    }

    [Fact]
    public void A_frame_with_hundreds_of_components_allocates_nothing_in_steady_state()
    {
        using var f = new EngineFixture();
        for (var i = 0; i < 300; i++) new SceneObject($"s{i}").AddComponent<Spinner>();
        // Warm-up: Start calls and other first-frame work happen here, outside the measurement.
        f.Step(30);
        // The counter covers the current thread only, so tests running in parallel cannot disturb
        // it. It is read again before the assertion runs, so the 120 frames in between must
        // allocate exactly zero bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
