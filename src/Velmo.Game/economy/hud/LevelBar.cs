using System.Globalization;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>The level label.</summary>
public class LevelBar : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public TextLabel? m_LevelText;
    public FeedbackPlayer? m_ShowFeedback;

    protected override void OnCreate() => m_ShowFeedback?.Initialize();

    protected override void OnEnable()
    {
        if (m_LevelText is not null && Player is not null)
            m_LevelText.Text = "Level " + (GameManager.m_CurrentLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}
