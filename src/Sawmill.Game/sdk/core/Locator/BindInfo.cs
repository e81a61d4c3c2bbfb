/*
 * Holds the way one bound type gets its object. A strategy call wraps an implementation type, a
 * getter or an instance in a strategy, and SetStrategy stores it and tells the listener. Resolve
 * then delegates to the stored strategy and gives the default value while there is none.
 */
namespace Sawmill.Game.Sdk;

internal interface IBindListener
{
    void OnResolveStrategyDefined<T>(IBindInfo<T> bindInfo);
}

/// <summary>The binding of one type: its strategy, set by one of the four strategy calls.</summary>
internal sealed class BindInfo<T>(IServiceLocator locator, IBindListener listener) : IBindInfo<T>, IDisposable
{
    private IResolveStrategy<T>? _strategy;

    public IBindInfo<T> AsSingleton<TImpl>(bool lazyInitiate) where TImpl : class, T, new()
    {
        var strategy = new SingletonStrategy<T, TImpl>();
        // Runs before SetStrategy, so the listener is told of a binding whose object already
        // exists, and a throwing constructor leaves the previous strategy in place.
        if (!lazyInitiate) strategy.Resolve(locator);
        return SetStrategy(strategy);
    }

    public IBindInfo<T> AsTransient<TImpl>() where TImpl : class, T, new() => SetStrategy(new TransientStrategy<T, TImpl>());

    public IBindInfo<T> FromMethod(Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return SetStrategy(new MethodStrategy<T>(getter));
    }

    public IBindInfo<T> FromInstance(T instance) => SetStrategy(new InstanceStrategy<T>(instance));

    public IBindInfo<T> FromInstance(object instance) => FromInstance((T)instance);

    public T? Resolve() => _strategy == null ? default : _strategy.Resolve(locator);

    public object? Resolve(Type requested)
    {
        // The object is obtained before its type is tested, so a transient is created even when
        // the result is then null.
        var value = Resolve();
        return value != null && requested.IsInstanceOfType(value) ? value : null;
    }

    public void Dispose()
    {
        _strategy?.Dispose();
        _strategy = null;
    }

    private BindInfo<T> SetStrategy(IResolveStrategy<T> strategy)
    {
        // The last strategy call wins, and a replaced singleton strategy lets go of its object.
        // The listener comes after the assignment because its callback may resolve the binding at
        // once.
        _strategy?.Dispose();
        _strategy = strategy;
        listener.OnResolveStrategyDefined(this);
        return this;
    }
}

/// <summary>Returned when a type is bound twice, so a chained strategy call does nothing instead of failing.</summary>
internal sealed class IgnoredBindInfo<T> : IBindInfo<T>
{
    public static readonly IgnoredBindInfo<T> Instance = new();

    public IBindInfo<T> AsSingleton<TImpl>(bool lazyInitiate) where TImpl : class, T, new() => this;

    public IBindInfo<T> AsTransient<TImpl>() where TImpl : class, T, new() => this;

    public IBindInfo<T> FromMethod(Func<T> getter) => this;

    public IBindInfo<T> FromInstance(T instance) => this;

    public IBindInfo<T> FromInstance(object instance) => this;

    public T? Resolve() => default;

    public object? Resolve(Type requested) => null;
}
