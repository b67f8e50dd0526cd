namespace Velmo.Content;

/// <summary>One road layout: the loop's return beyond the straight, its ramp and booster, limits and camera.</summary>
public class RoadLayoutDesign
{
    /// <summary>Control points after the straight, in driving order (every layout of a level has the same count).</summary>
    public List<float[]> m_Points = [];
    /// <summary>The straight's segment (between its points k and k+1) the ramp bypasses; ramps of one level must not share a point.</summary>
    public int m_RampSegment = 1;
    /// <summary>How many segments of the straight the ramp spans, from its point k to k + span.</summary>
    public int m_RampSpan = 1;
    /// <summary>Sideways offset of the ramp from the road (negative: away from the camera).</summary>
    public float m_RampOffset = -4.5f;
    public float m_RampHeight = 2.2f;
    /// <summary>[fromX, toX] of this layout's booster strip on the straight.</summary>
    public float[] m_Booster = [0f, 0f];
    public int m_MaxCar = 12;
    public int m_MaxFinishLine = 4;
}
