/*
 * Groups one coin balance under a wallet title.
 */
using Velmo.Core.Data.Local;

namespace Velmo.Data.Local;

/// <summary>A wallet.</summary>
[Serializable]
public class CurrencyData : LocalData
{
    private readonly string GroupTitle;
    public Currency m_Coin = new("Coin");

    /// <summary>
    /// The JSON loader uses this constructor, so a loaded wallet is titled "Currency".
    /// </summary>
    public CurrencyData() : this("Currency") { }

    public CurrencyData(string _groupTitle) => GroupTitle = _groupTitle;

    internal string Title => GroupTitle;
}
