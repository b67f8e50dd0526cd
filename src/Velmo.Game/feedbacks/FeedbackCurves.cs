using Velmo.Engine;

namespace Velmo.Feedbacks;

/// <summary>Curves through given points with smooth slopes, as a designer's curve editor makes them.</summary>
public static class FeedbackCurves
{
    /// <summary>
    /// A curve through (time, value) pairs: each inner key's slope follows its neighbours, the end keys'
    /// point at the next key, and a peak or a trough is flat, so the curve never overshoots its keys there.
    /// </summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var prev = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(points.Length - 1, i + 1)];
            var dt = next.Time - prev.Time;
            var slope = dt > 0f ? (next.Value - prev.Value) / dt : 0f;
            var here = points[i].Value;
            var inner = i > 0 && i < points.Length - 1;
            if (inner && (here - prev.Value) * (next.Value - here) <= 0f) slope = 0f;
            keys[i] = new Keyframe(points[i].Time, points[i].Value, slope, slope);
        }
        return new Curve(keys);
    }

    /// <summary>(x − a) / (b − a) × (d − c) + c, unclamped.</summary>
    public static float Remap(float x, float a, float b, float c, float d) => (x - a) / (b - a) * (d - c) + c;
}
