using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The current daily tasks by kind, in the order they were drawn; stored without a flush.</summary>
public sealed class DailyTaskActiveData
{
    public const string Key = "DailyTaskActiveData";

    public Dictionary<DailyTaskType, DailyTask> Data { get; private set; } = new();

    public void Load()
    {
        if (!StoredJson.TryLoad<Dictionary<DailyTaskType, DailyTask>>(Key, out var stored) || !IsWhole(stored)) return;
        DropStrayKinds(stored);
        Data = stored;
    }

    public void Save() => StoredJson.Save(Key, Data);

    private static bool IsWhole(Dictionary<DailyTaskType, DailyTask> tasks)
    {
        if (tasks.Values.All(static task => task is { Score: not null, IsComplete: not null, IsDone: not null })) return true;
        StoredJson.ReportUnusable(Key, "a task is empty or lacks its progress");
        return false;
    }

    // A task under no kind, or under another kind than its own, could never be reported to or claimed rightly.
    private static void DropStrayKinds(Dictionary<DailyTaskType, DailyTask> tasks)
    {
        foreach (var (kind, task) in tasks.ToList())
        {
            if (DailyTaskConst.IsTaskKind(kind) && task.DailyTaskType == kind) continue;
            tasks.Remove(kind);
            KvxLog.LogError($"[MData]: stored \"{Key}\" holds a task of kind {task.DailyTaskType} under {kind}; that task is dropped, the others are kept");
        }
    }
}
