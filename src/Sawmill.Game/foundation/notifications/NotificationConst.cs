namespace Kelvane.Modules.Notifications.Consts;

public static class NotificationConst
{
    public const string PERMISSION_POST_NOTIFICATIONS = "android.permission.POST_NOTIFICATIONS";

    /// <summary>The first platform level that asks the user before posting notifications.</summary>
    public const int API_POST_NOTIFICATIONS_PERMISSION_REQUIRED = 33;
}
