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
            _runtime.Activity.Calling(item.State as Delegate ?? (object)item.Callback);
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

    /// <summary>
    /// Allocates nothing, so work started every sweep or every frame may be forgotten: the task's end is watched by
    /// a pooled watcher, and observing it hands a pooled source back to its pool.
    /// </summary>
    public static void Forget(this ValueTask task, string? what = null)
    {
        if (task.IsCompleted) Observe(task, what, GameRuntime.CurrentOrNull);
        else ValueTaskWatch.Watch(task, what, GameRuntime.CurrentOrNull);
    }

    public static void Forget<T>(this ValueTask<T> task, string? what = null)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget(what);
    }

    private static void Report(Task t, string? what, GameRuntime? runtime = null)
    {
        if (!t.IsFaulted || t.Exception == null) return;
        Report(t.Exception.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception, what, runtime);
    }

    private static void Report(Exception ex, string? what, GameRuntime? runtime)
    {
        if (ex is OperationCanceledException) return;
        (runtime ?? GameRuntime.CurrentOrNull)?.ReportException(ex, what ?? "fire-and-forget task");
        if (runtime == null && GameRuntime.CurrentOrNull == null) Console.Error.WriteLine(ex);
    }

    private static void Observe(ValueTask task, string? what, GameRuntime? runtime)
    {
        try { task.GetAwaiter().GetResult(); }
        catch (Exception ex) { Report(ex, what, runtime); }
    }

    /// <summary>Waits for one forgotten value task, then goes back to the pool.</summary>
    private sealed class ValueTaskWatch
    {
        private static readonly Stack<ValueTaskWatch> s_pool = new();
        private static readonly Lock s_poolLock = new();

        private readonly Action _ended;
        private ValueTask _task;
        private string? _what;
        private GameRuntime? _runtime;

        private ValueTaskWatch() => _ended = Ended;

        public static void Watch(ValueTask task, string? what, GameRuntime? runtime)
        {
            ValueTaskWatch? watch;
            lock (s_poolLock)
            {
                if (!s_pool.TryPop(out watch)) watch = new ValueTaskWatch();
            }
            watch._task = task;
            watch._what = what;
            watch._runtime = runtime;
            // Not on the captured context: the end is seen inline where the task completes, with nothing posted.
            task.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(watch._ended);
        }

        private void Ended()
        {
            var (task, what, runtime) = (_task, _what, _runtime);
            (_task, _what, _runtime) = (default, null, null);
            Observe(task, what, runtime);
            lock (s_poolLock) s_pool.Push(this);
        }
    }
}
