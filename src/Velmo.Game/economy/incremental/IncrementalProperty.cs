using System.Text.Json.Serialization;
using Velmo.Engine;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.IncrementalIdle;

/// <summary>A named ladder of levels, each with a price and a shown value; <see cref="m_CurrentValueIndex"/> is the level reached.</summary>
[Serializable]
public class IncrementalProperty
{
    public string m_Id = "";
    // The next four describe the ladder for designers; no operation reads them. Only JSON writes them.
#pragma warning disable CS0649, IDE0044
    [JsonInclude] internal int m_MaxCost;
    [JsonInclude] internal float m_MaxValue;
    [JsonInclude] internal Curve m_CostCurve = new();
    [JsonInclude] internal Curve m_ValueCurve = new();
#pragma warning restore CS0649, IDE0044
    public int m_CurrentValueIndex;
    public List<IncrementalValue> m_Values = [];

    /// <summary>The next level, or null at the last level.</summary>
    public IncrementalValue? GetNextValue()
        => m_CurrentValueIndex + 1 >= 0 && m_CurrentValueIndex + 1 < m_Values.Count ? m_Values[m_CurrentValueIndex + 1] : null;

    public IncrementalValue GetCurrentValue() => m_Values[m_CurrentValueIndex];

    public IncrementalValue GetValue(int _index) => m_Values[_index];

    public bool IncrementValue()
    {
        if (m_CurrentValueIndex + 1 < m_Values.Count)
        {
            m_CurrentValueIndex++;
            return true;
        }
        CoreLogger.Log(m_Id, "Value has reached max value");
        return false;
    }

    internal (int MaxCost, float MaxValue, Curve Cost, Curve Value) Description => (m_MaxCost, m_MaxValue, m_CostCurve, m_ValueCurve);
}
