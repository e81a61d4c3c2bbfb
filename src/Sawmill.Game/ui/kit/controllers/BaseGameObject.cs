using System.Collections;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.UI;
using Sawmill.Game.Foundation;

namespace Kelvane.Gui;

/// <summary>The marks of the trigger bus.</summary>
public enum TriggerMark
{
    NoArmor = 0,
    StartRegeneration = 1,
    StopRegeneration = 2,
    FullHp = 3,
    TinPickup = 4,
    HGExplosion = 5,
    DashUse = 6,
    TPSShooting = 7,
    DeathScreenSecondLeft = 8,
    DeathScreenLastSecond = 9,
    PlayerRespawned = 10,
    AbilityRecharge = 11,
    EndBattle = 12,
    EndBattleTick = 13,
}

/// <summary>
/// The general behaviour base of the kit: cached accessors of its object's parts, delayed actions on the frame loop
/// and a bus on which every living instance hears every mark.
/// </summary>
public abstract class BaseGameObject : Component
{
    // One bus per runtime, so marks stay within one game.
    private static readonly RuntimeLocal<TriggerBus> s_bus = new(static _ => new TriggerBus());

    private RectTransform? _rectTransform;
    private UiAnimator? _animator;
    private Rigidbody? _rigidbody;

    public SceneObject GameObject => SceneObject;

    /// <summary>The transform when it is a rectangle transform, else null.</summary>
    public RectTransform? RectTransform => _rectTransform ??= Transform as RectTransform;

    public UiAnimator? Animator => _animator ??= GetComponent<UiAnimator>();

    public Rigidbody? Rigidbody => _rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Raises <paramref name="mark"/> for every living instance.</summary>
    public static void Trigger(TriggerMark mark) => s_bus.Current?.Listeners?.Invoke(mark);

    protected sealed override void Awake()
    {
        if (Animator is { } animator) animator.LogWarnings = false;
        s_bus.GetOrCreate(Runtime).Listeners += OnTrigger;
        OnCreated();
    }

    protected sealed override void OnDestroy()
    {
        s_bus.GetOrCreate(Runtime).Listeners -= OnTrigger;
        OnDestroyed();
    }

    /// <summary>The creation hook, once, when the object first is active.</summary>
    protected virtual void OnCreated() { }

    protected virtual void OnDestroyed() { }

    protected virtual void OnTrigger(TriggerMark mark) { }

    /// <summary>One frame later, then after <paramref name="seconds"/> of game time.</summary>
    public Routine? Call(float seconds, Action action) => Run(CallAfter(seconds, action), action);

    /// <summary>At the end of the next frame.</summary>
    public Routine? OnNextFrame(Action action) => RunAtEndOfFrame(1, action);

    /// <summary>At the end of the current frame.</summary>
    public Routine? OnEndOfFrame(Action action) => RunAtEndOfFrame(0, action);

    /// <summary>After the next physics step.</summary>
    public Routine? OnFixedUpdate(Action action) => Run(AfterFixedStep(action), action);

    /// <summary>After <paramref name="count"/> frames; at once in the routine's first step when the count is 0 or less.</summary>
    public Routine? WaitForFrames(int count, Action action) => Run(AfterFrames(count, action), action);

    /// <summary>Runs <paramref name="action"/> once <paramref name="source"/> gives something, tested every frame; without end while it gives nothing.</summary>
    public Routine? WaitingForInitialize(Func<object?> source, Action action)
    {
        KvxLog.Log(source()?.ToString() ?? "null");
        return Run(WhenPresent(source, action), action);
    }

    // An inactive object runs no routines, so the action runs at once.
    private Routine? Run(IEnumerator body, Action action)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            action();
            return null;
        }
        return StartRoutine(body);
    }

    private Routine? RunAtEndOfFrame(int framesToSkip, Action action)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            action();
            return null;
        }
        // Routines resume only in the update phase: the routine is the handle, the await does the timing.
        var handle = StartRoutine(Idle());
        FrameworkTasks.RunUnawaited(AtEndOfFrame(handle, framesToSkip, action), Runtime, $"end-of-frame action of {Name}");
        return handle;
    }

    private static async Task AtEndOfFrame(Routine handle, int framesToSkip, Action action)
    {
        for (var i = 0; i < framesToSkip; i++) await Frames.NextFrame();
        await Frames.EndOfFrame();
        if (!handle.IsRunning) return;
        handle.Stop();
        action();
    }

    private static IEnumerator Idle()
    {
        while (true) yield return null;
    }

    private static IEnumerator CallAfter(float seconds, Action action)
    {
        yield return null;
        yield return new WaitSeconds(seconds);
        action();
    }

    private IEnumerator AfterFixedStep(Action action)
    {
        var start = Runtime.Time.FixedTime;
        yield return new WaitUntilTrue(() => Runtime.Time.FixedTime > start);
        action();
    }

    private static IEnumerator AfterFrames(int count, Action action)
    {
        for (var i = 0; i < count; i++) yield return null;
        action();
    }

    private static IEnumerator WhenPresent(Func<object?> source, Action action)
    {
        while (!IsPresent(source())) yield return null;
        action();
    }

    private static bool IsPresent(object? o) => o switch
    {
        null => false,
        SceneObject obj => SceneObject.Alive(obj),
        Component component => Alive(component),
        _ => true,
    };

    private sealed class TriggerBus
    {
        public Action<TriggerMark>? Listeners;
    }
}

/// <summary>A plain behaviour with the cached accessors of <see cref="BaseGameObject"/> and nothing else.</summary>
public sealed class TriggerGameObject : Component
{
    private UiAnimator? _animator;

    public SceneObject GameObject => SceneObject;

    public UiAnimator? Animator => _animator ??= GetComponent<UiAnimator>();
}
