namespace Sawmill.Game.Sdk;

/// <summary>Minimum level of the SDK logger; <see cref="None"/> silences it.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    None = 255,
}
