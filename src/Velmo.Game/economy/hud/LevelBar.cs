/*
 * Writes the label only on enable, so an index that changes while it stays enabled shows at the
 * next enable.
 */
using System.Globalization;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>The level label.</summary>
public class LevelBar : Component
{
    public TextLabel? m_LevelText;
    public FeedbackPlayer? m_ShowFeedback;

    protected override void OnCreate() => m_ShowFeedback?.Initialize();

    protected override void OnEnable()
    {
        // Index 0 reads "Level 1"; without player data the old text stays.
        if (m_LevelText is not null && Velmo.Data.Local.PlayerData.Instance is not null)
            m_LevelText.Text = "Level " + (GameManager.m_CurrentLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}
