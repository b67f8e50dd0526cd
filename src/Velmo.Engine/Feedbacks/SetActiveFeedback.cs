using System.Numerics;

namespace Velmo.Engine;

/// <summary>Activates or deactivates an object (a screen's content, a panel).</summary>
public sealed class SetActiveFeedback(SceneObject target, bool active) : Feedback
{
    public SceneObject Target { get; } = target;

    /// <summary>What a play sets the target to.</summary>
    public bool ActiveState { get; } = active;

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity) => Target.SetActive(ActiveState);
}
