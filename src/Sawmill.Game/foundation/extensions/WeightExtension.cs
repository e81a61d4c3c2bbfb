using Sawmill.Engine;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>
/// Weighted choice: one draw r from [0, total), then a walk that subtracts weights until r falls below 0, so item i
/// comes with probability weight / total and an item of weight 0 never does. Weights must not be negative and must
/// sum to more than 0; otherwise the walk runs past the last item and raises.
/// </summary>
public static class WeightExtension
{
    public static T GetRandomWeight<T>(this T[] itemsWithWeight) where T : IWeighted
    {
        var total = 0;
        foreach (var item in itemsWithWeight) total += item.Weight;
        var r = Rng.Range(0, total);
        var index = -1;
        while (r >= 0) r -= itemsWithWeight[++index].Weight;
        return itemsWithWeight[index];
    }

    /// <summary>The same over any sequence: one walk for the total, then every visited item fetched by its position.</summary>
    public static T GetRandomWeight<T>(this IEnumerable<T> itemsWithWeight) where T : IWeighted
    {
        var total = 0;
        foreach (var item in itemsWithWeight) total += item.Weight;
        var r = Rng.Range(0, total);
        var index = -1;
        while (r >= 0) r -= itemsWithWeight.ElementAt(++index).Weight;
        return itemsWithWeight.ElementAt(index);
    }
}
