namespace Velmo.Engine;

/// <summary>
/// The handlers of an event that thousands subscribe to (every car hears a finger go down): adding
/// and removing one costs the same however many there are, where a multicast delegate copies its
/// whole list each time. Raised in the order of subscription, like a delegate; a handler may
/// subscribe twice, and removing takes its latest subscription, as "-=" does.
/// </summary>
/// <remarks>
/// A raise walks the handlers there were when it began: one added meanwhile is heard from the next
/// raise on, one removed meanwhile is not called after it went. Holes left by removals are closed
/// when they are a good share of the list, never during a raise.
/// </remarks>
public sealed class HandlerList<T>
{
    private const int HolesBeforeCompacting = 16;

    private Action<T>?[] _handlers = new Action<T>?[4];
    // The slot before, holding the same handler, or -1: what a removal leaves as its latest.
    private int[] _previous = new int[4];
    private readonly Dictionary<Action<T>, int> _latest = new(ByTarget.Instance);
    private int _count;
    private int _holes;
    private int _raising;

    /// <summary>Handlers subscribed now.</summary>
    public int Count => _count - _holes;

    public void Add(Action<T>? handler)
    {
        if (handler is null) return;
        if (_raising == 0 && _holes >= HolesBeforeCompacting && _holes * 2 >= _count) Compact();
        if (_count == _handlers.Length)
        {
            Array.Resize(ref _handlers, _count * 2);
            Array.Resize(ref _previous, _count * 2);
        }
        var slot = _count++;
        _handlers[slot] = handler;
        _previous[slot] = _latest.TryGetValue(handler, out var before) ? before : -1;
        _latest[handler] = slot;
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null || !_latest.TryGetValue(handler, out var slot)) return;
        var before = _previous[slot];
        if (before >= 0) _latest[handler] = before;
        else _latest.Remove(handler);
        _handlers[slot] = null;
        _holes++;
    }

    /// <summary>Calls each handler on its own (see <see cref="Handlers"/>); allocates nothing.</summary>
    public void Raise(T arg)
    {
        var end = _count;
        _raising++;
        try
        {
            // By index: a handler may subscribe others and grow the array.
            for (var i = 0; i < end; i++)
            {
                if (_handlers[i] is not { } h) continue;
                try { h(arg); }
                catch (Exception e) { Handlers.Failed(h, e); }
            }
        }
        finally
        {
            _raising--;
        }
    }

    private void Compact()
    {
        _latest.Clear();
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (_handlers[r] is not { } h) continue;
            _handlers[w] = h;
            _previous[w] = _latest.TryGetValue(h, out var before) ? before : -1;
            _latest[h] = w;
            w++;
        }
        Array.Clear(_handlers, w, _count - w);
        _count = w;
        _holes = 0;
    }

    // Hashed by the object a handler is bound to: one car's handler lands apart from the next car's
    // whatever a runtime makes of a delegate's own hash; equal as delegates are.
    private sealed class ByTarget : IEqualityComparer<Action<T>>
    {
        public static readonly ByTarget Instance = new();

        public bool Equals(Action<T>? x, Action<T>? y) => x is null ? y is null : x.Equals(y);

        public int GetHashCode(Action<T> h) => h.Target is { } target ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target) : 0;
    }
}
