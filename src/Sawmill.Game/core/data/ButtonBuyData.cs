using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Utilities.Logger;
using R3;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The purchase level of each shop upgrade, from 1. Callers raise a level, then save.</summary>
public sealed class ButtonBuyData
{
    public const string Key = "ButtonBuyData";
    public const int StartLevel = 1;

    // The order of a new player's entries, which is also the order they are stored in.
    private static readonly ShopType[] Upgrades = [ShopType.Merge, ShopType.Add, ShopType.Upgrade, ShopType.Income];

    public Dictionary<ShopType, ReactiveProperty<int>> Data { get; private set; } = new();

    /// <summary>
    /// The stored levels, or all four at 1 when there are none. Nothing is stored until the first save. Stored data
    /// that lacks an upgrade, or holds an empty entry, is completed with level 1 (reported), so every upgrade can be read.
    /// </summary>
    public void Load()
    {
        Data = StoredJson.TryLoad<Dictionary<ShopType, ReactiveProperty<int>>>(Key, out var stored) ? stored : new();
        foreach (var upgrade in Upgrades)
        {
            if (Data.TryGetValue(upgrade, out var level) && level != null) continue;
            if (stored != null) KvxLog.LogError($"[MData]: stored \"{Key}\" has no level of {upgrade}; it starts at {StartLevel}");
            Data[upgrade] = new ReactiveProperty<int>(StartLevel);
        }
    }

    public void Save() => StoredJson.SaveAndFlush(Key, Data);
}
