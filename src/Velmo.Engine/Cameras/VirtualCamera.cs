namespace Velmo.Engine;

/// <summary>A camera pose candidate: the brain makes the enabled one with the highest priority live.</summary>
public sealed class VirtualCamera : Component
{
    public int Priority;
    public float FieldOfView = 60f;
}

public enum BlendStyle
{
    Cut,
    Linear,
}

public struct CameraBlend
{
    public BlendStyle Style;
    public float Duration;

    public CameraBlend(BlendStyle style, float duration)
    {
        Style = style;
        Duration = duration;
    }
}

/// <summary>
/// On the real camera: after each frame, moves the camera to the live virtual camera (highest
/// priority), blending over <see cref="DefaultBlend"/> when the live one changes.
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlend DefaultBlend = new(BlendStyle.Linear, 1f);
    /// <summary>Multiplies the live field of view (the pinch zoom sets it).</summary>
    public float ZoomFactor = 1f;

    public VirtualCamera? LiveCamera => throw new NotImplementedException();
    public bool IsBlending => throw new NotImplementedException();
}

/// <summary>Zooms the camera brain with the pinch (the wheel on desktop).</summary>
public sealed class PinchZoom : Component
{
    public CameraBrain? Brain;
    public float MinZoom = 0.6f;
    public float MaxZoom = 1.4f;
}
