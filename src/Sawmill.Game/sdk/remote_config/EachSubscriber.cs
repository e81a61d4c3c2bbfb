namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>
/// Raises an event one subscriber at a time: one that throws is logged and the others still run. The exception must
/// not reach the backend either, which would take it for a failed fetch and report the status again.
/// </summary>
internal static class EachSubscriber
{
    public static void Invoke<TArg>(Action<TArg>? handlers, TArg arg, ILogger logger, string eventName) =>
        Each(handlers, logger, eventName, handler => ((Action<TArg>)handler)(arg));

    public static void Invoke(Action? handlers, ILogger logger, string eventName) =>
        Each(handlers, logger, eventName, static handler => ((Action)handler)());

    private static void Each(Delegate? handlers, ILogger logger, string eventName, Action<Delegate> invoke)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                invoke(handler);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                logger.LogError($"[RemoteConfig] A subscriber of {eventName} failed: {ex}");
            }
        }
    }
}
