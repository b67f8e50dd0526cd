using Velmo.Engine;

/// <summary>Marks a trigger where cars enter the road. The road's trigger objects carry these; what the cars react to is each object's tag.</summary>
public class EnterRoadScript : Component
{
}
