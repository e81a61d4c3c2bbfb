/*
 * Checks which events the reactive dictionary and collection send, and in what order. Each test
 * subscribes first, writes every event into one shared log as a short string, makes a series of
 * changes and compares the whole log, so an extra, missing or misplaced event fails it.
 */
using Kelvane.Drovanel.Utils.Reactive;
using R3;

namespace Sawmill.Game.Tests.Core;

public sealed class ReactiveCollectionTests
{
    [Fact]
    public void The_dictionary_keeps_insertion_order_through_replaces_and_removals_and_tells_each_change()
    {
        var dictionary = new ReactiveDictionary<string, int>();
        var log = new List<string>();
        dictionary.ObserveAdd().Subscribe(e => log.Add($"+{e.Key}={e.Value}"));
        dictionary.ObserveReplace().Subscribe(e => log.Add($"~{e.Key}:{e.OldValue}>{e.NewValue}"));
        dictionary.ObserveRemove().Subscribe(e => log.Add($"-{e.Key}"));
        dictionary.ObserveReset().Subscribe(_ => log.Add("reset"));

        dictionary.Add("c", 1);
        dictionary.Add("a", 2);
        dictionary["b"] = 3;
        // Replacing a value keeps the key's place, so "c" stays first, whereas "a", removed and
        // added again below, moves to the end.
        dictionary["c"] = 4;
        Assert.False(dictionary.TryAdd("a", 9));
        Assert.True(dictionary.Remove("a"));
        dictionary["a"] = 5;

        Assert.Equal(["c", "b", "a"], dictionary.Keys);
        Assert.Equal(("c", "a"), (dictionary.First.Key, dictionary.Last.Key));
        Assert.Equal(4, dictionary["c"]);
        Assert.Throws<ArgumentException>(() => dictionary.Add("b", 0));
        Assert.Throws<KeyNotFoundException>(() => dictionary["x"]);
        dictionary.Clear();
        // Clearing an empty dictionary is silent: the log holds a single "reset" for both calls.
        dictionary.Clear();
        Assert.Equal(["+c=1", "+a=2", "+b=3", "~c:1>4", "-a", "+a=5", "reset"], log);
    }

    [Fact]
    public void The_collection_tells_additions_removals_and_counts()
    {
        var collection = new ReactiveCollection<string>();
        var log = new List<string>();
        collection.ObserveAdd().Subscribe(e => log.Add($"+{e.Value}@{e.Index}"));
        collection.ObserveRemove().Subscribe(e => log.Add($"-{e.Value}@{e.Index}"));
        collection.ObserveCountChanged().Subscribe(count => log.Add($"#{count}"));

        collection.Add("a");
        collection.Add("b");
        Assert.False(collection.Remove("z"));
        Assert.True(collection.Remove("a"));
        collection.Clear();

        // The count follows the change it belongs to. Clear sends only the new count, with no
        // removal for the remaining "b", and the failed Remove sends nothing.
        Assert.Equal(["+a@0", "#1", "+b@1", "#2", "-a@0", "#1", "#0"], log);
        Assert.Empty(collection);
    }
}
