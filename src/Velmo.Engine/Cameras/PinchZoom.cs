using System.Numerics;

namespace Velmo.Engine;

/// <summary>Zooms the camera brain with the pinch (the wheel on desktop).</summary>
/// <remarks>Spreading (a pinch scale above 1) narrows the field of view; the factor stays within MinZoom..MaxZoom.</remarks>
public sealed class PinchZoom : Component
{
    public CameraBrain? Brain;
    public float MinZoom = 0.6f;
    public float MaxZoom = 1.4f;

    protected internal override void OnFrame()
    {
        var brain = Brain ?? GetComponent<CameraBrain>();
        if (brain is null) return;
        var pinch = SceneObject.Engine.Input.PinchScale;
        var zoom = pinch > 0f && float.IsFinite(pinch) ? brain.ZoomFactor / pinch : brain.ZoomFactor;
        // Not Math.Clamp: it throws when a designer sets the bounds the wrong way round.
        brain.ZoomFactor = MathF.Max(MinZoom, MathF.Min(MaxZoom, zoom));
    }
}
