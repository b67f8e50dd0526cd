/*
 * Pairs a blend style with its length; CameraBrain cuts unless Duration exceeds zero.
 */
using System.Numerics;

namespace Velmo.Engine;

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
