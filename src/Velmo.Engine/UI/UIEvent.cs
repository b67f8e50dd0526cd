using System.Numerics;

namespace Velmo.Engine;

/// <summary>Callbacks of a control, called in the order added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    public void Invoke()
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            // Held apart from the list: a listener may remove itself (or all) before it throws.
            var listener = _listeners[i];
            try { listener(); }
            catch (Exception e) { Handlers.Failed(listener, e); }
        }
    }
}
