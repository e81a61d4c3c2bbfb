/*
 * Checks the collection, enumeration, stack, array and dictionary helpers of the utilities module.
 * The helpers take no random argument, so a test that draws first builds a UtilityHost around a
 * random source and disposes it when the test ends. ScriptedRandom hands out listed draws and
 * records each request as an interval such as [0,3), which lets a test pin both the result and the
 * bounds asked for. RandomSource is used where a seed must replay the same sequence. Words and
 * Numbers turn the compact strings of the theory rows into lists and draws.
 */
using Kelvane.Modules.Utilities;
using Kelvane.Modules.Utilities.Extensions;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;

namespace Sawmill.Game.Tests.Foundation.Extensions;

public sealed class CollectionExtensionTests
{
    /// <summary>
    /// Gold has the value 0 and is therefore default(City); the empty-list test relies on it to
    /// tell the default from a drawn Sushi.
    /// </summary>
    private enum City : byte { Gold, Fruit, Sushi }

    /// <summary>
    /// One and Uno share the value 1, so there are five names for four values, and Low is negative
    /// to show that order follows the signed number. It is public because a public theory method
    /// takes it as a parameter.
    /// </summary>
    public enum Signed : sbyte { Low = -1, Zero = 0, One = 1, Uno = 1, Two = 2 }

    private enum Pair : byte { Left, Right }

    private sealed record Weighted(string Name, int Weight) : IWeighted;

    [Theory]
    [InlineData("a b c", 0, "a", "b c")]
    [InlineData("a b c", 1, "b", "a c")]
    [InlineData("a b c", 2, "c", "a b")]
    [InlineData("a", 0, "a", "")]
    public void GetRandomAndRemove_takes_the_drawn_item_and_keeps_the_rest_in_order(string items, int draw, string taken, string rest)
    {
        var random = new ScriptedRandom([draw]);
        using var host = new UtilityHost(random);
        var list = Words(items);

        Assert.Equal(taken, list.GetRandomAndRemove());
        Assert.Equal(Words(rest), list);
        // The bound is counted from the input text again because the list has already lost an
        // item: "a b c" must request [0,3) although two words remain.
        Assert.Equal([$"[0,{Words(items).Count})"], random.Requests);
    }

    [Fact]
    public void GetRandomAndRemove_on_an_empty_list_warns_and_gives_the_default_without_a_draw()
    {
        // The single scripted draw is used up by the one-item list below. Both calls on an empty
        // list have to return before drawing, which the request count at the end confirms.
        var random = new ScriptedRandom([0]);
        using var host = new UtilityHost(random);
        var cities = new List<City> { City.Sushi };

        Assert.Equal(City.Sushi, cities.GetRandomAndRemove());
        Assert.Equal(City.Gold, cities.GetRandomAndRemove());
        Assert.Null(new List<string>().GetRandomAndRemove());

        Assert.Equal(2, host.Messages(LogLevel.Warning).Count(m => m == IListExtension.EmptyCollectionWarning));
        Assert.Single(random.Requests);
    }

