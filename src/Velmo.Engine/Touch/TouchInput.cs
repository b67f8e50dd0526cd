using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Touch, as the host reports it: one finger (the mouse), the wheel as pinch, keys, and a gamepad's
/// buttons and sticks. The host
/// queues raw events at any time; the engine applies them at the start of the next frame, presses
/// the user interface first, then raises finger-down, the per-frame gesture and finger-up.
/// </summary>
public sealed class TouchInput : IEngineSystem
{
    private readonly VelmoEngine _engine;
    private readonly Finger _finger = new();
    private readonly List<Finger> _fingers = new(1);
    private readonly bool[] _keysDown = new bool[(int)Key.F12 + 1];
    private readonly bool[] _keysPressed = new bool[(int)Key.F12 + 1];
    private readonly bool[] _padDown = new bool[(int)PadButton.Back + 1];
    private readonly bool[] _padPressed = new bool[(int)PadButton.Back + 1];
    private readonly Queue<Raw> _queue = new(16);
    private Vector2 _lastPosition;
    private float _wheel;
    private Selectable? _pressed;
    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressPosition;
    private int _pressesInRow;
    private bool _rowOverGui;

    /// <summary>The longest time between the two presses of a double tap, and the quiet after it.</summary>
    public const double DoubleTapSeconds = 0.35;
    /// <summary>How far apart, in canvas units, the two presses of a double tap may be (and how far either may drag).</summary>
    public const float DoubleTapDistance = 80f;

    internal TouchInput(VelmoEngine engine) => _engine = engine;

    private readonly HandlerList<Finger> _fingerDown = new();

    /// <summary>A finger went down (after the user interface had its chance to take the press).</summary>
    /// <remarks>Every car hears it: a list whose adds and removes cost the same for any fleet.</remarks>
    public event Action<Finger>? FingerDown
    {
        add => _fingerDown.Add(value);
        remove => _fingerDown.Remove(value);
    }
    public event Action<Finger>? FingerUp;
    /// <summary>Every frame while a finger touches, with its movement since the last frame.</summary>
    public event Action<Finger>? Gesture;

    /// <summary>
    /// Two taps in quick succession at one spot, neither over the user interface, on their own: raised
    /// once no third press followed within <see cref="DoubleTapSeconds"/>, so a burst of quick taps is
    /// not taken for one.
    /// </summary>
    public event Action<Finger>? DoubleTap;

    /// <summary>The fingers touching now (zero or one).</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>This frame's pinch as a scale factor (1: none; above 1: spread, zoom in).</summary>
    public float PinchScale { get; private set; } = 1f;

    /// <summary>Where the pointer is, touching or not.</summary>
    public Vector2 PointerPosition => _lastPosition;

    public bool IsKeyDown(Key key) => _keysDown[(int)key];

    public bool IsPadDown(PadButton button) => _padDown[(int)button];

    /// <summary>True in the frame the gamepad's button went down.</summary>
    public bool WasPadPressed(PadButton button) => _padPressed[(int)button];

    /// <summary>The gamepad's left stick this frame, -1 to 1 each way, y down (as the canvas).</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The gamepad's right stick this frame, -1 to 1 each way, y down.</summary>
    public Vector2 RightStick { get; private set; }

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => _keysPressed[(int)key];

    // ---- fed by the host (or a test, or the bot) ----

    public void PointerDown(Vector2 canvasPosition) => _queue.Enqueue(new Raw(RawKind.Down, canvasPosition, 0f, Key.None));
    public void PointerMove(Vector2 canvasPosition) => _queue.Enqueue(new Raw(RawKind.Move, canvasPosition, 0f, Key.None));
    public void PointerUp(Vector2 canvasPosition) => _queue.Enqueue(new Raw(RawKind.Up, canvasPosition, 0f, Key.None));

    /// <summary>Wheel notches: positive spreads (zooms in); a pinch only where the pointer is not over the user interface.</summary>
    public void Wheel(float notches) => _queue.Enqueue(new Raw(RawKind.Wheel, default, notches, Key.None));

