using Kelvane.Modules.Architecture;
using Sawmill.Game.Analytics.GameAnalytics;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Services.Analytics;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>
/// Sends the game's progression events: level starts and completions to the SDK's level adapters, and one-name
/// progression events straight to the game-analytics SDK. Start-up puts it last into the registry.
/// </summary>
public sealed class MAnalytics : Manager<MAnalytics>
{
    public void NotifyLevelStart(int level, IDictionary<string, object?>? data) => CommonEvents.NotifyLevelStart(level, LevelId(level), data);

    public void NotifyLevelCompleted(int level, bool completed, IDictionary<string, object?>? data) =>
        CommonEvents.NotifyLevelCompleted(level, LevelId(level), completed, data);

    public void SendStartEventOnGameAnalytics(string name) => GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, name);

    public void SendCompleteEventOnGameAnalytics(string name) => GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete, name);

    private static string LevelId(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
