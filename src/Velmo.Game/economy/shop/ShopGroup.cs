namespace Velmo.UI;

/// <summary>A tab of the shop that holds tabs of its own, and reopens on the one last opened.</summary>
public class ShopGroup : ShopTab
{
    public List<ShopTab> m_Tabs = [];
    private ShopTab? m_LastActiveTab;

    /// <summary>Shows the group, then only its remembered tab, or the first tab when none was opened yet.</summary>
    public override void Show()
    {
        base.Show();
        foreach (var tab in m_Tabs) tab?.Hide();
        // The first tab is shown but not remembered: only a tab the player opened is.
        if (m_LastActiveTab is not null) m_LastActiveTab.Show();
        else if (m_Tabs.Count > 0) m_Tabs[0]?.Show();
    }

    public void ShowTab(ShopTab _tab)
    {
        // Before any choice the open tab is the first, shown by default: it closes too, or two tabs would show.
        (m_LastActiveTab ?? GetActiveTab())?.Hide();
        _tab.Show();
        m_LastActiveTab = _tab;
    }

    public void HideTab(ShopTab _tab) => _tab.Hide();

    public ShopTab? GetActiveTab()
    {
        foreach (var tab in m_Tabs)
            if (tab is { m_IsActive: true }) return tab;
        return null;
    }
}
