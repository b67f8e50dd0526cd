/*
 * A saved coin amount, which PlayerData raises and lowers with clamping to the int range.
 */
using Velmo.Core.Data.Local;

namespace Velmo.Data.Local;

/// <summary>An amount of one currency.</summary>
[Serializable]
public class Currency : LocalData
{
    /// <summary>
    /// Private, so not in the JSON; loading sets it through the parameterless constructor.
    /// </summary>
    private readonly string GroupTitle;
    public int m_Value = 0;
    /// <summary>Stored, never consulted.</summary>
    public int m_MaxValue = 0;

    public Currency() : this("Coin") { }

    public Currency(string _groupTitle) => GroupTitle = _groupTitle;

    internal string Title => GroupTitle;
}
