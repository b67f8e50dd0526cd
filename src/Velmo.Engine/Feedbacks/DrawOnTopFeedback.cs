using System.Numerics;

namespace Velmo.Engine;

/// <summary>Puts an object after its siblings, so a card that pops grows over its neighbours rather than under them.</summary>
public sealed class DrawOnTopFeedback(Transform target) : Feedback
{
    public Transform Target { get; } = target;

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity) => Target.SetAsLastSibling();
}
