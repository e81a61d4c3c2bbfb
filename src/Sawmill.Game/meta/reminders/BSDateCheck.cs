using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;

namespace Kelvane.Drovanel.Meta;

/// <summary>
/// Once a run, when the systems start: a calendar day other than the last run's raises
/// <see cref="MGame.NewDayHasCome"/>. A clock set back to an earlier day counts as a new day too.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSDateCheck : BaseSystem
{
    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        var data = await Managers.ResolveAsync<MData>();
        var game = await Managers.ResolveAsync<MGame>();
        if (data == null || game == null)
        {
            KvxLog.LogError("[BSDateCheck]: a manager is missing; no new day is looked for in this run");
            return;
        }
        var today = GameClock.LocalNow.Date;
        // Dates, not instants: where midnight does not exist the stored day may read 01:00.
        if (data.LastLaunchDate.Value.Date == today)
        {
            KvxLog.Log("Continue interstitial because of same day", DebugColor.Green);
            return;
        }
        data.LastLaunchDate.Value = today;
        game.NewDayHasCome.OnNext(true);
        KvxLog.Log("Reset interstitial because of new day", DebugColor.Green);
    }
}
