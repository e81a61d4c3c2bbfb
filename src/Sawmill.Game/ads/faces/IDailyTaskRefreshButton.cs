using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The daily-task dialog's refresh button, as the dialog sees it: it says when a refresh was earned.</summary>
public interface IDailyTaskRefreshButton
{
    /// <summary>A refresh was granted: after a watched video, or free for the day's first refresh.</summary>
    ReactiveCommand OnShowFullRewardVideo { get; }
}
