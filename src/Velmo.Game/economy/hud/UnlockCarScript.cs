using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;

/// <summary>
/// The pop-up that celebrates the first car of a new level: it shows the car turning and offers one
/// more of it for a rewarded ad. Either answer moves the offer on to the next level.
/// </summary>
public class UnlockCarScript : Component
{
    public SceneObject? m_MergeCarAddButton;
    public SceneObject? m_NoButton;
    public AutoRotate? M_AutoRotate;
    public FeedbackPlayer? m_ShowFeedback;
    public FeedbackPlayer? m_HideFeedback;
    /// <summary>One model per car level from level 2: entry k shows level k + 2.</summary>
    public List<SceneObject> m_CarModels = [];
    /// <summary>The level whose merge opened the pop-up.</summary>
    public int _tempMergeLevel;

    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance!;
    // The level hub, found at first use and kept while its level lives.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    /// <summary>True from <see cref="ShowUnlock"/> to <see cref="HideUnlock"/>: the pop-up is on screen.</summary>
    public bool IsShown { get; private set; }

    public void ShowUnlock()
    {
        IsShown = true;
        // Both answers are offered again: an earlier accepted offer hid them, which would leave this
        // pop-up with no way to close it.
        m_MergeCarAddButton?.SetActive(true);
        m_NoButton?.SetActive(true);
        m_ShowFeedback?.Play();
        if (M_AutoRotate is not null) M_AutoRotate.Enabled = true;
        foreach (var m in m_CarModels) m.SetActive(false);
        var index = Player.m_Data.m_MergeLevelIndex - 2;
        if (index >= 0 && index < m_CarModels.Count) m_CarModels[index].SetActive(true);
        else EngineLog.Warning($"The unlock pop-up has no model for car level {index + 2}.");
    }

    public void HideUnlock()
    {
        IsShown = false;
        m_HideFeedback?.Play();
        if (M_AutoRotate is not null) M_AutoRotate.Enabled = false;
        foreach (var m in m_CarModels) m.SetActive(false);
    }

    public void OnClickYes() => AdsManager.Instance?.ShowRewarded(() =>
    {
        // The watched ad paid for the car: it goes through the purchase path, charging nothing.
        IncrementalManager.Pay(SceneObject.Engine, Player, "unlock_more_car", 0, Payer.Ad, null, GiveCar);
        m_NoButton?.SetActive(false);
        m_MergeCarAddButton?.SetActive(false);
        HideUnlock();
        SceneObject.Engine.Analytics.CustomEvent("rw_unlock_more_car", GameManager.m_CurrentLevelIndex + 1);
    }, null, null);

    private void GiveCar()
    {
        var level = Player.m_Data.m_MergeLevelIndex;
        // A car already paid for: it waits out the spawn cool-down instead of being refused.
        Level?.m_SpawnerManager?.AddCarWhenReady(level);
        if (Player.m_Data.m_MergeLevelIndex >= _tempMergeLevel) Player.m_Data.m_MergeLevelIndex++;
    }

    public void OnClickNo()
    {
        m_MergeCarAddButton?.SetActive(true);
        Player.m_Data.m_MergeLevelIndex++;
        HideUnlock();
    }
}
