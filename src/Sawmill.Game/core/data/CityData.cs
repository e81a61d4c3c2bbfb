using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Game.Foundation.Reactive;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>
/// Bars built into each city. A city is unlocked when it has an entry; entries are only added, so the entry order is
/// the unlock order and the last entry is the current city. Callers change it, then save.
/// </summary>
public sealed class CityData
{
    public const string Key = "CityData";

    public ReactiveDictionary<CityType, int> Data { get; private set; } = new();

    /// <summary>The current city (the last one unlocked) and its bars built; false for a player without a city.</summary>
    public bool TryGetCurrent(out CityType city, out int built)
    {
        if (Data.Count == 0)
        {
            (city, built) = (CityType.None, 0);
            return false;
        }
        (city, built) = (Data.Last.Key, Data.Last.Value);
        return true;
    }

    public void Load()
    {
        if (StoredJson.TryLoad<ReactiveDictionary<CityType, int>>(Key, out var stored)) Data = stored;
    }

    public void Save() => StoredJson.SaveAndFlush(Key, Data);
}
