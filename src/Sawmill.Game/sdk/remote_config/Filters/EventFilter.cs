/*
 * Lets an event through unless its configuration blocks the name. A null configuration is logged
 * at construction, blocks nothing and reports an empty list.
 */
using Sawmill.Game.Analytics.Sdk;

namespace Sawmill.Game.Sdk.RemoteConfig;

public sealed class EventFilter : IEventFilter
{
    private readonly EventConfig? _config;

    public EventFilter(EventConfig? config)
    {
        if (config == null) Quorvent.Logger.LogError("Events config is null. You should not create empty filter");
        _config = config;
    }

    public bool CanSendEvent(string eventName) => _config == null || !_config.IsEventBlocked(eventName);

    public string[] GetBlockedEvents() => _config?.BlockedEvents ?? [];
}
