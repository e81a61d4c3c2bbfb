namespace Kelvane.Modules.Utilities.Task;

/// <summary>A task that reports its own end: success through <see cref="Complete"/>, failure through <see cref="Error"/>.</summary>
public interface ITask<T> where T : ITask<T>
{
    Action<T>? Complete { get; set; }

    Action<T>? Error { get; set; }

    void Start();

    void Stop();
}

public enum TaskQueueMode
{
    /// <summary>Failed tasks are dropped; the queue reports <see cref="TaskQueue{TTask}.Complete"/> with no task once it runs dry.</summary>
    RunAll = 0,
    /// <summary>The first completed task stops the queue and is reported through <see cref="TaskQueue{TTask}.Complete"/>.</summary>
    StopOnComplete = 1,
    /// <summary>The first failed task stops the queue and is reported through <see cref="TaskQueue{TTask}.Error"/>.</summary>
    StopOnError = 2,
}

/// <summary>
/// Runs tasks in queue order, at most a given number at a time. A task sits in the running list before its Start,
/// so one that reports from within Start is handled like any other. Stopping detaches the queue from its running
/// tasks first, so their later reports do not reach it.
/// </summary>
public class TaskQueue<TTask> where TTask : class, ITask<TTask>
{
    public Action<TTask?>? Complete;
    public Action<TTask?>? Error;

    private readonly List<TTask> _queuedTasks = new();
    private readonly List<TTask> _runningTasks = new();
    private readonly List<int> _runningTasksTimeStart = new();
    private bool _running;
    private readonly int _maxThreads;
    private readonly TaskQueueMode _mode;

    private readonly Action<TTask> _onComplete;
    private readonly Action<TTask> _onError;

    public TaskQueue() : this(1, TaskQueueMode.RunAll) { }

    /// <summary>A stopped queue running at most <paramref name="maxThreads"/> tasks at a time (below 2: one).</summary>
    public TaskQueue(int maxThreads, TaskQueueMode mode)
    {
        _maxThreads = maxThreads < 2 ? 1 : maxThreads;
        _mode = mode;
        _onComplete = OnTaskComplete;
        _onError = OnTaskError;
    }

    public int TaskCount => _runningTasks.Count + _queuedTasks.Count;
    public int RunningTasks => _runningTasks.Count;
    public int QueuedTasks => _queuedTasks.Count;
    public bool IsRunning => _running;

    public void Start()
    {
        if (_running) return;
        _running = true;
        CheckQueue();
    }

    /// <summary>Nothing new starts; the running tasks go on, and the mode's stop rules still apply to them.</summary>
    public void Stop() => _running = false;

    /// <summary>Stops every running task without a report and stops the queue; queued tasks stay queued.</summary>
    public void StopImmediately()
    {
        StopRunningTasks();
        _running = false;
    }

    /// <summary>Empties the queue and stops every running task; whether the queue runs does not change.</summary>
    public void Clear()
    {
        _queuedTasks.Clear();
        StopRunningTasks();
    }

    public virtual TTask Add(TTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _queuedTasks.Add(task);
        CheckQueue();
        return task;
    }

    /// <summary>Queues <paramref name="task"/> first; running tasks are not interrupted.</summary>
    public virtual TTask AddFront(TTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _queuedTasks.Insert(0, task);
        CheckQueue();
        return task;
    }

    /// <summary>Takes a queued task out of the queue, or stops a running one and lets the next start.</summary>
    public void Remove(TTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (_queuedTasks.Remove(task)) return;
        if (!TakeFromRunning(task)) return;
        task.Stop();
        CheckQueue();
    }

    public TTask[] GetRunningTasks() => _runningTasks.ToArray();

    /// <summary>The running tasks, then the queued ones.</summary>
    public TTask[] GetAllTasks() => [.. _runningTasks, .. _queuedTasks];

    /// <summary>The start times (milliseconds, never negative) of the running tasks, in their order; a live view.</summary>
    public IReadOnlyList<int> GetRunningTasksTimeStart() => _runningTasksTimeStart;

    protected virtual void OnTaskComplete(TTask task)
    {
        if (!TakeFromRunning(task)) return;
        if (_mode == TaskQueueMode.StopOnComplete)
        {
            StopImmediately();
            Complete?.Invoke(task);
            return;
        }
        CheckQueue();
    }

    private void OnTaskError(TTask task)
    {
        if (!TakeFromRunning(task)) return;
        if (_mode == TaskQueueMode.StopOnError)
        {
            StopImmediately();
            Error?.Invoke(task);
            return;
        }
        CheckQueue();
    }

    private void CheckQueue()
    {
        while (_running)
        {
            if (_queuedTasks.Count > 0 && _runningTasks.Count < _maxThreads)
            {
                StartNext();
                continue;
            }
            if (_runningTasks.Count == 0)
            {
                _running = false;
                Complete?.Invoke(null);
            }
            return;
        }
    }

    private void StartNext()
    {
        var task = _queuedTasks[0];
        _queuedTasks.RemoveAt(0);
        task.Complete += _onComplete;
        task.Error += _onError;
        _runningTasks.Add(task);
        _runningTasksTimeStart.Add(Environment.TickCount & int.MaxValue);
        task.Start();
    }

    private bool TakeFromRunning(TTask task)
    {
        var at = _runningTasks.IndexOf(task);
        if (at < 0) return false;
        Detach(task);
        _runningTasks.RemoveAt(at);
        _runningTasksTimeStart.RemoveAt(at);
        return true;
    }

    private void StopRunningTasks()
    {
        var running = _runningTasks.ToArray();
        _runningTasks.Clear();
        _runningTasksTimeStart.Clear();
        foreach (var task in running)
        {
            Detach(task);
            task.Stop();
        }
    }

    private void Detach(TTask task)
    {
        task.Complete -= _onComplete;
        task.Error -= _onError;
    }
}
