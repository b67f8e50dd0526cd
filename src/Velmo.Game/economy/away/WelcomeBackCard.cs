using System.Collections;
using System.Globalization;
using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>
/// The "welcome back" card: at the first play start of a launch it offers what the fleet earned while
/// the game was closed; collect it, or watch a rewarded ad for more. It also keeps the time of the
/// last run beside the save, so the next launch knows how long the player was away.
/// </summary>
public class WelcomeBackCard : Screen<WelcomeBackCard>
{
    /// <summary>Seconds of play between two writes of the last-run time.</summary>
    public const float StampInterval = 60f;

    public TextLabel? m_AmountText;
    public TextLabel? m_AwayText;
    public TextLabel? m_DoubleText;
    public CoreButton? m_CollectButton;
    public CoreButton? m_DoubleButton;
    /// <summary>Played when the coins are paid (a coin sound).</summary>
    public FeedbackPlayer? m_CollectFeedback;

    /// <summary>The coins on offer while the card shows; 0 once answered.</summary>
    public int m_Offer;

    private PlayerData? _player;
    // The level hub, found at first use and kept while its level lives.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;
    private LastRunFile? _file;
    private DateTimeOffset? _lastRun;
    // The latest time the file holds or this run wrote: the stamp never moves back, whatever the clock says.
    private DateTimeOffset? _stamp;
    private DateTimeOffset _launched;
    private bool _resolved;
    private bool _asked;
    private float _sinceStamp;
    private Action<Dictionary<string, object>>? _onPlay;

    private static AwayEarningsSettings Settings => AwayEarningsSettings.Instance ?? new AwayEarningsSettings();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_CollectFeedback?.Initialize();
        _player = PlayerData.Instance;
        // Read before anything writes it: this launch's first stamp replaces it.
        _file = new LastRunFile(SceneObject.Engine.PersistentDataPath, SceneObject.Engine.WallClock);
        _lastRun = _file.Read();
        _stamp = _lastRun;
        _launched = Time.UtcNow;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onPlay ??= OnPlayStart;
        EventManager.StartListening(GameEvents.PlayStart, _onPlay);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onPlay is not null) EventManager.StopListening(GameEvents.PlayStart, _onPlay);
    }

    protected override void OnFrame()
    {
        _sinceStamp += Time.UnscaledDeltaTime;
        if (_sinceStamp < StampInterval) return;
        _sinceStamp = 0f;
        Stamp();
    }

    protected override void OnDestroy() => Stamp();

    /// <summary>
    /// Now, once the offer is answered. Before that the last run's time moves on by the time played
    /// since this launch: quitting before answering keeps the absence on offer, and the play behind
    /// the open card is not counted as time away on the next launch. Never a time before the stamp
    /// already kept: a clock set back would otherwise open a new absence when it is set right.
    /// </summary>
    private void Stamp()
    {
        var next = NextStamp();
        if (_stamp is { } kept && next <= kept) return;
        _stamp = next;
        _file?.Write(next);
    }

    private DateTimeOffset NextStamp()
    {
        var now = Time.UtcNow;
        if (!_resolved && _lastRun is { } last && last <= _launched) now = now >= _launched ? last + (now - _launched) : last;
        return _stamp is { } kept && kept > now ? kept : now;
    }

    private void OnPlayStart(Dictionary<string, object> _)
    {
        if (_asked) return;
        _asked = true;
        StartRoutine(IE_Offer());
    }

    private IEnumerator IE_Offer()
    {
        yield return new WaitSeconds(Math.Max(0f, Settings.m_ShowDelay));
        var income = Level?.SavedFleetIncomePerSecond() ?? 0f;
        var now = Time.UtcNow;
        m_Offer = AwayEarnings.Offer(_lastRun, now, income, Settings, out var away);
        if (m_Offer <= 0)
        {
            if (_lastRun is { } last && last > now)
                EngineLog.Warning($"The clock reads {now:u}, before the last run at {last:u}; no earnings while away.");
            Resolve();
            yield break;
        }
        EngineLog.Info(FormattableString.Invariant($"Welcome back: away {AwayEarnings.Describe(away)}, {income:F2}/sec, {m_Offer} coins offered."));
        if (m_AmountText is not null) m_AmountText.Text = m_Offer.ToString(CultureInfo.InvariantCulture);
        // Past the cap the card says so, rather than naming a time the player knows is wrong.
        var capped = _lastRun is { } from && now - from > away;
        if (m_AwayText is not null) m_AwayText.Text = (capped ? "You were away over " : "You were away ") + AwayEarnings.Describe(away);
        if (m_DoubleText is not null) m_DoubleText.Text = "COLLECT x" + Settings.m_AdMultiplier.ToString(CultureInfo.InvariantCulture);
        Show();
    }

    /// <summary>Takes the offer as it is.</summary>
    public void OnClickCollect()
    {
        if (m_Offer <= 0) return;
        Grant(m_Offer, "welcome_back_collect", Payer.Coins);
    }

    /// <summary>Asks for a rewarded ad; a watched one pays the offer times the ad multiplier.</summary>
    public void OnClickDouble()
    {
        if (m_Offer <= 0) return;
        var offer = m_Offer;
        AdsManager.Instance?.ShowRewarded(() =>
        {
            if (m_Offer != offer) return;
            Grant(AwayEarnings.Doubled(offer, Settings), "rw_welcome_back_double", Payer.Ad);
        }, null, null);
    }

    private void Grant(int coins, string eventName, Payer payer)
    {
        m_Offer = 0;
        _resolved = true;
        var stamp = NextStamp();
        _stamp = stamp;
        // The coins and the answered stamp in one change: a kill between two writes would pay this absence again, or lose it.
        SideWrite? side = _file is not null ? new SideWrite(_file.File, () => LastRunFile.Bytes(stamp)) : null;
        var player = _player ??= PlayerData.Instance!;
        IncrementalManager.Pay(SceneObject.Engine, player, eventName, 0, payer, null, () => player.IncreaseCoin(coins), side); // coins past the save's top go to the reserve beside it
        SceneObject.Engine.Analytics.CustomEvent(eventName, GameManager.m_CurrentLevelIndex + 1);
        EngineLog.Info($"{eventName}: {coins} coins");
        m_CollectFeedback?.Play();
        Hide();
        Resolve();
    }

    private void Resolve()
    {
        _resolved = true;
        _sinceStamp = 0f;
        Stamp();
    }
}
