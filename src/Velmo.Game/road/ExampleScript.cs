using System.Collections;
using System.Numerics;
using Velmo.Engine;

/// <summary>A simpler morph kept for designers: every control point but the first goes to its target's position of the moment, in a second.</summary>
public class ExampleScript : Component
{
    public List<Transform> m_ControlPoints = [];
    public List<Transform> m_Points = [];

    public void SetRoad()
    {
        for (var i = 1; i < m_ControlPoints.Count && i < m_Points.Count; i++)
            StartRoutine(Move(m_ControlPoints[i], m_Points[i].Position, 1f));
    }

    private static IEnumerator Move(Transform current, Vector3 target, float duration)
    {
        var start = current.Position;
        var t = 0f;
        while (t < duration)
        {
            current.Position = Vector3.Lerp(start, target, Math.Clamp(t / duration, 0f, 1f));
            t += Time.DeltaTime;
            yield return null;
        }
        current.Position = target;
    }
}
