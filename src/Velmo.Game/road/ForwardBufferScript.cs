using Velmo.Engine;

/// <summary>Marks a buffer trigger ahead of a junction. The road's trigger objects carry these; what the cars react to is each object's tag.</summary>
public class ForwardBufferScript : Component
{
}
