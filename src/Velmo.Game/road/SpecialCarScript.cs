using Velmo.Engine;
using Velmo.Managers;

/// <summary>The timed special car: a large fixed income, deaf to taps and boosts; it still takes ramps.</summary>
public class SpecialCarScript : CarScript
{
    protected override void OnEnable()
    {
        SetSpeed(m_CarData?.m_Speed ?? 0f);
        Level?.CheckSecCoinValue();
        Play(m_Fxs);
    }

    protected override void OnDisable() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("ExitRoad") && m_SplineController is not null)
            m_SplineController.Connection = ConnectionBehaviour.StayOnSpline;
    }
}
