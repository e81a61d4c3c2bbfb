namespace Sawmill.Game.Sdk;

/// <summary>A text with one value per phone platform. Keys held here are configuration and are never logged.</summary>
public sealed class PlatformSpecificStringSetting
{
    public string Android { get; set; } = "";

    public string Ios { get; set; } = "";

    /// <summary>The desktop build stands in for the Android build, so it reads the Android value.</summary>
    public string CurrentPlatformValue => Android;
}
