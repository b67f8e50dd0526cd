/*
 * A set of layers packed into one int, converted implicitly where a plain mask is taken.
 */
using System.Numerics;

namespace Velmo.Engine;

/// <summary>Layers a cast tests: bit n for layer n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        // The shift count wraps at 32, so 32 sets bit 0.
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.Value;
}
