using Velmo.Engine;

/// <summary>Marks the level's pinch control; the zoom itself is the engine's pinch component.</summary>
public class PinchController : Component
{
}
