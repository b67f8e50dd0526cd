using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>
/// The HUD shown while a level is played: the four upgrade buttons, the coin counter, the level,
/// the income per second, the settings bar, the merge call-to-action and the boost buttons. During
/// the first play it walks the tutorial: add a car, merge, income, road.
/// </summary>
public class GameScreen : Screen<GameScreen>
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;
    // The level hub, found at first use and kept while its level lives.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    public PropertyBtn_new? m_CarAddPropertyButton;
    public PropertyBtn_new? m_IncomePropertyButton;
    public PropertyBtn_new? m_PathPropertyButton;
    public PropertyBtn_new? m_MergePropertyButton;
    /// <summary>The income per second, written every frame by the level manager.</summary>
    public TextLabel? m_SecCoinText;
    /// <summary>The merge call-to-action, shown while a merge is possible.</summary>
    public CoreButton? m_MergeButton;
    public UnlockCarScript? m_UnlockCarScript;
    /// <summary>The group of timed boost buttons.</summary>
    public SceneObject? m_BoostButtons;
    public TutorialManager? m_TutorialManager;
    /// <summary>The merge call's "AD" marker: shown while the call stands for the merge card's ad offer.</summary>
    public SceneObject? m_MergeCallAdMark;

    /// <summary>What the merge card says when tapped with no three cars of one level on the road.</summary>
    public const string NoMergeYet = "NEED 3 ALIKE";

    private Action<RoadNews>? _onRoad;
    private RoadEvents? _road;
    private bool? _roadFull;
    private bool? _linesFull;
    private bool? _lastLayout;

    protected override (string Show, string Hide)? LoopEvents => (GameEvents.PlayStart, GameEvents.PlayEnd);

    private SpawnerManager? Spawner => Level?.m_SpawnerManager;
    private MergeManager? Merger => Level?.m_MergeManager;
    private SplineManager? Road => Level?.m_SplineManager;
    private bool TutorialActive => m_TutorialManager is { m_isTutorialActive: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        _onRoad ??= OnRoad;
        _road ??= RoadEvents.Of(SceneObject.Engine);
        _road.Changed += _onRoad;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_road is not null && _onRoad is not null) _road.Changed -= _onRoad;
    }

    private void OnRoad(RoadNews news)
    {
        switch (news.Change)
        {
            case RoadChange.Merged:
                OfferUnlock(news.Level);
                break;
            case RoadChange.PlayPastTutorial:
                m_BoostButtons?.SetActive(true);
                m_TutorialManager?.OnRoadNews(news);
                break;
            default:
                m_TutorialManager?.OnRoadNews(news);
                break;
        }
    }

    // The first merge into a level the player has not had yet opens the new-car pop-up; the tutorial's merges do not.
    private void OfferUnlock(int level)
    {
        if (m_TutorialManager is { m_isTutorialActive: true } || m_UnlockCarScript is not { } unlock) return;
        if (Player is not { } player || player.m_Data.m_MergeLevelIndex != level) return;
        unlock.ShowUnlock();
        unlock._tempMergeLevel = level;
        EngineLog.Trace("Merge level index " + player.m_Data.m_MergeLevelIndex);
    }

    public override void Show()
    {
        if (m_TutorialManager is { m_isTutorialActive: false, m_Buttons.Count: > 0 } t) t.m_Buttons[0].SetActive(false);
        base.Show();
    }

    public void OnAddCar()
    {
        var button = m_CarAddPropertyButton;
        if (button is null) return;
        // Who pays is read here, at the tap: coins earned during the video must not be charged after it.
        if (button.PayerNow == Payer.Ad)
            AdsManager.Instance?.ShowRewarded(() => button.Buy(Payer.Ad, null, () =>
            {
                if (Spawner is { } s) StartRoutine(s.IE_MultiplyCarCreate(2));
            }), null, null);
        // A car paid for waits out the spawn cool-down rather than being refused after the charge.
        else if (!button.Buy(Payer.Coins, null, () => Spawner?.AddCarWhenReady(1))) return;
        if (!TutorialActive) return;
        m_TutorialManager!.ReachStep(1);
        Reveal(1);
    }

    public void OnMerge() => Upgrade(m_MergePropertyButton, MergePending, () => Merger!.MergeButton(), 2);

    public void OnIncome() => Upgrade(m_IncomePropertyButton, FinishLineLeft, () => Road!.AddFinishLineButton(), 3);

    public void OnPathUpgrade()
    {
        if (TutorialActive)
        {
            // The tutorial's end rides on the road's own save, so the last step writes the record once.
            if (m_PathPropertyButton?.Buy(Payer.Coins, LayoutLeft, () =>
            {
                Player!.m_Data.m_isTutorialData = false;
                Road!.UpgradeSplineButton();
            }) != true) return;
            m_TutorialManager!.ReachStep(4);
            m_TutorialManager.m_isTutorialActive = false;
            m_TutorialManager.m_NextMap?.SetActive(true);
            m_BoostButtons?.SetActive(true);
            return;
        }
        Upgrade(m_PathPropertyButton, LayoutLeft, () => Road!.UpgradeSplineButton(), 4);
    }

    // What each card's effect needs to have something to do: a card that would change nothing is not paid.
    private bool MergePending() => Merger is { m_Mergable: true };
    private bool FinishLineLeft() => Road is { } r && r.m_CurrentFinishLineNumber < r.m_FinishLines.Count;
    private bool LayoutLeft() => Road is { } r && r.m_CurrentSplineNumber < r.m_Splines.Count - 1;

    /// <summary>
    /// In the tutorial, coins pay and a purchase moves it on to <paramref name="tutorialStep"/>.
    /// Outside it, who pays is decided now, from the face the player tapped: an ad face asks for a
    /// rewarded ad, and the watched ad pays; a price face is paid in coins at once.
    /// </summary>
    private void Upgrade(PropertyBtn_new? button, Func<bool> canApply, Action effect, int tutorialStep)
    {
        if (TutorialActive)
        {
            if (button?.Buy(Payer.Coins, canApply, effect) != true) return;
            m_TutorialManager!.ReachStep(tutorialStep);
            Reveal(tutorialStep);
            return;
        }
        if (button is null) return;
        if (button.PayerNow == Payer.Ad)
        {
            // No video for an upgrade that has nothing to do: it could not be granted after it.
            if (!canApply()) return;
            AdsManager.Instance?.ShowRewarded(() => button.Buy(Payer.Ad, canApply, effect), null, null);
            return;
        }
        button.Buy(Payer.Coins, canApply, effect);
    }

    private void Reveal(int entry)
    {
        if (m_TutorialManager is { } t && entry < t.m_Buttons.Count) t.m_Buttons[entry].SetActive(true);
    }

    /// <summary>Blocks (false: "MAX", not interactable) or frees an upgrade button.</summary>
    public void CheckInteractable(PropertyBtn_new? _property, bool _boolean)
    {
        if (_property is null) return;
        _property.m_isInteractable = _boolean;
        _property.m_isMax = !_boolean;
        if (_property.m_Btn is not null) _property.m_Btn.Interactable = _boolean;
        if (!_boolean && _property.m_CostText is not null)
        {
            _property.m_CostText.Text = "MAX";
            _property.ForgetCostText();
        }
    }

    /// <summary>Shows or hides the merge call-to-action. The tutorial's pointer stands in for it while the tutorial runs.</summary>
    public void ShowMergeButton(bool show)
    {
        if (m_MergeButton is not { } call) return;
        var shown = show && !TutorialActive;
        if (call.SceneObject.ActiveSelf != shown) call.SceneObject.SetActive(shown);
    }

    // The HUD reads what it shows from the road once the frame's changes are made: the road and the
    // merge logic know nothing of cards.
    protected override void OnAfterFrame()
    {
        if (Level is not { } level) return;
        var spawner = level.m_SpawnerManager;
        // A fleet being restored shows the call once the whole fleet is back.
        var pending = level.m_MergeManager is { m_Mergable: true };
        ShowMergeButton(pending && spawner is { m_isFirstCreate: false });
        if (m_MergePropertyButton is { } merge)
        {
            merge.m_WaitingFor = pending ? null : NoMergeYet;
            if (!pending && merge.m_Btn is { Interactable: true } b) b.Interactable = false;
        }
        if (m_MergeCallAdMark is { } mark && mark.ActiveSelf != (m_MergePropertyButton?.IsAdFace ?? false))
            mark.SetActive(!mark.ActiveSelf);
        if (level.m_SplineManager is not { m_Splines.Count: > 0 } road) return;
        var layout = road.m_Splines[Math.Clamp(road.m_CurrentSplineNumber, 0, road.m_Splines.Count - 1)];
        Follow(m_CarAddPropertyButton, ref _roadFull, spawner is not null && spawner.HasCarsOnRoad(layout.m_MaxCar));
        Follow(m_IncomePropertyButton, ref _linesFull, road.m_CurrentFinishLineNumber > layout.m_MaxFinishLine);
        Follow(m_PathPropertyButton, ref _lastLayout, road.m_CurrentSplineNumber >= road.m_Splines.Count - 1);
    }

    // Blocks or frees a card when what blocks it changes; a block set by hand stays until then.
    private void Follow(PropertyBtn_new? button, ref bool? was, bool blocked)
    {
        if (was == blocked) return;
        was = blocked;
        CheckInteractable(button, !blocked);
    }

    public void OnClickIncreaseCoin() => Player?.IncreaseInGameCoin(10);
    public void OnClickDecreaseCoin() => Player?.DecreaseInGameCoin(10);
    public void OnClickIncreaseRealCoin() => Player?.IncreaseCoin(1000);
    public void RevertPath() => Road?.RevertSpline();
}
