/*
 * Hides how a tweened value is reached, so a tweener can hold one struct whatever the delegate
 * types are. Plain and OnTarget store the delegates untyped, together with the thunk that knows
 * their real types. Get and Set hand them to that thunk, which casts them back and calls them. The
 * thunks keep no state, so one instance per type combination serves many accessors.
 */
namespace Sawmill.Engine.Tweening;

/// <summary>
/// Reads and writes a tweened value, either through plain delegates or through delegates that take the target.
/// The target form lets callers pass static lambdas, so setting up a tween on a component allocates no closure.
/// </summary>
internal readonly struct Accessor<T>
{
    private readonly object? _target;
    private readonly Delegate? _getter;
    private readonly Delegate _setter;
    /// <summary>
    /// Must match the delegates it is stored with, since a wrong pair throws InvalidCastException
    /// on use. A default accessor has no thunk and must be assigned before use.
    /// </summary>
    private readonly AccessorThunk<T> _thunk;

    private Accessor(object? target, Delegate? getter, Delegate setter, AccessorThunk<T> thunk)
    {
        _target = target;
        _getter = getter;
        _setter = setter;
        _thunk = thunk;
    }

    public static Accessor<T> Plain(Func<T>? getter, Action<T> setter) => new(null, getter, setter, PlainThunk<T>.Instance);

    /// <summary>
    /// TTarget is known only here; picking the thunk now keeps it out of the accessor's own type.
    /// </summary>
    public static Accessor<T> OnTarget<TTarget>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter)
        where TTarget : class => new(target, getter, setter, TargetThunk<TTarget, T>.Instance);

    public T Get() => _thunk.Get(_target, _getter ?? throw new InvalidOperationException("This tween has no getter."));

    public void Set(T value) => _thunk.Set(_target, _setter, value);
}

internal abstract class AccessorThunk<T>
{
    public abstract T Get(object? target, Delegate getter);
    public abstract void Set(object? target, Delegate setter, T value);
}

internal sealed class PlainThunk<T> : AccessorThunk<T>
{
    public static readonly PlainThunk<T> Instance = new();

    public override T Get(object? target, Delegate getter) => ((Func<T>)getter)();
    public override void Set(object? target, Delegate setter, T value) => ((Action<T>)setter)(value);
}

internal sealed class TargetThunk<TTarget, T> : AccessorThunk<T> where TTarget : class
{
    public static readonly TargetThunk<TTarget, T> Instance = new();

    public override T Get(object? target, Delegate getter) => ((Func<TTarget, T>)getter)((TTarget)target!);
    public override void Set(object? target, Delegate setter, T value) => ((Action<TTarget, T>)setter)((TTarget)target!, value);
}
