using R3;
using Sawmill.Engine;

namespace Sawmill.Game.Foundation;

internal static class FrameworkTasks
{
    /// <summary>
    /// Lets a task run without being awaited. Any failure, a cancellation included, is reported to the engine as an
    /// unhandled error rather than lost.
    /// </summary>
    public static void RunUnawaited(Task task, GameRuntime runtime, string what)
    {
        if (task.IsCompletedSuccessfully) return;
        _ = Observe(task, runtime, what);
    }

    /// <summary>
    /// The first value of <paramref name="source"/> that passes <paramref name="predicate"/>. A value delivered while
    /// subscribing completes the task synchronously; later ones complete it inside the notification.
    /// </summary>
    public static async Task<T> FirstAsync<T>(Observable<T> source, Func<T, bool> predicate, CancellationToken token = default)
    {
        token.ThrowIfCancellationRequested();
        var completion = new TaskCompletionSource<T>();
        using var registration = token.Register(static state => ((TaskCompletionSource<T>)state!).TrySetCanceled(), completion);
        using var subscription = source.Subscribe(value =>
        {
            if (predicate(value)) completion.TrySetResult(value);
        });
        return await completion.Task;
    }

    /// <summary>Completes at the first true value of the flag, at once when it already is true.</summary>
    public static Task WhenTrue(ReadOnlyReactiveProperty<bool> flag) =>
        flag.CurrentValue ? Task.CompletedTask : FirstAsync(flag, static value => value);

    private static async Task Observe(Task task, GameRuntime runtime, string what)
    {
        try
        {
            await task;
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, what);
        }
    }
}
