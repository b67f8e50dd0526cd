namespace Velmo.Engine;

/// <summary>The shape of a tween's motion over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Overshoots a little, then settles (a pop).</summary>
    OutBack,
}
