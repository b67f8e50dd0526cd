using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.UI;
using CoreUtilities = Velmo.Core.Utilities.Utilities;

namespace Velmo.Managers;

/// <summary>
/// The level's hub: its road, spawner, merge manager and camera rig; the income-per-second estimate
/// for the HUD; camera selection and the rig's moves.
/// </summary>
public class LevelManager : SingletonComponent<LevelManager>
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public SpawnerManager? m_SpawnerManager;
    public SplineManager? m_SplineManager;
    public MergeManager? m_MergeManager;
    /// <summary>Parent of the spawned cars.</summary>
    public Transform? m_CarSpawn;
    /// <summary>The camera rig that the swipe turns.</summary>
    public Transform? m_CameraTransform;
    /// <summary>The rig's parent, moved when the road changes layout.</summary>
    public Transform? m_ParentRotationCameraTransform;
    public CameraBrain? m_CameraBrain;
    public List<VirtualCamera> m_Cameras = [];

    // The income figures, worked out when read after a car's enable marked them stale (see
    // CheckSecCoinValueOnRead); a write settles first, so a stale check never overwrites it.
    private float _carIncome;
    private float _secValue;
    private float _baseSecValue;
    private bool _secPending;
    public float _allCarCountValue { get { Settle(); return _carIncome; } set { Settle(); _carIncome = value; } }
    public float _SecValue { get { Settle(); return _secValue; } set { Settle(); _secValue = value; } }
    /// <summary>The income per second without the speed doubling: what the fleet earns steadily.</summary>
    public float m_BaseSecValue { get { Settle(); return _baseSecValue; } set { Settle(); _baseSecValue = value; } }
    /// <summary>The steady income per second at which this level offers the next map, the first time it is played.</summary>
    public float m_NextMapIncome = 50f;
    /// <summary>Each time the level list brings this level round again, its target is this many times higher.</summary>
    public float m_NextMapRepeatGrowth = 1.2f;

    /// <summary>
    /// A repeat visit also asks for the fleet's steady income on arrival times this, so a fleet that
    /// outgrew the level's own target still has to grow on it; 1 or less leaves the level's own target.
    /// </summary>
    public float m_NextMapArrivalGrowth = 1f;

    /// <summary>
    /// This visit's target: the level's own, grown once for every earlier visit in the level list, and
    /// on a repeat visit at least the arrival income times <see cref="m_NextMapArrivalGrowth"/>. With a
    /// road per map, see <see cref="RoadPerMapTarget"/>.
    /// </summary>
    public float NextMapTarget
    {
        get
        {
            if (RoadPerMap.IsOn) return RoadPerMapTarget();
            var visits = EarlierVisits();
            var own = m_NextMapIncome * MathF.Pow(MathF.Max(1f, m_NextMapRepeatGrowth), visits);
            if (visits == 0 || !(m_NextMapArrivalGrowth > 1f)) return own;
            return MathF.Max(own, ArrivalIncome * m_NextMapArrivalGrowth);
        }
    }

    private int _earlierVisits = -1;
    private float _arrivalIncome = float.NaN;
    private Action<Dictionary<string, object>>? _onPlay;

    // Counted once: the level index does not change while this level's scene is loaded.
    private int EarlierVisits()
    {
        if (_earlierVisits >= 0) return _earlierVisits;
        if (GameManager.Instance is not { } gm || Player is null) return 0;
        var index = GameManager.m_CurrentLevelIndex;
        var scene = gm.GetLevel(index);
        var visits = 0;
        for (var i = 0; i < index && i < gm.m_Levels.Count; i++)
            if (gm.m_Levels[i] == scene) visits++;
        return _earlierVisits = visits;
    }

    /// <summary>
    /// The saved fleet's steady income on this road when the level began. Fixed once per level and
    /// kept beside the save, so leaving and coming back mid-level does not move the target.
    /// </summary>
    public float ArrivalIncome
    {
        get
        {
            // Read before "PlayStart" (a HUD frame during loading) it is fixed only once play runs.
            if (float.IsNaN(_arrivalIncome) && GameManager.Instance is { m_State: GameManager.State.Playing }) FixArrivalIncome();
            return float.IsNaN(_arrivalIncome) ? 0f : _arrivalIncome;
        }
    }

    private void FixArrivalIncome()
    {
        if (!float.IsNaN(_arrivalIncome) || Player is not { } player) return;
        var index = GameManager.m_CurrentLevelIndex;
        if (player.ArrivalLevelIndex == index && player.ArrivalIncome >= 0f && float.IsFinite(player.ArrivalIncome))
        {
            _arrivalIncome = player.ArrivalIncome;
            RoadPerMap.Price(MapRoadIncome(index));
            return;
        }
        // With a road per map the road starts small; what the fleet would earn on it complete is
        // what this map's target and road prices follow.
        _arrivalIncome = MergedFleetIncomePerSecond(RoadPerMap.IsOn);
        player.SaveArrival(index, _arrivalIncome);
        RoadPerMap.Price(MapRoadIncome(index));
        EngineLog.Info($"Level {index + 1}: the fleet arrived earning {_arrivalIncome:0}/s{(RoadPerMap.IsOn ? " on its road grown" : "")} ({SavedFleetIncomePerSecond():0}/s on this road before the merges waiting); the next map asks for {NextMapTarget:0}/s.");
    }

    // The first map keeps its packaged road prices; a later map's road follows the fleet that arrives.
    private float MapRoadIncome(int _levelIndex) => _levelIndex > 0 ? _arrivalIncome : 0f;

    /// <summary>
    /// With a road per map the arrival income is the complete road's, and every visit asks for the
    /// road grown again and the fleet grown by the arrival growth, never less than the level's own
    /// target. Past the designer's income the growth is no longer asked, only the road: prices and
    /// rewards stay inside what the wallet holds and every map can still be passed.
    /// </summary>
    private float RoadPerMapTarget()
    {
        var tuning = RemoteVariables.Instance?.m_Parameters;
        var share = Math.Clamp(tuning?.m_NextMapFullRoadShare ?? 1f, 0f, 1f);
        var until = tuning?.m_NextMapGrowthUntil ?? 0f;
        var arrival = ArrivalIncome;
        var growth = m_NextMapArrivalGrowth > 1f && (until <= 0f || arrival < until) ? m_NextMapArrivalGrowth : share;
        return MathF.Max(m_NextMapIncome, arrival * MathF.Max(share, growth));
    }

    /// <summary>An income boost is running: finish lines pay double.</summary>
    public bool m_isAdIncomeActive;
    public PinchZoom? m_Pinch;

    private float _shownSecValue = float.NaN;
    private string _secText = "";
    private string _secTextFast = "";

    protected override void OnFirstFrame()
    {
        if (m_Pinch is not null) m_Pinch.Enabled = RemoteVariables.Instance?.m_Parameters.m_isActivePinch ?? true;
    }

    protected override void OnEnable()
    {
        SceneObject.Engine.LowMemory += OnLowMemory;
        _onPlay ??= _ => FixArrivalIncome();
        EventManager.StartListening(GameEvents.PlayStart, _onPlay);
    }

    // The subscriptions go with the component, so an unloaded level leaves no handler behind.
    protected override void OnDisable()
    {
        SceneObject.Engine.LowMemory -= OnLowMemory;
        if (_onPlay is not null) EventManager.StopListening(GameEvents.PlayStart, _onPlay);
    }

    private void OnLowMemory() => SceneObject.Engine.UnloadUnusedAssets();

    protected override void OnFrame()
    {
        var text = GameScreen.Instance?.m_SecCoinText;
        if (text is null) return;
        // The steady figure the next-map bar counts; a tap or the speed boost marks the doubling ("×2") beside
        // it, so the figure neither jumps with every tap nor reads as more than the bar believes.
        if (m_BaseSecValue != _shownSecValue)
        {
            // Formatted only when the figure changes, so a steady frame allocates nothing.
            _shownSecValue = m_BaseSecValue;
            _secText = m_BaseSecValue.ToString("F2", CultureInfo.CurrentCulture) + "/sec";
            // A no-break space: a figure too long for its pill shrinks whole rather than leave "×2" on a line of its own.
            _secTextFast = _secText + "\u00A0\u00D72";
        }
        text.Text = _SecValue > m_BaseSecValue ? _secTextFast : _secText;
    }

    /// <summary>Recomputes the income per second: lap incomes × finish lines ÷ lap time, doubled while the fleet speeds.</summary>
    public void CheckSecCoinValue()
    {
        _secPending = false;
        _carIncome = 0f;
        if (m_SpawnerManager is not null)
            foreach (var car in m_SpawnerManager.m_CarList)
                if (car.m_CarData is not null) _carIncome += car.m_CarData.m_Income;
        _secValue = PerSecond(_carIncome);
        // While the saved fleet comes back car by car it already is the fleet: the figure starts from it
        // at once instead of climbing from nothing, which read as progress lost.
        if (m_SpawnerManager is { m_isFirstCreate: true }) _secValue = MathF.Max(_secValue, SavedFleetIncomePerSecond());
        _baseSecValue = _secValue;
        if (m_SpawnerManager is { } s && (s.m_isSpeeding || s.m_isAdBoostActive)) _secValue *= 2f;
    }

    /// <summary>
    /// <see cref="CheckSecCoinValue"/> for a car's enable: done when the figure is next read, unless a
    /// full check (which replaces all of it) comes first. A car is enabled as it is made, before the
    /// spawner lists it and checks again, so a fleet of thousands is not walked once per car.
    /// </summary>
    public void CheckSecCoinValueOnRead() => _secPending = true;

    private void Settle()
    {
        if (_secPending) CheckSecCoinValue();
    }

    /// <summary>The income per second of the saved fleet on this road, with no boost: what keeps coming while the player is away.</summary>
    public float SavedFleetIncomePerSecond()
    {
        var data = m_SpawnerManager?.m_CarDataList;
        var cars = Player?.m_Data.m_Cars;
        if (data is null || cars is null) return 0f;
        var lap = 0f;
        foreach (var level in cars)
            if (level >= 1 && level <= data.Count) lap += data[level - 1].m_Income;
        return PerSecond(lap);
    }

    /// <summary>
    /// The saved fleet's steady income on this road once the merges it already allows are made: a merge
    /// waiting on arrival is a tap, not growth, so the arrival target counts it as done. With
    /// <paramref name="_completeRoad"/>, on this level's road grown for the fleet (its last layout,
    /// every finish line it allows).
    /// </summary>
    public float MergedFleetIncomePerSecond(bool _completeRoad)
    {
        var data = m_SpawnerManager?.m_CarDataList;
        var cars = Player?.m_Data.m_Cars;
        if (data is null || cars is null || data.Count == 0) return 0f;
        var top = data.Count;
        var counts = new int[top + 1];
        foreach (var level in cars)
            if (level >= 1) counts[Math.Min(level, top)]++;
        // Three of a level make one of the next, lowest level first, as the merge button offers them.
        for (var level = 1; level < top; level++)
        {
            counts[level + 1] += counts[level] / 3;
            counts[level] %= 3;
        }
        if (_completeRoad) return CompleteRoadPerSecond(counts, data);
        var lap = 0f;
        for (var level = 1; level <= top; level++) lap += counts[level] * data[level - 1].m_Income;
        return PerSecond(lap);
    }

    /// <summary>
    /// Coins a second on this level's road grown for this fleet: its last layout, with every finish
    /// line that layout allows and the best of the cars it holds. A longer layout laps slower, so for a
    /// small fleet an earlier one pays more; but the ROAD card only goes forward, and a target taken
    /// from a layout the road has grown past could not be reached again (a fleet waited days on it).
    /// </summary>
    private float CompleteRoadPerSecond(int[] counts, List<CarDataScript> data)
    {
        var road = m_SplineManager;
        if (road is null || road.m_Splines.Count == 0) return 0f;
        var last = 0f;
        for (var i = road.m_Splines.Count - 1; i >= 0; i--)
        {
            var layout = road.m_Splines[i];
            if (layout.m_TourTime <= 0) continue;
            float lines = Math.Clamp(layout.m_MaxFinishLine + 1, 1, Math.Max(1, road.m_FinishLines.Count));
            // The layout's best cars, as many as it holds.
            var room = layout.m_MaxCar > 0 ? layout.m_MaxCar : int.MaxValue;
            var lap = 0f;
            for (var level = counts.Length - 1; level >= 1 && room > 0; level--)
            {
                var n = Math.Min(counts[level], room);
                lap += n * data[level - 1].m_Income;
                room -= n;
            }
            last = lap * lines / layout.m_TourTime;
            break;
        }
        return last;
    }

    /// <summary>Coins a second from a fleet whose cars pay <paramref name="lapIncome"/> at each finish line per lap.</summary>
    private float PerSecond(float lapIncome)
    {
        var road = m_SplineManager;
        if (road is null || road.m_Splines.Count == 0) return 0f;
        var index = Math.Clamp(road.m_CurrentSplineNumber, 0, road.m_Splines.Count - 1);
        float tour = road.m_Splines[index].m_TourTime;
        float lines = road.m_CurrentFinishLineNumber;
        return tour > 0 ? lapIncome * lines / tour : 0f;
    }

    /// <summary>After <paramref name="_delay"/> seconds, blends linearly over <paramref name="_transitionDuration"/> to camera <paramref name="_Number"/>.</summary>
    public void SelectCamera(int _Number, float _transitionDuration, float _delay)
    {
        CoreUtilities.DelayedCall(_delay, () =>
        {
            if (m_CameraBrain is not null) m_CameraBrain.DefaultBlend = new CameraBlend(BlendStyle.Linear, _transitionDuration);
            for (var i = 0; i < m_Cameras.Count; i++) m_Cameras[i].Priority = i == _Number ? 1 : 0;
        });
    }

    /// <summary>Moves <paramref name="currentPosition"/> to <paramref name="targetPosition"/> in a straight line over <paramref name="duration"/> seconds.</summary>
    public IEnumerator IE_LerpCamera(Transform currentPosition, Vector3 targetPosition, float duration)
    {
        var start = currentPosition.Position;
        var t = 0f;
        while (t < duration)
        {
            currentPosition.Position = start + (targetPosition - start) * Math.Clamp(t / duration, 0f, 1f);
            t += Time.DeltaTime;
            yield return null;
        }
        currentPosition.Position = targetPosition;
    }

    /// <summary>True when the coins fall short of <paramref name="_Cost"/>; otherwise pays it and returns false.</summary>
    public bool CheckCurrency(float _Cost)
    {
        var player = Player!;
        if (player.m_Data.m_Currencies.m_Coin.Total < _Cost) return true;
        player.DecreaseCoin((int)_Cost);
        return false;
    }
}
