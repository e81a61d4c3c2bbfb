using Kelvane.Modules.Architecture;
using Kelvane.Modules.Notifications;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;

namespace Kelvane.Drovanel.Meta;

/// <summary>Registers the game's two reminders; the notification manager schedules them at every focus loss.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSActivateNotifications : BaseSystem
{
    /// <summary>Fourteen hours after the player left.</summary>
    public static readonly NotificationData MoneyReminder = new(
        "h_14", "So much money, and it's all yours!🤑", "Collect all your money you've earned income!", 840, false);

    /// <summary>Every evening at 18:50.</summary>
    public static readonly NotificationData EveningReminder = new(
        "h_24", "Gotta cut it all!🪵", "Come back and become the best lumberjack", 18, 50, true);

    protected override async Task OnSystemEnable()
    {
        if (await Managers.ResolveAsync<MNotification>() is not { } notifications)
        {
            KvxLog.LogError("[BSActivateNotifications]: no notification manager; no reminder is scheduled in this run");
            return;
        }
        notifications.RegisterNotification(MoneyReminder);
        notifications.RegisterNotification(EveningReminder);
    }
}
