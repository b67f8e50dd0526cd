using System.Numerics;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;

/// <summary>A finish line: pays every car that passes, spins its gate, shows a "$" label and plays its feedback.</summary>
public class FinishScript : Component
{
    private const float SpinSeconds = 1f;
    private const int MaxSpins = 64;
    /// <summary>Well under the shortest lap, well over the moment a car takes to cross.</summary>
    private const double RepassSeconds = 1.5;

    // Found at first use and found again once destroyed; the player data, never its record, which every save replaces.
    private PlayerData? _player;
    private LevelManager? _level;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    public FeedbackPlayer? m_PassFeedback;
    /// <summary>Where the income label appears.</summary>
    public Transform? UITransform;
    /// <summary>The gate that spins after a pass.</summary>
    public Transform? m_Point;
    /// <summary>Degrees per second about the gate's own axes.</summary>
    public Vector3 m_TorqueForce = new(0f, 360f, 0f);
    /// <summary>
    /// World units between the labels of passes that follow each other closely: a newer label pushes
    /// the ones still showing up by this much, so each amount stays readable. 0 lets them overlap.
    /// </summary>
    public float m_LabelSpacing = 2.2f;
    /// <summary>Labels a line shows stacked at most; the oldest fades out as one more comes in (1 to 15).</summary>
    public int m_MaxStacked = 4;

    /// <summary>Passes remembered for stacking labels; a label never waits on more than this.</summary>
    private const int LabelRing = 16;

    // Each pass spins the gate for a second; passes that overlap add up. Kept as end times, not
    // routines, so a payout allocates nothing.
    private readonly double[] _spinEnds = new double[MaxSpins];
    private int _spins;
    // When each of the last passes showed its label: the stack is worked out from these alone, so
    // the labels need not update in any order.
    private readonly double[] _labelTimes = new double[LabelRing];
    private long _labelCount;

    // Shared by every engine in the process (tests run several at once), so it must take concurrent writes.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Labels = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(CarScript.CarTag)) return;
        var car = other.SceneObject.GetComponent<CarScript>();
        if (car?.m_CarData is not { } data) return;
        // A car on its merge flight has left the race: crossing a line on the way pays nothing.
        if (car.IsMerging) return;
        // One pass, one payout: a car can touch the line twice as it drops off a ramp's end onto the road.
        var now = SceneObject.Engine.Time.GameTime;
        if (ReferenceEquals(car.LastFinish, this) && now - car.LastFinishTime < RepassSeconds) return;
        car.LastFinish = this;
        car.LastFinishTime = now;
        PassFinishline(data.m_Income);
    }

    /// <summary>Pays <paramref name="_value"/> (doubled under the income boost), spins the gate, shows the label.</summary>
    public void PassFinishline(int _value)
    {
        var amount = Level is { m_isAdIncomeActive: true } ? _value * 2 : _value;
        Player?.IncreaseCoin(amount);
        RotateFinishDoor();
        var label = PoolManager.Instance?.GetPooledObject(0);
        if (label is not null)
        {
            if (UITransform is not null) label.Transform.Position = UITransform.Position;
            if (label.GetComponent<FinishUIScript>() is { m_MoneyText: { } text } ui)
            {
                text.Text = Label(amount);
                var pass = _labelCount++;
                _labelTimes[pass % LabelRing] = SceneObject.Engine.Time.GameTime;
                ui.Restart(this, pass);
            }
        }
        m_PassFeedback?.Play();
    }

    /// <summary>Spins the gate for about a second.</summary>
    public void RotateFinishDoor()
    {
        var end = SceneObject.Engine.Time.GameTime + SpinSeconds;
        if (_spins < MaxSpins) _spinEnds[_spins++] = end;
        else _spinEnds[0] = end; // a flood of passes: the gate spins at its fastest already
    }

    protected override void OnFrame()
    {
        if (_spins == 0) return;
        var now = SceneObject.Engine.Time.GameTime;
        var active = 0;
        for (var i = 0; i < _spins; i++)
        {
            // An end time of exactly now still spins, as a routine that runs while t ≤ 1 s does.
            if (_spinEnds[i] + 1e-6 < now) continue;
            _spinEnds[active++] = _spinEnds[i];
        }
        _spins = active;
        if (m_Point is not null && active > 0)
            m_Point.LocalRotation *= Transform.FromEuler(m_TorqueForce * (Time.DeltaTime * active));
    }

    /// <summary>
    /// Raises the label of <paramref name="pass"/> above the labels of the passes after it (each
    /// taking <see cref="m_LabelSpacing"/> as it pops in) and fades it out once
    /// <see cref="m_MaxStacked"/> newer ones stand below it.
    /// </summary>
    public void StackLabel(long pass, FinishUIScript label, ref float height, ref float fade)
    {
        if (m_LabelSpacing <= 0f) return;
        var now = SceneObject.Engine.Time.GameTime;
        var most = Math.Clamp(m_MaxStacked, 1, LabelRing - 1);
        var lift = 0f;
        for (var n = Math.Max(pass + 1, _labelCount - LabelRing); n < _labelCount; n++)
        {
            var age = MathF.Max(0f, (float)(now - _labelTimes[n % LabelRing]));
            var grow = label.GrowAt(age);
            lift += m_LabelSpacing * grow;
            height = MathF.Max(height, label.RiseAt(age) + lift);
            if (n - pass == most) fade = MathF.Min(fade, 1f - grow);
        }
    }

    /// <summary>"$" and the amount, made once per amount so payouts do not allocate.</summary>
    private static string Label(int amount)
    {
        if (!Labels.TryGetValue(amount, out var text))
        {
            text = "$" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Labels.Count < 4096) Labels.TryAdd(amount, text);
        }
        return text;
    }
}
