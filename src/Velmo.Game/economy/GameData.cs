using Velmo.Core.Data.Local;

namespace Velmo.Data.Local;

/// <summary>Everything the game keeps between launches. Field order is the key order of the save file.</summary>
[Serializable]
public class GameData : LocalData
{
    /// <summary>0-based index of the level being played; the level number shown is this + 1.</summary>
    public int m_CurrentLevelIndex = 0;
    public SettingsData m_Settings = new();
    /// <summary>The persistent wallet; its coin pays for upgrades.</summary>
    public CurrencyData m_Currencies = new("Currency");
    /// <summary>The wallet of the level in play, banked at level completion.</summary>
    public CurrencyData m_InGameCurrencies = new("In Game Currency");
    public IncrementalData m_IncrementalData = new();
    /// <summary>Levels of the cars on the road, newest first.</summary>
    public List<int> m_Cars = new(100);
    /// <summary>How many finish lines the road has.</summary>
    public int m_IncomeFlag = 1;
    /// <summary>Index of the current road layout.</summary>
    public int m_PathCount = 0;
    /// <summary>True until the first-play tutorial is done.</summary>
    public bool m_isTutorialData = true;
    /// <summary>The car level whose first creation by merging next opens the unlock pop-up.</summary>
    public int m_MergeLevelIndex = 2;
}
