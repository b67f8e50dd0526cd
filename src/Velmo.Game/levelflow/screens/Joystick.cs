using System.Numerics;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>
/// A thumb stick: dragging the knob inside its ring gives a direction of length 0..1 (y up), sent
/// to the joystick screen on every move; releasing recentres it.
/// </summary>
public class Joystick : Selectable
{
    /// <summary>The knob that follows the finger.</summary>
    public UIRect? m_Knob;
    /// <summary>How far the knob may leave the centre, in canvas units.</summary>
    public float m_Radius = 110f;

    public Vector2 Value { get; private set; }

    protected override void OnPointerDown(Vector2 position) => Move(position);

    protected override void OnDrag(Vector2 position) => Move(position);

    protected override void OnPointerUp(Vector2 position)
    {
        Value = Vector2.Zero;
        if (m_Knob is not null) m_Knob.AnchoredPosition = Vector2.Zero;
        JoystickScreen.Instance?.OnJoystickMove(Value);
    }

    private void Move(Vector2 position)
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var offset = position - rect.Rect.Center;
        if (offset.Length() > m_Radius) offset = Vector2.Normalize(offset) * m_Radius;
        if (m_Knob is not null) m_Knob.AnchoredPosition = offset;
        // Adding zero turns a negative zero into zero, so a level stick never reads "-0".
        Value = new Vector2(offset.X, -offset.Y) / m_Radius + Vector2.Zero;
        JoystickScreen.Instance?.OnJoystickMove(Value);
    }
}
