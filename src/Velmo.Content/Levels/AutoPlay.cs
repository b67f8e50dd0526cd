using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Plays a particle effect whenever its object is shown (booster sparks, merge bursts).</summary>
public sealed class AutoPlay : Component
{
    public ParticleEffect? Effect;

    protected override void OnEnable() => Effect?.Play();
}
