using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Shakes a rectangle side to side and settles it back: "no" without words.</summary>
public sealed class NudgeFeedback(UIRect target, float distance = 22f, float duration = 0.35f) : Feedback
{
    private Vector2 _rest;
    private bool _resting;

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        // The rest place is taken once, so a tap during a shake does not move it.
        if (!_resting)
        {
            _rest = target.AnchoredPosition;
            _resting = true;
        }
        var rest = _rest;
        target.TweenValue(() => 0f, k => target.AnchoredPosition = rest + new Vector2(MathF.Sin(k * MathF.PI * 6f) * distance * (1f - k), 0f), 1f, duration, this)
            .SetEase(Ease.Linear)
            .OnComplete(() => target.AnchoredPosition = rest);
    }
}
