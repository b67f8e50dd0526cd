using System.Numerics;

namespace Velmo.Engine;

/// <summary>One particle in flight as it is drawn: where it is, its size (a cube's edge or a ball's diameter) and its colour.</summary>
public readonly record struct LiveParticle(Vector3 Position, float Size, Color Color);
