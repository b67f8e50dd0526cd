using Velmo.Core.Data.Local;

namespace Velmo.Data.Local;

/// <summary>An amount of one currency.</summary>
[Serializable]
public class Currency : LocalData
{
    private readonly string GroupTitle;
    public int m_Value = 0;
    /// <summary>
    /// Coins earned past the largest <see cref="m_Value"/> a save holds (a 32-bit field of the file
    /// format). Above zero only while <see cref="m_Value"/> is at that top; kept in a file beside the save.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public long m_Reserve = 0;
    /// <summary>Stored, never consulted.</summary>
    public int m_MaxValue = 0;

    public Currency() : this("Coin") { }

    public Currency(string _groupTitle) => GroupTitle = _groupTitle;

    /// <summary>Every coin of this wallet: the saved balance and the reserve above it.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public long Total => m_Value + m_Reserve;

    internal string Title => GroupTitle;
}
