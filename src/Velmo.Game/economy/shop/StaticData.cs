namespace Velmo.Data;

/// <summary>The designer's facts of a shop item.</summary>
[Serializable]
public class StaticData
{
    public string? m_Id;
    public string? m_CategoryId;
    public ShopItem.PayoutMethod m_PayoutMethod = ShopItem.PayoutMethod.Coin;
    /// <summary>The whole price, in the unit of <see cref="m_PayoutMethod"/>.</summary>
    public int m_Price = 0;
}
