using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Managers;

/// <summary>
/// The string-keyed event bus. Listeners run in registration order; the same listener may be
/// registered twice and then runs twice. A raise sees the listeners as they were when it began.
/// </summary>
public class EventManager : SingletonComponent<EventManager>
{
    public Dictionary<string, ListenerList>? EventDictionary;

    protected override void OnCreate()
    {
        Init();
        base.OnCreate();
    }

    private void Init() => EventDictionary ??= new Dictionary<string, ListenerList>(StringComparer.Ordinal);

    public static void StartListening(string _eventName, Action<Dictionary<string, object>> _listener)
    {
        var bus = Instance;
        if (bus is null)
        {
            EngineLog.Error($"[EventManager] No event bus in the loaded scenes; the listener for \"{_eventName}\" was not added.");
            return;
        }
        bus.Init();
        if (bus.EventDictionary!.TryGetValue(_eventName, out var list)) list.Add(_listener);
        else bus.EventDictionary[_eventName] = new ListenerList(_listener);
    }

    public static void StopListening(string _eventName, Action<Dictionary<string, object>> _listener)
    {
        // Tolerates a missing bus: components disabled while the scenes are torn down call this.
        var bus = Instance;
        if (bus is null) return;
        var table = bus.EventDictionary;
        if (table is null || !table.TryGetValue(_eventName, out var list)) return;
        list.RemoveLast(_listener);
    }

    /// <summary>
    /// Raises an event without parameters. Each raise hands its listeners a map of their own, made
    /// only when someone listens: a listener that writes into it changes no later event.
    /// </summary>
    public static void TriggerEvent(string _eventName)
    {
        if (Listeners(_eventName) is { Count: > 0 } list) Handlers.Raise(list.Snapshot, new Dictionary<string, object>());
    }

    public static void TriggerEvent(string _eventName, Dictionary<string, object> _params)
    {
        if (Listeners(_eventName) is { } list) Handlers.Raise(list.Snapshot, _params);
    }

    // The listeners of an event about to be raised, or null; with no bus at all, one error line says the event was lost.
    private static ListenerList? Listeners(string _eventName)
    {
        var bus = Instance;
        if (bus is null)
        {
            EngineLog.Error($"[EventManager] No event bus in the loaded scenes; \"{_eventName}\" was not raised.");
            return null;
        }
        return bus.EventDictionary is not null && bus.EventDictionary.TryGetValue(_eventName, out var list) ? list : null;
    }

    /// <summary>
    /// Listeners of one event. Changes replace the array, so a raise in progress keeps iterating the
    /// array it started with and raising allocates nothing.
    /// </summary>
    public sealed class ListenerList
    {
        private Action<Dictionary<string, object>>[] _items;

        internal ListenerList(Action<Dictionary<string, object>> first) => _items = [first];

        public int Count => _items.Length;

        internal Action<Dictionary<string, object>>[] Snapshot => _items;

        internal void Add(Action<Dictionary<string, object>> listener) => _items = [.. _items, listener];

        /// <summary>Removes the last registered listener equal to this one (same owner and handler).</summary>
        internal void RemoveLast(Action<Dictionary<string, object>> listener)
        {
            var index = Array.LastIndexOf(_items, listener);
            if (index < 0) return;
            var next = new Action<Dictionary<string, object>>[_items.Length - 1];
            Array.Copy(_items, 0, next, 0, index);
            Array.Copy(_items, index + 1, next, index, _items.Length - index - 1);
            _items = next;
        }
    }
}
