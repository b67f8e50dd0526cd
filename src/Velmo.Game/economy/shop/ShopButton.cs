using Velmo.Data.Remote;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>Shows the HUD's shop button only while the remote switch <c>m_ShopActive</c> is on; checked each time the HUD shows.</summary>
public class ShopButton : Component
{
    public SceneObject? m_Button;

    public static bool ShopActive => RemoteVariables.Instance?.m_Parameters.m_ShopActive ?? false;

    protected override void OnEnable() => m_Button?.SetActive(ShopActive);

    public void OnClickShopBtn()
    {
        if (ShopActive) ShopScreen.Instance?.Show();
    }
}
