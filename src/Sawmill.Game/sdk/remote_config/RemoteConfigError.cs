/*
 * Pairs an error category with its log text, compared by value.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

public sealed record RemoteConfigError(ErrorType ErrorType, string Log);