    /// <summary>
    /// Place i is swapped with a draw from i up to the end. For "a b c d" with draws 1 3 2: place 0
    /// swaps with 1 to give b a c d, place 1 swaps with 3 to give b d c a, and place 2 swaps with
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("a b", "0", "a b")]
    [InlineData("a b", "1", "b a")]
    [InlineData("a b c", "2 2", "c a b")]
    [InlineData("a b c d", "1 3 2", "b d c a")]
    [InlineData("a", "", "a")]
    [InlineData("", "", "")]
    public void Shuffle_swaps_each_place_with_a_draw_from_itself_to_the_end(string items, string draws, string expected)
    {
        var random = new ScriptedRandom(Numbers(draws));
        using var host = new UtilityHost(random);
        var list = Words(items);

        list.Shuffle();

        Assert.Equal(Words(expected), list);
        var n = list.Count;
        // The last place has nothing left to swap with, so n items need n-1 draws. Math.Max covers
        // the empty list, where Enumerable.Range would throw on a count of -1.
        Assert.Equal(Enumerable.Range(0, Math.Max(0, n - 1)).Select(i => $"[{i},{n})"), random.Requests);
    }

    [Fact]
    public void A_seeded_shuffle_makes_exactly_the_draws_of_the_swap_walk()
    {
        // This source repeats by hand the draws expected of the helpers. The order matters: five
        // swap draws first, then the weight roll, because each draw moves the seeded sequence on.
        // An extra or missing draw in Shuffle would also shift the roll that follows it.
        var reference = new RandomSource(5);
        var expected = Words("a b c d e f");
        for (var i = 0; i < expected.Count - 1; i++)
        {
            var r = reference.Range(i, expected.Count);
            (expected[i], expected[r]) = (expected[r], expected[i]);
        }
        var weights = new[] { new Weighted("a", 2), new Weighted("b", 5), new Weighted("c", 1) };
        // The weights add up to 2+5+1=8, so rolls 0 and 1 fall on a, 2 to 6 on b, and 7 on c.
        var roll = reference.Range(0, 8);
        var weighted = roll < 2 ? "a" : roll < 7 ? "b" : "c";

        using var host = new UtilityHost(new RandomSource(5));
        var list = Words("a b c d e f");
        list.Shuffle();

        Assert.Equal(expected, list);
        Assert.Equal(weighted, weights.GetRandomWeight().Name);
    }

    [Fact]
    public void Draws_from_a_seeded_source_replay_the_same_picks()
    {
        // Each run builds its own source and bag, so equal results can come from nothing but the
        // seed.
        static (string Picked, string Shuffled) Run()
        {
            using var host = new UtilityHost(new RandomSource(77));
            var bag = Words("a b c d e f g h");
            // Select is lazy; string.Join is what performs the three removals, so they are
            // finished before the shuffle starts. Eight letters less three picks leave the five
            // counted below.
            var picked = string.Join(" ", Enumerable.Range(0, 3).Select(_ => bag.GetRandomAndRemove()));
            bag.Shuffle();
            return (picked, string.Join(" ", bag));
        }

        var first = Run();
        Assert.Equal(first, Run());
        Assert.Equal(5, first.Shuffled.Split(' ').Length);
    }

    /// <summary>
    /// With "remove", a is visited at index 0 and removed, b slides into its place, and index 1 is
    /// now c; the walk then ends because two items are left. With "append", the added items are
    /// visited too, and the limit of three additions is what lets the walk end.
    /// </summary>
    [Theory]
    [InlineData("append", "a b c", "a b c +a +b +c")]
    [InlineData("remove", "a b c d", "a c")]
    public void For_and_ForEach_read_the_count_again_before_every_step(string action, string items, string visited)
    {
        var list = Words(items);
        var seen = new List<string>();
        var grown = 0;
        // Called as a static method because List<T> has its own ForEach, which would win over the
        // extension and throws when the list changes during the walk.
        IListExtension.ForEach(list, item =>
        {
            seen.Add(item);
            if (action == "append" && grown++ < 3) list.Add("+" + item);
            if (action == "remove") list.Remove(item);
        });

        Assert.Equal(visited, string.Join(" ", seen));

        var indices = new List<int>();
        Words("x y z").For((_, index) => indices.Add(index));
        Assert.Equal([0, 1, 2], indices);
    }

    /// <summary>
    /// The weights 0, 3 and 1 add up to 4: draws 0 to 2 give "three" and draw 3 gives "one". Draw 0
    /// is the edge case, since it must pass over the leading item of weight zero.
    /// </summary>
    [Theory]
    [InlineData(0, "three")]
    [InlineData(1, "three")]
    [InlineData(2, "three")]
    [InlineData(3, "one")]
    public void GetRandomWeight_walks_the_weights_and_never_picks_a_weight_of_zero(int draw, string expected)
    {
        Weighted[] items = [new("zero", 0), new("three", 3), new("one", 1)];
        var random = new ScriptedRandom([draw, draw]);
        using var host = new UtilityHost(random);

        Assert.Equal(expected, items.GetRandomWeight().Name);
        // Select hides the array behind a plain sequence, so both forms of input are checked; each
        // takes one of the two scripted draws.
        Assert.Equal(expected, items.Select(i => i).GetRandomWeight().Name);
        Assert.Equal(["[0,4)", "[0,4)"], random.Requests);
    }

    /// <summary>
    /// With a total weight of zero no item can be chosen and the indexing fails: an array raises
    /// IndexOutOfRangeException, a List&lt;T&gt; ArgumentOutOfRangeException. Callers need at least
    /// one positive weight.
    /// </summary>
    [Fact]
    public void GetRandomWeight_without_weight_runs_past_the_end()
    {
        using var host = new UtilityHost(new ScriptedRandom());

        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<Weighted>().GetRandomWeight());
        Assert.Throws<IndexOutOfRangeException>(() => new[] { new Weighted("none", 0) }.GetRandomWeight());
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new List<Weighted>().GetRandomWeight());
    }

    /// <summary>
    /// The sorted values are -1, 0, 1, 1, 2. Next from One lands on the second 1, which equals One,
    /// so repeated steps do not get past the duplicate. An undefined value such as 7 restarts at
    /// the first value for Next and at the last for Prev.
    /// </summary>
    [Theory]
    [InlineData("Next", Signed.Low, Signed.Zero)]
    [InlineData("Next", Signed.Two, Signed.Low)]
    [InlineData("Next", Signed.One, Signed.Uno)]
    [InlineData("Next", (Signed)7, Signed.Low)]
    [InlineData("Prev", Signed.Low, Signed.Two)]
    [InlineData("Prev", Signed.Zero, Signed.Low)]
    [InlineData("Prev", (Signed)7, Signed.Two)]
    public void Enum_steps_wrap_around_the_values_in_numeric_order(string step, Signed from, Signed expected)
    {
        Assert.Equal(expected, step == "Next" ? from.Next() : from.Prev());
        Assert.Equal(5, EnumExtension.EntriesCount<Signed>());
    }

    [Fact]
    public void RandomFromWithExclude_of_a_two_value_enumeration_gives_the_other_one()
    {
        using var host = new UtilityHost(new ScriptedRandom([0, 0]));

        Assert.Equal(Pair.Right, EnumExtension.RandomFromWithExclude(Pair.Left));
        Assert.Equal(Pair.Left, EnumExtension.RandomFromWithExclude(Pair.Right));
    }

    /// <summary>
    /// Expected items read from the top down. Push beyond the bound drops the oldest item at the
    /// bottom, while Add puts its item at the bottom and the top gives way: c b plus d becomes b d.
    /// Override replaces the top, remove takes the match nearest the top, and a bound of 0 keeps
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(2, "push a; push b; push c", "c b")]
    [InlineData(2, "push a; push b; push c; add d", "b d")]
    [InlineData(0, "push a; add b", "")]
    [InlineData(3, "push a; push b; override c", "c a")]
    [InlineData(5, "push a; push b; push a; remove a", "b a")]
    [InlineData(5, "push a; push b; push a; removeall a", "b")]
    [InlineData(5, "push a; push b; removeall *", "")]
    [InlineData(5, "push a; push b; pop", "a")]
    public void ExtendedStack_keeps_its_bound_and_order_from_top_to_bottom(int bound, string script, string expected)
    {
        var stack = new ExtendedStack<string>(bound);
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var (op, arg) = (step.Split(' ')[0], step.Split(' ')[1..].FirstOrDefault());
            switch (op)
            {
                case "push": stack.Push(arg!); break;
                case "add": stack.Add(arg!); break;
                case "override": stack.PushOverride(arg!); break;
                case "remove": stack.Remove(arg!); break;
                // A null predicate stands for every item, so "*" empties the stack.
                case "removeall": stack.RemoweAll(arg == "*" ? null : item => item == arg); break;
                case "pop": stack.Pop(); break;
            }
        }

        Assert.Equal(expected, string.Join(" ", stack));
        Assert.Equal(Words(expected), stack.ToArray());
    }

    /// <summary>
    /// Peek tolerates an empty stack, but PushOverride throws like Pop because there is no top to
    /// replace.
    /// </summary>
    [Fact]
    public void An_empty_ExtendedStack_peeks_the_default_but_cannot_pop()
    {
        var stack = new ExtendedStack<string>();

        Assert.Null(stack.Peek());
        Assert.Throws<InvalidOperationException>(() => stack.Pop());
        Assert.Throws<InvalidOperationException>(() => stack.PushOverride("a"));
    }

    /// <summary>
    /// An empty target is contained as a whole, since nothing is missing, yet gives false for any,
    /// since nothing matches.
    /// </summary>
    [Theory]
    [InlineData("a b c", "", true, false)]
    [InlineData("a b c", "c a", true, true)]
    [InlineData("a b c", "a d", false, true)]
    [InlineData("a b c", "d e", false, false)]
    public void Containment_of_all_and_any_items(string source, string target, bool all, bool any)
    {
        Assert.Equal(all, Words(source).ContainsAllItems(Words(target)));
        Assert.Equal(any, Words(source).ContainsAnyItems(Words(target)));
    }

    [Fact]
    public void GetRandomElement_of_a_sequence_draws_a_position_and_reports_an_empty_one()
    {
        var random = new ScriptedRandom([2]);
        using var host = new UtilityHost(random);

        Assert.Equal("c", Words("a b c d").Where(_ => true).GetRandomElement());
        Assert.Throws<IndexOutOfRangeException>(() => Enumerable.Empty<string>().GetRandomElement());
        Assert.Contains(IEnumerableExtension.EmptySourceError, host.Messages(LogLevel.Error));
        Assert.Equal(["[0,4)"], random.Requests);
    }

    [Fact]
    public void A_sequence_that_shrinks_between_its_walks_is_reported()
    {
        using var host = new UtilityHost(new ScriptedRandom([2]));
        var walks = 0;
        // The body starts afresh on each enumeration, so the first walk counts three items and the
        // second yields one. The drawn position 2 is then never reached, which is the case
        // reported as an unknown error.
        IEnumerable<int> Shrinking()
        {
            var count = walks++ == 0 ? 3 : 1;
            for (var i = 0; i < count; i++) yield return i;
        }

        Assert.Throws<KeyNotFoundException>(() => Shrinking().GetRandomElement());
        Assert.Contains(IEnumerableExtension.UnknownError, host.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The draw of 2 picks the second "a", but removal goes by value and takes the first, leaving b
    /// a c rather than a b c. Duplicates therefore do not keep their place.
    /// </summary>
    [Fact]
    public void Linked_list_removal_takes_the_first_node_of_the_drawn_value()
    {
        using var host = new UtilityHost(new ScriptedRandom([2, 0]));
        var list = new LinkedList<string>(Words("a b a c"));

        Assert.Equal("a", list.GetRandomAndRemove());
        Assert.Equal("b a c", string.Join(" ", list));
        Assert.Equal("b", list.RandomElement());
        Assert.Null(new LinkedList<string>().RandomElement());
        Assert.Contains(IListExtension.EmptyCollectionWarning, host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_two_dimensional_pick_draws_the_row_then_the_column()
    {
        // Row 1 of two and column 2 of three give "f". The two draws have different bounds, so
        // swapping their order would show in the requests.
        var random = new ScriptedRandom([1, 2]);
        using var host = new UtilityHost(random);
        var grid = new[,] { { "a", "b", "c" }, { "d", "e", "f" } };

        Assert.Equal("f", grid.GetRandomElement());
        Assert.Equal(["[0,2)", "[0,3)"], random.Requests);
        Assert.Equal("e", grid.Get(new Int2(1, 1)));
        Assert.Equal(new Int2(2, 3), grid.GetSize());
        Assert.Throws<IndexOutOfRangeException>(() => new string[0, 3].GetRandomElement());
        Assert.Contains(TwoDimensionalArrayExtension.EmptyArrayError, host.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_read_only_dictionary_refuses_changes_and_shows_those_made_to_its_source()
    {
        var source = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(source);
        // The changing members are called through the interface, and each must throw the same
        // message. Later changes to the source show through the view, so it is no snapshot; "a"
        // still being 1 proves the refused write had no effect.
        IDictionary<string, int> asDictionary = view;

        var refused = new Action[]
        {
            () => asDictionary["a"] = 2,
            () => asDictionary.Add("b", 2),
            () => asDictionary.Remove("a"),
            () => asDictionary.Add(new KeyValuePair<string, int>("b", 2)),
            () => asDictionary.Remove(new KeyValuePair<string, int>("a", 1)),
            () => asDictionary.Clear(),
        };
        foreach (var change in refused)
            Assert.Equal(ReadOnlyDictionary<string, int>.ReadOnlyMessage, Assert.Throws<NotSupportedException>(change).Message);

        source["b"] = 2;
        Assert.True(view.ContainsKey("b"));
        Assert.Equal(1, view["a"]);
        Assert.True(view.IsReadOnly);
        Assert.Equal(2, view.Count);
    }

    /// <summary>
    /// Dropping empty entries makes an empty text an empty list instead of a list with one empty
    /// word, which the rows for empty input depend on.
    /// </summary>
    private static List<string> Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static IEnumerable<int> Numbers(string text) => Words(text).Select(int.Parse);
}
