using System.Collections;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Notifications;

/// <summary>
/// The desktop back-end: logs each operation, and hands each scheduled notification to the desktop's notification
/// service, storing the id it returns under the notification's identifier so the next scheduling cancels it first.
/// Permission is granted at once.
/// </summary>
public sealed class EditorNotifications : PlatformNotification
{
    private const int NoId = -1;

    private readonly DesktopNotificationService _service;
    private readonly IPreferenceStore _prefs;
    private readonly TimeProvider _clock;

    public EditorNotifications(DesktopNotificationService service, IPreferenceStore prefs, TimeProvider clock)
    {
        _service = service;
        _prefs = prefs;
        _clock = clock;
    }

    public override IEnumerator RequestNotificationPermission()
    {
        FrameworkLog.Info("Notification permission granted");
        IsNotificationsAllowed = true;
        yield break;
    }

    public override void RegisterNotification(NotificationData data)
    {
        FrameworkLog.Info($"Notification registered {data}");
        base.RegisterNotification(data);
    }

    public override void ScheduleNotifications()
    {
        FrameworkLog.Info("Scheduling all Notifications");
        base.ScheduleNotifications();
    }

    public override void ScheduleAfterTimeNotification(NotificationData data)
    {
        CancelNotification(data);
        FrameworkLog.Info($"Notification scheduled {data}");
        Send(data);
    }

    public override void ScheduleInTimeNotification(NotificationData data)
    {
        CancelNotification(data);
        FrameworkLog.Info($"Notification in time scheduled {data}");
        Send(data);
    }

    /// <summary>Cancels the instance whose id is stored under the identifier; with none stored there is nothing to cancel.</summary>
    public override void CancelNotification(NotificationData data)
    {
        var id = _prefs.HasKey(data.Identifier) ? _prefs.GetInt(data.Identifier, NoId) : NoId;
        if (id == NoId) return;
        _service.Cancel(id);
        FrameworkLog.Info($"Notification canceled {data}");
    }

    public override void ClearNotifications()
    {
        base.ClearNotifications();
        FrameworkLog.Info("All Notifications cleared");
    }

    private void Send(NotificationData data)
    {
        var now = _clock.GetLocalNow();
        var fire = NotificationFireTime.For(data, now.DateTime);
        var offset = _clock.LocalTimeZone.GetUtcOffset(fire);
        var id = _service.Schedule(data.Identifier, data.NotificationTitle, data.NotificationText,
            new DateTimeOffset(fire, offset), NotificationFireTime.RepeatInterval(data));
        _prefs.SetInt(data.Identifier, id);
    }
}
