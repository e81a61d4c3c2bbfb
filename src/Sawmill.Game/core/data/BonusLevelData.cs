using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>Bonus-level currency per city, stored on every add and spend.</summary>
public sealed class BonusLevelData : IDisposable
{
    public const string Key = "BonusLevelData";

    private Dictionary<CityType, int> _currency = new();
    private IDisposable? _autoSave;

    /// <summary>The currencies as a read-only view; every change notifies, though the dictionary stays the same object.</summary>
    public ReactiveProperty<IReadOnlyDictionary<CityType, int>> Data { get; private set; } = new(new Dictionary<CityType, int>());

    public void Load()
    {
        _currency = StoredJson.TryLoad<Dictionary<CityType, int>>(Key, out var stored) ? stored : new();
        Data = new ReactiveProperty<IReadOnlyDictionary<CityType, int>>(_currency);
        _autoSave?.Dispose();
        _autoSave = Data.Skip(1).Subscribe(_ => StoredJson.SaveAndFlush(Key, _currency));
    }

    public void AddCurrency(CityType type, int value)
    {
        _currency[type] = GetCurrency(type) + value;
        Data.OnNext(_currency);
    }

    public bool CanBuy(CityType type, int value) => _currency.TryGetValue(type, out var currency) && currency >= value;

    /// <summary>Takes the amount when it is held; false, and nothing taken, when it is not.</summary>
    public bool SpendCurrency(CityType type, int value)
    {
        if (!CanBuy(type, value)) return false;
        _currency[type] -= value;
        Data.OnNext(_currency);
        return true;
    }

    public int GetCurrency(CityType type) => _currency.GetValueOrDefault(type);

    public void Dispose() => _autoSave?.Dispose();
}
