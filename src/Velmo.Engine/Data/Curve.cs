/*
 * Finds the two keys around a time and interpolates their values using the tangents. Nothing here
 * sorts the keys, so callers must keep them in time order.
 */
namespace Velmo.Engine;

/// <summary>A curve over a float: cubic Hermite between keys sorted by time, flat beyond the ends.</summary>
public sealed class Curve
{
    public List<Keyframe> keys = [];

    public Curve() { }

    public Curve(params Keyframe[] keys) => this.keys = [.. keys];

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal slopes at both ends make the cubic a straight line; when t1 is not after t0, slope
        // 0 avoids dividing by zero.
        var slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;
        var i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        // Tangents are value per unit of time, so dt scales them to the 0..1 range of s.
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * dt * a.outTangent
             + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }
}
