using System.Collections;
using Velmo.Core;
using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;
using CoreUtilities = Velmo.Core.Utilities.Utilities;

/// <summary>
/// Puts cars on the road: restores the saved fleet at play start, adds cars on request (with a
/// cool-down), the special car and the fleet speed boost, and tracks taps for the speed-up and the tap hint.
/// </summary>
public class SpawnerManager : Component
{
    public float m_SpawnTime = 0.25f;
    public Transform? m_SpawnTransform;
    /// <summary>Entry n − 1 describes car level n.</summary>
    public List<CarDataScript> m_CarDataList = [];
    public Spline? m_StartSpline;
    public ObjectTemplate? m_SpecialCar;
    public bool m_CarSpawnable = true;
    public List<CarScript> m_CarList = [];
    public bool m_isSpeeding;
    public bool m_isAdBoostActive;
    public float time;
    public float _Taptime;
    public bool m_isFirstCreate;
    /// <summary>Played at every tap on the road (not on controls): each one speeds the cars up or keeps them fast.</summary>
    public FeedbackPlayer? m_TapFeedback;

    // What the spawner works with, resolved when it is enabled: the save it adds cars to, the level
    // hub for the merge manager and the income estimate, the road's news for the HUD.
    private PlayerData? _player;
    private LevelManager? _level;
    private RoadEvents? _news;
    // Cars paid for that wait out the cool-down; each is in the saved list already.
    private readonly Queue<int> _waiting = new();
    private Action<Finger>? _onFinger;
    private Action<Dictionary<string, object>>? _onPlay;
    private WaitSeconds? _coolDown;

    public static float m_AdSpeedBoostTime => RemoteVariables.Instance?.m_Parameters.m_SpeedBoostDuration ?? 60f;

    public static SplineManager? m_SplineManager => LevelManager.Instance?.m_SplineManager;

    private PlayerData Player => _player ??= PlayerData.Instance!;
    // The level hub may be made after the spawner in its scene: found at first use, kept while it lives.
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    /// <summary>
    /// Cars taking a place on the road. Merged cars still fly to the merge point when the merged car
    /// is made, and must not count against the road's limit, or a merge on a full road would block it again.
    /// </summary>
    public int CarsOnRoad
    {
        get
        {
            var count = 0;
            foreach (var car in m_CarList)
                if (!car.IsMerging) count++;
            return count;
        }
    }

    /// <summary>Whether at least <paramref name="count"/> cars take a place on the road; it stops counting there, so a huge fleet costs no more than the road's limit.</summary>
    public bool HasCarsOnRoad(int count)
    {
        if (m_CarList.Count < count) return false;
        var seen = 0;
        foreach (var car in m_CarList)
            if (!car.IsMerging && ++seen >= count) return true;
        return seen >= count;
    }

    /// <summary>The highest car level the data describes.</summary>
    public int TopLevel => m_CarDataList.Count;

    protected override void OnEnable()
    {
        _player ??= PlayerData.Instance;
        _news ??= RoadEvents.Of(SceneObject.Engine);
        _onPlay ??= StartPlay;
        _onFinger ??= OnFingerDown;
        EventManager.StartListening(GameEvents.PlayStart, _onPlay);
        SceneObject.Engine.Input.FingerDown += _onFinger;
    }

    protected override void OnDisable()
    {
        if (_onPlay is not null) EventManager.StopListening(GameEvents.PlayStart, _onPlay);
        if (_onFinger is not null) SceneObject.Engine.Input.FingerDown -= _onFinger;
    }

    protected override void OnFirstFrame() => Tell(RoadChange.Opened);

    private void Tell(RoadChange change) => (_news ??= RoadEvents.Of(SceneObject.Engine)).Raise(new RoadNews(change));

    protected override void OnFrame()
    {
        if (DeveloperKeys.Pressed(Key.D)) AddCar(1);
    }

    /// <summary>Creates one car of level <paramref name="_carLevel"/> unless the cool-down runs.</summary>
    public void AddCar(int _carLevel) => AddCar(_carLevel, restored: false);

