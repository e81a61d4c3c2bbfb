namespace Sawmill.Game.Sdk;

/// <summary>The SDK's type-keyed service container.</summary>
public interface IServiceLocator
{
    /// <summary>A new binding for <typeparamref name="T"/>; for a type already bound, a binding that does nothing.</summary>
    IBindInfo<T> Bind<T>();

    bool UnBind<T>();

    /// <summary>The object bound for exactly <typeparamref name="T"/>, or null.</summary>
    T? Resolve<T>();

    /// <summary>The first object of <see cref="ResolveMany{T}"/>, or null.</summary>
    T? ResolveInterface<T>();

    /// <summary>The objects of every binding whose type is assignable to <typeparamref name="T"/>, in binding order; lazy.</summary>
    IEnumerable<T> ResolveMany<T>();

    void AddInstaller(IServiceInstaller installer);

    bool RemoveInstaller<T>() where T : IServiceInstaller;

    /// <summary>Calls <paramref name="callback"/> once, when the binding of <typeparamref name="T"/> next gets a strategy.</summary>
    void SubscribeToBind<T>(Action<IBindInfo<T>> callback);
}

/// <summary>An untyped view of a binding.</summary>
public interface IBindInfo
{
    /// <summary>The binding's object when it is a <paramref name="requested"/>, else null.</summary>
    object? Resolve(Type requested);
}

/// <summary>How the object of one bound type is obtained. Each strategy call returns the same binding.</summary>
public interface IBindInfo<T> : IBindInfo
{
    IBindInfo<T> AsSingleton<TImpl>(bool lazyInitiate) where TImpl : class, T, new();

    IBindInfo<T> AsTransient<TImpl>() where TImpl : class, T, new();

    IBindInfo<T> FromMethod(Func<T> getter);

    IBindInfo<T> FromInstance(T instance);

    /// <exception cref="InvalidCastException">The object is not a <typeparamref name="T"/>.</exception>
    IBindInfo<T> FromInstance(object instance);

    T? Resolve();
}
