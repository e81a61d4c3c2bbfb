/*
 * Delivers integer-coded events to listeners, either globally or for one scene object. Both routes
 * end in an InternalEventCollection, which maps a code to its listeners; object channels are found
 * by instance id, created by the first listener and dropped when the last one is removed. Delivery
 * is a direct call on the caller's stack, so an exception from a listener reaches the invoker and
 * the remaining listeners are not called. Callers normally share the Instance of the current
 * runtime.
 */
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Utilities;

public interface IBroadcaster
{
    void SetListener(bool isSubscribe, int eventCode, Action<EventParams> listener);
    void AddListener(int eventCode, Action<EventParams> listener);
    void AddListener(SceneObject? target, int eventCode, Action<EventParams> listener);
    void RemoveListener(int eventCode, Action<EventParams> listener);
    void RemoveListener(SceneObject? target, int eventCode, Action<EventParams> listener);
    void Invoke(int eventCode, EventParams args);
    void Invoke(SceneObject? target, int eventCode, bool requireReceiver, EventParams args);
    void Invoke(Component? component, int eventCode, bool requireReceiver, EventParams args);
    void ClearAndRemoveAllListeners();
    void PrintListenersFor(int eventCode);
}

/// <summary>
/// An event bus keyed by integer codes: one global channel and one channel per scene object. Listeners run in
/// registration order with the same arguments; the listeners of an invocation are those registered when it starts.
/// </summary>
public sealed partial class Broadcaster : IBroadcaster
{
    public const string AddToNullError = "Trying to add listener, but target game object in null";
    public const string RemoveFromNullError = "Trying to remove listener, but target game object in null";
    public const string NullObjectError = "Target game object is null";
    public const string NullComponentError = "Target component is null";
    public const string NoEventError = "Unable to find any event with code {0} that is registered for game object {1}";
    public const string NotRegisteredError = "Target game object {0} doesn't registered";
    public const string NoListenersError = "No listeners for event with code {0}";

    // One per engine runtime: object channels are keyed by instance ids, which each runtime counts on its own.
    private static readonly RuntimeLocal<Broadcaster> _instance = new();

    private readonly InternalEventCollection _defaultEventCollection = new();
    /// <summary>
    /// Keyed by SceneObject.InstanceId. Removing listeners one by one leaves no empty channel
    /// behind, which lets Invoke tell an object without listeners from one that lacks only the
    /// requested code.
    /// </summary>
    private readonly Dictionary<int, InternalEventCollection> _objectEventCollection = new();

    /// <summary>
    /// Created on first access in each runtime and stored for it, so listeners added under one
    /// runtime are not reached from another.
    /// </summary>
    public static Broadcaster Instance
    {
        get
        {
            if (_instance.Current is { } existing) return existing;
            var created = new Broadcaster();
            _instance.Set(GameRuntime.Current, created);
            return created;
        }
    }

    /// <summary>
    /// Lets one call site serve both subscribing and unsubscribing. Both calls must pass an equal
    /// delegate, or the removal finds nothing and silently returns.
    /// </summary>
    public void SetListener(bool isSubscribe, int eventCode, Action<EventParams> listener)
    {
        if (isSubscribe) AddListener(eventCode, listener);
        else RemoveListener(eventCode, listener);
    }

    public void AddListener(int eventCode, Action<EventParams> listener) => _defaultEventCollection.AddListener(eventCode, listener);

    /// <summary>
    /// A null or dead target is logged and nothing is registered. Adding the same listener twice
    /// makes it run twice per event, and it then takes two removals to silence it.
    /// </summary>
    public void AddListener(SceneObject? target, int eventCode, Action<EventParams> listener)
    {
        if (!SceneObject.Alive(target))
        {
            KvxLog.LogError(AddToNullError);
            return;
        }
        if (!_objectEventCollection.TryGetValue(target!.InstanceId, out var channel))
        {
            channel = new InternalEventCollection();
            _objectEventCollection.Add(target.InstanceId, channel);
        }
        channel.AddListener(eventCode, listener);
    }

    public void RemoveListener(int eventCode, Action<EventParams> listener) => _defaultEventCollection.RemoveListener(eventCode, listener);

    public void RemoveListener(SceneObject? target, int eventCode, Action<EventParams> listener)
    {
        if (!SceneObject.Alive(target))
        {
            KvxLog.LogError(RemoveFromNullError);
            return;
        }
        if (!_objectEventCollection.TryGetValue(target!.InstanceId, out var channel)) return;
        channel.RemoveListener(eventCode, listener);
        // Removal cascades: the last listener takes its code out of the channel, and the last code
        // takes the channel out of this dictionary.
        if (channel.IsEmpty) _objectEventCollection.Remove(target.InstanceId);
    }

    public void Invoke(int eventCode) => Invoke(eventCode, EventParams.Empty);

    /// <summary>
    /// The result is dropped, so a global event that nobody listens to passes without a log entry.
    /// </summary>
    public void Invoke(int eventCode, EventParams args) => _defaultEventCollection.Invoke(eventCode, args);

    public void Invoke(SceneObject? target, int eventCode, bool requireReceiver = false) =>
        Invoke(target, eventCode, requireReceiver, EventParams.Empty);

    /// <summary>
    /// A null or dead target is an error whatever requireReceiver says; the flag only decides
    /// whether missing listeners are reported.
    /// </summary>
    public void Invoke(SceneObject? target, int eventCode, bool requireReceiver, EventParams args)
    {
        if (!SceneObject.Alive(target))
        {
            KvxLog.LogError(NullObjectError);
            return;
        }
        if (_objectEventCollection.TryGetValue(target!.InstanceId, out var channel))
        {
            // The delivery must stay on the left of the condition: with requireReceiver first, a
            // false flag would skip the call itself. If the channel holds only code 7, invoking
            // code 9 with the flag set logs NoEventError for 9.
            if (!channel.Invoke(eventCode, args) && requireReceiver) KvxLog.LogErrorFormat(NoEventError, eventCode, target.Name);
        }
        else if (requireReceiver)
        {
            KvxLog.LogErrorFormat(NotRegisteredError, target.Name);
        }
    }

    public void Invoke(Component? component, int eventCode, bool requireReceiver = false) =>
        Invoke(component, eventCode, requireReceiver, EventParams.Empty);

    /// <summary>
    /// Raises the event on the object that owns the component, so it reaches that object's whole
    /// channel and not just listeners concerned with this component.
    /// </summary>
    public void Invoke(Component? component, int eventCode, bool requireReceiver, EventParams args)
    {
        if (!Component.Alive(component))
        {
            KvxLog.LogError(NullComponentError);
            return;
        }
        Invoke(component!.SceneObject, eventCode, requireReceiver, args);
    }

    /// <summary>
    /// An invocation already running still finishes its listeners, since it walks the array it
    /// started with.
    /// </summary>
    public void ClearAndRemoveAllListeners()
    {
        _defaultEventCollection.Clear();
        foreach (var channel in _objectEventCollection.Values) channel.Clear();
        _objectEventCollection.Clear();
    }

    /// <summary>Writes one error line per listener of the code on the global channel, as "Type.Method".</summary>
    public void PrintListenersFor(int eventCode) => _defaultEventCollection.PrintListenersFor(eventCode);
}
