namespace Velmo.Data;

/// <summary>A shop item's changing state.</summary>
[Serializable]
public class DynamicData
{
    public string? m_Id;
    public ShopItem.State m_State = ShopItem.State.Locked;
    public ShopItem.UnlockMethod m_UnlockMethod = ShopItem.UnlockMethod.Shop;
    /// <summary>Paid so far towards the price.</summary>
    public int m_PaidAmount = 0;
    /// <summary>1-based level number from which the item no longer counts as the next locked item.</summary>
    public int m_UnlockLevel = 0;
}
