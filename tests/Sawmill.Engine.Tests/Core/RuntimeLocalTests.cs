/*
 * Checks that a RuntimeLocal slot stores one value per GameRuntime. Current finds the value
 * through the runtime of the calling thread, while Get, Set and GetOrCreate name the runtime
 * explicitly. The tests cover runtimes that follow each other on one thread, runtimes on two
 * threads, and several threads creating a value for one runtime.
 */
namespace Sawmill.Engine.Tests.Core;

public class RuntimeLocalTests
{
    [Fact]
    public void A_value_belongs_to_its_runtime_and_a_later_runtime_on_the_thread_starts_without_it()
    {
        var slots = Enumerable.Range(0, 40).Select(_ => new RuntimeLocal<string>()).ToArray();
        var first = new GameRuntime();
        for (var i = 0; i < slots.Length; i++) slots[i].Set(first, "first " + i);
        Assert.Equal("first 39", slots[39].Current);
        first.Dispose();

        using var second = new GameRuntime();

        Assert.All(slots, slot => Assert.Null(slot.Current));
        // Disposal does not drop the values: they stay readable through the disposed runtime until
        // set to null.
        Assert.Equal("first 7", slots[7].Get(first));
        slots[7].Set(first, null);
        Assert.Null(slots[7].Get(first));
        // This slot has no factory and no value for the second runtime, so there is nothing to
        // return or create.
        Assert.Throws<InvalidOperationException>(() => slots[0].GetOrCreate(second));
    }

    [Fact]
    public void Runtimes_on_two_threads_see_only_their_own_values()
    {
        var slot = new RuntimeLocal<string>();
        using var bothSet = new Barrier(2);
        var seen = new string?[2];

        void Run(int index)
        {
            using var runtime = new GameRuntime();
            slot.Set(runtime, "runtime " + index);
            // Neither thread reads before both have set, so a slot shared between them would show
            // one thread the other's value.
            bothSet.SignalAndWait();
            seen[index] = slot.Current;
        }

        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        Assert.Equal(new[] { "runtime 0", "runtime 1" }, seen);
    }

    [Fact]
    public void The_factory_makes_one_value_per_runtime_even_when_threads_race_and_may_use_other_slots()
    {
        var made = 0;
        var inner = new RuntimeLocal<object>(_ => new object());
        var outer = new RuntimeLocal<object[]>(r =>
        {
            Interlocked.Increment(ref made);
            Thread.Sleep(20); // keep the others waiting on the first
            // Creating a value may ask another slot for its own, so creation must not block a
            // nested call on the same thread.
            return [inner.GetOrCreate(r)];
        });
        using var runtime = new GameRuntime();
        var results = new object[8][];

        Parallel.For(0, results.Length, i => results[i] = outer.GetOrCreate(runtime));

        Assert.Equal(1, made);
        Assert.All(results, r => Assert.Same(results[0], r));
        // Get does not create, so a match proves the nested call stored its object in the runtime.
        Assert.Same(inner.Get(runtime), results[0][0]);
    }
}
