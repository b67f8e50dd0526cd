namespace Velmo.Engine;

/// <summary>Global fog: linear between <see cref="Start"/> and <see cref="End"/> metres from the camera.</summary>
public sealed class FogSettings
{
    public bool Enabled;
    public Color Color = new(0.75f, 0.85f, 0.95f);
    public float Start = 30f;
    public float End = 120f;
}
