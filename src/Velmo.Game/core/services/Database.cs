using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Core.Data;

/// <summary>A data-asset singleton with an ordered list of named items.</summary>
public abstract class Database<TSelf, TItem> : SingletonDataAsset<TSelf>
    where TSelf : Database<TSelf, TItem>
    where TItem : DataAsset
{
    /// <summary>A label for the kind of item; nothing reads it.</summary>
    public string m_ItemName = "";

    public List<TItem> m_Items = [];

    /// <summary>The first item whose name is exactly <paramref name="_name"/>, or null.</summary>
    public TItem? GetItem(string _name)
    {
        foreach (var item in m_Items)
            if (item is not null && string.Equals(item.name, _name, StringComparison.Ordinal)) return item;
        return null;
    }
}
