using Velmo.Engine;

/// <summary>Marks a ramp collider (found by its layer). The road's trigger objects carry these; what the cars react to is each object's tag.</summary>
public class RampScript : Component
{
}
