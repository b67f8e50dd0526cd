using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A cheap particle effect: a fixed pool of small shapes (children) emitted from the object, rising
/// and fading. Play and Stop act on the child effects too.
/// </summary>
/// <remarks>
/// The pool of <see cref="MaxParticles"/> child objects is made on the first Play; idle particles
/// are inactive objects, so nothing is made or dropped while it plays. Particles fly in world space
/// (a moving emitter leaves a trail) and fade, or shrink with <see cref="ShrinkOverLifetime"/>.
/// When the pool is full, new particles wait for a free one.
/// </remarks>
public sealed class ParticleEffect : Component
{
    public Color Color = Color.White;
    public ShapeKind Shape = ShapeKind.Box;
    public int MaxParticles = 24;
    /// <summary>Particles per second while playing.</summary>
    public float Rate = 20f;
    public float Lifetime = 0.6f;
    public float Size = 0.2f;
    public Vector3 Velocity = new(0f, 2f, 0f);
    /// <summary>Random spread added to each particle's velocity.</summary>
    public float Spread = 1f;
    /// <summary>Emit this many at once on Play (a burst) and then stop.</summary>
    public int Burst;
    /// <summary>Shrink to nothing over the lifetime instead of fading out.</summary>
    public bool ShrinkOverLifetime;

    private SceneObject[] _pool = [];
    private ShapeRenderer[] _renderers = [];
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private bool[] _alive = [];
    private int _aliveCount;
    private int _cursor;
    private float _credit;
    private int _pendingBurst;

    /// <summary>Emitting: playing at its rate (a burst stops as soon as it is out).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Particles in flight.</summary>
    public int AliveCount => _aliveCount;

    /// <summary>Whether particles are emitting or still in flight.</summary>
    public bool IsAlive => IsPlaying || _aliveCount > 0 || _pendingBurst > 0;

    // An idle effect takes no per-frame call: cars carry several each, and most are idle.
    protected internal override void OnCreate() => FrameCallsEnabled = false;

    public void Play(bool withChildren = true)
    {
        EnsurePool();
        FrameCallsEnabled = true;
        if (Burst > 0)
        {
            IsPlaying = false;
            // Emitted at once if the effect runs, else with its first frame.
            if (IsActiveAndEnabled) Emit(Burst);
            else _pendingBurst = Burst;
        }
        else
        {
            IsPlaying = true;
            _credit = 0f;
        }
        if (withChildren) ForChildEffects(Transform, play: true);
    }

    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        _pendingBurst = 0;
        if (withChildren) ForChildEffects(Transform, play: false);
    }

    private void ForChildEffects(Transform parent, bool play)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // The pool's own particles hold no effects and no children; the walk passes over them.
            foreach (var c in child.SceneObject.components)
            {
                if (c is not ParticleEffect e || c.destroyed) continue;
                if (play) e.Play(withChildren: false);
                else e.Stop(withChildren: false);
            }
            ForChildEffects(child, play);
        }
    }

    private void EnsurePool()
    {
        if (_pool.Length > 0 || MaxParticles <= 0) return;
        var n = MaxParticles;
        _pool = new SceneObject[n];
        _renderers = new ShapeRenderer[n];
        _positions = new Vector3[n];
        _velocities = new Vector3[n];
        _ages = new float[n];
        _alive = new bool[n];
        var engine = SceneObject.Engine;
        for (var i = 0; i < n; i++)
        {
            var obj = new SceneObject(engine, $"{SceneObject.Name} particle {i}") { Layer = SceneObject.Layer };
            obj.Transform.SetParent(Transform, worldPositionStays: false);
            var r = obj.AddComponent<ShapeRenderer>();
            // Idle particles keep their object and only stop drawing, so emitting never changes the scene's structure.
            r.Enabled = false;
            r.Shape = Shape;
            r.Size = new Vector3(Size);
            r.Color = Color;
            _pool[i] = obj;
            _renderers[i] = r;
        }
    }

    private void Emit(int count)
    {
        var n = _pool.Length;
        var origin = Transform.Position;
        var random = SceneObject.Engine.Random;
        for (var e = 0; e < count && _aliveCount < n; e++)
        {
            while (_alive[_cursor]) _cursor = (_cursor + 1) % n;
            var i = _cursor;
            var spread = Spread == 0f
                ? Vector3.Zero
                : new Vector3(random.Range(-Spread, Spread), random.Range(-Spread, Spread), random.Range(-Spread, Spread));
            _positions[i] = origin;
            _velocities[i] = Velocity + spread;
            _ages[i] = 0f;
            _alive[i] = true;
            _aliveCount++;
            var r = _renderers[i];
            r.Shape = Shape;
            r.Size = new Vector3(Size);
            r.Color = Color;
            r.Enabled = true;
            _pool[i].Transform.Position = origin;
        }
    }

    protected internal override void OnFrame()
    {
        if (_pool.Length == 0) return;
        var dt = SceneObject.Engine.Time.DeltaTime;
        Age(dt);
        if (_pendingBurst > 0)
        {
            var burst = _pendingBurst;
            _pendingBurst = 0;
            Emit(burst);
        }
        else if (IsPlaying && Rate > 0f)
        {
            _credit += Rate * dt;
            var whole = (int)_credit;
            if (whole > 0)
            {
                _credit -= whole;
                Emit(whole);
            }
        }
        if (!IsAlive) FrameCallsEnabled = false;
    }

    private void Age(float dt)
    {
        if (_aliveCount == 0) return;
        for (var i = 0; i < _pool.Length; i++)
        {
            if (!_alive[i]) continue;
            var age = _ages[i] + dt;
            if (age >= Lifetime)
            {
                _alive[i] = false;
                _aliveCount--;
                _renderers[i].Enabled = false;
                continue;
            }
            _ages[i] = age;
            _positions[i] += _velocities[i] * dt;
            _pool[i].Transform.Position = _positions[i];
            var left = 1f - age / Lifetime;
            var r = _renderers[i];
            if (ShrinkOverLifetime) r.Size = new Vector3(Size * left);
            else r.Color = Color.WithAlpha(Color.A * left);
        }
    }
}
