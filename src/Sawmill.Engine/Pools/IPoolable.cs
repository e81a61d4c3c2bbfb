namespace Sawmill.Engine.Pools;

/// <summary>
/// Implemented by components that want to know when their object leaves or returns to a pool. OnSpawned runs after
/// the object is placed and active; OnDespawned runs while it is still active, before it goes back.
/// </summary>
public interface IPoolable
{
    void OnSpawned();
    void OnDespawned();
}
