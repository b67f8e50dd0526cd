using System.Numerics;

namespace Velmo.Engine;

/// <summary>Scales an object from one scale to another over a duration with an ease-out-back overshoot (a pop), in real time.</summary>
public sealed class ScaleTweenFeedback(Transform target, Vector3 from, Vector3 to, float duration) : Feedback
{
    public override float FeedbackDuration => ApplyTimeMultiplier(duration);

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        target.LocalScale = from;
        if (!target.SceneObject.ActiveInHierarchy || duration <= 0f)
        {
            target.LocalScale = to;
            return;
        }
        target.TweenLocalScale(to, duration).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }
}
