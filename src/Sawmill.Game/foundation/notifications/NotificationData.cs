using Sawmill.Engine;

namespace Kelvane.Modules.Notifications;

/// <summary>
/// One reminder: fired at a time of day (<see cref="IsInTime"/>; daily when cyclic) or <see cref="Minutes"/> minutes
/// after it was scheduled (repeating at that interval when cyclic). <see cref="Identifier"/> names its channel and
/// the preference key that keeps the id of its last scheduled instance.
/// </summary>
public readonly record struct NotificationData(
    string Identifier,
    string NotificationTitle,
    string NotificationText,
    int Hours,
    int Minutes,
    bool IsCyclic,
    bool IsInTime,
    string AndroidNotificationChannelName,
    string AndroidNotificationChannelDescription)
{
    /// <summary>Fires at <paramref name="hours"/>:<paramref name="minutes"/> local time.</summary>
    public NotificationData(string identifier, string notificationTitle, string notificationText, int hours, int minutes, bool isCyclic)
        : this(identifier, notificationTitle, notificationText, hours, minutes, isCyclic, true, ChannelText(), ChannelText())
    {
    }

    /// <summary>Fires <paramref name="minutes"/> minutes after it is scheduled.</summary>
    public NotificationData(string identifier, string notificationTitle, string notificationText, int minutes, bool isCyclic)
        : this(identifier, notificationTitle, notificationText, 0, minutes, isCyclic, false, ChannelText(), ChannelText())
    {
    }

    private static string ChannelText() => "Notification from " + Application.ProductName;
}
