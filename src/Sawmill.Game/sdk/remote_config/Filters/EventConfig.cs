/*
 * Tells whether an event name is on a block list; a null list blocks nothing.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The blocked event names of one filter text.</summary>
public sealed class EventConfig
{
    private HashSet<string>? _blocked;

    public string[]? BlockedEvents { get; set; } = [];

    public bool IsEventBlocked(string name)
    {
        if (BlockedEvents == null) return false;
        // Built at the first check and kept, so BlockedEvents must be filled before then. Matching
        // is case-sensitive.
        _blocked ??= new HashSet<string>(BlockedEvents, StringComparer.Ordinal);
        return _blocked.Contains(name);
    }
}
