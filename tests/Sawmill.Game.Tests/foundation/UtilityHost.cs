using System.Globalization;
using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>
/// A fresh debug-build runtime for one test with a chosen random source, a captured engine log and the engine's
/// unhandled errors collected. Create it inside the test method, so the runtime belongs to the test's thread.
/// </summary>
internal sealed class UtilityHost : IDisposable
{
    public UtilityHost(IRandomSource? random = null, TimeProvider? clock = null, string? assetRoot = null)
    {
        var log = new Logger(Log);
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Random = random ?? new RandomSource(20240611),
            Log = log,
            IsDebugBuild = true,
            WallClock = clock ?? TimeProvider.System,
            ExceptionSink = (ex, _) => Unhandled.Add(ex),
            Assets = assetRoot != null ? new AssetStore(assetRoot, log) : null,
        });
    }

    public GameRuntime Runtime { get; }

    public CaptureSink Log { get; } = new();

    public List<Exception> Unhandled { get; } = new();

    public IEnumerable<string> Messages(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Step(float deltaTime = 0.1f) => Runtime.Step(deltaTime);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// A random source that plays back given draws and writes down every request, so a test sees how many draws an
/// operation made, over which ranges and in which order. Integer requests over an empty range cost no draw.
/// </summary>
internal sealed class ScriptedRandom(IEnumerable<int>? ints = null, IEnumerable<float>? floats = null) : IRandomSource
{
    private readonly Queue<int> _ints = new(ints ?? []);
    private readonly Queue<float> _floats = new(floats ?? []);

    public List<string> Requests { get; } = new();

    public float Value
    {
        get
        {
            Requests.Add("value");
            return _floats.Dequeue();
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Requests.Add($"[{minInclusive},{maxExclusive})");
        return _ints.Dequeue();
    }

    public float Range(float min, float max)
    {
        Requests.Add(string.Create(CultureInfo.InvariantCulture, $"[{min},{max}]"));
        return _floats.Dequeue();
    }

    public int Next() => throw new InvalidOperationException("Nothing here draws a raw integer.");

    public double NextDouble() => throw new InvalidOperationException("Nothing here draws a raw double.");
}

/// <summary>Sets the current culture for the life of a using block.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
