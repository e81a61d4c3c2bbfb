namespace Sawmill.Game.Analytics.Sdk;

/// <summary>Which events an analytics backend must not receive.</summary>
public interface IEventFilter
{
    bool CanSendEvent(string eventName);

    string[] GetBlockedEvents();
}
