namespace Sawmill.Services.Watchdog;

/// <summary>What the watchdog thread should do after one look at the clock.</summary>
public enum StallStep
{
    None,
    /// <summary>Send the next ping to the main thread.</summary>
    Ping,
    /// <summary>The ping is past the health-check time-out: the main thread is slow.</summary>
    Slow,
    /// <summary>The ping is past the check time-out: a possible not-responding state, once per stall.</summary>
    Possible,
}

/// <summary>
/// The watchdog's timing, with no thread and no clock of its own: the thread tells it the time and the answers, it
/// says when to ping and what a stall has become. One ping is out at a time; a stall is reported once however long
/// it lasts, and its answer turns into a false alarm with the stall's length.
/// </summary>
public sealed class AnrStallTracker
{
    private readonly int _checkInterval;
    private readonly int _checkTimeout;
    private readonly int _healthCheckTimeout;
    private long _nextPingAt;
    private long _pingSentAt;
    private bool _waiting;
    private bool _slowNoted;
    private bool _reported;

    public AnrStallTracker(int checkInterval, int checkTimeout, int healthCheckTimeout, long now)
    {
        _checkInterval = Math.Max(1, checkInterval);
        _checkTimeout = Math.Max(1, checkTimeout);
        _healthCheckTimeout = Math.Max(1, healthCheckTimeout);
        _nextPingAt = now;
    }

    public bool IsWaiting => _waiting;

    /// <summary>How long the ping has been out; 0 when none is.</summary>
    public long WaitedAt(long now) => _waiting ? now - _pingSentAt : 0;

    /// <summary>One look at the clock; call <see cref="PingSent"/> after acting on <see cref="StallStep.Ping"/>.</summary>
    public StallStep Tick(long now)
    {
        if (!_waiting) return now >= _nextPingAt ? StallStep.Ping : StallStep.None;
        var waited = now - _pingSentAt;
        if (!_reported && waited >= _checkTimeout)
        {
            _reported = true;
            return StallStep.Possible;
        }
        if (!_slowNoted && !_reported && waited >= _healthCheckTimeout)
        {
            _slowNoted = true;
            return StallStep.Slow;
        }
        return StallStep.None;
    }

    /// <summary>Moves the next ping to now, unless one is out already.</summary>
    public void CheckNow(long now)
    {
        if (!_waiting) _nextPingAt = Math.Min(_nextPingAt, now);
    }

    public void PingSent(long now)
    {
        _waiting = true;
        _pingSentAt = now;
        _slowNoted = false;
        _reported = false;
    }

    /// <summary>The main thread answered at <paramref name="answeredAt"/>; returns the stall's length when it had been reported, else null.</summary>
    public long? Answered(long answeredAt)
    {
        if (!_waiting) return null;
        _waiting = false;
        _nextPingAt = answeredAt + _checkInterval;
        return _reported ? Math.Max(0, answeredAt - _pingSentAt) : null;
    }

    /// <summary>Milliseconds until something may change, so the thread can sleep that long.</summary>
    public long SleepFor(long now)
    {
        if (!_waiting) return Math.Max(0, _nextPingAt - now);
        var waited = now - _pingSentAt;
        if (!_slowNoted && !_reported && waited < _healthCheckTimeout) return _healthCheckTimeout - waited;
        if (!_reported && waited < _checkTimeout) return _checkTimeout - waited;
        return _checkInterval;
    }
}