    // A restored car is already in the saved list; any other car (even one made while the fleet is
    // being restored, such as a merge's result) is new and goes into it.
    private void AddCar(int _carLevel, bool restored)
    {
        if (m_CarSpawnable && ValidLevel(_carLevel))
        {
            // Heard by no component of the game today: kept for designers' listeners (a sound, a counter),
            // as every state of the loop is.
            EventManager.TriggerEvent(GameEvents.CarSpawn);
            StartRoutine(CoolDown());
            var car = Instantiate(m_CarDataList[_carLevel - 1].m_CarTemplate);
            if (car?.GetComponent<CarScript>() is { } script)
            {
                m_CarList.Add(script);
                // A restored car is in the record already: only a new one changes what is saved.
                if (!restored)
                {
                    Player.m_Data.m_Cars.Insert(0, _carLevel);
                    SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
                }
                Level?.m_MergeManager?.m_AllCarList.Add(script);
                if (m_StartSpline is not null) script.m_SplineController?.SetSpline(m_StartSpline);
            }
            Level?.m_MergeManager?.CheckMergeButton();
            Level?.CheckSecCoinValue();
        }
    }

    /// <summary>
    /// Creates a car as soon as the cool-down allows: for cars already paid for (a merge's result, a
    /// rewarded car), which must not be lost to a refused request.
    /// </summary>
    public void AddCarWhenReady(int _carLevel) => AddCarWhenReady(_carLevel, _inRecord: false);

    /// <summary>
    /// As <see cref="AddCarWhenReady(int)"/>, for a car the saved list may hold already
    /// (<paramref name="_inRecord"/>: a merge's result, saved with the merge). A car that has to wait
    /// goes into the saved list at once: the save written with its charge must hold it, or a kill
    /// before it is made loses what was paid for; a level that ends first makes it on the next.
    /// </summary>
    public void AddCarWhenReady(int _carLevel, bool _inRecord)
    {
        if (m_CarSpawnable && _waiting.Count == 0)
        {
            AddCar(_carLevel, restored: _inRecord);
            return;
        }
        if (!_inRecord)
        {
            Player.m_Data.m_Cars.Insert(0, _carLevel);
            SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
        }
        _waiting.Enqueue(_carLevel);
        if (_waiting.Count == 1) StartRoutine(DrainWaiting());
    }

    private IEnumerator DrainWaiting()
    {
        while (_waiting.Count > 0)
        {
            while (!m_CarSpawnable) yield return null;
            AddCar(_waiting.Dequeue(), restored: true);
        }
    }

    private bool ValidLevel(int level)
    {
        if (level >= 1 && level <= m_CarDataList.Count && m_CarDataList[level - 1].m_CarTemplate is not null) return true;
        EngineLog.Warning($"No car data for car level {level} (1..{m_CarDataList.Count}); no car was made.");
        return false;
    }

    private IEnumerator CoolDown()
    {
        m_CarSpawnable = false;
        _coolDown ??= new WaitSeconds(m_SpawnTime);
        _coolDown.Seconds = m_SpawnTime;
        yield return _coolDown;
        m_CarSpawnable = true;
    }

    private SceneObject? Instantiate(ObjectTemplate? template)
    {
        if (template is null) return null;
        var car = template.Instantiate(m_SpawnTransform);
        var container = Level?.m_CarSpawn;
        car.Transform.SetParent(container, worldPositionStays: true);
        return car;
    }

