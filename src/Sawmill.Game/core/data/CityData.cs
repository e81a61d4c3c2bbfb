using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Reactive;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>
/// Bars built into each city. A city is unlocked when it has an entry; entries are only added, so the entry order is
/// the unlock order and the last entry is the current city. Callers change it, then save.
/// </summary>
public sealed class CityData
{
    public const string Key = "CityData";

    public ReactiveDictionary<CityType, int> Data { get; private set; } = new();

    public void Load()
    {
        if (StoredJson.TryLoad<ReactiveDictionary<CityType, int>>(Key, out var stored)) Data = stored;
    }

    public void Save() => StoredJson.SaveAndFlush(Key, Data);
}
