namespace Velmo.Engine;

/// <summary>The flat shapes an <see cref="Icon"/> is drawn from.</summary>
public enum IconShapeKind : byte
{
    /// <summary>A rounded box: x0, y0, x1, y1, corner radius.</summary>
    Box,

    /// <summary>A disc: centre x, y, radius.</summary>
    Circle,

    /// <summary>Three corners.</summary>
    Triangle,

    /// <summary>A convex four-sided shape: four corners in order round it.</summary>
    Quad,

    /// <summary>A thick line with round ends: x0, y0, x1, y1, thickness.</summary>
    Line,

    /// <summary>A band between two radii: centre x, y, inner, outer, from and to (degrees, clockwise from the right).</summary>
    Arc,
}