    /// <summary>Recreates the first <paramref name="_count"/> saved cars, newest first, without changing the saved list for them.</summary>
    public IEnumerator IE_StartCarCreate(int _count)
    {
        m_isFirstCreate = true;
        Tell(RoadChange.FleetRestoring);
        var saved = Player.m_Data.m_Cars;
        KeepSavedFleetPlayable(saved);
        // From a copy: a merge meanwhile changes the saved list, and reading it by index would then
        // skip saved cars (kept in the save, never driven) or make some twice.
        var toRestore = saved.GetRange(0, Math.Clamp(_count, 0, saved.Count));
        var wait = new WaitSeconds(2f * m_SpawnTime);
        var started = SceneObject.Engine.Time.GameTime;
        for (var i = 0; i < toRestore.Count; i++)
        {
            // A car made meanwhile holds the cool-down; a saved car must wait it out, not be refused.
            while (!m_CarSpawnable) yield return null;
            RestoreCar(toRestore[i], i, toRestore.Count, started);
            yield return wait;
        }
        Tell(RoadChange.FleetRestored);
        m_isFirstCreate = false;
        Level?.CheckSecCoinValue();
    }

    /// <summary>
    /// A first play left before the tutorial's end: the cars bought in it are in the save, so they come
    /// back, instead of two new ones added to the save while the saved ones never drove again.
    /// </summary>
    private IEnumerator IE_ResumeFirstPlayFleet()
    {
        var saved = Player.m_Data.m_Cars;
        KeepSavedFleetPlayable(saved);
        var toRestore = saved.GetRange(0, saved.Count);
        var wait = new WaitSeconds(2f * m_SpawnTime);
        m_isFirstCreate = true;
        var started = SceneObject.Engine.Time.GameTime;
        for (var i = 0; i < toRestore.Count; i++)
        {
            while (!m_CarSpawnable) yield return null;
            RestoreCar(toRestore[i], i, toRestore.Count, started);
            yield return wait;
        }
        m_isFirstCreate = false;
        Level?.CheckSecCoinValue();
        // The tutorial starts with two cars; one that was left with fewer gets the rest.
        while (m_CarList.Count < 2)
        {
            while (!m_CarSpawnable) yield return null;
            AddCar(1);
            yield return wait;
        }
    }

    /// <summary>
    /// Makes saved car <paramref name="_index"/> of <paramref name="_count"/> and spreads it round the loop:
    /// a share of the loop behind where it would be had it left with the first restored car. Cars all
    /// leaving the spawn point half a second apart drove as one convoy, paying (and sounding) in bursts.
    /// </summary>
    private void RestoreCar(int _carLevel, int _index, int _count, double _started)
    {
        var before = m_CarList.Count;
        AddCar(_carLevel, restored: true);
        if (_index == 0 || _count < 2 || m_CarList.Count <= before) return;
        var car = m_CarList[^1];
        if (car.m_SplineController is not { Spline: { IsClosedCurve: true, Length: > 0f } spline } follower) return;
        var sign = follower.Direction < 0 ? -1f : 1f;
        var travelled = (car.m_CarData?.m_Speed ?? 0f) * (float)(SceneObject.Engine.Time.GameTime - _started);
        follower.Distance = spline.Normalize(follower.Distance + sign * (travelled - _index * spline.Length / _count));
        follower.Place();
    }

    // Saved cars this level cannot make (a level above its top car, far more cars than its longest
    // road holds) are brought into range in the record itself, so the next save holds what is driven.
    // Play itself can pass the road's limit by a few (an ad's two cars at one below it, a car paid
    // during the cool-down): those were earned and are kept; only a fleet twice the road is cut.
    private void KeepSavedFleetPlayable(List<int> saved)
    {
        var top = Math.Max(1, TopLevel);
        var fixedLevels = 0;
        for (var i = 0; i < saved.Count; i++)
        {
            var level = Math.Clamp(saved[i], 1, top);
            if (level == saved[i]) continue;
            saved[i] = level;
            fixedLevels++;
        }
        if (fixedLevels > 0) EngineLog.Warning($"{fixedLevels} saved car(s) above the top car level {top} are driven (and saved) as level {top}.");
        var capacity = 0;
        if (m_SplineManager is { } road) foreach (var spline in road.m_Splines) capacity = Math.Max(capacity, spline.m_MaxCar);
        var kept = 2 * capacity;
        if (capacity > 0 && saved.Count > kept)
        {
            EngineLog.Warning($"{saved.Count} saved cars are more than this road holds ({capacity}); the newest {kept} are kept.");
            saved.RemoveRange(kept, saved.Count - kept);
        }
    }

