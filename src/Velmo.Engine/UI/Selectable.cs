using System.Numerics;

namespace Velmo.Engine;

/// <summary>A control a finger can press: it tints its target graphic by state.</summary>
public class Selectable : Component
{
    public ColorBlock Colors = ColorBlock.Default;
    /// <summary>The graphic tinted by state (usually the control's own image).</summary>
    public Graphic? TargetGraphic;
    private bool _interactable = true;
    private SelectionState _state = SelectionState.Normal;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Refresh(instant: true);
        }
    }

    public SelectionState CurrentState => _state;
    internal bool pressed;

    protected internal override void OnEnable() => Refresh(instant: true);

    internal void Refresh(bool instant)
    {
        var state = !_interactable ? SelectionState.Disabled : pressed ? SelectionState.Pressed : SelectionState.Normal;
        if (state == _state && !instant) return;
        _state = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Changes the look for a new state; the base tints the target graphic.</summary>
    protected internal virtual void DoStateTransition(SelectionState state, bool instant)
        => TargetGraphic?.CrossFadeColor(ColorFor(state), instant ? 0f : 0.1f, true, true);

    protected Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Colors.Highlighted,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Selected => Colors.Selected,
        SelectionState.Disabled => Colors.Disabled,
        _ => Colors.Normal,
    };

    protected internal virtual void OnPointerDown(Vector2 position) { }

    protected internal virtual void OnPointerUp(Vector2 position) { }

    /// <summary>A press and release over the control.</summary>
    protected internal virtual void OnPointerClick() { }

    protected internal virtual void OnDrag(Vector2 position) { }
}
