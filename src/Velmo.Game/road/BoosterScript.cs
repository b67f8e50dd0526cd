using Velmo.Engine;

/// <summary>Marks a booster strip's triggers. The road's trigger objects carry these; what the cars react to is each object's tag.</summary>
public class BoosterScript : Component
{
}
