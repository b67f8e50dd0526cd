using Velmo.Data.Local;
using Velmo.Engine;

/// <summary>
/// The first-play tutorial's hints: add a car, merge, income, road, in that order, plus the tap hint
/// and the next-map object. The HUD switches them and hands on what the road tells
/// (<see cref="OnRoadNews"/>): a tap hides the tap hint until the road has been idle a while.
/// </summary>
public class TutorialManager : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public bool m_isTutorialActive = true;
    public SceneObject? m_AddCarTutorial;
    public SceneObject? m_MergeTutorial;
    public SceneObject? m_IncomeTutorial;
    public SceneObject? m_PathTutorial;
    public SceneObject? m_TapTutorial;
    public SceneObject? m_NextMap;
    public FeedbackPlayer? m_TapTutorialFeedback;
    /// <summary>The upgrade buttons revealed one by one during the tutorial.</summary>
    public List<SceneObject> m_Buttons = [];

    public void AddCarTutorial(bool _boolean) => m_AddCarTutorial?.SetActive(_boolean);
    public void MergeTutorial(bool _boolean) => m_MergeTutorial?.SetActive(_boolean);
    public void IncomeTutorial(bool _boolean) => m_IncomeTutorial?.SetActive(_boolean);
    public void PathTutorial(bool _boolean) => m_PathTutorial?.SetActive(_boolean);
    /// <summary>Shows the tap hint while it still has something to teach (see <see cref="TapHintWanted"/>); hides it always.</summary>
    public void TapTutorial(bool _boolean) => m_TapTutorial?.SetActive(_boolean && TapHintWanted);

    /// <summary>Taps on the road in one run after which the player knows the speed-up and the tap hint stays away.</summary>
    public int m_TapHintTaps = 10;

    private int _roadTaps;
    private bool? _tutorialAtStart;
    private Action<Finger>? _onFinger;

    /// <summary>
    /// The tap hint is for a new player: it comes in a run that began in the first-play tutorial, until
    /// the player has tapped the road <see cref="m_TapHintTaps"/> times. A run that begins past the
    /// tutorial (a later start, with every later map) never shows it, so it needs nothing saved of its own.
    /// </summary>
    public bool TapHintWanted => StartedInTutorial && _roadTaps < m_TapHintTaps;

    // Read once, at the first question: the save's flag turns false when the tutorial ends in this run.
    private bool StartedInTutorial
    {
        get
        {
            if (_tutorialAtStart is null && Player is { } player) _tutorialAtStart = player.m_Data.m_isTutorialData;
            return _tutorialAtStart ?? true;
        }
    }

    protected override void OnEnable()
    {
        _onFinger ??= OnFingerDown;
        SceneObject.Engine.Input.FingerDown += _onFinger;
    }

    protected override void OnDisable()
    {
        if (_onFinger is not null) SceneObject.Engine.Input.FingerDown -= _onFinger;
    }

    /// <summary>
    /// What the road told, handed on by the HUD: the hints sit in the HUD's content, hidden (and
    /// deaf) until play shows it, while the road already runs.
    /// </summary>
    public void OnRoadNews(RoadNews news)
    {
        switch (news.Change)
        {
            case RoadChange.Opened:
                TapTutorial(true);
                break;
            case RoadChange.Tapped:
                TapTutorial(false);
                break;
            case RoadChange.TapIdle:
                TapTutorial(true);
                if (TapHintWanted) m_TapTutorialFeedback?.Play();
                break;
            case RoadChange.FleetRestoring:
                // While the fleet comes back the first card waits; it returns once the fleet is whole.
                if (m_Buttons.Count > 3)
                {
                    m_Buttons[2].SetActive(true);
                    m_Buttons[3].SetActive(true);
                    m_Buttons[0].SetActive(false);
                }
                break;
            case RoadChange.FleetRestored:
                if (m_Buttons.Count > 0) m_Buttons[0].SetActive(true);
                break;
            case RoadChange.PlayPastTutorial:
                m_NextMap?.SetActive(true);
                break;
        }
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui || _roadTaps >= m_TapHintTaps) return;
        if (++_roadTaps >= m_TapHintTaps) m_TapTutorial?.SetActive(false);
    }

    /// <summary>The furthest step reached: 0 add car, 1 merge, 2 income, 3 road, 4 done.</summary>
    public int m_Step;

    /// <summary>
    /// Shows the one hint of the furthest step reached. Buying an earlier upgrade again during the
    /// tutorial must not bring its hint back on top of the current one.
    /// </summary>
    public void ReachStep(int _step)
    {
        if (_step <= m_Step) return;
        m_Step = _step;
        AddCarTutorial(_step == 0);
        MergeTutorial(_step == 1);
        IncomeTutorial(_step == 2);
        PathTutorial(_step == 3);
    }

    /// <summary>
    /// Whether the tutorial runs, also before this component's first frame: the HUD's cards are shown
    /// (and drawn) in the frame the HUD appears, before the flag is read from the save.
    /// </summary>
    public bool IsActiveNow => _started ? m_isTutorialActive : Player?.m_Data.m_isTutorialData ?? m_isTutorialActive;

    private bool _started;

    protected override void OnFirstFrame()
    {
        _started = true;
        _ = StartedInTutorial;
        m_AddCarTutorial?.SetActive(true);
        m_isTutorialActive = Player?.m_Data.m_isTutorialData ?? false;
        if (m_isTutorialActive)
        {
            // A new player meets the upgrades one at a time: the others appear as the steps are done.
            for (var i = 1; i < m_Buttons.Count; i++) m_Buttons[i].SetActive(false);
            return;
        }
        AddCarTutorial(false);
        IncomeTutorial(false);
        MergeTutorial(false);
        PathTutorial(false);
    }
}
