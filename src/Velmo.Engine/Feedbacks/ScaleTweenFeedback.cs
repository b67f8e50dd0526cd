using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>Scales an object from one scale to another over a duration with an ease-out-back overshoot (a pop).</summary>
public sealed class ScaleTweenFeedback(Transform target, Vector3 from, Vector3 to, float duration) : Feedback
{
    public override void Play(FeedbackPlayer owner)
    {
        target.LocalScale = from;
        if (!target.SceneObject.ActiveInHierarchy || duration <= 0f)
        {
            target.LocalScale = to;
            return;
        }
        var runner = target.SceneObject.GetComponent<TweenRunner>() ?? target.SceneObject.AddComponent<TweenRunner>();
        runner.Run(target, from, to, duration);
    }
}
