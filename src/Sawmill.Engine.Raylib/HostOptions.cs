namespace Sawmill.Engine.Raylib;

/// <summary>How <see cref="RaylibHost"/> runs the loop.</summary>
public sealed class HostOptions
{
    public required string Title { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>No window: the same loop with a fixed 1/60 s step, as fast as it goes.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; 0 runs until the window closes or the game asks to quit.</summary>
    public long MaxFrames { get; init; }

    /// <summary>Where to save the last frame as PNG; window mode only.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder for screen captures the game asks for by file name.</summary>
    public string CaptureDirectory { get; init; } = Environment.CurrentDirectory;

    /// <summary>Called as the host ends a start-up phase: the window opened, the first frame shown.</summary>
    public Action<string>? StartupPhase { get; init; }

    /// <summary>Where the host reports what it does and what went wrong.</summary>
    public Action<string> Log { get; init; } = static line => Console.Error.WriteLine(line);
}
