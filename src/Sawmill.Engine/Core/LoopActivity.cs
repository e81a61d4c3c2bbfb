namespace Sawmill.Engine;

/// <summary>Where in the frame the main thread is, in the order a frame passes through.</summary>
public enum LoopStage
{
    /// <summary>Between frames: the host draws or waits.</summary>
    Idle,
    Input,
    MainThreadQueue,
    FrameStartHooks,
    FixedUpdate,
    Start,
    Update,
    UpdateContinuations,
    LateUpdate,
    EndOfFrame,
}

/// <summary>
/// What the main thread is doing right now: the frame, its stage and the component, hook or posted work being
/// called. Written by the loop, one reference store per call, and read from any thread (a watchdog describing a
/// stall), so reads may be a call behind but never torn.
/// </summary>
public sealed class LoopActivity
{
    private long _frame;
    private int _stage;
    private object? _current;

    public long Frame => Volatile.Read(ref _frame);

    public LoopStage Stage => (LoopStage)Volatile.Read(ref _stage);

    /// <summary>The component, hook delegate or posted work being called; null between calls.</summary>
    public object? Current => Volatile.Read(ref _current);

    internal void BeginFrame(long frame) => Volatile.Write(ref _frame, frame);

    internal void Enter(LoopStage stage)
    {
        Volatile.Write(ref _current, null);
        Volatile.Write(ref _stage, (int)stage);
    }

    internal void Calling(object? target) => Volatile.Write(ref _current, target);

    /// <summary>A readable name of a call target: a component's class, a delegate's class and method.</summary>
    public static string Describe(object? target) => target switch
    {
        null => "",
        Delegate d => (d.Method.DeclaringType?.FullName ?? "?") + "." + d.Method.Name,
        _ => target.GetType().FullName ?? target.GetType().Name,
    };
}
