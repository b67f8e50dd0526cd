using Velmo.Engine;

/// <summary>Marks the "ExitRoad" trigger after a ramp branch. The road's trigger objects carry these; what the cars react to is each object's tag.</summary>
public class ExitRoadScript : Component
{
}
