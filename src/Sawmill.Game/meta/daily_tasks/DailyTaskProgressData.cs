using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>How many times each kind of daily task was claimed, plus one; stored without a flush.</summary>
public sealed class DailyTaskProgressData
{
    public const string Key = "DailyTaskProgressData";
    public const int StartLevel = 1;

    private Dictionary<DailyTaskType, int> _levels = new();

    public void Load()
    {
        if (StoredJson.TryLoad<Dictionary<DailyTaskType, int>>(Key, out var stored)) _levels = stored;
    }

    public void Save() => StoredJson.Save(Key, _levels);

    /// <summary>The progress level of the kind, 1 while it was never claimed.</summary>
    public int Get(DailyTaskType type) => _levels.GetValueOrDefault(type, StartLevel);

    /// <summary>One more claim of the kind, stored at once.</summary>
    public void Add(DailyTaskType type)
    {
        _levels[type] = Get(type) + 1;
        Save();
    }
}
