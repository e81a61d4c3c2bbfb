/*
 * Covers the Broadcaster, which delivers integer event codes either globally or on a channel per
 * scene object, and the EventParams that carry the arguments. Each test opens a UtilityHost before
 * using them, because problems are reported through the engine log, not by exceptions, and the
 * host captures that log. Listeners note their calls in local counters or lists, which are then
 * compared with the expected order. Most tests build their own Broadcaster, so listeners do not
 * leak between them.
 */
using Kelvane.Modules.Utilities;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Game.Tests.Foundation.Events;

public sealed class EventTests
{
    /// <summary>
    /// The numbers matter beyond being distinct: the code is written into error texts, and one test
    /// expects "code 2" literally.
    /// </summary>
    private const int Hit = 1;
    private const int Heal = 2;

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_one_removal_leaves_one()
    {
        using var host = new UtilityHost();
        var broadcaster = new Broadcaster();
        var calls = 0;
        void Listener(EventParams _) => calls++;

        broadcaster.AddListener(Hit, Listener);
        // SetListener with true acts as an add, and with false as a removal. The three invocations
        // therefore make 2, 1 and 0 calls, 3 in total.
        broadcaster.SetListener(true, Hit, Listener);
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
        using var host = new UtilityHost();
        var broadcaster = new Broadcaster();
        var trace = new List<string>();
        void Late(EventParams _) => trace.Add("late");
        void Second(EventParams _) => trace.Add("second");
        // The first invocation still runs Second and not yet Late, although both changes are made
        // before Second's turn. The second invocation runs "first" and "late"; the Late added
        // again during it would count only from a third.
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
        using var host = new UtilityHost();
        var broadcaster = new Broadcaster();
        var saw = new SceneObject("saw");
        void Listener(EventParams _) { }
        // "none" matches no case and leaves the object without listeners. After "removed last" the
        // object counts as unregistered again, whereas in "removed one of two" the Heal listener
        // keeps it registered, so the error names the missing code instead.
        switch (setup)
        {
            case "other code":
                broadcaster.AddListener(saw, Heal, Listener);
                break;
            case "removed last":
                broadcaster.AddListener(saw, Hit, Listener);
                broadcaster.RemoveListener(saw, Hit, Listener);
                break;
            case "removed one of two":
                broadcaster.AddListener(saw, Hit, Listener);
                broadcaster.AddListener(saw, Heal, Listener);
                broadcaster.RemoveListener(saw, Hit, Listener);
                break;
        }

        broadcaster.Invoke(saw, Hit, requireReceiver);

        // Templates with {1} take the code and then the object name, the others only the name. An
        // empty template means that no error may be logged.
        var expected = error.Length == 0 ? []
            : new[] { error.Contains("{1}") ? string.Format(error, Hit, "saw") : string.Format(error, "saw") };
        Assert.Equal(expected, host.Messages(LogLevel.Error));
    }

    [Fact]
    public void Object_channels_are_apart_and_missing_targets_are_reported()
    {
        using var host = new UtilityHost();
        var broadcaster = new Broadcaster();
        var saw = new SceneObject("saw");
        var truck = new SceneObject("truck");
        var heard = new List<string>();
        broadcaster.AddListener(saw, Hit, _ => heard.Add("saw"));
        broadcaster.AddListener(truck, Hit, _ => heard.Add("truck"));
        broadcaster.AddListener(Hit, _ => heard.Add("global"));

        // Passing a component reaches the channel of its scene object, so only "saw" hears this,
        // and neither "truck" nor the global listener does.
        broadcaster.Invoke(saw.Transform, Hit, true);
        broadcaster.Invoke(Hit);
        broadcaster.Invoke(Heal);
        broadcaster.AddListener(null, Hit, _ => heard.Add("nobody"));
        broadcaster.RemoveListener(null, Hit, _ => { });
        // The casts choose between the SceneObject and Component overloads, which a bare null
        // would leave ambiguous.
        broadcaster.Invoke((SceneObject?)null, Hit);
        broadcaster.Invoke((Component?)null, Hit);

        Assert.Equal(["saw", "global"], heard);
        // One error for each of the four calls with a null target. Invoking Heal globally with no
        // listener adds none.
        Assert.Equal(4, host.Log.Errors.Count);
        Assert.True(host.Log.Contains(Broadcaster.NullComponentError, LogLevel.Error));

        broadcaster.ClearAndRemoveAllListeners();
        // The truck had a listener until the clearing, so the not-registered error shows that
        // object channels are dropped as well.
        broadcaster.Invoke(truck, Hit, true);
        Assert.True(host.Log.Contains(string.Format(Broadcaster.NotRegisteredError, "truck"), LogLevel.Error));
    }

