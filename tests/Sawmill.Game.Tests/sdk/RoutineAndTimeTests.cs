/*
 * Tests the SDK's waiting helpers and clocks: foreground-only waits, bounded waits, delayed and
 * skipped waits, and task time-outs. Routines run on the facade's runner while the test steps
 * frames of 0.1 seconds, so durations turn into exact frame numbers, such as 0.5 seconds into
 * frame 5.
 */
using System.Collections;
using Sawmill.Engine;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Tests.Sdk;

public class RoutineAndTimeTests
{
    /// <summary>
    /// Reading Instance first creates the scene object that carries the runner; only then is the
    /// runner resolved.
    /// </summary>
    private static IRoutineRunner Runner()
    {
        _ = Quorvent.Instance;
        return Quorvent.ServiceLocator.Resolve<IRoutineRunner>()!;
    }

    [Fact]
    public void A_foreground_wait_ignores_ten_seconds_in_the_background()
    {
        using var host = new SdkHost();
        var ticks = new List<float>();
        var routine = Runner().Run(RoutineUtility.WaitWithoutBackgroundTime(3f, ticks.Add));

        // Ten frames use up 1 of the 3 seconds; the 100 background frames must count for nothing,
        // leaving about 20 to go.
        host.Step(10);
        host.Runtime.SetFocus(false);
        host.Step(100);
        Assert.True(routine.IsRunning);
        host.Runtime.SetFocus(true);
        var foregroundFrames = 0;
        while (routine.IsRunning && foregroundFrames < 100)
        {
            host.Step();
            foregroundFrames++;
        }

        Assert.False(routine.IsRunning);
        Assert.InRange(ticks.Sum(), 3f, 3.15f);
        // The background gap must not arrive as one long tick after focus returns.
        Assert.All(ticks, t => Assert.Equal(0.1f, t, 3));
        Assert.InRange(10 + foregroundFrames, 30, 34);
    }

    [Fact]
    public void A_zero_wait_ends_at_its_first_step_without_a_tick()
    {
        using var host = new SdkHost();
        var ticks = 0;
        var routine = Runner().Run(RoutineUtility.WaitWithoutBackgroundTime(0f, _ => ticks++));
        // No frame has been stepped, so the routine must have finished inside Run.
        Assert.False(routine.IsRunning);
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void Background_time_is_measured_on_the_loop_clock_whatever_the_wall_clock_does()
    {
        using var host = new SdkHost();
        _ = Quorvent.Instance;
        host.Step(5);
        host.Runtime.SetFocus(false);
        // The wall clock jumps back a day, yet the result must be 30 frames of 0.1, which is 3
        // seconds.
        host.Clock.Advance(TimeSpan.FromDays(-1));
        host.Step(30);
        host.Runtime.SetFocus(true);

        Assert.Equal(3.0, AppState.TimeInBackground, 3);
        Assert.Equal(0.5, AppState.RealtimeSinceStartupWithoutBackground, 3);
    }

    [Theory]
    [InlineData(5, 10f, 5)]
    [InlineData(1000, 1f, 10)]
    public void A_bounded_wait_ends_on_its_condition_or_its_time_out_and_completes_alike(int trueAfterFrames, float timeout, int expectedFrames)
    {
        using var host = new SdkHost();
        var completedAt = -1L;
        // The wait ends when the condition turns true, despite the method's name.
        Runner().Run(RoutineUtility.WaitWhile(timeout, () => Time.FrameCount >= trueAfterFrames, () => completedAt = Time.FrameCount));
        host.Step(20);
        Assert.Equal(expectedFrames, completedAt);
    }

    [Fact]
    public void A_delayed_call_waits_real_time_and_a_skipped_wait_ends_at_its_next_check()
    {
        using var host = new SdkHost();
        var calledAt = -1L;
        Runner().Run(0.5f, () => calledAt = Time.FrameCount);
        var waiter = new WaitForSecondsRealtime(100f);
        var skippedAt = -1L;
        IEnumerator Waiting()
        {
            yield return waiter;
            skippedAt = Time.FrameCount;
        }
        Runner().Run(Waiting());

        host.Step(3);
        // Called after frame 3, so the waiter's next check, in frame 4, lets the routine go on.
        RoutineUtility.Skip(waiter);
        host.Step(4);

        Assert.Equal(5, calledAt);
        Assert.Equal(4, skippedAt);
    }

    [Fact]
    public async Task A_task_past_its_time_out_fails_with_the_time_out_text_and_one_in_time_gives_its_result()
    {
        using var host = new SdkHost();
        var never = new TaskCompletionSource<int>();
        var late = never.Task.TaskWithTimeoutAndException(TimeSpan.FromSeconds(1));
        var soon = new TaskCompletionSource<int>();
        var inTime = soon.Task.TaskWithTimeoutAndException(TimeSpan.FromSeconds(1));

        host.Step(5);
        soon.SetResult(42);
        // Twelve frames make 1.2 seconds, past the limit of 1; the other task got its result at
        // 0.5.
        host.Step(7);

        // A failed task wraps its error in an AggregateException, hence InnerException.
        var error = Assert.IsType<TimeoutException>(late.Exception?.InnerException);
        Assert.Equal("The operation has timed out.", error.Message);
        Assert.True(inTime.IsCompletedSuccessfully);
        Assert.Equal(42, await inTime);
    }
}
