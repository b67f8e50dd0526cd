using Velmo.Engine;

/// <summary>The object that holds the game's service controllers; it has no behaviour of its own.</summary>
public class ControllerManager : Component
{
}
