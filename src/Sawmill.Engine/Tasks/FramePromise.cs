/*
 * Lets one object serve many awaits in turn. Rent takes it from the pool or creates it, Task hands
 * out a ValueTask stamped with the current version, one of the Set methods completes it, and the
 * awaiter's GetResult resets it and returns it to the pool. A promise whose result is never
 * fetched does not go back.
 */
using System.Threading.Tasks.Sources;

namespace Sawmill.Engine;

/// <summary>
/// A pooled completion source behind the frame-loop awaits. Continuations run inline on the main thread,
/// inside the loop phase that completes the promise, so an await resumes in that phase without a queue hop.
/// </summary>
internal sealed class FramePromise : IValueTaskSource
{
    private static readonly Stack<FramePromise> s_pool = new();
    private static readonly Lock s_poolLock = new();

    private Action<object?>? _continuation;
    private object? _state;
    private Exception? _error;
    private bool _completed;
    private short _version;

    public static FramePromise Rent()
    {
        lock (s_poolLock)
        {
            if (s_pool.TryPop(out var p)) return p;
        }
        return new FramePromise();
    }

    public ValueTask Task => new(this, _version);

    public short Version => _version;

    public void SetResult() => Complete(null);

    public void SetCanceled(CancellationToken token) => Complete(new OperationCanceledException(token));

    public void SetException(Exception error) => Complete(error);

    private void Complete(Exception? error)
    {
        // The first completion wins; another one before the reset is ignored.
        if (_completed) return;
        _error = error;
        _completed = true;
        var c = _continuation;
        if (c == null) return;
        // Cleared before the call, because the continuation may run GetResult, which pools this
        // object. It could be rented and awaited again before the call returns, so no field may be
        // touched afterwards.
        _continuation = null;
        c(_state);
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        // A stale token reads as finished, which sends the awaiter on to GetResult, where it
        // throws.
        if (token != _version) return ValueTaskSourceStatus.Succeeded;
        if (!_completed) return ValueTaskSourceStatus.Pending;
        return _error switch
        {
            null => ValueTaskSourceStatus.Succeeded,
            OperationCanceledException => ValueTaskSourceStatus.Canceled,
            _ => ValueTaskSourceStatus.Faulted,
        };
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if (token != _version) throw new InvalidOperationException("A frame await was awaited twice.");
        if (_completed)
        {
            continuation(state);
            return;
        }
        _continuation = continuation;
        _state = state;
    }

    public void GetResult(short token)
    {
        if (token != _version) throw new InvalidOperationException("A frame await was awaited twice.");
        var error = _error;
        // The error is copied first because Reset clears it and lets others rent the object.
        Reset();
        if (error != null) throw error;
    }

    private void Reset()
    {
        // The new version makes ValueTasks from the previous use stale. The push comes last, once
        // the fields are cleared.
        _version++;
        _completed = false;
        _error = null;
        _continuation = null;
        _state = null;
        lock (s_poolLock) s_pool.Push(this);
    }
}
