using System.Numerics;

namespace Velmo.Engine;

public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    /// <summary>A flat square in the object's XZ plane, facing up.</summary>
    Plane,
}
