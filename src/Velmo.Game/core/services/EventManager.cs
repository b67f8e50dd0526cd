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
        var bus = Instance;
        if (bus is null)
        {
            EngineLog.Error($"[EventManager] No event bus in the loaded scenes; \"{_eventName}\" was not raised.");
            return;
        }
        if (bus.EventDictionary is null || !bus.EventDictionary.TryGetValue(_eventName, out var list) || list.Count == 0) return;
        Handlers.Raise(list.Snapshot, new Dictionary<string, object>());
    }

    public static void TriggerEvent(string _eventName, Dictionary<string, object> _params)
    {
        var bus = Instance;
        if (bus is null)
        {
            EngineLog.Error($"[EventManager] No event bus in the loaded scenes; \"{_eventName}\" was not raised.");
            return;
        }
        if (bus.EventDictionary is null || !bus.EventDictionary.TryGetValue(_eventName, out var list)) return;
        Handlers.Raise(list.Snapshot, _params);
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
