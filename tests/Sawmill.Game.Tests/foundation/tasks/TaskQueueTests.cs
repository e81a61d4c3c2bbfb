/*
 * Drives TaskQueue with fake tasks and checks which tasks it starts and stops, in what order, and
 * how it reports the end. A script of short commands is split and played step by step against one
 * queue. The tasks and the queue's two callbacks write to the same list, so the joined text also
 * fixes the order between them. A second test looks at the task lists and counts in the middle of
 * a run, and at null arguments.
 */
using Kelvane.Modules.Utilities.Task;

namespace Sawmill.Game.Tests.Foundation.Tasks;

public sealed class TaskQueueTests
{
    // Scripts: "add a", "front a", "start", "stop", "now" (StopImmediately), "clear", "remove a",
    // "done a" (a reports completion), "fail a" (a reports failure). The trace lists what the tasks and the queue did.
    [Theory]
    [InlineData(1, TaskQueueMode.RunAll, "add a; add b; start; done a; done b", "start a; start b; queue done -")]
    [InlineData(0, TaskQueueMode.RunAll, "add a; add b; start", "start a")]
    [InlineData(2, TaskQueueMode.RunAll, "add a; add b; add c; start; fail b", "start a; start b; start c")]
    [InlineData(2, TaskQueueMode.RunAll, "add a; add b; start; fail a; done b", "start a; start b; queue done -")]
    [InlineData(2, TaskQueueMode.StopOnComplete, "add a; add b; add c; start; done b", "start a; start b; stop a; queue done b")]
    [InlineData(1, TaskQueueMode.StopOnComplete, "add a; add b; start; fail a; fail b", "start a; start b; queue done -")]
    [InlineData(2, TaskQueueMode.StopOnError, "add a; add b; add c; start; fail a", "start a; start b; stop b; queue error a")]
    [InlineData(1, TaskQueueMode.RunAll, "start", "queue done -")]
    [InlineData(1, TaskQueueMode.RunAll, "add a; add b; front c; start", "start c")]
    [InlineData(1, TaskQueueMode.RunAll, "add a; start; stop; add b; done a; start", "start a; start b")]
    [InlineData(2, TaskQueueMode.RunAll, "add a; add b; start; clear; done a", "start a; start b; stop a; stop b")]
    [InlineData(1, TaskQueueMode.RunAll, "add a; add b; start; now; done a; start", "start a; stop a; start b")]
    [InlineData(1, TaskQueueMode.RunAll, "add a; add b; start; remove a", "start a; stop a; start b")]
    [InlineData(1, TaskQueueMode.RunAll, "add a; add b; remove b; start; done a", "start a; queue done -")]
    [InlineData(1, TaskQueueMode.RunAll, "add instant; add b; start", "start instant; start b")]
    public void TaskQueue_runs_its_tasks_under_its_mode(int maxThreads, TaskQueueMode mode, string script, string expected)
    {
        var trace = new List<string>();
        // A limit of 0 still starts one task, as the second row shows. With limit 2 and RunAll, a
        // and b start, "fail b" frees a place for c, and no "queue done" follows because a and c
        // are still running.
        var queue = new TaskQueue<FakeTask>(maxThreads, mode);
        // The queue passes null when it ran out of work, which prints as "-"; StopOnComplete
        // passes the task that finished first.
        queue.Complete = task => trace.Add("queue done " + (task?.Name ?? "-"));
        queue.Error = task => trace.Add("queue error " + (task?.Name ?? "-"));
        var tasks = new Dictionary<string, FakeTask>();
        // Creates a task on first mention and returns the same object afterwards, so "done a"
        // reaches the callbacks held by the very task that was added.
        FakeTask Task(string name) => tasks.TryGetValue(name, out var t) ? t : tasks[name] = new FakeTask(name, trace);

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "add": queue.Add(Task(words[1])); break;
                case "front": queue.AddFront(Task(words[1])); break;
                case "start": queue.Start(); break;
                // Stop leaves a running task alone and only holds back the next one: b waits for
                // the second "start" even though a has finished.
                case "stop": queue.Stop(); break;
                // Unlike Stop, this stops the running task as well; a late "done a" then changes
                // nothing, and the next "start" goes on with b.
                case "now": queue.StopImmediately(); break;
                case "clear": queue.Clear(); break;
                case "remove": queue.Remove(Task(words[1])); break;
                case "done": Task(words[1]).Complete?.Invoke(Task(words[1])); break;
                case "fail": Task(words[1]).Error?.Invoke(Task(words[1])); break;
            }
        }

        Assert.Equal(expected, string.Join("; ", trace));
        // Holds after every script, whatever state it ends in: there is one start time for each
        // running task.
        Assert.Equal(queue.RunningTasks, queue.GetRunningTasksTimeStart().Count);
        Assert.All(queue.GetRunningTasksTimeStart(), start => Assert.True(start >= 0));
    }

    [Fact]
    public void TaskQueue_lists_running_then_queued_tasks_and_refuses_none()
    {
        var queue = new TaskQueue<FakeTask>(2, TaskQueueMode.RunAll);
        var trace = new List<string>();
        var a = new FakeTask("a", trace);
        var b = new FakeTask("b", trace);
        var c = new FakeTask("c", trace);
        queue.Add(a);
        queue.Add(b);
        queue.Add(c);
        queue.Start();

        // Running tasks come before queued ones; with two places, c is the one left waiting.
        Assert.Equal([a, b, c], queue.GetAllTasks());
        Assert.Equal([a, b], queue.GetRunningTasks());
        Assert.Equal((3, 2, 1, true), (queue.TaskCount, queue.RunningTasks, queue.QueuedTasks, queue.IsRunning));
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => queue.Add(null!)).ParamName);
        Assert.Throws<ArgumentNullException>(() => queue.Remove(null!));
    }

    /// <summary>A task that writes down its start and stop; "instant" completes inside its own start.</summary>
    private sealed class FakeTask(string name, List<string> trace) : ITask<FakeTask>
    {
        public string Name { get; } = name;
        public Action<FakeTask>? Complete { get; set; }
        public Action<FakeTask>? Error { get; set; }

        public void Start()
        {
            trace.Add("start " + Name);
            // Reports completion before Start has returned, so the queue must cope with being
            // called back while it is still starting this task.
            if (Name == "instant") Complete?.Invoke(this);
        }

        public void Stop() => trace.Add("stop " + Name);
    }
}
