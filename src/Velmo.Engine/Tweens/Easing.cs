namespace Velmo.Engine;

public static class Easing
{
    /// <summary>What a tween uses unless told otherwise: quick to leave, soft to land.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>The eased share of the way for <paramref name="t"/> in 0..1 (clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { var u = 1f - t; return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u; }
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                var u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }
}
