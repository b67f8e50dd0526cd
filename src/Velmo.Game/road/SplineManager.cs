using System.Collections;
using System.Numerics;
using Velmo.Core;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;

/// <summary>
/// The level's road: the layouts it morphs through, the finish lines the income upgrade switches on,
/// and the camera that follows each change. The layout index and finish-line count are saved.
/// </summary>
public class SplineManager : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;
    // The level hub, found at first use and kept while its level lives.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    public List<SplineScript> m_Splines = [];
    /// <summary>
    /// Shared by the layouts: SetRoad moves entry i to entry i of the layout's m_Points, so the two
    /// orders must match.
    /// </summary>
    public List<Transform> m_ControlPoints = [];
    /// <summary>Where the camera pivot goes for each layout.</summary>
    public List<Vector3> m_CameraRotationPositions = [];
    public Spline? m_BaseSpline;
    public int m_CurrentSplineNumber;
    /// <summary>
    /// A count, not an index: 3 stands for entries 0 to 2 of m_FinishLines.
    /// </summary>
    public int m_CurrentFinishLineNumber = 1;
    public List<FinishScript> m_FinishLines = [];

    private WaitSeconds? _refreshWindow;
    /// <summary>
    /// Number of refresh windows still open; the one that brings it back to 0 stops the following.
    /// </summary>
    private int _refreshes;

    protected override void OnFirstFrame()
    {
        var saved = Player!.m_Data;
        var path = saved.m_PathCount;
        var lastLayout = Math.Max(0, m_Splines.Count - 1);
        if (path < 0 || path > lastLayout || path >= Math.Max(1, m_CameraRotationPositions.Count))
        {
            var fixedPath = Math.Clamp(path, 0, Math.Min(lastLayout, Math.Max(0, m_CameraRotationPositions.Count - 1)));
            EngineLog.Warning($"Saved road layout {path} is outside this level's layouts (0..{lastLayout}); layout {fixedPath} is used and saved.");
            path = fixedPath;
            saved.m_PathCount = path;
        }
        var lines = saved.m_IncomeFlag;
        if (lines < 1 || lines > m_FinishLines.Count)
        {
            var fixedLines = Math.Clamp(lines, 1, Math.Max(1, m_FinishLines.Count));
            EngineLog.Warning($"Saved finish-line count {lines} is outside this level's finish lines (1..{m_FinishLines.Count}); {fixedLines} is used and saved.");
            lines = fixedLines;
            saved.m_IncomeFlag = lines;
        }
        UpgradeSplineParametersButton(path);
        CreateFinishLine(lines);
    }

    protected override void OnFrame()
    {
        if (DeveloperKeys.Pressed(Key.S)) UpgradeSplineButton();
        if (DeveloperKeys.Pressed(Key.R)) RevertSpline();
        if (DeveloperKeys.Pressed(Key.A)) AddFinishLineButton();
        if (DeveloperKeys.Pressed(Key.C)) Player?.IncreaseCoin(1000);
    }

    /// <summary>Restores layout <paramref name="_value"/> at level start.</summary>
    public void UpgradeSplineParametersButton(int _value)
    {
        if (m_Splines.Count == 0) return;
        m_CurrentSplineNumber = _value;
        m_Splines[_value].SetRoad();
        StartRoutine(CheckSplineRefresh());
        SelectRoadCam(m_CurrentSplineNumber);
        for (var i = 0; i < _value; i++)
        {
            m_Splines[i].m_Ramp?.SetActive(true);
            m_Splines[i].m_BoosterFx?.SetActive(true);
        }
        // Heard by no component of the game today: kept for designers' listeners, as every state of the
        // loop is.
        EventManager.TriggerEvent(GameEvents.UpgradeSpline);
    }

    /// <summary>Restores <paramref name="_value"/> active finish lines at level start.</summary>
    public void CreateFinishLine(int _value)
    {
        if (m_CurrentFinishLineNumber > m_FinishLines.Count - 1) return;
        m_CurrentFinishLineNumber = _value;
        if (_value < 2) return;
        for (var i = 1; i < _value && i < m_FinishLines.Count; i++) m_FinishLines[i].SceneObject.SetActive(true);
    }

    /// <summary>The next layout, saved. Past the last layout nothing happens.</summary>
    public void UpgradeSplineButton()
    {
        if (m_CurrentSplineNumber >= m_Splines.Count - 1) return;
        StartRoutine(CheckSplineRefresh());
        m_CurrentSplineNumber++;
        var player = Player!;
        player.m_Data.m_PathCount = m_CurrentSplineNumber;
        SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
        SelectRoadCam(m_CurrentSplineNumber);
        m_Splines[m_CurrentSplineNumber].SetRoad();
        Level?.CheckSecCoinValue();
    }

    /// <summary>Back one layout, not saved.</summary>
    public void RevertSpline()
    {
        if (m_CurrentSplineNumber == 0) return;
        StartRoutine(CheckSplineRefresh());
        m_CurrentSplineNumber--;
        SelectRoadCam(m_CurrentSplineNumber);
        m_Splines[m_CurrentSplineNumber + 1].m_Ramp?.SetActive(false);
        m_Splines[m_CurrentSplineNumber].SetRoad();
        m_Splines[m_CurrentSplineNumber + 1].m_BoosterFx?.SetActive(false);
    }

    /// <summary>One more finish line, saved.</summary>
    public void AddFinishLineButton()
    {
        if (m_CurrentFinishLineNumber > m_FinishLines.Count - 1) return;
        m_CurrentFinishLineNumber++;
        var player = Player!;
        player.m_Data.m_IncomeFlag = m_CurrentFinishLineNumber;
        SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
        for (var i = 0; i < m_CurrentFinishLineNumber; i++) m_FinishLines[i].SceneObject.SetActive(true);
        Level?.CheckSecCoinValue();
    }

    /// <summary>Back to the first layout and one finish line, saved.</summary>
    public void ResetSplineButton()
    {
        if (m_Splines.Count == 0) return;
        StartRoutine(CheckSplineRefresh());
        m_CurrentSplineNumber = 0;
        m_CurrentFinishLineNumber = 1;
        var player = Player!;
        player.m_Data.m_IncomeFlag = 1;
        player.m_Data.m_PathCount = 0;
        SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
        SelectRoadCam(0);
        m_Splines[0].SetRoad();
        foreach (var layout in m_Splines)
        {
            layout.m_Ramp?.SetActive(false);
            layout.m_BoosterFx?.SetActive(false);
        }
        for (var i = 1; i < m_FinishLines.Count; i++) m_FinishLines[i].SceneObject.SetActive(false);
    }

    /// <summary>Makes layout <paramref name="_value"/>'s camera live and moves the camera pivot there.</summary>
    public void SelectRoadCam(int _value)
    {
        var level = Level;
        if (level is null) return;
        level.SelectCamera(_value, 1f, 0f);
        if (level.m_ParentRotationCameraTransform is { } pivot && _value < m_CameraRotationPositions.Count)
            StartRoutine(level.IE_LerpCamera(pivot, m_CameraRotationPositions[_value], 1f));
    }

    /// <summary>Lets the base spline follow its moving control points for 2 seconds.</summary>
    public IEnumerator CheckSplineRefresh()
    {
        if (m_BaseSpline is null) yield break;
        // Overlapping windows keep watching until the last one closes.
        _refreshes++;
        m_BaseSpline.FollowControlPoints = true;
        // Two seconds outlast the one-second slide started by SetRoad, so the spline follows the
        // points to their targets.
        _refreshWindow ??= new WaitSeconds(2f);
        yield return _refreshWindow;
        // With windows opened at 0 s and 1 s, the first ends at 2 s, leaves the count at 1 and
        // changes nothing; the second ends at 3 s, reaches 0 and stops the following.
        if (--_refreshes == 0) m_BaseSpline.FollowControlPoints = false;
    }
}
