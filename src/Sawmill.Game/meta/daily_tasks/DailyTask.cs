using System.Text.Json.Serialization;
using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>One active daily task: what it asks for, what it pays, and how far the player got.</summary>
public sealed class DailyTask
{
    public string Text { get; set; } = string.Empty;

    public long Reward { get; set; }

    public long MaxScore { get; set; }

    /// <summary>The kind goes back into the pool after being drawn.</summary>
    public bool IsRepeat { get; set; }

    public DailyTaskType DailyTaskType { get; set; }

    [JsonInclude]
    public ReactiveProperty<long> Score { get; private set; } = new(0);

    /// <summary>The target was reached and shown.</summary>
    [JsonInclude]
    public ReactiveProperty<bool> IsComplete { get; private set; } = new(false);

    /// <summary>The reward was claimed.</summary>
    [JsonInclude]
    public ReactiveProperty<bool> IsDone { get; private set; } = new(false);
}
