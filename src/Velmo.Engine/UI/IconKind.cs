using System.Numerics;

namespace Velmo.Engine;

/// <summary>Simple procedural icons the host draws inside an image.</summary>
public enum IconKind
{
    None,
    Hand,
    ArrowDown,
    ArrowUp,
    Coin,
    Play,
    Restart,
    Car,
    Sound,
    Vibration,
    Road,
    Plus,
    Merge,
    Flag,
    Lock,
}
