using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>Activates or deactivates an object.</summary>
public sealed class SetActiveFeedback(SceneObject target, bool active) : Feedback
{
    public SceneObject Target { get; } = target;
    public bool Active { get; } = active;

    public override void Play(FeedbackPlayer owner) => Target.SetActive(Active);
}
