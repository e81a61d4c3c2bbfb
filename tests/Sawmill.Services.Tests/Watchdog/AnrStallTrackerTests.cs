using Sawmill.Services.Watchdog;

namespace Sawmill.Services.Tests.Watchdog;

/// <summary>The watchdog's timing on a fake clock: a check every 100 ms, slow after 50 ms, not responding after 200 ms.</summary>
public sealed class AnrStallTrackerTests
{
    [Theory]
    // in time: nothing but the pings, the next one an interval after the answer
    [InlineData(20, "ping@0 ping@120")]
    // late but under the check time-out: noted as slow, no report
    [InlineData(60, "ping@0 slow@50 ping@160")]
    // past the check time-out: one possible report, and the answer is a false alarm with the stall's length
    [InlineData(250, "ping@0 slow@50 possible@200 false:250@250 ping@350")]
    // a long stall is still one report
    [InlineData(2000, "ping@0 slow@50 possible@200 false:2000@2000 ping@2100")]
    public void A_ping_answered_after_a_delay_gives_these_steps(int answerAfter, string expected)
    {
        var tracker = new AnrStallTracker(checkInterval: 100, checkTimeout: 200, healthCheckTimeout: 50, now: 0);
        var steps = new List<string>();
        long? answerAt = null;
        for (long now = 0; now <= answerAfter + 100; now += 10)
        {
            if (answerAt == now && tracker.Answered(now) is { } stall) steps.Add($"false:{stall}@{now}");
            switch (tracker.Tick(now))
            {
                case StallStep.Ping:
                    steps.Add($"ping@{now}");
                    tracker.PingSent(now);
                    answerAt ??= now + answerAfter;
                    break;
                case StallStep.Slow:
                    steps.Add($"slow@{now}");
                    break;
                case StallStep.Possible:
                    steps.Add($"possible@{now}");
                    break;
            }
        }
        Assert.Equal(expected, string.Join(' ', steps));
    }

    [Fact]
    public void A_check_asked_for_now_pings_at_once_unless_a_ping_is_out()
    {
        var tracker = new AnrStallTracker(checkInterval: 100, checkTimeout: 200, healthCheckTimeout: 50, now: 0);
        tracker.PingSent(0);
        tracker.Answered(10);
        tracker.CheckNow(40);
        Assert.Equal(StallStep.Ping, tracker.Tick(40));
        tracker.PingSent(40);
        tracker.CheckNow(45);
        Assert.Equal(StallStep.None, tracker.Tick(45));
    }
}
