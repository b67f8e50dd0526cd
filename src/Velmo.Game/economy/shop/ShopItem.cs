using System.Text.Json.Serialization;
using Velmo.Engine;

namespace Velmo.Data;

/// <summary>
/// One item of the shop's catalogue: the designer's facts and its purchase state. Any operation may
/// be applied in any state; each raises the matching callback of <see cref="ShopData"/> when it is set
/// (each handler on its own: one that throws is logged and the state change stands).
/// </summary>
public class ShopItem : DataAsset
{
    public enum PayoutMethod
    {
        Coin = 1,
        Key = 2,
        Ads = 3,
    }

    public enum UnlockMethod
    {
        Shop = 1,
        Progressive = 2,
        SpecialOffer = 3,
        Prize = 4,
    }

    public enum State
    {
        Locked = 1,
        Unlocked = 2,
        Purchased = 3,
    }

    /// <summary>The name of the item's picture on its card, one of the content's icons.</summary>
    public string m_Icon = "Car";
    [JsonIgnore] public ObjectTemplate? m_Template;
    public StaticData m_StaticData = new();
    public DynamicData m_DynamicData = new();

    /// <summary>The name shown on the item's card.</summary>
    public string m_Title = "";
    /// <summary>What the item changes when worn: "Paint" (the cars' bodies) or "Smoke" (their tap puffs).</summary>
    public string m_Slot = ShopData.PaintSlot;
    /// <summary>The look's colour as "#RRGGBB"; empty for the cars' own colours.</summary>
    public string m_Color = "";

    private static ShopData? Shop => ShopData.Instance;

    public void Lock()
    {
        m_DynamicData.m_State = State.Locked;
        Handlers.Raise(Shop?.onItemLocked, this);
    }

    public void Unlock()
    {
        m_DynamicData.m_State = State.Unlocked;
        Handlers.Raise(Shop?.onItemUnlocked, this);
    }

    /// <summary>Pays <paramref name="_amount"/> towards the price; reaching it purchases the item, and an overpayment is cut back to the price.</summary>
    public void Payout(int _amount)
    {
        // Saturates: a huge payment must still purchase, not wrap round to a debt.
        m_DynamicData.m_PaidAmount = (int)Math.Clamp((long)m_DynamicData.m_PaidAmount + _amount, int.MinValue, int.MaxValue);
        Handlers.Raise(Shop?.onItemPayout, this, _amount);
        if (m_DynamicData.m_PaidAmount >= m_StaticData.m_Price) Purchase();
    }

    public void Purchase()
    {
        m_DynamicData.m_PaidAmount = m_StaticData.m_Price;
        m_DynamicData.m_State = State.Purchased;
        Handlers.Raise(Shop?.onItemPurchased, this);
    }

    /// <summary>What is still to pay.</summary>
    [JsonIgnore] public int Remaining => Math.Max(0, m_StaticData.m_Price - m_DynamicData.m_PaidAmount);
}
