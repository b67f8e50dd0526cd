using Velmo.Core.Data;

namespace Velmo.Data.Remote;

/// <summary>Tuning parameters; a remote "Parameters" text replaces them as a whole.</summary>
[Serializable]
public class Parameters : RemoteData
{
    /// <summary>Debug mode: the debug console shows and play starts at <see cref="m_StartLevel"/>.</summary>
    public bool m_IsDebug = false;
    public int m_TargetFrame = 60;
    /// <summary>1-based level to start at in debug mode.</summary>
    public int m_StartLevel = 1;
    /// <summary>1-based position in the level order from which the level list repeats.</summary>
    public int m_StartLoopLevel = 3;
    public bool m_ShopActive = false;
    public bool m_PrizesActive = false;
    public float m_BtnCollectShowDelay = 3.0f;
    public float m_ChanceMeterIndicatorSpeed = 3.0f;
    public bool m_isActivePinch = true;
    public bool m_isPostProcessActive = true;
    public float m_InterstitialCooldown = 20.0f;
    public float m_RateUsCooldown = 60.0f;
    public int m_InterstitialStartLevel = 2;
    public bool m_IsRewardResetInter = false;
    public float m_IncomeBoostCooldown = 60.0f;
    public float m_IncomeBoostDuration = 60.0f;
    public float m_SpeedBoostDuration = 60.0f;
    public float m_SpeedBoostCooldown = 60.0f;
    public float m_SpecialCarCooldown = 60.0f;
    public float m_SpecialCarDuration = 60.0f;
    /// <summary>A completed level's base reward: this many seconds of its steady income per second...</summary>
    public float m_LevelRewardSeconds = 60.0f;
    /// <summary>...and never fewer coins than this.</summary>
    public int m_LevelRewardMin = 100;
    /// <summary>
    /// A new map brings its own road to grow: INCOME and ROAD start again on it (first layout, one
    /// finish line) at that map's prices, while the fleet and the other ladders carry over.
    /// </summary>
    public bool m_RoadPerMap = true;
    /// <summary>With a road per map: the whole road of a later map costs this many seconds of what the arriving fleet would earn on it complete (never less than the packaged prices).</summary>
    public float m_RoadPriceSeconds = 240f;
    /// <summary>With a road per map: every map asks at least this share of what the arriving fleet earns on the complete road (its road grown again).</summary>
    public float m_NextMapFullRoadShare = 0.98f;
    /// <summary>With a road per map: a fleet arriving with at least this steady income (coins a second) is asked for its road only, no more growth; 0: always growth.</summary>
    public float m_NextMapGrowthUntil = 0f;
    /// <summary>From the second map on, the next map is offered no sooner than this many seconds of play on the map (the target reached as well); 0: at once.</summary>
    public float m_NextMapMinSeconds = 0f;
}
