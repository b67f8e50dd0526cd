using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// What a particle effect emits and how its particles fly: one description that the effects of one
/// kind share (every car's exhaust, say), so an effect carries only its particles and its state.
/// </summary>
/// <remarks>Never changed once made: setting a value on an effect gives that effect a changed copy.</remarks>
public sealed record ParticleLook
{
    public static readonly ParticleLook Default = new();

    public Color Color { get; init; } = Color.White;
    public ShapeKind Shape { get; init; } = ShapeKind.Box;
    public int MaxParticles { get; init; } = 24;
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; init; } = 20f;
    public float Lifetime { get; init; } = 0.6f;
    public float Size { get; init; } = 0.2f;
    public Vector3 Velocity { get; init; } = new(0f, 2f, 0f);
    /// <summary>Random spread added to each particle's velocity.</summary>
    public float Spread { get; init; } = 1f;
    /// <summary>Emit this many at once on Play (a burst) and then stop.</summary>
    public int Burst { get; init; }
    /// <summary>Shrink to nothing over the lifetime instead of fading out.</summary>
    public bool ShrinkOverLifetime { get; init; }
    /// <summary>Where particles leave from, in the object's space: several effects can share one object.</summary>
    public Vector3 Offset { get; init; }
    /// <summary>Particles leave from <see cref="Offset"/> and from its mirror across the object's centre (x negated) in turn: a pair of exhausts as one effect.</summary>
    public bool Mirrored { get; init; }
    /// <summary>The colour of the particles that leave from the mirror side; none: <see cref="Color"/>.</summary>
    public Color? MirrorColor { get; init; }
}
