namespace Kelvane.Modules.Notifications;

/// <summary>When a notification scheduled at a local time fires, and how often it repeats.</summary>
public static class NotificationFireTime
{
    public static DateTime For(NotificationData data, DateTime localNow) =>
        data.IsInTime ? AtTimeOfDay(localNow, data.Hours, data.Minutes) : localNow.AddMinutes(data.Minutes);

    /// <summary>Every day for the time-of-day kind, every <see cref="NotificationData.Minutes"/> for the delay kind; null when not cyclic.</summary>
    public static TimeSpan? RepeatInterval(NotificationData data) =>
        !data.IsCyclic ? null : data.IsInTime ? TimeSpan.FromDays(1) : TimeSpan.FromMinutes(data.Minutes);

    /// <summary>Today at the given time; tomorrow when that is already past (a time equal to now stays today).</summary>
    public static DateTime AtTimeOfDay(DateTime localNow, int hours, int minutes)
    {
        var span = new TimeSpan(hours, minutes, 0);
        var today = localNow.Date + span;
        return today < localNow ? localNow.Date.AddDays(1) + new TimeSpan(span.Hours, span.Minutes, 0) : today;
    }
}
