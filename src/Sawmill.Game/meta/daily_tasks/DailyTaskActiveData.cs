using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The current daily tasks by kind, in the order they were drawn; stored without a flush.</summary>
public sealed class DailyTaskActiveData
{
    public const string Key = "DailyTaskActiveData";

    public Dictionary<DailyTaskType, DailyTask> Data { get; private set; } = new();

    public void Load()
    {
        if (StoredJson.TryLoad<Dictionary<DailyTaskType, DailyTask>>(Key, out var stored) && IsWhole(stored)) Data = stored;
    }

    public void Save() => StoredJson.Save(Key, Data);

    private static bool IsWhole(Dictionary<DailyTaskType, DailyTask> tasks)
    {
        if (tasks.Values.All(static task => task is { Score: not null, IsComplete: not null, IsDone: not null })) return true;
        StoredJson.ReportUnusable(Key, "a task is empty or lacks its progress");
        return false;
    }
}
