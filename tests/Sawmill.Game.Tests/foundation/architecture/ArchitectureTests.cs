/*
 * Exercises the update provider, awaiting a time span and the reactive collection helpers against
 * a real runtime. The provider and timing tests create a UtilityHost first, then advance time by
 * hand with Step, because nothing moves between steps. Results are gathered in lists of strings
 * and compared whole, so a missing, extra or misplaced call fails the test. The collection tests
 * need no runtime.
 */
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Architecture.Extensions;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Game.Foundation.Reactive;

namespace Sawmill.Game.Tests.Foundation.Architecture;

public sealed class ArchitectureTests
{
    private sealed class Ticker : UpdatableBehaviour
    {
        public List<string> Calls { get; } = new();

        public override void OnProviderUpdate(float dt) => Calls.Add($"update {dt:0.0}");

        public override void OnProviderFixedUpdate() => Calls.Add("fixed");

        public override void OnProviderLateUpdate() => Calls.Add("late");
    }

    [Fact]
    public void The_provider_calls_each_subscriber_once_per_frame_in_subscription_order()
    {
        using var host = new UtilityHost();
        // Matches the step length used below, so a settled frame holds one fixed step and the
        // expected list has one "fixed" per frame.
        host.Runtime.Time.FixedDeltaTime = 0.1f;
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        var order = new List<string>();
        ticker.SubscribeUpdate();
        // The repeated call is deliberate: a single "update 0.1" per frame shows that a second
        // subscription adds nothing.
        ticker.SubscribeUpdate();
        ticker.SubscribeFixedUpdate();
        ticker.SubscribeLateUpdate();
        UpdateProvider.Instance.OnUpdate += _ => order.Add("joined directly");

        host.Step(0.1f);
        ticker.Calls.Clear();
        host.Step(0.1f);

        // The provider's first frame has no physics step yet: a new behaviour starts after the fixed steps.
        Assert.Equal(["fixed", "update 0.1", "late"], ticker.Calls);
        Assert.True(UpdateProvider.Instance.SceneObject.IsPersistent);

        // One call undoes both earlier subscriptions, and the fixed and late subscriptions carry
        // on: the last frame adds only "fixed" and "late".
        ticker.UnsubscribeUpdate();
        host.Step(0.1f);
        Assert.Equal(["fixed", "update 0.1", "late", "fixed", "late"], ticker.Calls);
        // Three entries for three steps, because only ticker.Calls was cleared after the first
        // frame.
        Assert.Equal(["joined directly", "joined directly", "joined directly"], order);
    }

    [Fact]
    public void A_provider_placed_by_hand_is_adopted_with_an_error()
    {
        using var host = new UtilityHost();
        var placed = new SceneObject("placed").AddComponent<UpdateProvider>();

        // Reading Instance picks up the component already in the scene instead of creating
        // another, and logs the error expected below once.
        Assert.Same(placed, UpdateProvider.Instance);
        Assert.True(UpdateProvider.HasLiveInstance);
        Assert.Equal([UpdateProvider.ManualProviderError], host.Messages(LogLevel.Error));
    }

