/*
 * Pairs a test's name with its group, compared by value.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

public sealed record ABTest(string Name, string Group);
