using System.Numerics;
using Raylib_cs;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// Turns the mouse and keyboard into the engine's touch input: the left button is the finger, in
/// canvas units; the wheel is the pinch; keys go through under the engine's names.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();
    private static readonly Dictionary<int, (KeyboardKey Raylib, Key Engine)> KeysByCode = Keys.ToDictionary(k => (int)k.Raylib);

    private Vector2 _last = new(float.NaN);
    private bool _down;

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
