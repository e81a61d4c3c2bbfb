using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Startup;

/// <summary>
/// What a host hands <see cref="GameComposition"/>: the log and the data directory, and whatever a test puts in
/// place of the desktop's own (memory stores, a fake clock, a seed). Anything left out is what the desktop uses.
/// </summary>
public sealed class GameCompositionOptions
{
    public required Logger Log { get; init; }

    public required GameDataPaths Paths { get; init; }

    public bool IsDebugBuild { get; init; }

    /// <summary>Real seconds for the window's clock; null steps on the frame deltas alone (headless, tests).</summary>
    public Func<double>? RealtimeSource { get; init; }

    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>The global random source; unseeded when null.</summary>
    public IRandomSource? Random { get; init; }

    /// <summary>Where errors of callbacks and fire-and-forget work go; the log when null.</summary>
    public Action<Exception, string>? ExceptionSink { get; init; }

    /// <summary>The game's preference store; the prefs file when null.</summary>
    public IPreferenceStore? Prefs { get; init; }

    /// <summary>The phone's shared preferences; the platform-prefs file, saved on quitting, when null.</summary>
    public IPreferenceStore? PlatformPrefs { get; init; }

    /// <summary>Where web links go (privacy policy, support); the system's browser when null.</summary>
    public UrlOpener? Urls { get; init; }

    /// <summary>Where composing marks its phases; none when null.</summary>
    public StartupTimings? Timings { get; init; }
}
