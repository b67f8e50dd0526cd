using System.Collections;
using Velmo.Engine;
using Velmo.Managers;

/// <summary>
/// A car on the road: decides its follower's speed (normal, tap speed-up, booster strip, ad boost),
/// branches onto ramps it sees ahead, and flies to the merge point when merged.
/// </summary>
public class CarScript : Component
{
    public const string CarTag = "Car";
    private const float TapSpeedUpSeconds = 0.5f;
    private const float LookAhead = 20f;

    // The level's hub, found at first use and found again once its level is unloaded.
    private LevelManager? _level;
    protected LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    public SplineFollower? m_SplineController;
    public CarDataScript? m_CarData;
    public List<ParticleEffect> m_Fxs = [];
    public List<ParticleEffect> m_BoosterFx = [];
    public List<ParticleEffect>? m_AdBoosterFx;
    public FeedbackPlayer? m_MergeFeedback;
    public bool m_Speeding;
    public bool m_usingBooster;
    public LayerMask layerMaskRamp;
    // Only whether the ray hit is read, never the hits: the cars of one thread share one buffer.
    public RaycastHit[] m_ResultsCollider = SharedHits();
    public float time;
    /// <summary>Makes <see cref="m_AdBoosterFx"/> and <see cref="m_MergeFeedback"/> at their first use where the template left them out.</summary>
    public CarMakers? m_Makers;

    [ThreadStatic] private static RaycastHit[]? _sharedHits;

    // Where the car stands among its engine's cars that hear taps (see CarTaps), or -1.
    internal int tapSlot = -1;
    private bool _boosting;

    /// <summary>The finish line that paid this car last, and when: a car that touches the same line again within a moment (leaving a ramp over it) is not paid twice.</summary>
    public FinishScript? LastFinish { get; set; }
    public double LastFinishTime { get; set; } = double.NegativeInfinity;

    /// <summary>On its merge flight: still in the spawner's list, but no longer taking a place on the road.</summary>
    public bool IsMerging { get; private set; }

    public Transform? m_MergePoint => Level?.m_MergeManager?.m_MergePoint;

    private SpawnerManager? Spawner => Level?.m_SpawnerManager;
    private bool AdBoost => Spawner?.m_isAdBoostActive ?? false;

    protected override void OnEnable()
    {
        if (AdBoost) StartRoutine(IE_AdSpeedBooster());
        else SetSpeed(m_CarData?.m_Speed ?? 0f);
        Level?.CheckSecCoinValueOnRead();
        CarTaps.Of(SceneObject.Engine.Input).Add(this);
    }

    protected override void OnDisable() => CarTaps.Of(SceneObject.Engine.Input).Remove(this);

    public void AdBoosterFunc() => StartRoutine(IE_AdSpeedBooster());

    public void BoosterFunc() => IE_Booster();

    public void MergeFunc(float duration) => StartRoutine(IE_Merge(duration));

    public void OnFingerTap(Finger finger)
    {
        time = 0f;
        if (finger.IsOverGui || m_Speeding || AdBoost) return;
        StartRoutine(IE_TapFxSpeed());
    }

