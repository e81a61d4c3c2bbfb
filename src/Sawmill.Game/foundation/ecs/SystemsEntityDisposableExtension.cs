namespace Ostrel.Core;

public static class SystemsEntityDisposableExtension
{
    /// <summary>Ties a subscription to an entity's stay in a system; returns it so the call chains.</summary>
    public static T AddToEntityDisposable<T>(this T disposable, OnEntitySystem system, Entity entity) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(entity);
        system.AddToEntityDisposable(entity, disposable);
        return disposable;
    }
}
