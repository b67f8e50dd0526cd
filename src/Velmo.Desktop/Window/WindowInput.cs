using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using RlPad = Raylib_cs.GamepadButton;

namespace Velmo.Desktop.Window;

/// <summary>
/// Turns the mouse and keyboard into the engine's touch input: the left button is the finger, in
/// canvas units; the wheel is the pinch; keys go through under the engine's names. The first
/// gamepad connected (plugged in at any time) sends its buttons and sticks.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();
    private static readonly Dictionary<int, (KeyboardKey Raylib, Key Engine)> KeysByCode = Keys.ToDictionary(k => (int)k.Raylib);

    private static readonly (RlPad Raylib, PadButton Engine)[] PadButtons =
    [
        (RlPad.LeftFaceUp, PadButton.DPadUp), (RlPad.LeftFaceDown, PadButton.DPadDown),
        (RlPad.LeftFaceLeft, PadButton.DPadLeft), (RlPad.LeftFaceRight, PadButton.DPadRight),
        (RlPad.RightFaceDown, PadButton.A), (RlPad.RightFaceRight, PadButton.B),
        (RlPad.RightFaceLeft, PadButton.X), (RlPad.RightFaceUp, PadButton.Y),
        (RlPad.LeftTrigger1, PadButton.LeftShoulder), (RlPad.RightTrigger1, PadButton.RightShoulder),
        (RlPad.LeftTrigger2, PadButton.LeftTrigger), (RlPad.RightTrigger2, PadButton.RightTrigger),
        (RlPad.MiddleRight, PadButton.Start), (RlPad.MiddleLeft, PadButton.Back),
    ];

    // The window library tracks this many gamepads.
    private const int MaxGamepads = 4;
    // Below this a stick counts as at rest: worn sticks never quite centre.
    private const float DeadZone = 0.25f;

    private Vector2 _last = new(float.NaN);
    private bool _down;
    private int _pad = -1;
    private readonly bool[] _padHeld = new bool[(int)PadButton.Back + 1];
    private Vector2 _leftStick;
    private Vector2 _rightStick;

    /// <summary>Called once a frame, before the engine steps.</summary>
    public void Poll(TouchInput input, in Letterbox box)
    {
        var position = box.ToCanvas(Raylib.GetMousePosition());
        if (MouseButtonHook.Installed)
        {
            // Every press and release of the frame, in order, each where it happened.
            while (MouseButtonHook.TryDequeue(out var e))
                if (e.Button == (int)MouseButton.Left) Button(input, e.Down, box.ToCanvas(e.Position));
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Button(input, true, position);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Button(input, false, position);
        }
        Move(input, position);

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Wheel(wheel);

        // Presses come from the window's queue, so a tap on a key shorter than a frame still counts;
        // such a key is already up again and is released in the same frame.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!KeysByCode.TryGetValue(code, out var k)) continue;
            input.KeyDown(k.Engine);
            if (!Raylib.IsKeyDown(k.Raylib)) input.KeyUp(k.Engine);
        }
        foreach (var (key, engineKey) in Keys)
            if (Raylib.IsKeyReleased(key)) input.KeyUp(engineKey);
        PollGamepad(input);
    }

    /// <summary>The first connected gamepad's buttons (as they change) and sticks; one plugged in or pulled out is taken up or let go.</summary>
    private void PollGamepad(TouchInput input)
    {
        var pad = -1;
        for (var i = 0; i < MaxGamepads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad)
        {
            // Whatever the old one held is let go, so no button stays down for ever.
            for (var b = 0; b < _padHeld.Length; b++)
                if (_padHeld[b])
                {
                    _padHeld[b] = false;
                    input.PadUp((PadButton)b);
                }
            if (_leftStick != Vector2.Zero || _rightStick != Vector2.Zero) input.PadSticks(_leftStick = Vector2.Zero, _rightStick = Vector2.Zero);
            if (pad >= 0) EngineLog.Notice("Gamepad connected: " + Raylib.GetGamepadName_(pad) + ".");
            else EngineLog.Notice("Gamepad disconnected.");
            _pad = pad;
        }
        if (pad < 0) return;
        foreach (var (raylib, engine) in PadButtons)
        {
            var down = Raylib.IsGamepadButtonDown(pad, raylib);
            // Some pads report their triggers only as axes.
            if (!down && engine is PadButton.LeftTrigger or PadButton.RightTrigger)
                down = Raylib.GetGamepadAxisMovement(pad, engine == PadButton.LeftTrigger ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger) > 0.5f;
            if (down == _padHeld[(int)engine]) continue;
            _padHeld[(int)engine] = down;
            if (down) input.PadDown(engine);
            else input.PadUp(engine);
        }
        var left = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        var right = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        if (left == _leftStick && right == _rightStick) return;
        (_leftStick, _rightStick) = (left, right);
        input.PadSticks(left, right);
    }

    private static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        return v.Length() < DeadZone ? Vector2.Zero : v;
    }

    /// <summary>A press or release of the finger at a canvas point, after a move there if the pointer was elsewhere.</summary>
    internal void Button(TouchInput input, bool down, Vector2 position)
    {
        if (down == _down) return;
        Move(input, position);
        _down = down;
        if (down) input.PointerDown(position);
        else input.PointerUp(position);
    }

    internal void Move(TouchInput input, Vector2 position)
    {
        if (position == _last) return;
        _last = position;
        input.PointerMove(position);
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        keys.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home),
        ]);
        return [.. keys];
    }
}
