/*
 * Sets TextLabel's sideways alignment; labels start at Center, though the enum's zero value is
 * Left.
 */
using System.Numerics;

namespace Velmo.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
