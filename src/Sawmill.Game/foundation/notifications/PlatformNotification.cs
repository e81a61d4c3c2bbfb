using System.Collections;

namespace Kelvane.Modules.Notifications;

/// <summary>A local-notification back-end: keeps the registered notifications and schedules them on request.</summary>
public abstract class PlatformNotification
{
    private readonly List<NotificationData> _scheduleNotifications = new();

    /// <summary>Whether registrations are accepted; true until the permission routine decides otherwise.</summary>
    public bool IsNotificationsAllowed { get; protected set; } = true;

    /// <summary>In registration order; the same data registered twice is listed (and scheduled) twice.</summary>
    public IReadOnlyList<NotificationData> RegisteredNotifications => _scheduleNotifications;

    /// <summary>A routine resumed once per frame that settles <see cref="IsNotificationsAllowed"/>.</summary>
    public abstract IEnumerator RequestNotificationPermission();

    public virtual void RegisterNotification(NotificationData data) => _scheduleNotifications.Add(data);

    /// <summary>Schedules every registered notification afresh, in registration order.</summary>
    public virtual void ScheduleNotifications()
    {
        foreach (var data in _scheduleNotifications.ToArray())
        {
            if (data.IsInTime) ScheduleInTimeNotification(data);
            else ScheduleAfterTimeNotification(data);
        }
    }

    public abstract void ScheduleAfterTimeNotification(NotificationData data);

    public abstract void ScheduleInTimeNotification(NotificationData data);

    public abstract void CancelNotification(NotificationData data);

    /// <summary>Cancels everything scheduled with the platform, registered or not.</summary>
    public abstract void CancelAllNotifications();

    /// <summary>Forgets the registrations; what is scheduled with the platform stays scheduled.</summary>
    public virtual void ClearNotifications() => _scheduleNotifications.Clear();
}
