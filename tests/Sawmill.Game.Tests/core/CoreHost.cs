using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Foundation;
using EngineLogger = Sawmill.Engine.Diagnostics.Logger;

namespace Sawmill.Game.Tests.Core;

/// <summary>
/// A fresh engine runtime for one game-core test: a memory store, a wall clock standing still at a known instant,
/// the shipped assets, and the engine log captured (game code logs there through its studio logger).
/// </summary>
internal sealed class CoreHost : IDisposable
{
    public static readonly DateTimeOffset Now = new(2026, 3, 14, 15, 30, 0, TimeSpan.Zero);

    /// <param name="zone">The clock's time zone; UTC when not given.</param>
    /// <param name="seed">Seeds the engine's random source; an unseeded one when not given.</param>
    public CoreHost(MemoryPreferenceStore? prefs = null, bool isDebugBuild = true, TimeZoneInfo? zone = null, int? seed = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Prefs = Prefs,
            Log = new EngineLogger(Log),
            WallClock = new TestClock(Now, zone ?? TimeZoneInfo.Utc),
            ExceptionSink = (ex, _) => Unhandled.Add(ex),
            IsDebugBuild = isDebugBuild,
            Random = seed is { } s ? new RandomSource(s) : null,
        });
    }

    public GameRuntime Runtime { get; }

    public MemoryPreferenceStore Prefs { get; }

    public CaptureSink Log { get; } = new();

    public List<Exception> Unhandled { get; } = new();

    public IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    public void Step(int frames = 1, float deltaTime = 0.1f)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(deltaTime);
    }

    /// <summary>A component on a new object, set up before the object becomes active (as a scene would have it).</summary>
    public static T Spawn<T>(Action<T>? configure = null) where T : Component, new() =>
        FrameworkHost.SpawnConfigured<T>(typeof(T).Name, c => configure?.Invoke(c));

    public void Dispose() => Runtime.Dispose();
}
