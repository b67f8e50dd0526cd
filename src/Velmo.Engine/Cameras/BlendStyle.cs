/*
 * Tells the camera brain whether to jump or move evenly over time.
 */
using System.Numerics;

namespace Velmo.Engine;

public enum BlendStyle
{
    Cut,
    Linear,
}
