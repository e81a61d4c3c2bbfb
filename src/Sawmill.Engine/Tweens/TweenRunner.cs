
namespace Sawmill.Engine.Tweening;

/// <summary>
/// Runs the tweens of one runtime: created on first use, it advances scaled tweens by the frame's scaled delta and
/// unscaled ones by the unscaled delta, in the Update and LateUpdate phases. Tween objects are pooled here; running
/// them allocates nothing per frame.
/// </summary>
public sealed class TweenRunner
{
    private const int RandomSeed = 20_241;

    private static readonly RuntimeLocal<TweenRunner> s_runners = new(static r => new TweenRunner(r));
    private static readonly Func<TweenCore, object, bool> s_byTarget = static (t, target) => ReferenceEquals(t.Target, target);
    private static readonly Func<TweenCore, object, bool> s_byId = static (t, id) => Equals(t.Id, id);

    private readonly List<TweenCore> _tweens = new(64);
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();

    private TweenRunner(GameRuntime runtime)
    {
        Runtime = runtime;
        var random = new Random(RandomSeed);
        RandomSource = () => (float)random.NextDouble();
        runtime.AddHook(FramePhase.Update, RunUpdatePhase);
        runtime.AddHook(FramePhase.LateUpdate, RunLateUpdatePhase);
    }

    /// <summary>The runner of a runtime, created and hooked into its frame loop on first use.</summary>
    public static TweenRunner For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_runners.GetOrCreate(runtime);
    }

    /// <summary>The runner of the calling thread's runtime.</summary>
    public static TweenRunner Current => For(GameRuntime.Current);

    public GameRuntime Runtime { get; }

    /// <summary>Ease of new tweens that set none (punches and shakes use Linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Random numbers in 0..1 for shakes that bring no source of their own; seeded, so runs repeat.</summary>
    public Func<float> RandomSource { get; set; }

    /// <summary>Tweens and sequences running on their own (not inside a sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsAlive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var count = 0;
        var n = _tweens.Count; // tweens created by the kill callbacks survive
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsAlive || t.Parent != null) continue;
            Stop(t, complete);
            count++;
        }
        return count;
    }

    /// <summary>Kills the tweens on a target, inside sequences too (those are killed without completing).</summary>
    public int Kill(object target, bool complete = false) => KillMatching(s_byTarget, target, complete);

    public int KillById(object id, bool complete = false) => KillMatching(s_byId, id, complete);

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
        {
            if (!t.IsAlive || t.Parent != null) continue;
            if (s_byTarget(t, target) || (t is SequenceCore s && s.AnyChild(s_byTarget, target))) return true;
        }
        return false;
    }

    private int KillMatching(Func<TweenCore, object, bool> match, object key, bool complete)
    {
        ArgumentNullException.ThrowIfNull(key);
        var count = 0;
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsAlive || t.Parent != null) continue;
            if (match(t, key))
            {
                Stop(t, complete);
                count++;
            }
            else if (t is SequenceCore s)
            {
                count += s.KillChildren(match, key);
            }
        }
        return count;
    }

    private static void Stop(TweenCore t, bool complete)
    {
        if (complete) t.CompleteNow();
        t.Kill();
    }

    // ----- frame -----

    private void RunUpdatePhase() => Run(TweenPhase.Update);

    private void RunLateUpdatePhase() => Run(TweenPhase.LateUpdate);

    private void Run(TweenPhase phase)
    {
        var clock = Runtime.Time;
        var scaled = clock.FrameDeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        var n = _tweens.Count; // tweens created during the pass start on the next one
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsAlive || t.Parent != null || t.Phase != phase || t.Paused || t.Complete) continue;
            if (!t.TargetAlive)
            {
                t.Kill(); // the target was destroyed: nothing to animate, not an error
                continue;
            }
            try
            {
                t.Tick(t.Unscaled ? unscaled : scaled);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(ex, $"tween {t}");
                t.Kill();
            }
        }
        Compact();
    }

    /// <summary>Drops killed and adopted tweens from the list; killed ones go back to the pool.</summary>
    private void Compact()
    {
        var write = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || t.State == TweenState.Pooled) continue; // owned by a sequence, or recycled with it
            if (t.State == TweenState.Killed)
            {
                Recycle(t);
                continue;
            }
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    // ----- pool -----

    internal T Rent<T>() where T : TweenCore, new()
    {
        var core = _pools.TryGetValue(typeof(T), out var pool) && pool.TryPop(out var pooled) ? (T)pooled : new T();
        core.Runner = this;
        core.State = TweenState.Alive;
        core.OnRented();
        _tweens.Add(core);
        return core;
    }

    internal void Recycle(TweenCore core)
    {
        if (core.State == TweenState.Pooled) return;
        core.RecycleChildren(this);
        core.ResetForPool();
        core.Version++;
        core.State = TweenState.Pooled;
        var type = core.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<TweenCore>();
        pool.Push(core);
    }

    /// <summary>A mistake in how tweens are used: logged, and the call does nothing.</summary>
    internal void ReportMisuse(string problem) =>
        Runtime.ReportException(new InvalidOperationException($"Tweens: {problem}."), "tweens");

    /// <summary>A time setting: negative or non-finite values are logged and become 0.</summary>
    internal float CheckTime(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        ReportMisuse($"{what} must be a finite, non-negative number of seconds, not {seconds}");
        return 0f;
    }
}
