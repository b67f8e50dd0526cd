using System.Globalization;
using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>
/// One item on a carousel page: its look, and an action button that reads the item's state: the
/// unlock level while locked, the price while on sale, USE once owned, IN USE while in use.
/// </summary>
public class ShopItemCard : Component
{
    // The player data asset, found at first use and found again once destroyed (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public ShopItem? m_Item;
    public CoreButton? m_ActionButton;
    public Image? m_ActionBackground;
    public TextLabel? m_ActionText;
    public SceneObject? m_LockIcon;
    public SceneObject? m_WornMark;
    /// <summary>Played when a tap is refused (locked, or not enough coins).</summary>
    public FeedbackPlayer? m_RefusedFeedback;
    /// <summary>Played when the item becomes the player's (paid in coins at once, or by the last watched ad later).</summary>
    public FeedbackPlayer? m_PurchasedFeedback;

    public Color m_SaleColor = Color.FromHex(0x3CC46B);
    public Color m_ShortColor = Color.FromHex(0x8A93A6);
    public Color m_WearColor = Color.FromHex(0x2FB8C9);
    public Color m_WornColor = Color.FromHex(0xFFC928);
    public Color m_LockedColor = Color.FromHex(0x5B6478);

    private enum Face { None, Locked, Sale, Short, Wear, Worn }
    private Face _face;
    private int _shownRemaining = -1;

    /// <summary>Bound to the card's button.</summary>
    public void OnClickActionBtn()
    {
        var shop = ShopData.Instance;
        if (m_Item is null || shop is null) return;
        var accepted = m_Item.m_DynamicData.m_State switch
        {
            ShopItem.State.Purchased => shop.Wear(m_Item),
            ShopItem.State.Unlocked => shop.TryPayout(m_Item),
            _ => false,
        };
        if (!accepted) m_RefusedFeedback?.Play();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    // Coins change while the shop is open (the cars keep earning): the price's colour follows.
    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        if (m_Item is null) return;
        var shop = ShopData.Instance;
        var d = m_Item.m_DynamicData;
        var face = d.m_State switch
        {
            ShopItem.State.Purchased => shop?.IsWorn(m_Item) == true ? Face.Worn : Face.Wear,
            ShopItem.State.Unlocked => CanPay(m_Item) ? Face.Sale : Face.Short,
            _ => Face.Locked,
        };
        var remaining = m_Item.Remaining;
        if (face == _face && remaining == _shownRemaining) return;
        if (_face is Face.Sale or Face.Short && face is Face.Wear or Face.Worn) m_PurchasedFeedback?.Play();
        _face = face;
        _shownRemaining = remaining;
        m_LockIcon?.SetActive(face == Face.Locked);
        m_WornMark?.SetActive(face == Face.Worn);
        if (m_ActionText is not null) m_ActionText.Text = face switch
        {
            Face.Locked => "LEVEL " + d.m_UnlockLevel.ToString(CultureInfo.InvariantCulture),
            Face.Wear => "USE",
            Face.Worn => "IN USE",
            _ => PriceText(m_Item),
        };
        if (m_ActionBackground is not null) m_ActionBackground.Color = face switch
        {
            Face.Locked => m_LockedColor,
            Face.Sale => m_SaleColor,
            Face.Short => m_ShortColor,
            Face.Wear => m_WearColor,
            _ => m_WornColor,
        };
    }

    private bool CanPay(ShopItem item) => item.m_StaticData.m_PayoutMethod switch
    {
        ShopItem.PayoutMethod.Coin => (Player?.m_Data.m_Currencies.m_Coin.Total ?? 0) >= item.Remaining,
        ShopItem.PayoutMethod.Ads => true,
        _ => false,
    };

    private static string PriceText(ShopItem item)
    {
        var s = item.m_StaticData;
        return s.m_PayoutMethod switch
        {
            ShopItem.PayoutMethod.Ads => $"AD {item.m_DynamicData.m_PaidAmount.ToString(CultureInfo.InvariantCulture)}/{s.m_Price.ToString(CultureInfo.InvariantCulture)}",
            _ => "$" + item.Remaining.ToString(CultureInfo.InvariantCulture), // the same plain figures as the coin counter
        };
    }
}
