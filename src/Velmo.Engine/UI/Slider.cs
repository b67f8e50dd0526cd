using System.Numerics;

namespace Velmo.Engine;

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