    public void KeyDown(Key key) => _queue.Enqueue(new Raw(RawKind.KeyDown, default, 0f, key));
    public void KeyUp(Key key) => _queue.Enqueue(new Raw(RawKind.KeyUp, default, 0f, key));

    public void PadDown(PadButton button) => _queue.Enqueue(new Raw(RawKind.PadDown, default, 0f, Key.None, button));
    public void PadUp(PadButton button) => _queue.Enqueue(new Raw(RawKind.PadUp, default, 0f, Key.None, button));

    /// <summary>Where the gamepad's sticks stand now (each -1 to 1, y down); they stay there until told otherwise.</summary>
    public void PadSticks(Vector2 left, Vector2 right)
    {
        _queue.Enqueue(new Raw(RawKind.LeftStick, left, 0f, Key.None));
        _queue.Enqueue(new Raw(RawKind.RightStick, right, 0f, Key.None));
    }

    /// <summary>A whole tap at a point: down now, up on the next frame.</summary>
    public void Tap(Vector2 canvasPosition)
    {
        PointerDown(canvasPosition);
        _queue.Enqueue(new Raw(RawKind.NextFrame, default, 0f, Key.None));
        PointerUp(canvasPosition);
    }

    /// <summary>The topmost raycast-target graphic under a canvas point, or null.</summary>
    public Graphic? HitTest(Vector2 p)
    {
        var canvases = _engine.Rendering.canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            Graphic? hit = null;
            Walk(canvases[i].SceneObject, p, ref hit);
            if (hit is not null) return hit;
        }
        return null;
    }

    public bool IsOverGui(Vector2 p) => HitTest(p) is not null;

    private static void Walk(SceneObject obj, Vector2 p, ref Graphic? hit)
    {
        if (!obj.activeInHierarchy) return;
        foreach (var c in obj.components)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && g.Rect is { } r && r.Rect.Contains(p)) hit = g;
        var children = obj.Transform.children;
        // A framed layout's children are hidden past its frame, unless they ignore it.
        var outside = obj.GetComponent<UIRect>()?.ChildFrameRect is { } frame && !frame.Contains(p);
        for (var i = 0; i < children.Count; i++)
            if (!outside || children[i].SceneObject.GetComponent<UIRect>() is { IgnoreParentFrame: true })
                Walk(children[i].SceneObject, p, ref hit);
    }

    void IEngineSystem.BeginFrame() => BeginFrame();

    /// <summary>Applies the events queued since the last frame, at the start of the frame.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_keysPressed);
        Array.Clear(_padPressed);
        PinchScale = 1f;
        _wheel = 0f;
        var wasDown = _finger.Down;
        var moved = _finger.ScreenPosition;
        _finger.ScreenDelta = Vector2.Zero;

        while (_queue.Count > 0)
        {
            var raw = _queue.Dequeue();
            switch (raw.Kind)
            {
                case RawKind.NextFrame:
                    goto done;
                case RawKind.Down:
                    if (_finger.Down) break;
                    _lastPosition = raw.Position;
                    Press(raw.Position);
                    break;
                case RawKind.Move:
                    _lastPosition = raw.Position;
                    if (_finger.Down)
                    {
                        _finger.ScreenPosition = raw.Position;
                        _pressed?.OnDrag(raw.Position);
                    }
                    break;
                case RawKind.Up:
                    _lastPosition = raw.Position;
                    if (_finger.Down) Release(raw.Position);
                    break;
                case RawKind.Wheel:
                    _wheel += raw.Amount;
                    break;
                case RawKind.KeyDown:
                    if (!_keysDown[(int)raw.Key]) _keysPressed[(int)raw.Key] = true;
                    _keysDown[(int)raw.Key] = true;
                    break;
                case RawKind.KeyUp:
                    _keysDown[(int)raw.Key] = false;
                    break;
                case RawKind.PadDown when (uint)raw.Pad < (uint)_padDown.Length:
                    if (!_padDown[(int)raw.Pad]) _padPressed[(int)raw.Pad] = true;
                    _padDown[(int)raw.Pad] = true;
                    break;
                case RawKind.PadUp when (uint)raw.Pad < (uint)_padDown.Length:
                    _padDown[(int)raw.Pad] = false;
                    break;
                case RawKind.LeftStick:
                    LeftStick = Clamp(raw.Position);
                    break;
                case RawKind.RightStick:
                    RightStick = Clamp(raw.Position);
                    break;
            }
        }
        done:
        // A pinch made over the user interface (a pop-up, an ad over the whole screen) leaves the view behind it alone.
        if (_wheel != 0f && !IsOverGui(_lastPosition)) PinchScale = MathF.Pow(1.1f, _wheel);
        if (_pressesInRow > 0 && _engine.Time.RealTime - _lastPressTime > DoubleTapSeconds)
        {
            // The row of quick presses has ended: exactly two, released, is a double tap.
            var isDoubleTap = _pressesInRow == 2 && !_rowOverGui && !_finger.Down;
            _pressesInRow = 0;
            if (isDoubleTap) Raise(DoubleTap, _finger);
        }
        if (_finger.Down)
        {
            // A finger that came down this frame has not moved yet, wherever the pointer was before.
            _finger.ScreenDelta = wasDown ? _finger.ScreenPosition - moved : _finger.ScreenPosition - _finger.StartScreenPosition;
            _finger.IsOverGui = IsOverGui(_finger.ScreenPosition);
            Raise(Gesture, _finger);
        }
    }

    private void Press(Vector2 p)
    {
        _finger.Down = true;
        _finger.Index = 0;
        _finger.ScreenPosition = p;
        _finger.StartScreenPosition = p;
        _finger.DownTime = _engine.Time.RealTime;
        var hit = HitTest(p);
        _finger.StartedOverGui = _finger.IsOverGui = hit is not null;
        var now = _engine.Time.RealTime;
        if (_pressesInRow > 0 && now - _lastPressTime <= DoubleTapSeconds && Vector2.Distance(p, _lastPressPosition) <= DoubleTapDistance) _pressesInRow++;
        else (_pressesInRow, _rowOverGui) = (1, false);
        _rowOverGui |= hit is not null;
        (_lastPressTime, _lastPressPosition) = (now, p);
        _fingers.Clear();
        _fingers.Add(_finger);

        _pressed = hit?.SceneObject.GetComponentInParent<Selectable>();
        if (_pressed is { Interactable: true, IsActiveAndEnabled: true })
        {
            _pressed.pressed = true;
            _pressed.Refresh(instant: true);
            _pressed.OnPointerDown(p);
        }
        else _pressed = null;
        _fingerDown.Raise(_finger);
    }

    private void Release(Vector2 p)
    {
        // A drag is no tap: it ends the row of quick presses.
        if (Vector2.Distance(p, _finger.StartScreenPosition) > DoubleTapDistance) _pressesInRow = 0;
        _finger.ScreenPosition = p;
        _finger.Down = false;
        var pressed = _pressed;
        _pressed = null;
        if (pressed is not null)
        {
            pressed.pressed = false;
            pressed.Refresh(instant: true);
            pressed.OnPointerUp(p);
            var over = HitTest(p)?.SceneObject.GetComponentInParent<Selectable>();
            if (over == pressed && pressed.IsActiveAndEnabled) pressed.OnPointerClick();
        }
        Raise(FingerUp, _finger);
        _fingers.Clear();
    }

    private static Vector2 Clamp(Vector2 v)
        => float.IsFinite(v.X) && float.IsFinite(v.Y) ? Vector2.Clamp(v, -Vector2.One, Vector2.One) : Vector2.Zero;

    // Each handler on its own: one that throws must not keep the finger from the others.
    private static void Raise(Action<Finger>? handlers, Finger f) => Handlers.Raise(handlers, f);

    private enum RawKind : byte { Down, Move, Up, Wheel, KeyDown, KeyUp, NextFrame, PadDown, PadUp, LeftStick, RightStick }

    private readonly record struct Raw(RawKind Kind, Vector2 Position, float Amount, Key Key, PadButton Pad = PadButton.None);
}
