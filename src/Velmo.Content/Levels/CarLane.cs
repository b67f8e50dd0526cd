using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>
/// Draws the car's body in one of two lanes beside its path: each car takes the lane the car made
/// before it did not, so cars that catch up with each other (off a ramp, out of a merge, a faster
/// level) pass side by side instead of through each other. Looks only: the path and the collider
/// stay on the centre line. The lane is taken at the car's first frame, and then the component goes:
/// a road of cars keeps only their bodies' offsets.
/// </summary>
public sealed class CarLane : Component
{
    /// <summary>The car's body; its level number and puffs go where it is drawn.</summary>
    public ShapeSet? m_Body;
    /// <summary>World units from the centre line (before the car's scale).</summary>
    public float m_Offset = 0.6f;

    protected override void OnFirstFrame()
    {
        if (m_Body is null) return;
        var cars = LevelManager.Instance?.m_SpawnerManager?.m_CarList;
        var car = GetComponent<CarScript>();
        // A new car is listed last or near it: searched for from the end, not through the whole fleet.
        var index = cars is null || car is null ? -1 : cars.LastIndexOf(car);
        var side = index < 0 || index % 2 == 0 ? 1f : -1f;
        m_Body.Offset = new Vector3(side * m_Offset, 0f, 0f);
        SceneObject.Engine.Destroy(this);
    }
}
