using Kelvane.Drovanel.Debug;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>"Analytics": the analytics record's summary and last lines, read every half second.</summary>
[CreateAndCallMethods(3)]
internal sealed class AnalyticsDebug : DebugRegistrarBase
{
    public AnalyticsDebug() => IsUpdateNeeded = static () => true;

    [Debug(0)]
    private void Record() =>
        Debug.CreateInfo(AnalyticsView.TabName, "Record", "Analytics record", AnalyticsView.Text, IsUpdateNeeded, updateEveryFrame: false);
}
