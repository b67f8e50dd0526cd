using System.Numerics;

namespace Velmo.Engine;

/// <summary>A control that reports a click.</summary>
public class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    protected internal override void OnPointerClick()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
