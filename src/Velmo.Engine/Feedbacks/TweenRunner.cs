using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>Runs one scale tween on its object, replacing any running one.</summary>
public sealed class TweenRunner : Component
{
    private Routine? _running;

    internal void Run(Transform target, Vector3 from, Vector3 to, float duration)
    {
        _running?.Stop();
        _running = StartRoutine(Tween(target, from, to, duration));
    }

    private static IEnumerator Tween(Transform target, Vector3 from, Vector3 to, float duration)
    {
        var t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            var k = Math.Clamp(t / duration, 0f, 1f);
            // Ease out back: overshoots a little, then settles.
            const float c1 = 1.70158f, c3 = c1 + 1f;
            var e = 1f + c3 * MathF.Pow(k - 1f, 3) + c1 * MathF.Pow(k - 1f, 2);
            target.LocalScale = from + (to - from) * e;
            yield return null;
        }
        target.LocalScale = to;
    }
}
