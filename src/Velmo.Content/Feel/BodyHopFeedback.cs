using System.Collections;
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// Lifts a drawn body over its object along a curve (a merging car's arc), leaving the object itself
/// where its own motion puts it: the height is the curve's value times <see cref="Height"/>, in the
/// object's units, so a shrinking car's arc flattens with it.
/// </summary>
public sealed class BodyHopFeedback : Feedback
{
    public ShapeSet? Target;
    public float Duration = 1f;
    public Curve? Curve;
    public float Height = 1f;

    public override float FeedbackDuration
    {
        get => ApplyTimeMultiplier(Duration);
        set => Duration = value;
    }

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        if (Target is null || Curve is null || !PlayerIsPlayable) return;
        var height = Timing.ConstantIntensity ? Height : Height * _feedbacksIntensity;
        StartFeedbackRoutine(Hop(Target, Curve, FeedbackDuration, height));
    }

    private IEnumerator Hop(ShapeSet target, Curve curve, float duration, float height)
    {
        var journey = NormalPlayDirection ? 0f : duration;
        while (journey >= 0f && journey <= duration && duration > 0f)
        {
            target.Offset = target.Offset with { Y = curve.Evaluate(Math.Clamp(journey / duration, 0f, 1f)) * height };
            journey += NormalPlayDirection ? FeedbackDeltaTime : -FeedbackDeltaTime;
            yield return null;
        }
        target.Offset = target.Offset with { Y = curve.Evaluate(FinalNormalizedTime) * height };
    }
}
