/*
 * Plain data for one cast hit; Transform reads through Collider, so it throws on a default value.
 */
using System.Numerics;

namespace Velmo.Engine;

/// <summary>One hit of a cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Transform Transform => Collider.Transform;
}
