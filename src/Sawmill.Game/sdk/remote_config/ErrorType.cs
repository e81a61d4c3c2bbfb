/*
 * Names the kinds of failure carried by a RemoteConfigError.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

public enum ErrorType
{
    FetchFailed = 0,
    FetchPending = 1,
    ActivationFailed = 2,
    Cancelled = 3,
    Timeout = 4,
    Other = 5,
}
