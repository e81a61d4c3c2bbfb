using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

public static class TaskExtensions
{
    /// <summary>
    /// <paramref name="task"/>'s result, or a <see cref="TimeoutException"/> once <paramref name="timeout"/> of real
    /// time has passed on the frame loop (or <paramref name="cancellationToken"/> fired). The task itself runs on.
    /// </summary>
    public static async Task<T> TaskWithTimeoutAndException<T>(this Task<T> task, TimeSpan timeout,
        CancellationToken cancellationToken = default)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var delay = Frames.Delay(timeout, DelayType.Realtime, timer.Token).AsTask();
        var first = await Task.WhenAny(task, delay).ConfigureAwait(true);
        if (first == task)
        {
            timer.Cancel();
            return await task.ConfigureAwait(true);
        }
        throw new TimeoutException("The operation has timed out.");
    }
}