    /// <summary>Looks 20 units ahead for a ramp: seeing one lets the follower branch at the next junction.</summary>
    /// <remarks>The follower casts this same ray at every physics step (see <see cref="OnCreate"/>).</remarks>
    public void RayNonAlloc()
    {
        if (m_SplineController is null) return;
        var hits = SceneObject.Engine.Physics.RaycastNonAlloc(Transform.LocalPosition, Transform.Forward, m_ResultsCollider, LookAhead, layerMaskRamp);
        if (hits > 0) m_SplineController.Connection = ConnectionBehaviour.RandomBranch;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("ExitRoad"))
        {
            if (m_SplineController is not null) m_SplineController.Connection = ConnectionBehaviour.StayOnSpline;
        }
        else if (other.SceneObject.CompareTag("EnterBooster")) IE_Booster();
        else if (other.SceneObject.CompareTag("ExitBooster")) m_usingBooster = false;
    }

    protected void SetSpeed(float speed)
    {
        if (m_SplineController is not null) m_SplineController.Speed = speed;
    }

    public IEnumerator IE_TapFxSpeed()
    {
        if (m_usingBooster || AdBoost) yield break;
        Play(m_Fxs);
        time = 0f;
        m_Speeding = true;
        SetSpeed(m_CarData!.m_MaxSpeed);
        while (time < TapSpeedUpSeconds)
        {
            time += Time.DeltaTime;
            if (m_usingBooster) break;
            yield return null;
        }
        SetSpeed(m_usingBooster || AdBoost ? m_CarData.m_BoosterSpeed : m_CarData.m_Speed);
        m_Speeding = false;
        Stop(m_Fxs);
    }

    /// <summary>
    /// Starts the booster: booster speed and effects while on the strip. It runs as per-frame state
    /// (see <see cref="OnFrame"/>) rather than a routine, so every strip a car passes costs no allocation.
    /// </summary>
    public void IE_Booster()
    {
        m_usingBooster = true;
        if (AdBoost || _boosting) return;
        _boosting = true;
        FrameCallsEnabled = true;
        Play(m_BoosterFx);
        SetSpeed(m_CarData!.m_BoosterSpeed);
    }

    // A car takes frame calls only while a booster runs: a road of cars is mostly cars not boosting.
    // The look-ahead ray is cast by the follower's walk at every physics step, not by a call per car.
    protected override void OnCreate()
    {
        FrameCallsEnabled = _boosting;
        m_SplineController?.SetLookAhead(m_ResultsCollider, LookAhead, layerMaskRamp);
    }

    protected override void OnFrame()
    {
        // The booster ends on the first frame it sees the car off the strip or the ad boost on.
        if (!_boosting || (m_usingBooster && !AdBoost)) return;
        _boosting = false;
        FrameCallsEnabled = false;
        SetSpeed(AdBoost ? m_CarData!.m_BoosterSpeed : m_CarData!.m_Speed);
        m_usingBooster = false;
        Stop(m_BoosterFx);
    }

    public IEnumerator IE_AdSpeedBooster()
    {
        if (m_AdBoosterFx is null && m_Makers?.MakeAdBoosterFx is { } make) m_AdBoosterFx = Made(make, "ad boost effects");
        if (m_AdBoosterFx is not null) Play(m_AdBoosterFx);
        if (Spawner is { } spawner) spawner.m_isAdBoostActive = true;
        SetSpeed(m_CarData?.m_BoosterSpeed ?? 0f);
        while (AdBoost) yield return null;
        if (m_usingBooster) BoosterFunc();
        else SetSpeed(m_CarData?.m_Speed ?? 0f);
        if (m_AdBoosterFx is not null) Stop(m_AdBoosterFx);
    }

    public IEnumerator IE_Merge(float duration)
    {
        IsMerging = true;
        if (m_SplineController is not null) m_SplineController.Enabled = false;
        if (m_MergeFeedback is null && m_Makers?.MakeMergeFeedback is { } make) m_MergeFeedback = Made(make, "merge feedback");
        m_MergeFeedback?.Play();
        var t = 0f;
        var start = Transform.Position;
        while (t < duration)
        {
            if (m_MergePoint is { } point) Transform.Position = start + (point.Position - start) * Math.Clamp(t / duration, 0f, 1f);
            t += Time.DeltaTime;
            yield return null;
        }
        if (m_MergePoint is { } end) Transform.Position = end.Position;
        Spawner?.m_CarList.Remove(this);
        SceneObject.Engine.Destroy(SceneObject);
    }

    // A maker that fails leaves the part out (as a car without it), with a line saying so; the car drives on.
    private T? Made<T>(Func<CarScript, T> make, string what) where T : class
    {
        try { return make(this); }
        catch (Exception e)
        {
            Velmo.Core.Logger.LogError("Car", $"{SceneObject.Name}: its {what} could not be made: {e.Message}");
            return null;
        }
    }

    private static RaycastHit[] SharedHits() => _sharedHits ??= new RaycastHit[5];

    protected static void Play(List<ParticleEffect> fx)
    {
        for (var i = 0; i < fx.Count && i < 2; i++) fx[i].Play(true);
    }

    protected static void Stop(List<ParticleEffect> fx)
    {
        for (var i = 0; i < fx.Count && i < 2; i++) fx[i].Stop(true);
    }
}
