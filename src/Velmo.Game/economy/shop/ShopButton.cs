using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>Shows the HUD's shop button only while the remote switch <c>m_ShopActive</c> is on; checked each time the HUD shows.</summary>
public class ShopButton : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public SceneObject? m_Button;
    /// <summary>
    /// Optional: a dot shown while something in the shop has come within the coins in hand since the
    /// player last looked in the shop.
    /// </summary>
    public SceneObject? m_Badge;

    // What the player saw within reach in the shop, this run. Once seen and passed over an item is no
    // news: a dot that called for it for ever (as the cheap items did once coins piled up) meant nothing.
    private readonly HashSet<ShopItem> _seen = [];

    public static bool ShopActive => RemoteVariables.Instance?.m_Parameters.m_ShopActive ?? false;

    protected override void OnEnable() => m_Button?.SetActive(ShopActive);

    protected override void OnFrame()
    {
        if (m_Badge is null || m_Button is not { ActiveSelf: true }) return;
        var show = Scan(ShopScreen.Instance is { m_State: Velmo.Core.UI.Screen.State.Shown });
        if (m_Badge.ActiveSelf != show) m_Badge.SetActive(show);
    }

    /// <summary>True when an affordable item was not seen yet; <paramref name="_open"/> marks them all seen.</summary>
    private bool Scan(bool _open)
    {
        var data = Player?.m_Data;
        var shop = ShopData.Instance;
        if (data is null || shop is null) return false;
        var news = false;
        foreach (var item in shop.m_Items)
        {
            if (!ShopData.IsAffordable(item, data.m_CurrentLevelIndex, data.m_Currencies.m_Coin.m_Value)) continue;
            if (_open) _seen.Add(item);
            else if (!_seen.Contains(item)) news = true;
        }
        return news;
    }

    public void OnClickShopBtn()
    {
        if (!ShopActive) return;
        Scan(_open: true);
        m_Badge?.SetActive(false);
        ShopScreen.Instance?.Show();
    }
}
