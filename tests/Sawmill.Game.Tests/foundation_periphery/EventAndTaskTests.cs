/*
 * Exercises the event broadcaster, its argument object and the task queue with xUnit tests. Tests
 * that touch Broadcaster or EventParams open a PeripheryHost first, because the errors those
 * classes report are read back from the host's log. The queue tests need no host: FakeTask and the
 * queue's own callbacks write into one shared trace list, so a single comparison shows what ran
 * and in which order. The larger theories encode their steps as short text scripts that a switch
 * turns into calls.
 */
using Kelvane.Modules.Utilities;
using Kelvane.Modules.Utilities.Task;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Game.Tests.FoundationPeriphery;

public sealed class EventAndTaskTests
{
    /// <summary>
    /// The printed-listeners test spells out "code 2" in its expected text, so changing Heal's
    /// value breaks that test.
    /// </summary>
    private const int Hit = 1;
    private const int Heal = 2;

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_one_removal_leaves_one()
    {
        using var host = new PeripheryHost();
        var broadcaster = new Broadcaster();
        var calls = 0;
        void Listener(EventParams _) => calls++;

        broadcaster.AddListener(Hit, Listener);
        broadcaster.SetListener(true, Hit, Listener);
        // The listener is registered twice here, so this call adds 2. After one removal the next
        // call adds 1, and after SetListener(false) the last adds 0, which makes the 3 asserted
        // below.
        broadcaster.Invoke(Hit);
        broadcaster.RemoveListener(Hit, Listener);
        broadcaster.Invoke(Hit);
        broadcaster.SetListener(false, Hit, Listener);
        broadcaster.Invoke(Hit);

        Assert.Equal(3, calls);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Listeners_run_in_order_and_changes_made_while_invoking_count_from_the_next_invocation()
    {
        using var host = new PeripheryHost();
        var broadcaster = new Broadcaster();
        var trace = new List<string>();
        void Late(EventParams _) => trace.Add("late");
        void Second(EventParams _) => trace.Add("second");
        // This listener changes the list on both invocations. In the first, Second still runs and
        // Late does not, because the changes wait for the next call. In the second, Late runs
        // once: the copy added during that call is again too late, and removing the absent Second
        // does no harm.
        broadcaster.AddListener(Hit, _ =>
        {
            trace.Add("first");
            broadcaster.AddListener(Hit, Late);
            broadcaster.RemoveListener(Hit, Second);
        });
        broadcaster.AddListener(Hit, Second);

        broadcaster.Invoke(Hit, new EventParams(5));
        broadcaster.Invoke(Hit, new EventParams(5));

        Assert.Equal(["first", "second", "first", "late"], trace);
    }

    [Theory]
    [InlineData("none", false, "")]
    [InlineData("none", true, "Target game object {0} doesn't registered")]
    [InlineData("other code", true, "Unable to find any event with code {0} that is registered for game object {1}")]
    [InlineData("other code", false, "")]
    [InlineData("removed last", true, "Target game object {0} doesn't registered")]
    [InlineData("removed one of two", true, "Unable to find any event with code {0} that is registered for game object {1}")]
    public void Object_channels_report_a_missing_receiver_only_when_one_is_required(string setup, bool requireReceiver, string error)
    {
        using var host = new PeripheryHost();
        var broadcaster = new Broadcaster();
        var saw = new SceneObject("saw");
        void Listener(EventParams _) { }
        // The setup "none" matches no case on purpose, which leaves the object without any
        // registration.
        switch (setup)
        {
            case "other code":
                broadcaster.AddListener(saw, Heal, Listener);
                break;
            case "removed last":
                broadcaster.AddListener(saw, Hit, Listener);
                // Removing an object's last listener drops the object itself, so the error is the
                // same as for one that was never registered.
                broadcaster.RemoveListener(saw, Hit, Listener);
                break;
            case "removed one of two":
                broadcaster.AddListener(saw, Hit, Listener);
                broadcaster.AddListener(saw, Heal, Listener);
                // The Heal listener keeps the object registered, so the error names the missing
                // code and not the object alone.
                broadcaster.RemoveListener(saw, Hit, Listener);
                break;
        }

        broadcaster.Invoke(saw, Hit, requireReceiver);

        // The template tells which arguments it takes. One with {1} gets the code and then the
        // name, as in "code 1 ... game object saw"; one without it gets only the name. An empty
        // template stands for no logged error.
        var expected = error.Length == 0 ? []
            : new[] { error.Contains("{1}") ? string.Format(error, Hit, "saw") : string.Format(error, "saw") };
        Assert.Equal(expected, host.Messages(LogLevel.Error));
    }

    [Fact]
    public void Object_channels_are_apart_and_missing_targets_are_reported()
    {
        using var host = new PeripheryHost();
        var broadcaster = new Broadcaster();
        var saw = new SceneObject("saw");
        var truck = new SceneObject("truck");
        var heard = new List<string>();
        broadcaster.AddListener(saw, Hit, _ => heard.Add("saw"));
        broadcaster.AddListener(truck, Hit, _ => heard.Add("truck"));
        broadcaster.AddListener(Hit, _ => heard.Add("global"));

        // Invoking through a component reaches the listeners of the scene object it belongs to,
        // and neither the truck's nor the global ones hear it.
        broadcaster.Invoke(saw.Transform, Hit, true);
        broadcaster.Invoke(Hit);
        // A global code without listeners is not an error. The four errors counted below come from
        // the four calls with a null target that follow.
        broadcaster.Invoke(Heal);
        broadcaster.AddListener(null, Hit, _ => heard.Add("nobody"));
        broadcaster.RemoveListener(null, Hit, _ => { });
        // The casts choose the overload, since a bare null would fit both the scene object and the
        // component version.
        broadcaster.Invoke((SceneObject?)null, Hit);
        broadcaster.Invoke((Component?)null, Hit);

        Assert.Equal(["saw", "global"], heard);
        Assert.Equal(4, host.Log.Errors.Count);
        Assert.True(host.Log.Contains(Broadcaster.NullComponentError, LogLevel.Error));

        broadcaster.ClearAndRemoveAllListeners();
        // The truck had a listener until the clear, so a "not registered" error here proves that
        // clearing empties the object channels too. Contains is used because the earlier errors
        // are still in the log.
        broadcaster.Invoke(truck, Hit, true);
        Assert.True(host.Log.Contains(string.Format(Broadcaster.NotRegisteredError, "truck"), LogLevel.Error));
    }

    [Fact]
    public void Listeners_of_a_code_are_printed_by_type_and_method()
    {
        using var host = new PeripheryHost();
        var broadcaster = new Broadcaster();
        // A named method is needed here, because the printed text is built from the declaring type
        // and the method name.
        broadcaster.AddListener(Hit, OnHit);

        broadcaster.PrintListenersFor(Hit);
        broadcaster.PrintListenersFor(Heal);

        // The listing is logged at error level even when listeners exist, so both lines are read
        // from the errors.
        Assert.Equal([typeof(EventAndTaskTests).FullName + "." + nameof(OnHit), "No listeners for event with code 2"], host.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_broadcaster_instance_is_one_per_runtime()
    {
        Broadcaster first;
        using (new PeripheryHost())
        {
            first = Broadcaster.Instance;
            Assert.Same(first, Broadcaster.Instance);
        }
        // The first host is disposed by now, so this one starts a new runtime and must come with a
        // new instance. Inside one host, two reads give the same object.
        using var other = new PeripheryHost();
        Assert.NotSame(first, Broadcaster.Instance);
    }

    /// <summary>
    /// Reading past the end gives the type's default and logs an error, whereas a value of the
    /// wrong type gives the default silently. A mismatched read still moves the cursor: in the
    /// third case Next&lt;string&gt; meets 3 and gives null, then Next&lt;int&gt; meets "saw" and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("next int; next string; next int", "3|saw|0", 1)]
    [InlineData("first string; at int 1; at string 1", "saw|0|saw", 0)]
    [InlineData("next string; next int", "|0", 0)]
    [InlineData("at int 5", "0", 1)]
    public void EventParams_reads_by_cursor_type_and_position(string reads, string values, int errors)
    {
        using var host = new PeripheryHost();
        var args = new EventParams(3, "saw");
        var seen = new List<string>();
        foreach (var read in reads.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = read.Split(' ');
            object? value = (words[0], words[1]) switch
            {
                ("next", "int") => args.Next<int>(),
                ("next", _) => args.Next<string>(),
                ("first", _) => args.FirstOf<string>(),
                ("at", "int") => args.ElementAt<int>(int.Parse(words[2])),
                _ => args.ElementAt<string>(int.Parse(words[2])),
            };
            // Null is written as an empty string, which is why the third case expects "|0".
            seen.Add(value?.ToString() ?? "");
        }

        Assert.Equal(values, string.Join("|", seen));
        Assert.Equal(errors, host.Log.Errors.Count);
        // Single also fails if more than one error was logged.
        if (errors > 0) Assert.Contains("Index is", host.Messages(LogLevel.Error).Single());
    }

    [Fact]
    public void Each_listener_reads_its_own_copy_of_the_arguments()
    {
        using var host = new PeripheryHost();
        var broadcaster = new Broadcaster();
        var firsts = new List<int>();
        broadcaster.AddListener(Hit, args => firsts.Add(args.Next<int>()));
        broadcaster.AddListener(Hit, args => firsts.Add(args.Next<int>()));
        var sent = new EventParams(7, 8);

        broadcaster.Invoke(Hit, sent);

        // With a shared cursor the second listener would read 8. The sent object's cursor has not
        // moved either, so its own first read below still gives 7.
        Assert.Equal([7, 7], firsts);
        Assert.Equal(7, sent.Next<int>());
        // The conversion and Count cover all the arguments, although the cursor has already passed
        // the first one.
        Assert.Equal([7, 8], ((object?[])sent).Cast<int>());
        Assert.Equal(2, sent.Count());
        Assert.Empty(EventParams.Empty);
    }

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
        // A limit of 0 still runs one task at a time. Stop lets the running task finish but starts
        // no other until Start is called again, while StopImmediately and Clear stop running tasks
        // and ignore a late report from them. In RunAll mode a failed task just frees its place
        // for the next one.
        var trace = new List<string>();
        var queue = new TaskQueue<FakeTask>(maxThreads, mode);
        // The queue passes the task that ended it, or null when it simply ran out, which the trace
        // shows as "-". In StopOnComplete mode that also happens when every task has failed.
        queue.Complete = task => trace.Add("queue done " + (task?.Name ?? "-"));
        queue.Error = task => trace.Add("queue error " + (task?.Name ?? "-"));
        var tasks = new Dictionary<string, FakeTask>();
        // Returns the same instance each time a name is used, so "done a" reports on the very task
        // that "add a" queued.
        FakeTask Task(string name) => tasks.TryGetValue(name, out var t) ? t : tasks[name] = new FakeTask(name, trace);

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "add": queue.Add(Task(words[1])); break;
                case "front": queue.AddFront(Task(words[1])); break;
                case "start": queue.Start(); break;
                case "stop": queue.Stop(); break;
                case "now": queue.StopImmediately(); break;
                case "clear": queue.Clear(); break;
                case "remove": queue.Remove(Task(words[1])); break;
                // Plays the task's part by calling the handler attached to it. Without a handler
                // the step does nothing.
                case "done": Task(words[1]).Complete?.Invoke(Task(words[1])); break;
                case "fail": Task(words[1]).Error?.Invoke(Task(words[1])); break;
            }
        }

        Assert.Equal(expected, string.Join("; ", trace));
        // Holds after every script, including those that stop or clear: each running task has one
        // start time and ended tasks leave none behind.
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

        // With two places, a and b run and c waits. Running tasks are listed before queued ones,
        // each group in the order of adding.
        Assert.Equal([a, b, c], queue.GetAllTasks());
        Assert.Equal([a, b], queue.GetRunningTasks());
        Assert.Equal((3, 2, 1, true), (queue.TaskCount, queue.RunningTasks, queue.QueuedTasks, queue.IsRunning));
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => queue.Add(null!)).ParamName);
        Assert.Throws<ArgumentNullException>(() => queue.Remove(null!));
    }

    private static void OnHit(EventParams args) { }

    /// <summary>A task that writes down its start and stop; "instant" completes inside its own start.</summary>
    private sealed class FakeTask(string name, List<string> trace) : ITask<FakeTask>
    {
        public string Name { get; } = name;
        public Action<FakeTask>? Complete { get; set; }
        public Action<FakeTask>? Error { get; set; }

        public void Start()
        {
            // The start is recorded before the completion is reported. Completing may start the
            // next task inside this call, and the trace would otherwise show b before "instant".
            trace.Add("start " + Name);
            if (Name == "instant") Complete?.Invoke(this);
        }

        public void Stop() => trace.Add("stop " + Name);
    }
}
