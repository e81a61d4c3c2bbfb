/*
 * Collects a task's values through chained setters and copies them into a new DailyTask on Build.
 * The setters check nothing, and the fields keep their values after Build, so a reused builder
 * carries over whatever is not set again.
 */
using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>Builds one daily task; the built task's three reactive values notify even when unchanged.</summary>
public sealed class DailyTaskBuilder
{
    private string _text = string.Empty;
    private long _reward;
    /// <summary>
    /// Left at 0, the task would show as complete in its first row, because a score of 0 is not
    /// below 0.
    /// </summary>
    private long _maxScore;
    private long _score;
    private bool _isRepeat;
    private DailyTaskType _dailyTaskType;

    public DailyTaskBuilder SetText(string text)
    {
        _text = text;
        return this;
    }

    public DailyTaskBuilder SetReward(long reward)
    {
        _reward = reward;
        return this;
    }

    public DailyTaskBuilder SetMaxScore(long maxScore)
    {
        _maxScore = maxScore;
        return this;
    }

    public DailyTaskBuilder SetCanRepeat(bool isRepeat)
    {
        _isRepeat = isRepeat;
        return this;
    }

    public DailyTaskBuilder SetTaskType(DailyTaskType type)
    {
        _dailyTaskType = type;
        return this;
    }

    public DailyTaskBuilder SetScore(long score)
    {
        _score = score;
        return this;
    }

    public DailyTask Build()
    {
        var task = new DailyTask
        {
            Text = _text,
            Reward = _reward,
            MaxScore = _maxScore,
            IsRepeat = _isRepeat,
            DailyTaskType = _dailyTaskType,
        };
        // Score, IsComplete and IsDone have private setters, so their values are pushed into the
        // existing properties instead of standing in the initializer above.
        task.Score.OnNext(_score);
        task.IsComplete.OnNext(false);
        task.IsDone.OnNext(false);
        return task;
    }
}
