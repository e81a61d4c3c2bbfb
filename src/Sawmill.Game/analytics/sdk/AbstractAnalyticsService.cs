using Sawmill.Game.Sdk;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>One analytics backend as the adapters see it.</summary>
public interface IAnalytics
{
    string ServiceName { get; }

    /// <param name="properties">May be absent.</param>
    /// <param name="force">Travels to the backend only; it never passes a filter.</param>
    void SendEvent(string eventName, IDictionary<string, object?>? properties = null, bool force = false);
}

/// <summary>
/// Base of every analytics backend: it drops empty names and names its filter blocks, forced or not, and hands the
/// rest to its outside SDK. A backend starts in <see cref="AbstractInitializable.Initialize"/> and answers once.
/// </summary>
public abstract class AbstractAnalyticsService : AbstractInitializable, IAnalytics, IResolvable
{
    private bool _answered;
    private bool _timedOut;

    /// <summary>The backend's current filter; none blocks nothing.</summary>
    public abstract IEventFilter? EventFilter { get; }

    public abstract string ServiceName { get; }

    protected virtual ILogger Logger => Quorvent.Logger;

    public virtual void ResolveDependencies(IServiceLocator serviceLocator)
    {
    }

    public virtual void SendEvent(string eventName, IDictionary<string, object?>? properties = null, bool force = false)
    {
        if (!ShouldSendEvent(eventName)) return;
        SendEventToService(eventName, properties, force);
    }

    public virtual bool ShouldSendEvent(string? eventName)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            Logger.LogError(ServiceName + " : has empty event name");
            return false;
        }

        var filter = EventFilter;
        if (filter != null && !filter.CanSendEvent(eventName))
        {
            Logger.LogInfo(ServiceName + " : " + eventName + " was blocked by filter");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The start took too long: it counts as <see cref="InitializationStatus.Failed"/> from now on, and an answer
    /// that still comes is ignored, so the backend never gets adapters.
    /// </summary>
    internal void GiveUp(float seconds)
    {
        if (_answered) return;
        Logger.LogError($"{ServiceName} did not answer its start within {seconds:0} s of foreground time; it counts as failed");
        InvokeOnServiceInitialized(InitializationStatus.Failed);
        _timedOut = true;
    }

    protected override void InvokeOnServiceInitialized(InitializationStatus status)
    {
        if (_timedOut)
        {
            Logger.LogWarning($"{ServiceName} answered {status} after its time-out; it stays failed");
            return;
        }
        _answered = true;
        base.InvokeOnServiceInitialized(status);
    }

    protected abstract void SendEventToService(string eventName, IDictionary<string, object?>? properties, bool force);
}

/// <summary>A filter over a set of blocked names (exact, case-sensitive); duplicates are held once.</summary>
public sealed class EventsFilter(IEnumerable<string> blockedEvents) : IEventFilter
{
    private readonly HashSet<string> _blockedEvents = new(blockedEvents, StringComparer.Ordinal);

    public bool CanSendEvent(string eventName) => !_blockedEvents.Contains(eventName);

    public string[] GetBlockedEvents() => [.. _blockedEvents];
}

/// <summary>
/// The adapters of one dispatcher: each held once, called in the order they were added. Adding while the set is
/// being walked is safe; the new adapter hears the next event.
/// </summary>
public sealed class AdapterSet<T> where T : class
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public bool Add(T adapter)
    {
        if (_items.Contains(adapter)) return false;
        _items.Add(adapter);
        return true;
    }

    public void Clear() => _items.Clear();

    public void ForEach(Action<T> call)
    {
        var count = _items.Count;
        for (var i = 0; i < count && i < _items.Count; i++) call(_items[i]);
    }

    /// <summary>As <see cref="ForEach(Action{T})"/>, with the call's state passed in, so a static call allocates nothing.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> call)
    {
        var count = _items.Count;
        for (var i = 0; i < count && i < _items.Count; i++) call(_items[i], state);
    }
}
