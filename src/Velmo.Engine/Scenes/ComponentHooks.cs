namespace Velmo.Engine;

/// <summary>Which per-frame and contact hooks a component type overrides.</summary>
[Flags]
public enum ComponentHooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
    FirstFrame = 8,
    TriggerEnter = 16,
    TriggerStay = 32,
    TriggerExit = 64,
    CollisionEnter = 128,
    CollisionStay = 256,
    CollisionExit = 512,
    All = 1023,
}
