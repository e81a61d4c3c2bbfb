using System.Collections;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Notifications;

/// <summary>
/// The desktop back-end: logs each operation, and hands each scheduled notification to the desktop's notification
/// service, storing the id it returns under the notification's identifier; the next scheduling cancels what is
/// scheduled under that identifier first. Permission is granted at once.
/// </summary>
public sealed class EditorNotifications : PlatformNotification
{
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

    /// <summary>
    /// Cancels what is scheduled under the identifier. Not by the stored id: the store and the service's file can be
    /// lost apart, and then a stored id names another reminder's instance, or none names this one's.
    /// </summary>
    public override void CancelNotification(NotificationData data)
    {
        if (_service.Cancel(data.Identifier) == 0 && !_prefs.HasKey(data.Identifier)) return;
        FrameworkLog.Info($"Notification canceled {data}");
    }

    public override void CancelAllNotifications()
    {
        _service.CancelAll();
        FrameworkLog.Info("All scheduled Notifications canceled");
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
            new DateTimeOffset(fire, offset), NotificationFireTime.RepeatInterval(data), FirstFreeId(data));
        _prefs.SetInt(data.Identifier, id);
    }

    // Above every id still stored for a reminder, so that none is given out twice when the service's file was lost.
    private int FirstFreeId(NotificationData data)
    {
        var free = StoredId(data.Identifier) + 1;
        foreach (var registered in RegisteredNotifications) free = Math.Max(free, StoredId(registered.Identifier) + 1);
        return free;
    }

    private int StoredId(string identifier) => _prefs.GetInt(identifier, 0) is var id and > 0 and < int.MaxValue ? id : 0;
}
