using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine.Platform;

namespace Kelvane.Drovanel.Roulette;

/// <summary>A stateless weighted picker over the run's random source.</summary>
public sealed class WeightedRandom<T> where T : class
{
    public readonly record struct ItemContainer(T Item, float Weight);

    /// <summary>
    /// One item, each as likely as its weight: r in [0, total], both ends included, picks the first item whose
    /// running sum exceeds r; r = total picks the last item that has weight. None, logged, from an empty list or a
    /// total of nothing. A negative weight counts as nothing.
    /// </summary>
    public T? GetRandomWeightedItems(IReadOnlyList<ItemContainer> items, IRandomSource random)
    {
        var total = 0f;
        foreach (var item in items) total += Math.Max(item.Weight, 0f);
        if (items.Count == 0 || !(total > 0f))
        {
            KvxLog.LogError($"{typeof(T).Name} not found");
            return null;
        }
        var r = random.Range(0f, total);
        var sum = 0f;
        T? lastWeighted = null;
        foreach (var item in items)
        {
            var weight = Math.Max(item.Weight, 0f);
            if (weight <= 0f) continue;
            sum += weight;
            lastWeighted = item.Item;
            if (r < sum) return item.Item;
        }
        return lastWeighted;
    }
}

/// <summary>When the roulette's own skin is forced instead of a weighted draw.</summary>
public static class RouletteDrawRules
{
    /// <summary>From the configured count of spins on, until the skin is owned.</summary>
    public static bool IsTimeGetSpecialSkin(int countSpin, int numberSpinBeforeDropSkin, bool hasSkin) =>
        countSpin >= numberSpinBeforeDropSkin && !hasSkin;
}
