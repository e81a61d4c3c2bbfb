/*
 * Pins down when awaited frame steps, delays and posted work resume, counted in frames of a
 * runtime stepped by hand. Most tests start an async flow, step the fixture and compare a log
 * whose entries carry the frame number from At. The frame count is 0 until the first step, so a
 * flow started beforehand first resumes in frame 1. Flows are often started with Forget, in which
 * case failures are read from the fixture's error list instead of from a task.
 */
using R3;

namespace Sawmill.Engine.Tests.Core;

public class AwaitTests
{
    /// <summary>Starts an async flow and records the frame in which each step resumed.</summary>
    private static List<string> Run(EngineFixture f, Func<List<string>, Task> flow, int frames, float dt = 0.1f)
    {
        var log = new List<string>();
        // The flow runs inside this call up to its first incomplete await, so anything logged
        // before "returned" ran synchronously and anything after it resumed during a step.
        flow(log).Forget();
        log.Add("returned");
        for (var i = 0; i < frames; i++) f.Runtime.Step(dt);
        return log;
    }

    private static string At(EngineFixture f, string what) => $"{what}@{f.Runtime.Time.FrameCount}";

    [Fact]
    public async Task An_await_of_something_complete_continues_synchronously()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        async Task Flow()
        {
            await Task.CompletedTask;
            await new ValueTask();
            log.Add("after");
        }
        var t = Flow();
        log.Add("returned");
        // Neither await suspends, so the flow has finished by the time the call returns and no
        // frame is stepped.
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(["after", "returned"], log);
        await t;
    }

    [Fact]
    public void NextFrame_and_Yield_resume_at_the_expected_frame()
    {
        using var f = new EngineFixture();
        var log = Run(f, async l =>
        {
            await Frames.NextFrame();
            l.Add(At(f, "next"));
            await Frames.NextFrame();
            l.Add(At(f, "next"));
            await Frames.Yield();
            l.Add(At(f, "yield"));
        }, frames: 5);
        Assert.Equal(["returned", "next@1", "next@2", "yield@3"], log);
    }

    [Fact]
    public void Scaled_delay_stops_under_time_scale_zero_while_unscaled_runs_on()
    {
        using var f = new EngineFixture();
        f.Runtime.Time.TimeScale = 0f;
        var log = Run(f, async l =>
        {
            // Both waits begin before either is awaited, so they count from the same moment. The
            // scaled one is left running when the flow ends and logs later by itself.
            var scaled = Await(Frames.Delay(0.25f), "scaled");
            var unscaled = Await(Frames.Delay(0.25f, DelayType.Unscaled), "unscaled");
            await unscaled;
            async Task Await(ValueTask t, string name)
            {
                await t;
                l.Add(At(f, name));
            }
        }, frames: 10);
        // 0.1 s frames: unscaled time reaches 0.25 at frame 3.
        Assert.Equal(["returned", "unscaled@3"], log);

        f.Runtime.Time.TimeScale = 1f;
        for (var i = 0; i < 3; i++) f.Runtime.Step(0.1f);
        // Ten frames at scale zero contributed nothing to the scaled delay. It then needs the same
        // three frames as the unscaled one, which lands it at 10 + 3 = 13.
        Assert.Equal("scaled@13", log[^1]);
    }

    [Fact]
    public void WaitUntil_is_first_tested_at_the_next_update_never_inside_the_call()
    {
        using var f = new EngineFixture();
        var tests = new List<long>();
        var log = Run(f, async l =>
        {
            await Frames.WaitUntil(() =>
            {
                tests.Add(f.Runtime.Time.FrameCount);
                return tests.Count == 3;
            });
            l.Add(At(f, "until"));
        }, frames: 5);
        // There is no entry for frame 0, which a test made inside the call would have left. The
        // third test returns true, and the flow resumes in that same frame.
        Assert.Equal([1, 2, 3], tests);
        Assert.Equal(["returned", "until@3"], log);
    }

    [Fact]
    public void Cancellation_ends_a_wait_with_OperationCanceled()
    {
        using var f = new EngineFixture();
        using var cts = new CancellationTokenSource();
        var log = Run(f, async l =>
        {
            try
            {
                await Frames.Delay(100f, token: cts.Token);
            }
            catch (OperationCanceledException)
            {
                l.Add(At(f, "cancelled"));
            }
        }, frames: 2);
        // Two frames have passed by now. The wait ends during the next step, hence frame 3 in the
        // log.
        cts.Cancel();
        f.Runtime.Step(0.1f);
        Assert.Equal(["returned", "cancelled@3"], log);

        // With a token that is already cancelled, the returned task is cancelled at once, without
        // waiting for a frame.
        var pre = Frames.NextFrame(cts.Token);
        Assert.True(pre.IsCanceled);
    }

    [Fact]
    public void A_failing_fire_and_forget_task_reaches_the_error_sink_with_its_stack()
    {
        using var f = new EngineFixture();
        async Task Fails()
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("lost?");
        }
        // Nobody awaits this task, so its exception would go unseen if Forget did not pass it to
        // the error sink.
        Fails().Forget();
        f.Step(2);
        var ex = Assert.Single(f.Errors);
        Assert.Equal("lost?", ex.Message);
        Assert.Contains(nameof(Fails), ex.StackTrace);
    }

    /// <summary>
    /// FailsAtOnce throws before the first await, so its task has already failed when Forget
    /// receives it. The others get as far as waiting for a frame.
    /// </summary>
    public enum Ending { FailsLater, FailsAtOnce, CancelledLater, SucceedsLater }

    [Theory]
    [InlineData(Ending.FailsLater, "lost?")]
    [InlineData(Ending.FailsAtOnce, "lost?")]
    [InlineData(Ending.CancelledLater, null)]
    [InlineData(Ending.SucceedsLater, null)]
    public void A_forgotten_pooled_value_task_reports_a_failure_and_nothing_else(Ending ending, string? reported)
    {
        using var f = new EngineFixture();
        using var cancel = new CancellationTokenSource();
        var ran = 0;
        for (var i = 0; i < 3; i++) Flow().Forget(); // pooled state reused across runs must not mix them up
        if (ending == Ending.CancelledLater) cancel.Cancel();
        f.Step(2);

        Assert.Equal(3, ran);
        // Three flows give three reports when they fail, even at once, since an async method
        // stores its exception in the task instead of throwing it at the caller. Cancellation is
        // not reported as an error.
        Assert.Equal(reported == null ? [] : [reported, reported, reported], f.Errors.Select(e => e.Message));

        // The pooling builder lets the object behind a finished ValueTask be used again once its
        // result has been taken, so Forget must not touch the task after that point.
        [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder))]
        async ValueTask Flow()
        {
            ran++;
            if (ending == Ending.FailsAtOnce) throw new InvalidOperationException("lost?");
            await Frames.NextFrame(cancel.Token);
            if (ending == Ending.FailsLater) throw new InvalidOperationException("lost?");
        }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        using var f = new EngineFixture();
        var main = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => f.Runtime.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join guarantees that the post has happened, so the -1 below shows that the work is
        // queued and waits for a step.
        worker.Join();
        Assert.Equal(-1, ranOn);
        f.Step();
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void Awaiting_a_frame_step_every_frame_allocates_nothing_in_steady_state()
    {
        using var f = new EngineFixture();
        var frames = 0;
        async Task Loop()
        {
            while (true)
            {
                await Frames.NextFrame();
                frames++;
            }
        }
        Loop().Forget();
        // These warm-up frames let one-time allocations happen before the measurement begins.
        f.Step(50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(200);
        // The counter covers the current thread, which is also the one that steps the runtime and
        // resumes the loop.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 50 + 200 frames with one resume in each; this guards against a zero allocation count
        // from a loop that had stopped running.
        Assert.Equal(250, frames);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void R3_timers_and_frame_operators_run_on_the_loop_clock()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.3)).Subscribe(_ => log.Add(At(f, "timer")));
        using var frames = Observable.EveryUpdate().Take(2).Subscribe(_ => log.Add(At(f, "update")));
        f.Runtime.Time.TimeScale = 1f;
        // Five frames of 0.1 s: the 0.3 s timer fires in frame 3, and Take(2) ends the updates
        // after frame 2.
        f.Step(5, 0.1f);
        Assert.Equal(["update@1", "update@2", "timer@3"], log);
    }
}