    [Fact]
    public void Listeners_of_a_code_are_printed_by_type_and_method()
    {
        using var host = new UtilityHost();
        var broadcaster = new Broadcaster();
        // A named method is used because the expected line is built from its name; a lambda would
        // have none to refer to. The listing itself is written at error level, even when listeners
        // exist.
        broadcaster.AddListener(Hit, OnHit);

        broadcaster.PrintListenersFor(Hit);
        broadcaster.PrintListenersFor(Heal);

        Assert.Equal([typeof(EventTests).FullName + "." + nameof(OnHit), "No listeners for event with code 2"], host.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_broadcaster_instance_is_one_per_runtime()
    {
        // Declared outside the using block so that the first runtime's instance can be compared
        // after that runtime is disposed.
        Broadcaster first;
        using (new UtilityHost())
        {
            first = Broadcaster.Instance;
            Assert.Same(first, Broadcaster.Instance);
        }
        using var other = new UtilityHost();
        Assert.NotSame(first, Broadcaster.Instance);
    }

    [Theory]
    [InlineData("next int; next string; next int", "3|saw|0", 1)]
    [InlineData("first string; at int 1; at string 1", "saw|0|saw", 0)]
    [InlineData("next string; next int", "|0", 0)]
    [InlineData("at int 5", "0", 1)]
    public void EventParams_reads_by_cursor_type_and_position(string reads, string values, int errors)
    {
        using var host = new UtilityHost();
        // Reads of the wrong type yield the default without an error, and Next still moves on:
        // "next string" meets 3 and gives null, then "next int" meets "saw" and gives 0, not 3.
        // Going past the end also gives the default but logs an error, as the third Next and index
        // 5 do.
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
            // A null result is written as an empty string, which is why the expected "|0" starts
            // with a separator.
            seen.Add(value?.ToString() ?? "");
        }

        Assert.Equal(values, string.Join("|", seen));
        Assert.Equal(errors, host.Log.Errors.Count);
        // Single also fails if there is more than one message at error level.
        if (errors > 0) Assert.Contains("Index is", host.Messages(LogLevel.Error).Single());
    }

    [Fact]
    public void Each_listener_reads_its_own_copy_of_the_arguments()
    {
        using var host = new UtilityHost();
        var broadcaster = new Broadcaster();
        var firsts = new List<int>();
        broadcaster.AddListener(Hit, args => firsts.Add(args.Next<int>()));
        broadcaster.AddListener(Hit, args => firsts.Add(args.Next<int>()));
        var sent = new EventParams(7, 8);

        broadcaster.Invoke(Hit, sent);

        Assert.Equal([7, 7], firsts);
        // The sender's cursor is still at the start after both listeners have read, so the first
        // value comes back. Reading moves only the cursor: the array and the count afterwards
        // still hold both values.
        Assert.Equal(7, sent.Next<int>());
        Assert.Equal([7, 8], ((object?[])sent).Cast<int>());
        Assert.Equal(2, sent.Count());
        Assert.Empty(EventParams.Empty);
    }

    /// <summary>
    /// Left empty because the test registers and prints it without invoking the event; its name is
    /// what matters.
    /// </summary>
    private static void OnHit(EventParams args) { }
}
