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
            try { _listeners[i](); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>The colours a control takes in each of its states.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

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

/// <summary>A control that reports a click.</summary>
public class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    protected internal override void OnPointerClick()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}

/// <summary>A bar with a value between <see cref="MinValue"/> and <see cref="MaxValue"/>, drawn by its fill image.</summary>
public sealed class Slider : Selectable
{
    public float MinValue;
    public float MaxValue = 1f;
    /// <summary>The image whose fill amount shows the value.</summary>
    public Image? Fill;
    private float _value;

    public Slider() => Interactable = false;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsFinite(value) ? value : MinValue, MinValue, MaxValue);
            if (Fill is not null) Fill.FillAmount = MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        }
    }
}
