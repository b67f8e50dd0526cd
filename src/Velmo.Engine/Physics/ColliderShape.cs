/*
 * A collider's volume kind: a box by default, or a sphere.
 */
using System.Numerics;

namespace Velmo.Engine;

public enum ColliderShape
{
    Box,
    Sphere,
}
