/*
 * Marks where RemotesCache's values came from; it starts at NotInitialized.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

public enum RemoteConfigStatus
{
    NotInitialized = 0,
    Defaults = 1,
    Remotes = 2,
    Cached = 3,
}
