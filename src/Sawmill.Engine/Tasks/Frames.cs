namespace Sawmill.Engine;

/// <summary>
/// Awaitable steps of the frame loop for game code. Each returns a <see cref="ValueTask"/> backed by a pooled
/// source, so awaiting them every frame allocates nothing. A cancelled token ends the wait with
/// <see cref="OperationCanceledException"/> at the next pass of its phase (at once when already cancelled).
/// </summary>
public static class Frames
{
    private static FrameScheduler S => GameRuntime.Current.Scheduler;

    /// <summary>Resumes in the update phase of the next frame.</summary>
    public static ValueTask NextFrame(CancellationToken token = default) => S.NextFrame(token);

    /// <summary>Resumes at the next update phase: later in this frame when it has not run yet, else the next frame.</summary>
    public static ValueTask Yield(CancellationToken token = default) => S.Yield(token);

    public static ValueTask DelayFrames(int frames, CancellationToken token = default) => S.DelayFrames(frames, token);

    public static ValueTask Delay(float seconds, DelayType type = DelayType.Scaled, CancellationToken token = default) =>
        S.Delay(seconds, type, token);

    public static ValueTask Delay(TimeSpan delay, DelayType type = DelayType.Scaled, CancellationToken token = default) =>
        S.Delay(delay.TotalSeconds, type, token);

    /// <summary>Tests the condition in every update phase from the next frame on, never inside this call.</summary>
    public static ValueTask WaitUntil(Func<bool> condition, CancellationToken token = default) => S.WaitUntil(condition, token);

    public static ValueTask WaitWhile(Func<bool> condition, CancellationToken token = default) => S.WaitWhile(condition, token);

    /// <summary>Resumes in the end-of-frame phase, after LateUpdate.</summary>
    public static ValueTask EndOfFrame(CancellationToken token = default) => S.EndOfFrame(token);
}
