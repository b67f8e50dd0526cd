namespace Velmo.Engine;

/// <summary>One of a <see cref="ShapeSet"/>'s two colours, as a thing of its own (a car's roof beside its body).</summary>
public sealed class ShapeTint(ShapeSet set, int slot)
{
    public ShapeSet Set { get; } = set;

    public Color Color
    {
        get => slot == 0 ? Set.Color : Set.Accent;
        set
        {
            if (slot == 0) Set.Color = value;
            else Set.Accent = value;
        }
    }
}
