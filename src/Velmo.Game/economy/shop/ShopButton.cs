using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>Shows the HUD's shop button only while the remote switch <c>m_ShopActive</c> is on; checked each time the HUD shows.</summary>
public class ShopButton : Component
{
    public SceneObject? m_Button;
    /// <summary>Optional: a dot shown while something in the shop can be bought with the coins in hand.</summary>
    public SceneObject? m_Badge;

    public static bool ShopActive => RemoteVariables.Instance?.m_Parameters.m_ShopActive ?? false;

    protected override void OnEnable() => m_Button?.SetActive(ShopActive);

    protected override void OnFrame()
    {
        if (m_Badge is null || m_Button is not { ActiveSelf: true }) return;
        var data = PlayerData.Instance?.m_Data;
        var show = data is not null && ShopData.Instance?.AnyAffordable(data.m_CurrentLevelIndex, data.m_Currencies.m_Coin.m_Value) == true;
        if (m_Badge.ActiveSelf != show) m_Badge.SetActive(show);
    }

    public void OnClickShopBtn()
    {
        if (ShopActive) ShopScreen.Instance?.Show();
    }
}