    /// <summary>Creates <paramref name="_count"/> level-1 cars one after another (the rewarded bonus).</summary>
    public IEnumerator IE_MultiplyCarCreate(int _count)
    {
        // All of them are saved with the level the ad paid for, and each waits out a cool-down
        // rather than being refused: a kill, or a car made just before, must not take one away.
        var saved = Player.m_Data.m_Cars;
        for (var i = 0; i < _count; i++) saved.Insert(0, 1);
        if (_count > 0) SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
        var wait = new WaitSeconds(2f * m_SpawnTime);
        for (var i = 0; i < _count; i++)
        {
            // Run by the HUD, it can outlive the level: the saved cars are made on the next one.
            while (!m_CarSpawnable && !IsDestroyed) yield return null;
            if (IsDestroyed) yield break;
            AddCar(1, restored: true);
            yield return wait;
        }
    }

    /// <summary>Creates the special car (3 × the income per second) on the start spline; the caller destroys it.</summary>
    public SceneObject? AddSpecialCar()
    {
        var obj = Instantiate(m_SpecialCar);
        if (obj?.GetComponent<CarScript>() is { } car)
        {
            // Its own data, so the figure does not leak into the shared car data.
            car.m_CarData = car.m_CarData is null ? new CarDataScript() : SceneObject.Engine.DataAssets.Copy(car.m_CarData);
            car.m_CarData.m_Income = (int)(Level?._SecValue ?? 0f) * 3;
            if (m_StartSpline is not null) car.m_SplineController?.SetSpline(m_StartSpline);
        }
        Level?.CheckSecCoinValue();
        return obj;
    }

    /// <summary>Starts the fleet-wide rewarded speed boost; the boost button clears the flag when its time runs out.</summary>
    public void AdSpeedBoost() => StartRoutine(IE_AdSpeedBoost());

    private IEnumerator IE_AdSpeedBoost()
    {
        m_isAdBoostActive = true;
        Level?.CheckSecCoinValue();
        foreach (var car in m_CarList) car.AdBoosterFunc();
        yield return new WaitSeconds(m_AdSpeedBoostTime);
        Level?.CheckSecCoinValue();
    }

    public void StartPlay(Dictionary<string, object> _params)
    {
        var data = Player.m_Data;
        if (data.m_isTutorialData)
        {
            if (data.m_Cars.Count > 0)
            {
                StartRoutine(IE_ResumeFirstPlayFleet());
                return;
            }
            AddCar(1);
            CoreUtilities.DelayedCall(0.5f, () => AddCar(1));
            return;
        }
        StartRoutine(IE_StartCarCreate(data.m_Cars.Count));
        Tell(RoadChange.PlayPastTutorial);
    }

    public void OnFingerDown(Finger finger)
    {
        time = 0f;
        _Taptime = 0f;
        if (!finger.IsOverGui) m_TapFeedback?.Play();
        if (finger.IsOverGui || m_isSpeeding) return;
        StartRoutine(TapHintCheck());
        StartRoutine(Speeding());
    }

    private IEnumerator Speeding()
    {
        time = 0f;
        m_isSpeeding = true;
        Level?.CheckSecCoinValue();
        while (time < 0.5f)
        {
            time += Time.DeltaTime;
            yield return null;
        }
        m_isSpeeding = false;
        Level?.CheckSecCoinValue();
    }

    // The road only counts; the HUD hides and shows the hint. Checks started by earlier taps run on,
    // each adding its frame time to the shared count. The tutorial's flag is the save's: it turns
    // false in the same purchase that ends the tutorial on screen.
    private IEnumerator TapHintCheck()
    {
        _Taptime = 0f;
        var limit = Player.m_Data.m_isTutorialData ? 1f : 5f;
        Tell(RoadChange.Tapped);
        while (_Taptime < limit)
        {
            _Taptime += Time.DeltaTime;
            yield return null;
        }
        Tell(RoadChange.TapIdle);
    }
}
