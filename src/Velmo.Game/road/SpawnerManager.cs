using System.Collections;
using Velmo.Core;
using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;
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

    private static readonly Dictionary<string, object> NoParams = [];
    private readonly Queue<int> _waiting = new();
    private Action<Finger>? _onFinger;
    private Action<Dictionary<string, object>>? _onPlay;
    private WaitSeconds? _coolDown;

    public static float m_AdSpeedBoostTime => RemoteVariables.Instance?.m_Parameters.m_SpeedBoostDuration ?? 60f;

    public static SplineManager? m_SplineManager => LevelManager.Instance?.m_SplineManager;

    private static TutorialManager? Tutorial => GameScreen.Instance?.m_TutorialManager ?? VelmoEngine.Current.FindFirst<TutorialManager>();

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
        _onPlay ??= StartPlay;
        _onFinger ??= OnFingerDown;
        EventManager.StartListening("PlayStart", _onPlay);
        SceneObject.Engine.Input.FingerDown += _onFinger;
    }

    protected override void OnDisable()
    {
        if (_onPlay is not null) EventManager.StopListening("PlayStart", _onPlay);
        if (_onFinger is not null) SceneObject.Engine.Input.FingerDown -= _onFinger;
    }

    protected override void OnFirstFrame() => Tutorial?.TapTutorial(true);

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
            EventManager.TriggerEvent("CarSpawn", NoParams);
            StartRoutine(CoolDown());
            var car = Instantiate(m_CarDataList[_carLevel - 1].m_CarTemplate);
            if (car?.GetComponent<CarScript>() is { } script)
            {
                m_CarList.Add(script);
                // A restored car is in the record already: only a new one changes what is saved.
                if (!restored)
                {
                    PlayerData.Instance!.m_Data.m_Cars.Insert(0, _carLevel);
                    SaveAtFrameEnd.Of(SceneObject.Engine).MarkDirty();
                }
                LevelManager.Instance?.m_MergeManager?.m_AllCarList.Add(script);
                if (m_StartSpline is not null) script.m_SplineController?.SetSpline(m_StartSpline);
            }
            LevelManager.Instance?.m_MergeManager?.CheckMergeButton();
            LevelManager.Instance?.CheckSecCoinValue();
        }
    }

    /// <summary>
    /// Creates a car as soon as the cool-down allows: for cars already paid for (a merge's result, a
    /// rewarded car), which must not be lost to a refused request.
    /// </summary>
    public void AddCarWhenReady(int _carLevel)
    {
        if (m_CarSpawnable && _waiting.Count == 0)
        {
            AddCar(_carLevel);
            return;
        }
        _waiting.Enqueue(_carLevel);
        if (_waiting.Count == 1) StartRoutine(DrainWaiting());
    }

    private IEnumerator DrainWaiting()
    {
        while (_waiting.Count > 0)
        {
            while (!m_CarSpawnable) yield return null;
            AddCar(_waiting.Dequeue());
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
        var container = LevelManager.Instance?.m_CarSpawn;
        car.Transform.SetParent(container, worldPositionStays: true);
        return car;
    }

    /// <summary>Recreates the first <paramref name="_count"/> saved cars, newest first, without changing the saved list for them.</summary>
    public IEnumerator IE_StartCarCreate(int _count)
    {
        m_isFirstCreate = true;
        var buttons = Tutorial?.m_Buttons;
        if (buttons is { Count: > 3 })
        {
            buttons[2].SetActive(true);
            buttons[3].SetActive(true);
            buttons[0].SetActive(false);
        }
        var saved = PlayerData.Instance!.m_Data.m_Cars;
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
        if (buttons is { Count: > 0 }) buttons[0].SetActive(true);
        m_isFirstCreate = false;
        LevelManager.Instance?.CheckSecCoinValue();
    }

    /// <summary>
    /// A first play left before the tutorial's end: the cars bought in it are in the save, so they come
    /// back, instead of two new ones added to the save while the saved ones never drove again.
    /// </summary>
    private IEnumerator IE_ResumeFirstPlayFleet()
    {
        var saved = PlayerData.Instance!.m_Data.m_Cars;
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
        LevelManager.Instance?.CheckSecCoinValue();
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

    // Saved cars this level cannot make (a level above its top car, more cars than its longest
    // road holds) are brought into range in the record itself, so the next save holds what is driven.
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
        if (capacity > 0 && saved.Count > capacity)
        {
            EngineLog.Warning($"{saved.Count} saved cars are more than this road holds ({capacity}); the newest {capacity} are kept.");
            saved.RemoveRange(capacity, saved.Count - capacity);
        }
    }

    /// <summary>Creates <paramref name="_count"/> level-1 cars one after another (the rewarded bonus).</summary>
    public IEnumerator IE_MultiplyCarCreate(int _count)
    {
        var wait = new WaitSeconds(2f * m_SpawnTime);
        for (var i = 0; i < _count; i++)
        {
            AddCar(1);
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
            car.m_CarData.m_Income = (int)(LevelManager.Instance?._SecValue ?? 0f) * 3;
            if (m_StartSpline is not null) car.m_SplineController?.SetSpline(m_StartSpline);
        }
        LevelManager.Instance?.CheckSecCoinValue();
        return obj;
    }

    /// <summary>Starts the fleet-wide rewarded speed boost; the boost button clears the flag when its time runs out.</summary>
    public void AdSpeedBoost() => StartRoutine(IE_AdSpeedBoost());

    private IEnumerator IE_AdSpeedBoost()
    {
        m_isAdBoostActive = true;
        LevelManager.Instance?.CheckSecCoinValue();
        foreach (var car in m_CarList) car.AdBoosterFunc();
        yield return new WaitSeconds(m_AdSpeedBoostTime);
        LevelManager.Instance?.CheckSecCoinValue();
    }

    public void StartPlay(Dictionary<string, object> _params)
    {
        if (PlayerData.Instance!.m_Data.m_isTutorialData)
        {
            if (PlayerData.Instance.m_Data.m_Cars.Count > 0)
            {
                StartRoutine(IE_ResumeFirstPlayFleet());
                return;
            }
            AddCar(1);
            CoreUtilities.DelayedCall(0.5f, () => AddCar(1));
            return;
        }
        StartRoutine(IE_StartCarCreate(PlayerData.Instance.m_Data.m_Cars.Count));
        Tutorial?.m_NextMap?.SetActive(true);
        GameScreen.Instance?.m_BoostButtons?.SetActive(true);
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
        LevelManager.Instance?.CheckSecCoinValue();
        while (time < 0.5f)
        {
            time += Time.DeltaTime;
            yield return null;
        }
        m_isSpeeding = false;
        LevelManager.Instance?.CheckSecCoinValue();
    }

    private IEnumerator TapHintCheck()
    {
        _Taptime = 0f;
        var tutorial = Tutorial;
        var limit = tutorial is { m_isTutorialActive: true } ? 1f : 5f;
        tutorial?.TapTutorial(false);
        while (_Taptime < limit)
        {
            _Taptime += Time.DeltaTime;
            yield return null;
        }
        tutorial?.TapTutorial(true);
        if (tutorial is { TapHintWanted: true }) tutorial.m_TapTutorialFeedback?.Play();
    }
}
