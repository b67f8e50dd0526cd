using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// A level as the designers lay it out: a main straight shared by every road layout (finish
/// lines, boosters and ramps sit on it), the rest of the loop per layout, and the look of the place.
/// Points are [x, z] on the ground; the straight runs along +x.
/// </summary>
public class LevelDesign : DataAsset
{
    /// <summary>The control points of the main straight, in driving order.</summary>
    public List<float[]> m_Straight = [];
    public List<RoadLayoutDesign> m_Layouts = [];
    /// <summary>x of each finish line on the straight, in activation order.</summary>
    public List<float> m_FinishLines = [];
    /// <summary>The steady income per second at which the next map is offered; it grows from map to map.</summary>
    public float m_NextMapIncome = 50f;
    /// <summary>Each time the level list brings this level round again, its target is this many times higher.</summary>
    public float m_NextMapRepeatGrowth = 1.2f;
    /// <summary>A repeat visit also asks for the fleet's income on arrival times this (1 or less: only the level's own target).</summary>
    public float m_NextMapArrivalGrowth = 1f;
    /// <summary>The scenery: "meadow", "desert", "snow" or "city".</summary>
    public string m_Theme = "meadow";
    /// <summary>The spawner's cool-down in seconds; a restored fleet comes out twice this apart (at 6 units a second, about a car's length).</summary>
    public float m_SpawnTime = 0.25f;
    public string m_Ground = "#7BC96F";
    public string m_Sky = "#9BD3F5";
    public string m_Road = "#4A4F5C";
    public string m_Foliage = "#3E9E4F";
    public int m_Trees = 40;
    public int m_Props = 12;
    public int m_Seed = 1;
}
