namespace Velmo.Engine;

/// <summary>The buttons of a gamepad, by place (A is the bottom face button, B the right one).</summary>
public enum PadButton
{
    None,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back,
}
