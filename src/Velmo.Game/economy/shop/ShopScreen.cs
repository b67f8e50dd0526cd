using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>
/// The shop: groups of tabs over the catalogue's pages. No level-loop event opens it: the HUD's shop
/// button (while the remote switch is on) and the debug console do. It reopens on the group last opened.
/// </summary>
public class ShopScreen : Screen<ShopScreen>
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public List<ShopGroup> m_Groups = [];
    private ShopGroup? m_LastActiveGroup;

    public override void Show()
    {
        var shop = ShopData.Instance;
        if (shop is not null)
        {
            shop.EnsureLoaded();
            // Items the player's level has reached go on sale when the shop is opened.
            if (shop.UnlockReached(Player?.m_Data.m_CurrentLevelIndex ?? 0)) shop.SaveStates();
        }
        base.Show();
        foreach (var group in m_Groups) group?.Hide();
        if (m_LastActiveGroup is not null) m_LastActiveGroup.Show();
        else if (m_Groups.Count > 0) m_Groups[0]?.Show();
    }

    public void ShowGroup(ShopGroup _group)
    {
        // Before any choice the open group is the first, shown by default: it closes too, or two groups would show.
        (m_LastActiveGroup ?? GetActiveGroup())?.Hide();
        _group.Show();
        m_LastActiveGroup = _group;
    }

    public void HideGroup(ShopGroup _group) => _group.Hide();

    public ShopGroup? GetActiveGroup()
    {
        foreach (var group in m_Groups)
            if (group is { m_IsActive: true }) return group;
        return null;
    }

    // The shop belongs to play: when the level's play ends it closes, so it never covers the level's end.
    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.StartListening(GameEvents.PlayEnd, Hide);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.StopListening(GameEvents.PlayEnd, Hide);
    }

    /// <summary>Bound to the open buttons (HUD, debug console).</summary>
    public void OnClickOpenBtn() => Show();

    public void OnClickCloseBtn() => Hide();
}
