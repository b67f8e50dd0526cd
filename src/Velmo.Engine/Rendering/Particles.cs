using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A cheap particle effect: a fixed pool of small shapes (children) emitted from the object, rising
/// and fading. Play and Stop act on the child effects too.
/// </summary>
public sealed class ParticleEffect : Component
{
    public Color Color = Color.White;
    public ShapeKind Shape = ShapeKind.Box;
    public int MaxParticles = 24;
    /// <summary>Particles per second while playing.</summary>
    public float Rate = 20f;
    public float Lifetime = 0.6f;
    public float Size = 0.2f;
    public Vector3 Velocity = new(0f, 2f, 0f);
    /// <summary>Random spread added to each particle's velocity.</summary>
    public float Spread = 1f;
    /// <summary>Emit this many at once on Play (a burst) and then stop.</summary>
    public int Burst;

    public bool IsPlaying { get; private set; }

    public void Play(bool withChildren = true) => throw new NotImplementedException();

    public void Stop(bool withChildren = true) => throw new NotImplementedException();
}

/// <summary>Text drawn at a point of the world, facing the camera (income labels).</summary>
public sealed class WorldText : Component
{
    public string Text = "";
    public Color Color = Color.White;
    /// <summary>Height of the letters in world units.</summary>
    public float Size = 1f;
    public Color OutlineColor = new(0f, 0f, 0f, 0.6f);

    protected internal override void OnEnable() => SceneObject.Engine.Rendering.texts.Add(this);
    protected internal override void OnDisable() => SceneObject.Engine.Rendering.texts.Remove(this);
}
