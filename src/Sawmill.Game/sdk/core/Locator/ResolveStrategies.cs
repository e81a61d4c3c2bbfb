/*
 * Supplies the object behind a binding: kept after the first creation, created on each call,
 * fetched from a getter, or handed in ready-made. The two creating strategies pass the locator to
 * an IResolvable object after its constructor has run, so that constructor cannot use those
 * dependencies yet.
 */
namespace Sawmill.Game.Sdk;

internal interface IResolveStrategy<out T> : IDisposable
{
    T Resolve(IServiceLocator locator);
}

internal sealed class SingletonStrategy<T, TImpl> : IResolveStrategy<T> where TImpl : class, T, new()
{
    private TImpl? _instance;

    public T Resolve(IServiceLocator locator)
    {
        if (_instance != null) return _instance;
        var created = new TImpl();
        // Kept before its dependencies resolve, so a cycle back to this binding finds it instead of recursing.
        _instance = created;
        (created as IResolvable)?.ResolveDependencies(locator);
        return created;
    }

    /// <summary>
    /// Only forgets the object, whose own Dispose is not called; a later Resolve would create
    /// another.
    /// </summary>
    public void Dispose() => _instance = null;
}

internal sealed class TransientStrategy<T, TImpl> : IResolveStrategy<T> where TImpl : class, T, new()
{
    public T Resolve(IServiceLocator locator)
    {
        var created = new TImpl();
        (created as IResolvable)?.ResolveDependencies(locator);
        return created;
    }

    public void Dispose()
    {
    }
}

internal sealed class MethodStrategy<T>(Func<T> getter) : IResolveStrategy<T>
{
    public T Resolve(IServiceLocator locator) => getter();

    public void Dispose()
    {
    }
}

internal sealed class InstanceStrategy<T>(T instance) : IResolveStrategy<T>
{
    public T Resolve(IServiceLocator locator) => instance;

    public void Dispose()
    {
    }
}
