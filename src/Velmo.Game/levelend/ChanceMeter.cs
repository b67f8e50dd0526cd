using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmo.Core;
using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;
using CoreUtilities = Velmo.Core.Utilities.Utilities;

namespace Velmo.UI;

/// <summary>
/// The reward multiplier of the completed screen: an indicator sweeps back and forth over a row of
/// multiplier zones; the zone its selector entered last sets the multiplier. The player claims the
/// multiplied reward with a rewarded ad, or collects the base reward without one.
/// </summary>
public class ChanceMeter : Component
{
    /// <summary>One zone of the bar and the multiplier it selects.</summary>
    [Serializable]
    public class Multiplier
    {
        public Collider2D? m_Collider;
        public int m_Value;
    }

    private static readonly Parameters PackagedParameters = new();

    /// <summary>Raised with the multiplied reward after a watched rewarded ad.</summary>
    public Action<int>? onRewardClaimed;
    /// <summary>Raised with the base reward when the player collects without an ad.</summary>
    public Action<int>? onRewardCollected;
    public SceneObject? m_Container;
    public CollisionEmitter? m_SelectorCollisionEmitter;
    public Transform? m_Indicator;
    public Transform? m_StartPos;
    public Transform? m_EndPos;
    public FeedbackPlayer? m_OnChangeValueFeedback;
    public CoreButton? m_BtnClaim;
    public CoreButton? m_BtnCollect;
    public TextLabel? m_RewardMultiplierText;
    public TextLabel? m_BonusRewardText;
    public TextLabel? m_RewardText;
    public int m_SelectedMultiplyValue = 2;
    public List<Multiplier> m_Multipliers = [];
    public bool m_IsWorking;
    /// <summary>Vertical offset added to the indicator over its progress.</summary>
    public Curve m_IndicatorCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 0f));
    public Routine? m_IndicatorRoutine;
    public int m_BaseReward;

    private static Parameters Tuning => RemoteVariables.Instance?.m_Parameters ?? PackagedParameters;

    /// <summary>Progress per second of the indicator.</summary>
    public float m_IndicatorSpeed
    {
        get => Tuning.m_ChanceMeterIndicatorSpeed;
        set => Tuning.m_ChanceMeterIndicatorSpeed = value;
    }

    /// <summary>Seconds before the collect control shows.</summary>
    public float m_BtnCollectShowDelay
    {
        get => Tuning.m_BtnCollectShowDelay;
        set => Tuning.m_BtnCollectShowDelay = value;
    }

    protected override void OnEnable()
    {
        var prototype = LocalVariables.Instance is { m_ProductionType: ProductionType.Prototype };
        m_Container?.SetActive(!prototype);
        if (m_SelectorCollisionEmitter is null) return;
        m_SelectorCollisionEmitter.onTriggerEnter2D -= OnMultiplierChanged;
        m_SelectorCollisionEmitter.onTriggerEnter2D += OnMultiplierChanged;
    }

    protected override void OnDisable()
    {
        if (m_SelectorCollisionEmitter is not null) m_SelectorCollisionEmitter.onTriggerEnter2D -= OnMultiplierChanged;
    }

    /// <summary>Presents the meter for a reward: the collect control waits, the indicator starts.</summary>
    public void Setup(int _reward)
    {
        m_BtnCollect?.SceneObject.SetActive(false);
        // A claim at the last showing left them locked.
        SetControls(true);
        if (m_RewardText is not null) m_RewardText.Text = "+" + _reward.ToString(CultureInfo.InvariantCulture);
        StartMeter(_reward);
        var collect = m_BtnCollect;
        CoreUtilities.DelayedCall(m_BtnCollectShowDelay, () =>
        {
            if (collect is { IsDestroyed: false }) collect.SceneObject.SetActive(true);
        });
    }

    public void StartMeter(int _reward)
    {
        m_BaseReward = _reward;
        m_IsWorking = true;
        m_IndicatorRoutine = StartRoutine(DOAnimateIndicator());
    }

    public void StopMeter() => m_IsWorking = false;

    private IEnumerator DOAnimateIndicator()
    {
        var t = 0f;
        var forward = true;
        while (m_IsWorking)
        {
            // A finger on the claim holds the needle where the player saw it when pressing.
            if (m_BtnClaim is { CurrentState: SelectionState.Pressed })
            {
                yield return null;
                continue;
            }
            if (t >= 1f) forward = false;
            else if (t <= 0f) forward = true;
            if (m_Indicator is not null && m_StartPos is not null && m_EndPos is not null)
            {
                var p = Vector3.Lerp(CanvasPoint.Get(m_StartPos), CanvasPoint.Get(m_EndPos), Math.Clamp(t, 0f, 1f));
                p.Y += m_IndicatorCurve.Evaluate(t);
                CanvasPoint.Set(m_Indicator, p);
                // The zone is entered in the frame the needle is drawn on it, not a physics step later,
                // so the badge and a claim always agree with the needle on screen.
                SceneObject.Engine.Physics.UpdateTriggers2D();
            }
            var step = Time.DeltaTime * m_IndicatorSpeed;
            t += forward ? step : -step;
            yield return null;
        }
    }

    /// <summary>The selector entered a zone: its multiplier becomes the one a claim pays.</summary>
    public void OnMultiplierChanged(Collider2D collider, SceneObject obj)
    {
        Multiplier? entry = null;
        foreach (var m in m_Multipliers)
        {
            if (m.m_Collider != collider) continue;
            entry = m;
            break;
        }
        if (entry is null) return;
        m_SelectedMultiplyValue = entry.m_Value;
        if (m_RewardMultiplierText is not null) m_RewardMultiplierText.Text = entry.m_Value.ToString(CultureInfo.InvariantCulture);
        if (m_BonusRewardText is not null)
            m_BonusRewardText.Text = "+" + MultipliedReward().ToString(CultureInfo.InvariantCulture);
        m_OnChangeValueFeedback?.Play();
    }

    public void OnBtnClickRewardClaim()
    {
        StopMeter();
        var reward = MultipliedReward();
        SetControls(false);
        var ads = AdsManager.Instance;
        if (ads is null)
        {
            // No ads manager in this scene: nothing can be watched, so the controls come back.
            SetControls(true);
            return;
        }
        // A watched ad ends the meter's work: the controls stay locked, so a second claim cannot show
        // an ad that pays nothing and the collect control cannot leave while the coins fly.
        ads.ShowRewarded(() => Handlers.Raise(onRewardClaimed, reward), () => SetControls(true), () => SetControls(true));
    }

    public void OnBtnClickRewardCollect()
    {
        StopMeter();
        Handlers.Raise(onRewardCollected, m_BaseReward);
    }

    // A huge base reward times the multiplier stays a whole coin figure instead of wrapping negative.
    private int MultipliedReward() => (int)Math.Clamp((long)m_BaseReward * m_SelectedMultiplyValue, int.MinValue, int.MaxValue);

    private void SetControls(bool _interactable)
    {
        if (m_BtnCollect is not null) m_BtnCollect.Interactable = _interactable;
        if (m_BtnClaim is not null) m_BtnClaim.Interactable = _interactable;
    }
}
