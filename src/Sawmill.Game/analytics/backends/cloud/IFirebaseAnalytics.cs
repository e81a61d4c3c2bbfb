namespace Sawmill.Game.Analytics.Cloud;

/// <summary>What the cloud analytics backend offers beyond events.</summary>
public interface IFirebaseAnalytics
{
    /// <summary>
    /// Asks for the analytics instance id; <paramref name="callback"/> gets it on the main thread, and is never
    /// called when the request fails.
    /// </summary>
    void GetAnalyticsInstanceIdAsync(Action<string>? callback);
}
