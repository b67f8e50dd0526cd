using System.Collections;
using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;

/// <summary>One road layout: where each control point goes, its ramp and booster effect, and its limits.</summary>
public class SplineScript : Component
{
    // The level's hub, found at first use and found again once its level is unloaded.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    /// <summary>Target of each control point of the base spline, in order.</summary>
    public List<Transform> m_Points = [];
    public SceneObject? m_Ramp;
    public SceneObject? m_BoosterFx;
    /// <summary>Car count at which add-car shows "MAX" on this layout.</summary>
    public int m_MaxCar = 20;
    /// <summary>Seconds a lap takes on this layout.</summary>
    public int m_TourTime = 10;
    /// <summary>Largest finish-line count for which the income upgrade stays purchasable.</summary>
    public int m_MaxFinishLine = 4;

    /// <summary>Morphs the base spline onto this layout within a second and shows its ramp and booster effect.</summary>
    public void SetRoad()
    {
        var points = Level?.m_SplineManager?.m_ControlPoints;
        if (points is not null)
            for (var i = 0; i < points.Count && i < m_Points.Count; i++)
                StartRoutine(IE_LerpRoad(points[i], m_Points[i], 1f));
        m_Ramp?.SetActive(true);
        m_BoosterFx?.SetActive(true);
    }

    /// <summary>Moves a control point onto its target, following a target that moves.</summary>
    public IEnumerator IE_LerpRoad(Transform currentPosition, Transform targetPosition, float duration)
    {
        var startPosition = currentPosition.Position;
        var startRotation = currentPosition.Rotation;
        var t = 0f;
        while (t < duration)
        {
            var k = Math.Clamp(t / duration, 0f, 1f);
            currentPosition.Position = Vector3.Lerp(startPosition, targetPosition.Position, k);
            currentPosition.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRotation, targetPosition.Rotation, k));
            t += Time.DeltaTime;
            yield return null;
        }
        currentPosition.Position = targetPosition.Position;
        currentPosition.Rotation = targetPosition.Rotation;
    }
}