    [Fact]
    public void After_the_provider_is_gone_leaving_it_is_quiet_and_the_next_instance_is_new()
    {
        using var host = new UtilityHost();
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        ticker.SubscribeUpdate();
        var first = UpdateProvider.Instance;

        SceneObject.Destroy(first.SceneObject);
        host.Step();
        Assert.False(UpdateProvider.HasLiveInstance);

        // The ticker is still subscribed although its provider is gone. Its destruction must
        // neither throw nor bring a new provider to life.
        SceneObject.Destroy(ticker.SceneObject);
        host.Step();
        Assert.False(UpdateProvider.HasLiveInstance);
        Assert.Empty(host.Unhandled);

        // Reading Instance creates a replacement, which is why the checks above ask
        // HasLiveInstance instead. The error log is checked last so that it covers this creation
        // too.
        Assert.NotSame(first, UpdateProvider.Instance);
        Assert.True(UpdateProvider.HasLiveInstance);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Quitting_marks_the_provider_gone()
    {
        using var host = new UtilityHost();
        // The read is made for its effect: it creates the provider, giving Quit a live one to mark
        // as gone.
        _ = UpdateProvider.Instance;

        host.Runtime.Quit();

        Assert.False(UpdateProvider.HasLiveInstance);
    }

    [Fact]
    public void Awaiting_a_time_span_resumes_after_it_on_the_main_thread()
    {
        using var host = new UtilityHost();
        var mainThread = Environment.CurrentManagedThreadId;
        (double Time, int Thread)? resumed = null;
        async Task Wait()
        {
            // TimeSpan has no awaiter of its own; an extension GetAwaiter makes this line compile.
            await TimeSpan.FromSeconds(0.3);
            resumed = (host.Runtime.Time.Time, Environment.CurrentManagedThreadId);
        }

        var waiting = Wait();
        // Two steps reach 0.2, short of the 0.3 awaited. The three that follow reach 0.5, leaving
        // room for the frame on which the wait resumes.
        for (var i = 0; i < 2; i++) host.Step(0.1f);
        Assert.Null(resumed);
        for (var i = 0; i < 3; i++) host.Step(0.1f);

        Assert.True(waiting.IsCompletedSuccessfully);
        // The small tolerance absorbs rounding from adding up steps of 0.1.
        Assert.True(resumed!.Value.Time >= 0.3 - 1e-6);
        Assert.Equal(mainThread, resumed.Value.Thread);
    }

    [Theory]
    [InlineData("A B C", "AB AC BC")]
    [InlineData("A B C D", "AB AC AD BC BD CD")]
    [InlineData("A", "")]
    [InlineData("", "")]
    public void ForEachPair_visits_every_pair_of_positions_once_in_order(string items, string pairs)
    {
        // Dropping empty entries turns "" into a collection of no items rather than one empty
        // string. Four items give 4 * 3 / 2 = 6 pairs.
        using var collection = new ReactiveCollection<string>(items.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var seen = new List<string>();

        collection.ForEachPair((a, b) => seen.Add(a + b));

        Assert.Equal(pairs, string.Join(" ", seen));
    }

    [Fact]
    public void ForEach_on_a_reactive_collection_visits_what_the_action_appends()
    {
        using var collection = new ReactiveCollection<int>([1, 2]);
        var seen = new List<int>();

        // Visiting 1 appends 3 and visiting 2 appends 4; 3 and 4 append nothing, so the loop ends.
        // An ordinary List enumerator would throw on the first append.
        collection.ForEach(item =>
        {
            seen.Add(item);
            if (item < 3) collection.Add(item + 2);
        });

        Assert.Equal([1, 2, 3, 4], seen);
    }

    [Fact]
    public void A_reactive_collection_reports_each_change_after_making_it()
    {
        using var collection = new ReactiveCollection<string>();
        var trace = new List<string>();
        // Reads Count from the collection inside the handler, so "count 1" on the first add proves
        // the item was stored before the report.
        collection.ObserveAdd().Subscribe(e => trace.Add($"add {e.Value}@{e.Index} count {collection.Count}"));
        collection.ObserveRemove().Subscribe(e => trace.Add($"remove {e.Value}@{e.Index}"));
        collection.ObserveReplace().Subscribe(e => trace.Add($"replace {e.OldValue}>{e.NewValue}@{e.Index}"));
        collection.ObserveMove().Subscribe(e => trace.Add($"move {e.Value} {e.OldIndex}>{e.NewIndex}"));
        collection.ObserveReset().Subscribe(_ => trace.Add("reset"));
        // With notifyCurrentCount the subscription itself emits "count 0", the first entry of the
        // trace.
        collection.ObserveCountChanged(notifyCurrentCount: true).Subscribe(count => trace.Add($"count {count}"));

        collection.Add("a");
        collection.Insert(0, "b");
        collection[1] = "c";
        // The items are b, c here and become c, b, so the later removal of "b" reports index 1.
        // Replacing and moving leave the count alone and produce no count entry.
        collection.Move(0, 1);
        Assert.False(collection.Remove("zzz"));
        collection.Remove("b");
        collection.Clear();
        // Clearing an empty collection still reports a reset, but no count, since it stays at 0.
        collection.Clear();

        Assert.Equal(
        [
            "count 0", "add a@0 count 1", "count 1", "add b@0 count 2", "count 2", "replace a>c@1", "move b 0>1",
            "remove b@1", "count 1", "reset", "count 0", "reset",
        ], trace);
    }
}
