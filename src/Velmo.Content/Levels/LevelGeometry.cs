using System.Numerics;

namespace Velmo.Content;

/// <summary>Where a level design puts its road: control points, loop length, lap time, centre and extent.</summary>
public static class LevelGeometry
{
    public const float RoadWidth = 4.4f;

    /// <summary>A designer's point: [x, z] on the ground or [x, z, y] raised.</summary>
    public static Vector3 Ground(float[] p) => new(p[0], p.Length > 2 ? p[2] : 0f, p[1]);

    public static int PointCount(LevelDesign d, RoadLayoutDesign layout) => d.m_Straight.Count + layout.m_Points.Count;

    /// <summary>Control point <paramref name="i"/> of the loop in a layout: the straight first, then the layout's return.</summary>
    public static Vector3 PointOf(LevelDesign d, RoadLayoutDesign layout, int i)
        => i < d.m_Straight.Count ? Ground(d.m_Straight[i]) : Ground(layout.m_Points[Math.Min(i - d.m_Straight.Count, layout.m_Points.Count - 1)]);

    public static float LoopLength(LevelDesign d, RoadLayoutDesign layout)
    {
        var n = PointCount(d, layout);
        var length = 0f;
        for (var i = 0; i < n; i++) length += Vector3.Distance(PointOf(d, layout, i), PointOf(d, layout, (i + 1) % n));
        return length * 1.04f; // the curve runs a little longer than its chords
    }

    /// <summary>Seconds a car at <paramref name="speed"/> (a first-level car's) takes for one lap of the layout.</summary>
    public static int TourTime(LevelDesign d, RoadLayoutDesign layout, float speed)
    {
        return Math.Max(1, (int)MathF.Round(LoopLength(d, layout) / speed));
    }

    /// <summary>The centre of the layout's bounds on the ground.</summary>
    public static Vector3 Centre(LevelDesign d, RoadLayoutDesign layout)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < PointCount(d, layout); i++)
        {
            var p = PointOf(d, layout, i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var c = (min + max) / 2f;
        return c with { Y = 0f };
    }

    /// <summary>Half the layout's width across x, with the road's own width.</summary>
    public static float HalfWidth(LevelDesign d, RoadLayoutDesign layout)
    {
        var c = Centre(d, layout);
        var half = 0f;
        for (var i = 0; i < PointCount(d, layout); i++)
            half = MathF.Max(half, MathF.Abs(PointOf(d, layout, i).X - c.X));
        return half + RoadWidth;
    }
}
