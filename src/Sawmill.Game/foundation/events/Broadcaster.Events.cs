using System.Collections;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Modules.Utilities;

public sealed partial class Broadcaster
{
    /// <summary>
    /// The listeners of one code, in registration order; one listener registered twice is held twice. The array is
    /// replaced on every change, never changed in place, so an invocation walks the listeners it started with
    /// without copying them.
    /// </summary>
    internal sealed class InternalEvent
    {
        private Action<EventParams>[] _event = [];

        public bool IsEmpty => _event.Length == 0;

        public int ListenerCount => _event.Length;

        public void AddListener(Action<EventParams> listener) => _event = [.. _event, listener];

        /// <summary>Removes the most recent registration of an equal listener (same target and method).</summary>
        public void RemoveListener(Action<EventParams> listener)
        {
            var at = Array.LastIndexOf(_event, listener);
            if (at < 0) return;
            _event = [.. _event.AsSpan(0, at), .. _event.AsSpan(at + 1)];
        }

        public void RemoveAllListeners() => _event = [];

        /// <summary>Calls the listeners registered now; one added or removed by a listener counts from the next invocation.</summary>
        public void Invoke(EventParams args)
        {
            var listeners = _event;
            foreach (var listener in listeners) listener(args);
        }

        public void PrintListeners()
        {
            foreach (var listener in _event)
                KvxLog.LogErrorFormat("{0}.{1}", listener.Method.DeclaringType?.FullName, listener.Method.Name);
        }
    }

    /// <summary>The events of one channel by code.</summary>
    internal sealed class InternalEventCollection : IEnumerable<KeyValuePair<int, InternalEvent>>
    {
        private readonly Dictionary<int, InternalEvent> _events = new();

        public bool IsEmpty => _events.Count == 0;

        public void AddListener(int eventCode, Action<EventParams> listener)
        {
            if (!_events.TryGetValue(eventCode, out var @event))
            {
                @event = new InternalEvent();
                _events.Add(eventCode, @event);
            }
            @event.AddListener(listener);
        }

        /// <summary>Removes one registration; a code left without listeners leaves the channel.</summary>
        public void RemoveListener(int eventCode, Action<EventParams> listener)
        {
            if (!_events.TryGetValue(eventCode, out var @event)) return;
            @event.RemoveListener(listener);
            if (@event.IsEmpty) _events.Remove(eventCode);
        }

        /// <summary>Calls the code's listeners; false when the code has no event here.</summary>
        public bool Invoke(int eventCode, EventParams args)
        {
            if (!_events.TryGetValue(eventCode, out var @event)) return false;
            @event.Invoke(args);
            return true;
        }

        public void Clear()
        {
            foreach (var @event in _events.Values) @event.RemoveAllListeners();
            _events.Clear();
        }

        public void PrintListenersFor(int eventCode)
        {
            if (_events.TryGetValue(eventCode, out var @event)) @event.PrintListeners();
            else KvxLog.LogErrorFormat(NoListenersError, eventCode);
        }

        public IEnumerator<KeyValuePair<int, InternalEvent>> GetEnumerator() => _events.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
