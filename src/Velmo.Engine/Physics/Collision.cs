using System.Numerics;

namespace Velmo.Engine;

/// <summary>A solid contact between two colliders, as reported to one side.</summary>
public readonly record struct Collision(Collider Collider, Collider Other);
