using System.Collections;
using System.Globalization;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;

/// <summary>
/// A timed boost offer: a tap asks for a rewarded ad; when watched, the boost runs with a countdown,
/// then a cooldown passes with the offer greyed and the time until it returns, and the offer returns.
/// </summary>
public class ButtonScript : Component
{
    public float m_Duration = 60f;
    public float m_Cooldown = 60f;
    /// <summary>The analytics event sent when the boost starts.</summary>
    public string m_eventId = "";
    public FeedbackPlayer? m_ShowFeedback;
    public FeedbackPlayer? m_HideFeedback;
    /// <summary>Played when the boost runs out.</summary>
    public FeedbackPlayer? m_EndFeedback;
    public SceneObject? m_TimerUI;
    public TextLabel? m_TimerText;
    /// <summary>Shown through the cooldown: the offer greyed, with the time until it returns.</summary>
    public SceneObject? m_CooldownUI;
    public TextLabel? m_CooldownText;
    public bool m_isActive = true;

    private int _shownCentis = int.MinValue;
    private int _shownCooldown = int.MinValue;

    // One text per hundredth of the first two minutes, made once: a running countdown allocates nothing.
    // Engines on other threads may fill a slot at the same time; they write equal texts.
    private static readonly string?[] Countdowns = new string?[12001];
    // Likewise one text per whole second of the first hour of a cooldown.
    private static readonly string?[] CooldownTexts = new string?[3601];

    /// <summary>This boost's duration and cooldown among the remote parameters; null keeps the designer's values.</summary>
    protected virtual (float Duration, float Cooldown)? RemoteTimes(Velmo.Data.Remote.Parameters p) => null;

    private bool _boosting;
    private Action? _startBoost;
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    // Enabling reloads the times, so a remote retune reaches the next boost.
    protected override void OnEnable()
    {
        if (Velmo.Data.Remote.RemoteVariables.Instance?.m_Parameters is { } p && RemoteTimes(p) is { } t)
            (m_Duration, m_Cooldown) = t;
        // Hidden mid-boost or mid-cooldown (the level ended), its timers went with it: the offer is back.
        if (!m_isActive) m_ShowFunc();
    }

    // The HUD hides when a level ends, which stops this object's timers: a running boost ends with its level.
    protected override void OnDisable()
    {
        if (!_boosting) return;
        _boosting = false;
        OverDuration();
    }

    /// <summary>Bound to the button's tap.</summary>
    public void StartTimer() => AdsManager.Instance?.ShowRewarded(OnRewarded, null, null);

    // The watched ad paid; the boost goes through the purchase path like every other purchase.
    private void OnRewarded()
    {
        _startBoost ??= () => StartRoutine(IE_DurationTimer());
        if (Player is { } player) IncrementalManager.Pay(SceneObject.Engine, player, m_eventId, 0, Payer.Ad, null, _startBoost);
        else _startBoost();
        SceneObject.Engine.Analytics.CustomEvent(m_eventId, GameManager.m_CurrentLevelIndex + 1);
    }

    /// <summary>The offer returns.</summary>
    public virtual void m_ShowFunc()
    {
        m_ShowFeedback?.Play();
        m_isActive = true;
        m_TimerUI?.SetActive(false);
        m_CooldownUI?.SetActive(false);
    }

    /// <summary>The boost starts: the offer goes and the countdown shows.</summary>
    public virtual void m_HideFunc()
    {
        m_HideFeedback?.Play();
        m_isActive = false;
        m_TimerUI?.SetActive(true);
    }

    /// <summary>The boost ends.</summary>
    public virtual void OverDuration() { }

    public IEnumerator IE_DurationTimer()
    {
        m_HideFunc();
        _boosting = true;
        var t = m_Duration;
        while (t > 0f)
        {
            SetTimerText(t);
            t -= Time.DeltaTime;
            yield return null;
        }
        m_TimerUI?.SetActive(false);
        m_EndFeedback?.Play();
        _boosting = false;
        OverDuration();
        StartRoutine(IE_CooldownTimer());
    }

    public IEnumerator IE_CooldownTimer()
    {
        var t = m_Cooldown;
        if (t > 0f) m_CooldownUI?.SetActive(true);
        _shownCooldown = int.MinValue;
        while (t > 0f)
        {
            SetCooldownText(t);
            t -= Time.DeltaTime;
            yield return null;
        }
        m_ShowFunc();
    }

    private void SetTimerText(float t)
    {
        if (m_TimerText is null) return;
        var centis = Centis(t);
        if (centis == _shownCentis) return;
        _shownCentis = centis;
        m_TimerText.Text = CountdownText(t);
    }

    private void SetCooldownText(float t)
    {
        if (m_CooldownText is null) return;
        var seconds = WholeSecondsLeft(t);
        if (seconds == _shownCooldown) return;
        _shownCooldown = seconds;
        m_CooldownText.Text = CooldownText(t);
    }

    /// <summary>The time until the offer returns, in whole seconds rounded up, as minutes and seconds ("1:00", "0:09").</summary>
    public static string CooldownText(float secondsLeft)
    {
        var s = WholeSecondsLeft(secondsLeft);
        if (s < CooldownTexts.Length && CooldownTexts[s] is { } cached) return cached;
        var text = (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        if (s < CooldownTexts.Length) CooldownTexts[s] = text;
        return text;
    }

    // Rounded up, so the text reads "0:01" until the offer is back rather than "0:00" for a second.
    private static int WholeSecondsLeft(float t) => t > 0f ? (int)MathF.Ceiling(MathF.Min(t, 2e7f)) : 0;

    /// <summary>The time left with exactly two decimals ("59.98", "0.50").</summary>
    public static string CountdownText(float secondsLeft)
    {
        var c = Centis(secondsLeft);
        if (c < Countdowns.Length && Countdowns[c] is { } cached) return cached;
        var text = (c / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        if (c < Countdowns.Length) Countdowns[c] = text;
        return text;
    }

    private static int Centis(float t) => t > 0f ? (int)MathF.Round(MathF.Min(t, 2e7f) * 100f) : 0;
}
