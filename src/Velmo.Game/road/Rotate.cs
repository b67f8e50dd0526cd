using Velmo.Engine;

/// <summary>Turns its object steadily about its own axes (decoration).</summary>
public class Rotate : Component
{
    public float speed = 1f;
    public System.Numerics.Vector3 eulerAngles;

    protected override void OnFrame()
        => Transform.LocalRotation *= Transform.FromEuler(eulerAngles * speed * Time.DeltaTime);
}
