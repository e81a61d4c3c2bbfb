namespace Kelvane.Drovanel.AppCore;

public static class AppConsts
{
    /// <summary>The game scene.</summary>
    public const string GameProd = "GameProd";

    /// <summary>The notification permission of newer phones.</summary>
    public const string PostNotificationsPermission = "android.permission.POST_NOTIFICATIONS";

    /// <summary>The phone API level from which that permission must be asked for.</summary>
    public const int PostNotificationsMinApi = 33;
}
