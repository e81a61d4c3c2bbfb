using Kelvane.Modules.Architecture;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Notifications;

/// <summary>
/// Local reminder notifications: registered once by the game, scheduled afresh every time the application loses
/// focus, so a reminder of the delay kind always counts from the moment the player left.
/// </summary>
public sealed class MNotification : Manager<MNotification>
{
    private PlatformNotification? _platformNotification;

    public void RegisterNotification(NotificationData data)
    {
        if (_platformNotification is not { IsNotificationsAllowed: true } backEnd) return;
        backEnd.RegisterNotification(data);
        FrameworkLog.Info("Notification Enabled -> " + data.Identifier);
    }

    public void UpdateNotifications() => _platformNotification?.ScheduleNotifications();

    /// <summary>Cancels every scheduled notification; the registrations stay.</summary>
    public void CancelAllNotifications() => _platformNotification?.CancelAllNotifications();

    protected override Task ManagerInitialization()
    {
        var runtime = Runtime;
        var service = new DesktopNotificationService(() => NotificationFile.PathFor(runtime), runtime.WallClock);
        _platformNotification = new EditorNotifications(service, runtime.Prefs, runtime.WallClock);
        StartRoutine(_platformNotification.RequestNotificationPermission());
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable() => _platformNotification?.ClearNotifications();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) _platformNotification?.ScheduleNotifications();
    }
}
