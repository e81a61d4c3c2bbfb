namespace Kelvane.Modules.Notifications.Utils;

public static class TargetApi
{
    /// <summary>The platform's SDK level; a desktop has none, so it reads 0 and no permission gate applies.</summary>
    public static int GetTargetApi() => 0;
}
