using System.Runtime.CompilerServices;
using Velmo.Engine;

/// <summary>
/// The cars of one engine hear the touch input's finger-down event through one handler, each in the
/// order it was enabled, as if each had its own: a fleet of thousands holds one handler, not thousands.
/// Subscribed with its first car and unsubscribed with its last, so it stands after the handlers of
/// the level the cars belong to. Adds and removes cost the same for any fleet.
/// </summary>
internal sealed class CarTaps
{
    // Fewer holes than this are skipped rather than closed.
    private const int HolesBeforeCompacting = 16;

    private static readonly ConditionalWeakTable<TouchInput, CarTaps> ByInput = new();

    private readonly TouchInput _input;
    private readonly Action<Finger> _handler;
    private CarScript?[] _cars = new CarScript?[16];
    private int _count;
    private int _holes;
    private int _raising;
    private bool _subscribed;

    private CarTaps(TouchInput input)
    {
        _input = input;
        _handler = Raise;
    }

    public static CarTaps Of(TouchInput input) => ByInput.GetValue(input, static i => new CarTaps(i));

    public void Add(CarScript car)
    {
        if (car.tapSlot >= 0) return;
        if (_raising == 0 && _holes >= HolesBeforeCompacting && _holes * 2 >= _count) Compact();
        if (_count == _cars.Length) Array.Resize(ref _cars, _count * 2);
        car.tapSlot = _count;
        _cars[_count++] = car;
        if (_subscribed) return;
        _subscribed = true;
        _input.FingerDown += _handler;
    }

    public void Remove(CarScript car)
    {
        var slot = car.tapSlot;
        if (slot < 0 || slot >= _count || _cars[slot] != car) return;
        _cars[slot] = null;
        car.tapSlot = -1;
        _holes++;
        if (_raising == 0 && _holes == _count) Empty();
    }

    private void Raise(Finger finger)
    {
        // A car enabled during the raise hears the next finger, as a handler subscribed then would.
        var end = _count;
        _raising++;
        try
        {
            for (var i = 0; i < end; i++)
            {
                if (_cars[i] is not { } car) continue;
                try { car.OnFingerTap(finger); }
                catch (Exception e) { EngineLog.Exception(e, car); }
            }
        }
        finally
        {
            _raising--;
        }
        if (_raising == 0 && _holes == _count) Empty();
    }

    // The last car went: the handler goes too, and comes back after the next level's own.
    private void Empty()
    {
        Array.Clear(_cars, 0, _count);
        _count = 0;
        _holes = 0;
        if (_cars.Length > 4096) _cars = new CarScript?[16];
        if (!_subscribed) return;
        _subscribed = false;
        _input.FingerDown -= _handler;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (_cars[r] is not { } car) continue;
            _cars[w] = car;
            car.tapSlot = w;
            w++;
        }
        Array.Clear(_cars, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
