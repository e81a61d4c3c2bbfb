using System.Collections.Concurrent;

namespace Sawmill.Engine;

/// <summary>
/// Queue of work for the main thread. Other threads (mesh slicing) post here; the loop drains it at the start of
/// every frame and between phases. It is also the synchronisation context of the main thread, so task
/// continuations that were posted come back to the loop.
/// </summary>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly GameRuntime _runtime;

    internal MainThreadDispatcher(GameRuntime runtime, int mainThreadId)
    {
        _runtime = runtime;
        MainThreadId = mainThreadId;
    }

    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public void Post(Action action) => _queue.Enqueue((static s => ((Action)s!)(), action));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued now; work queued by that work waits for the next drain.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { _runtime.ReportException(ex, "main-thread work"); }
        }
    }
}

/// <summary>Fire-and-forget helpers: failures are logged with their stack, never lost.</summary>
public static class TaskExtensions
{
    public static void Forget(this Task task, string? what = null)
    {
        if (task.IsCompleted)
        {
            Report(task, what);
            return;
        }
        var runtime = GameRuntime.CurrentOrNull;
        task.ContinueWith(static (t, s) =>
        {
            var (rt, w) = ((GameRuntime?, string?))s!;
            Report(t, w, rt);
        }, (runtime, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task, string? what = null)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget(what);
    }

    public static void Forget<T>(this ValueTask<T> task, string? what = null)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget(what);
    }

    private static void Report(Task t, string? what, GameRuntime? runtime = null)
    {
        if (!t.IsFaulted || t.Exception == null) return;
        var ex = t.Exception.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
        if (ex is OperationCanceledException) return;
        (runtime ?? GameRuntime.CurrentOrNull)?.ReportException(ex, what ?? "fire-and-forget task");
        if (runtime == null && GameRuntime.CurrentOrNull == null) Console.Error.WriteLine(ex);
    }
}
