namespace Sawmill.Engine;

/// <summary>The frame loop's clocks. Scaled time stops under time scale 0; unscaled and real time do not.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    public long FrameCount { get; internal set; }

    /// <summary>Scaled seconds of this frame (inside a fixed step: the fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start-up, at the start of this frame.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>Seconds of real (wall) time since the runtime was created; in tests, the sum of stepped deltas.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Largest scaled delta one frame may advance, so a long stall does not explode the fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double FixedTime { get; internal set; }
    public bool InFixedStep { get; internal set; }
}

/// <summary>Static view of the current runtime's clocks, for game code.</summary>
public static class Time
{
    private static Clock C => GameRuntime.Current.Time;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)C.Time;
    public static double TimeAsDouble => C.Time;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static long FrameCount => C.FrameCount;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
