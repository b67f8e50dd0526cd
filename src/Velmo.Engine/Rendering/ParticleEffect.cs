using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A cheap particle effect: small shapes emitted from the object, rising and fading. Play and Stop
/// act on the child effects too.
/// </summary>
/// <remarks>
/// Particles are plain values in a fixed array of <see cref="MaxParticles"/>, made with the effect,
/// not scene objects: a car carries six effects, and a road of cars would otherwise carry hundreds
/// of idle objects and build them on its first pass over a booster. While particles live the effect
/// is listed for drawing (<see cref="RenderWorld.Particles"/>). Particles fly in world space (a moving
/// emitter leaves a trail) and fade, or shrink with <see cref="ShrinkOverLifetime"/>. When all are
/// in flight, new ones wait for a free one.
/// </remarks>
public sealed class ParticleEffect : Component
{
    private ParticleLook _look = ParticleLook.Default;

    /// <summary>The shared description this effect emits by; the setters below give the effect its own changed copy.</summary>
    public ParticleLook Look
    {
        get => _look;
        set => _look = value ?? ParticleLook.Default;
    }

    // A setter that changes nothing keeps the shared look: a car's shop dress sets its smoke's colour on every spawn.
    public Color Color { get => _look.Color; set { if (!_look.Color.Equals(value)) _look = _look with { Color = value }; } }
    public ShapeKind Shape { get => _look.Shape; set { if (_look.Shape != value) _look = _look with { Shape = value }; } }
    public int MaxParticles { get => _look.MaxParticles; set { if (_look.MaxParticles != value) _look = _look with { MaxParticles = value }; } }
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get => _look.Rate; set { if (!_look.Rate.Equals(value)) _look = _look with { Rate = value }; } }
    public float Lifetime { get => _look.Lifetime; set { if (!_look.Lifetime.Equals(value)) _look = _look with { Lifetime = value }; } }
    public float Size { get => _look.Size; set { if (!_look.Size.Equals(value)) _look = _look with { Size = value }; } }
    public Vector3 Velocity { get => _look.Velocity; set { if (!_look.Velocity.Equals(value)) _look = _look with { Velocity = value }; } }
    /// <summary>Random spread added to each particle's velocity.</summary>
    public float Spread { get => _look.Spread; set { if (!_look.Spread.Equals(value)) _look = _look with { Spread = value }; } }
    /// <summary>Emit this many at once on Play (a burst) and then stop.</summary>
    public int Burst { get => _look.Burst; set { if (_look.Burst != value) _look = _look with { Burst = value }; } }
    /// <summary>Shrink to nothing over the lifetime instead of fading out.</summary>
    public bool ShrinkOverLifetime { get => _look.ShrinkOverLifetime; set { if (_look.ShrinkOverLifetime != value) _look = _look with { ShrinkOverLifetime = value }; } }
    /// <summary>Where particles leave from, in the object's space: several effects can share one object.</summary>
    public Vector3 Offset { get => _look.Offset; set { if (!_look.Offset.Equals(value)) _look = _look with { Offset = value }; } }

    /// <summary>A set whose offset the particles leave from as well: a car's puffs leave from where its body is drawn.</summary>
    public ShapeSet? Body;

    private Particle[] _particles = [];
    private int _aliveCount;
    private int _cursor;
    private float _credit;
    private int _pendingBurst;
    internal int renderSlot = -1;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public bool Alive;
        public bool FromMirror;
    }

    // The side the next particle of a mirrored look leaves from.
    private bool _mirrorNext;

    /// <summary>Emitting: playing at its rate (a burst stops as soon as it is out).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Particles in flight.</summary>
    public int AliveCount => _aliveCount;

    /// <summary>Whether particles are emitting or still in flight.</summary>
    public bool IsAlive => IsPlaying || _aliveCount > 0 || _pendingBurst > 0;

    // An idle effect takes no per-frame call: cars carry several each, and most are idle.
    // The particles' array is made at the first play: most of a road's effects never play.
    protected internal override void OnCreate() => FrameCallsEnabled = false;

    protected internal override void OnEnable()
    {
        if (_aliveCount > 0) RenderWorld.AddSlotted(SceneObject.Engine.Rendering.particles, this, ref renderSlot);
    }

    protected internal override void OnDisable() => Unlist();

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

    /// <summary>
    /// Writes the live particles, each where it is, at its size and colour now, into
    /// <paramref name="into"/> (as many as fit) and returns how many it wrote.
    /// </summary>
    public int GetLiveParticles(Span<LiveParticle> into)
    {
        var written = 0;
        var particles = _particles;
        var look = _look;
        for (var i = 0; i < particles.Length && written < into.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!p.Alive) continue;
            var left = 1f - p.Age / look.Lifetime;
            var color = p.FromMirror && look.MirrorColor is { } mirror ? mirror : look.Color;
            into[written++] = look.ShrinkOverLifetime
                ? new LiveParticle(p.Position, look.Size * left, color)
                : new LiveParticle(p.Position, look.Size, color.WithAlpha(color.A * left));
        }
        return written;
    }

    private static void ForChildEffects(Transform parent, bool play)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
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
        var n = Math.Max(0, MaxParticles);
        if (_particles.Length == n) return;
        // MaxParticles changed after creation (a builder sets it after adding the effect): keep what flies.
        var resized = new Particle[n];
        _aliveCount = 0;
        for (var i = 0; i < _particles.Length && _aliveCount < n; i++)
            if (_particles[i].Alive) resized[_aliveCount++] = _particles[i];
        _particles = resized;
        _cursor = 0;
        if (_aliveCount == 0) Unlist();
    }

    private void Emit(int count)
    {
        var particles = _particles;
        var n = particles.Length;
        if (n == 0) return;
        var offset = Offset;
        var body = Body?.Offset ?? Vector3.Zero;
        var origin = offset + body == Vector3.Zero ? Transform.Position : Transform.TransformPoint(offset + body);
        var mirrored = _look.Mirrored;
        var mirrorOrigin = mirrored ? Transform.TransformPoint((offset with { X = -offset.X }) + body) : origin;
        var random = SceneObject.Engine.Rendering.Random;
        for (var e = 0; e < count && _aliveCount < n; e++)
        {
            while (particles[_cursor].Alive) _cursor = (_cursor + 1) % n;
            var spread = Spread == 0f
                ? Vector3.Zero
                : new Vector3(random.Range(-Spread, Spread), random.Range(-Spread, Spread), random.Range(-Spread, Spread));
            var fromMirror = mirrored && _mirrorNext;
            if (mirrored) _mirrorNext = !_mirrorNext;
            particles[_cursor] = new Particle { Position = fromMirror ? mirrorOrigin : origin, Velocity = Velocity + spread, Alive = true, FromMirror = fromMirror };
            _aliveCount++;
        }
        if (_aliveCount > 0 && IsActiveAndEnabled) RenderWorld.AddSlotted(SceneObject.Engine.Rendering.particles, this, ref renderSlot);
    }

    protected internal override void OnFrame()
    {
        if (_particles.Length != Math.Max(0, MaxParticles)) EnsurePool();
        if (_particles.Length == 0) return;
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
        var particles = _particles;
        var lifetime = _look.Lifetime;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                p.Alive = false;
                _aliveCount--;
                continue;
            }
            p.Position += p.Velocity * dt;
        }
        if (_aliveCount == 0) Unlist();
    }

    private void Unlist() => RenderWorld.RemoveSlotted(SceneObject.Engine.Rendering.particles, ref renderSlot, static (e, i) => e.renderSlot = i);
}
