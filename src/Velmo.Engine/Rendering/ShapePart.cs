using System.Numerics;

namespace Velmo.Engine;

/// <summary>One solid of a <see cref="ShapeSetLook"/>: a unit shape placed in its set's space.</summary>
public readonly record struct ShapePart(ShapeKind Shape, Vector3 Size, Vector3 Offset, Quaternion Rotation, Color Color)
{
    /// <summary>Takes its set's colour, mixed towards <see cref="Color"/> by <see cref="Mix"/> (0: the set's colour as it is).</summary>
    public bool Tinted { get; init; }
    public float Mix { get; init; }
    /// <summary>Takes the set's <see cref="ShapeSet.Accent"/> rather than its colour.</summary>
    public bool Accent { get; init; }

    /// <summary>The colour this part is drawn in, for a set painted <paramref name="tint"/> with <paramref name="accent"/>.</summary>
    public Color ColorFor(Color tint, Color accent)
    {
        if (!Tinted) return Color;
        var own = Accent ? accent : tint;
        return Mix == 0f ? own : Color.Lerp(own, Color, Mix);
    }
}
