/*
 * Pins down when routines advance, what stops them and how their failures surface. Each test
 * starts an iterator on a Host component and drives frames by hand through EngineFixture.Step, so
 * frame numbers are exact. The iterators write to a list or counter that the test compares
 * afterwards, and the returned Routine handle tells whether the routine has ended.
 */
using System.Collections;

namespace Sawmill.Engine.Tests.Core;

public class RoutineTests
{
    public sealed class Host : Component;

    /// <summary>
    /// Tags each stage with the frame it ran in, so the log shows both the order and the frame of
    /// every resume.
    /// </summary>
    private static IEnumerator Steps(GameRuntime rt, List<string> log)
    {
        log.Add($"first@{rt.Time.FrameCount}");
        yield return null;
        log.Add($"second@{rt.Time.FrameCount}");
        yield return Nested(rt, log);
        log.Add($"after-nested@{rt.Time.FrameCount}");
        yield return new WaitSeconds(0.25f);
        log.Add($"after-wait@{rt.Time.FrameCount}");
    }

    private static IEnumerator Nested(GameRuntime rt, List<string> log)
    {
        log.Add($"nested@{rt.Time.FrameCount}");
        yield return null;
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_one_step_per_yield()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(f.Runtime, log));
        Assert.Equal(["first@0"], log);
        // Frame 1 resumes after the null yield and enters Nested at once. Frame 2 ends Nested and
        // resumes the outer routine in the same frame. The 0.25 s wait then sees 0.1, 0.2 and 0.3
        // s pass, so it ends on frame 5.
        f.Step(10, 0.1f);
        Assert.Equal(["first@0", "second@1", "nested@1", "after-nested@2", "after-wait@5"], log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// Each case receives the owner object, its host and the routine handle; the ancestor case
    /// relies on the owner having a parent.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, Host, Routine>> Stoppers => new()
    {
        { "stop by handle", (_, h, r) => h.StopRoutine(r) },
        { "owner object deactivated", (o, _, _) => o.SetActive(false) },
        { "ancestor deactivated", (o, _, _) => o.Transform.Parent!.SceneObject.SetActive(false) },
        { "owner destroyed", (o, _, _) => SceneObject.Destroy(o) },
        { "stop all", (_, h, _) => h.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routines_stop_with_their_owner(string name, Action<SceneObject, Host, Routine> stop)
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent");
        var o = new SceneObject("o", parent.Transform);
        var host = o.AddComponent<Host>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = host.StartRoutine(Forever());
        f.Step(3);
        stop(o, host, r);
        // Destroy takes effect only during a frame, so one step passes before the count is read;
        // after that it must stand still.
        f.Step();
        var at = ticks;
        f.Step(3);
        Assert.True(at == ticks, name);
        Assert.False(r.IsRunning, name);
    }

    [Fact]
    public void Realtime_waits_ignore_the_time_scale_and_a_throwing_step_is_reported()
    {
        using var f = new EngineFixture();
        f.Runtime.Time.TimeScale = 0f;
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<long>();
        IEnumerator Body()
        {
            yield return new WaitRealtime(0.2f);
            log.Add(f.Runtime.Time.FrameCount);
            throw new InvalidOperationException("bad step");
        }
        var r = host.StartRoutine(Body());
        // With the time scale at zero, the 0.2 s wait still ends on frame 2 of 0.1 s each. The
        // throw then ends the routine and lands in Errors instead of escaping Step, so the
        // remaining frames run.
        f.Step(4, 0.1f);
        Assert.Equal([2], log);
        Assert.False(r.IsRunning);
        Assert.Single(f.Errors);
    }
}
