using System.Numerics;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>The light and the fog of this frame, and the arithmetic that applies them.</summary>
internal readonly struct WorldShading
{
    public readonly Vector3 ToLight;
    public readonly Vector3 LightColor;
    public readonly float Ambient;
    public readonly bool Fog;
    public readonly Vector3 FogColor;
    public readonly float FogStart;
    public readonly float FogInverseRange;
    public readonly Vector3 Eye;
    private readonly float _cell;

    private WorldShading(RenderWorld world, Vector3 eye)
    {
        Eye = eye;
        if (world.Lights.Count > 0 && world.Lights[0] is { } light)
        {
            var forward = light.Transform.Forward;
            ToLight = forward.LengthSquared() > 0f ? -Vector3.Normalize(forward) : Vector3.UnitY;
            LightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            Ambient = light.Ambient;
        }
        else
        {
            // No light in the scene: flat colours, as an unlit material shows them.
            ToLight = Vector3.UnitY;
            LightColor = Vector3.Zero;
            Ambient = 1f;
        }
        var fog = world.Fog;
        Fog = fog.Enabled;
        FogColor = new Vector3(fog.Color.R, fog.Color.G, fog.Color.B);
        FogStart = fog.Start;
        var range = fog.End - fog.Start;
        FogInverseRange = range > 1e-4f ? 1f / range : 1e4f;
        // Fog changes by at most a sixth of its range across one cell of a large face.
        _cell = MathF.Max(range / 6f, 0.25f);
    }

    public static WorldShading Of(RenderWorld world, Vector3 eye) => new(world, eye);

    public Vector3 Light(Vector3 rgb, Vector3 normal)
        => rgb * (LightColor * MathF.Max(0f, Vector3.Dot(normal, ToLight)) + new Vector3(Ambient));

    public Vector3 Fogged(Vector3 lit, Vector3 p)
    {
        if (!Fog) return lit;
        var f = Math.Clamp((Vector3.Distance(p, Eye) - FogStart) * FogInverseRange, 0f, 1f);
        return lit + (FogColor - lit) * f;
    }

    public int Cells(float length) => Math.Clamp((int)MathF.Ceiling(length / _cell), 1, 24);
}
