using System.Numerics;

namespace Velmo.Engine;

/// <summary>A drop shadow under the graphics of its object.</summary>
public sealed class Shadow : Component
{
    public Color Color = new(0f, 0f, 0f, 0.35f);
    public Vector2 Distance = new(0f, 8f);
}
