/*
 * Checks the sequence extensions and the awaiting of a TimeSpan. The tests that expect log lines
 * or frame time create a FrameworkHost first, because it captures the framework log and drives the
 * clock; the others work on plain collections. Items turns the compact strings of the test data
 * into arrays, and ShrinkingSequence supplies a source that changes between two walks.
 */
using Ostrel.Extensions;

namespace Sawmill.Game.Tests.Foundation;

public sealed class ExtensionTests
{
    /// <summary>
    /// An empty target counts as fully contained but never as partly contained, even in an empty
    /// source. For target a,d the a is found and the d is not, so any holds and all fails.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", "a,c", true, true)]
    [InlineData("a,b,c", "a,d", false, true)]
    [InlineData("a,b,c", "d", false, false)]
    [InlineData("a,b,c", "", true, false)]
    [InlineData("", "", true, false)]
    [InlineData("", "a", false, false)]
    public void Containment_of_all_and_any_items(string source, string target, bool all, bool any)
    {
        var sourceItems = Items(source);
        var targetItems = Items(target);

        Assert.Equal(all, sourceItems.ContainsAllItems(targetItems));
        Assert.Equal(any, sourceItems.ContainsAnyItems(targetItems));
    }

    [Fact]
    public void ForEach_walks_in_enumeration_order()
    {
        var seen = new List<int>();

        // The set sorts 3, 1, 2 on insertion, so the walk must give 1, 2, 3.
        new SortedSet<int> { 3, 1, 2 }.ForEach(seen.Add);

        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void A_random_element_of_an_empty_sequence_is_logged_and_fails()
    {
        using var host = new FrameworkHost();

        Assert.Throws<IndexOutOfRangeException>(() => Enumerable.Empty<int>().GetRandomElement());
        Assert.Equal(["Couldn't get random element. Source IEnumerable is empty."], host.Errors);
    }

    [Fact]
    public void A_sequence_that_shrinks_between_count_and_walk_is_logged_and_fails()
    {
        using var host = new FrameworkHost();

        // The first walk counts three items and the second finds none, so the chosen position
        // can't be reached. That case has its own exception type and message, apart from the empty
        // source.
        Assert.Throws<KeyNotFoundException>(() => ShrinkingSequence().GetRandomElement());
        Assert.Equal(["Couldn't get random element. Reason = unknown."], host.Errors);
    }

    [Fact]
    public void Random_elements_cover_the_whole_sequence()
    {
        Assert.Equal(7, new[] { 7 }.GetRandomElement());

        var drawn = new HashSet<string>();
        // Stops once all three items were seen. With even odds, missing a given item 300 times has
        // a chance of (2/3)^300, so a failure points to an item that can't be drawn.
        for (var i = 0; i < 300 && drawn.Count < 3; i++) drawn.Add(Items("a,b,c").GetRandomElement());

        Assert.Equal(["a", "b", "c"], drawn.Order());
    }

    [Fact]
    public async Task A_time_span_can_be_awaited_on_the_frame_loop_clock()
    {
        using var host = new FrameworkHost();
        var done = false;
        async Task Wait()
        {
            await TimeSpan.FromSeconds(1);
            done = true;
        }

        // Wait runs up to its await at once, so the second starts before the first step. Three
        // steps make 0.75 s and the fourth exactly 1 s, as 0.25 has no rounding error in binary.
        var waiting = Wait();
        host.Step(0.25f);
        host.Step(0.25f);
        host.Step(0.25f);
        Assert.False(done);
        host.Step(0.25f);

        // Nothing is awaited before this check, so the continuation must have run inside the
        // fourth step.
        Assert.True(done);
        await waiting;
    }

    /// <summary>
    /// Dropping empty entries makes a blank list an array of no items instead of one blank item.
    /// </summary>
    private static string[] Items(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries);

    private static IEnumerable<int> ShrinkingSequence()
    {
        // Shared by every enumeration of the returned sequence. The iterator body starts anew with
        // each walk, so the counter has to live outside it.
        var walks = 0;
        return Walk();

        IEnumerable<int> Walk()
        {
            // Three items when counted, none when walked again.
            if (walks++ > 0) yield break;
            yield return 1;
            yield return 2;
            yield return 3;
        }
    }
}
