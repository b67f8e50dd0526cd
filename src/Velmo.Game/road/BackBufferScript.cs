using Velmo.Engine;

/// <summary>Marks a buffer trigger behind a junction. The road's trigger objects carry these; what the cars react to is each object's tag.</summary>
public class BackBufferScript : Component
{
}
