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
    /// <summary>
    /// Designer switch: past its last listed level the ladder goes on for ever at the last level's
    /// price and value. A complete ladder is final, and a fleet that can no longer grow leaves every
    /// later coin unspent; a long ladder needs no list of identical steps for that.
    /// </summary>
    public bool m_RepeatLast;

    /// <summary>The last level of a ladder that does not repeat; null for one that goes on for ever.</summary>
    public int? GetLastLevel() => m_RepeatLast ? null : m_Values.Count - 1;

    /// <summary>The next level, or null at the last level of a ladder that does not repeat.</summary>
    public IncrementalValue? GetNextValue()
    {
        var next = m_CurrentValueIndex + 1;
        if (next < 0 || m_Values.Count == 0) return null;
        if (next < m_Values.Count) return m_Values[next];
        return m_RepeatLast && m_CurrentValueIndex < int.MaxValue - 1 ? m_Values[^1] : null;
    }

    public IncrementalValue GetCurrentValue() => GetValue(m_CurrentValueIndex);

    /// <summary>The level's entry; a level past the list of a repeating ladder is its last entry.</summary>
    public IncrementalValue GetValue(int _index) => m_Values[m_RepeatLast ? Math.Min(_index, m_Values.Count - 1) : _index];

    public bool IncrementValue()
    {
        if (GetNextValue() is not null)
        {
            m_CurrentValueIndex++;
            return true;
        }
        CoreLogger.Log(m_Id, "Value has reached max value");
        return false;
    }

    internal (int MaxCost, float MaxValue, Curve Cost, Curve Value) Description => (m_MaxCost, m_MaxValue, m_CostCurve, m_ValueCurve);
}
