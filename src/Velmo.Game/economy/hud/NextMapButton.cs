using System.Globalization;
using Velmo.Core;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>
/// The control that ends a level. Its bar fills with the fleet's steady income per second towards
/// the level's target; once full, "NEXT MAP" lights up for the rest of the level, and a tap
/// finishes and completes the level. From the second map on it also waits out the designer's least
/// time on a map, counting down once the target is reached. Developer key N fills it at once.
/// </summary>
public class NextMapButton : Component
{
    public CoreButton? m_Button;
    public Slider? m_Progress;
    /// <summary>The way there: the income now against the target, or the call to go once it is reached.</summary>
    public TextLabel? m_ProgressText;
    /// <summary>Played once when the next map becomes available.</summary>
    public FeedbackPlayer? m_ReadyFeedback;
    /// <summary>Shown while the next map is available (a glow, a pointing hand).</summary>
    public SceneObject? m_ReadyMarker;

    private LevelManager? _level;
    private bool _ready;
    private int _shownIncome = -1;
    private int _shownTarget = -1;
    private int _shownWait = -1;
    private double _levelStart;

    /// <summary>True once this level's target was reached.</summary>
    public bool IsReady => _ready;

    protected override void OnCreate() => m_ReadyFeedback?.Initialize();

    protected override void OnEnable() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var level = LevelManager.Instance;
        if (!ReferenceEquals(level, _level))
        {
            // A new level asks for its own target.
            _level = level;
            _levelStart = SceneObject.Engine.Time.GameTime;
            SetReady(false);
        }
        if (level is null) return;
        var target = MathF.Max(1f, level.NextMapTarget);
        var income = level.m_BaseSecValue;
        var wait = income >= target ? WaitLeft() : 0;
        if (!_ready && ((income >= target && wait <= 0) || DeveloperKeys.Pressed(Key.N))) SetReady(true);
        // While the road is on its way the bar fills with the time left, so the wait visibly moves.
        if (m_Progress is not null) m_Progress.Value = _ready ? 1f : wait > 0 ? WaitShare() : Math.Clamp(income / target, 0f, 1f);
        if (_ready || m_ProgressText is null) return;
        if (wait > 0)
        {
            // The fleet is there; the road is not yet: the figure would only repeat itself, the time tells when.
            if (wait == _shownWait) return;
            ShowCountdownBright();
            _shownWait = wait;
            _shownIncome = _shownTarget = -1;
            m_ProgressText.Text = "NEW ROAD IN " + (wait / 60).ToString(CultureInfo.InvariantCulture) + ":" + (wait % 60).ToString("00", CultureInfo.InvariantCulture);
            return;
        }
        var whole = (int)MathF.Floor(income);
        var goal = (int)MathF.Ceiling(target);
        if (whole == _shownIncome && goal == _shownTarget) return;
        // Formatted only when a figure changes, so a steady frame allocates nothing.
        _shownIncome = whole;
        _shownTarget = goal;
        m_ProgressText.Text = Figure(whole) + " / " + Figure(goal) + " per sec";
    }

    // Seven figures and more do not fit the bar's caption: three significant digits and a unit instead.
    internal static string Figure(long _value) => _value < 1_000_000 ? CurrencyBar.Format(_value) : CurrencyBar.Short(_value);

    private static float LeastSeconds => Velmo.Data.Remote.RemoteVariables.Instance?.m_Parameters.m_NextMapMinSeconds ?? 0f;

    private double PlayedOnMap => SceneObject.Engine.Time.GameTime - _levelStart;

    // Whole seconds still to play on this map before the next one may be offered; the first map has no wait.
    private int WaitLeft()
    {
        var least = LeastSeconds;
        if (!(least > 0f) || GameManager.m_CurrentLevelIndex <= 0) return 0;
        return (int)Math.Ceiling(least - PlayedOnMap);
    }

    // Only asked while there is a wait, so the least time is above 0.
    private float WaitShare() => Math.Clamp((float)(PlayedOnMap / LeastSeconds), 0f, 1f);

    // The button stays untappable in its waiting colour, but the bar and its time are the news:
    // they are drawn in their own colours rather than dimmed with the button (again each second,
    // as the button tints its children whenever it is shown).
    private void ShowCountdownBright()
    {
        if (m_Progress is null || m_ProgressText is null) return;
        m_ProgressText.CrossFadeColor(Color.White, 0f, true, true);
        m_Progress.Fill?.CrossFadeColor(Color.White, 0f, true, true);
        m_Progress.GetComponent<Graphic>()?.CrossFadeColor(Color.White, 0f, true, true);
    }

    private void SetReady(bool _value)
    {
        var was = _ready;
        _ready = _value;
        if (m_Button is not null) m_Button.Interactable = _value;
        m_ReadyMarker?.SetActive(_value);
        if (_value && m_ProgressText is not null) m_ProgressText.Text = "NEW ROAD AHEAD!";
        if (!_value) _shownIncome = _shownTarget = _shownWait = -1;
        if (_value && !was) m_ReadyFeedback?.Play();
    }

    /// <summary>The button's handler: ends the level through the finish and the complete states.</summary>
    public void OnClickNextMapButton()
    {
        if (!_ready || GameManager.Instance is not { m_State: GameManager.State.Playing } gm) return;
        gm.FinishLevel();
        gm.CompleteLevel();
    }
}
