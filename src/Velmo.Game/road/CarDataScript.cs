using System.Text.Json.Serialization;
using Velmo.Engine;

/// <summary>The constant figures of one car level.</summary>
public class CarDataScript : DataAsset
{
    public int m_Level = 1;
    /// <summary>Normal follower speed, world units per second.</summary>
    public float m_Speed = 6f;
    /// <summary>Speed during a tap speed-up.</summary>
    public float m_MaxSpeed = 9f;
    /// <summary>Speed on a booster strip and during the ad speed boost.</summary>
    public float m_BoosterSpeed = 12f;
    /// <summary>Coins paid at each active finish line.</summary>
    public int m_Income = 1;
    /// <summary>The car's colour (the body is painted with it).</summary>
    public string m_Color = "#E5484D";
    [JsonIgnore] public ObjectTemplate? m_CarTemplate;
}
