using System.Numerics;
using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>
/// The baseline: the road's per-car work as a hand-written loop over a struct array, with the
/// engine's own spline, geometry and cast arithmetic. Each frame every car moves along the loop
/// (crossing junction points), faces along the curve; each 0.02 s step it measures its box, tests it
/// against every trigger (bounding boxes, then the exact test), is paid at finish lines, switches
/// speed on booster strips, and casts its look-ahead ray against the ramp sensors.
/// </summary>
internal sealed class StructRoad
{
    private const float Step = 0.02f;
    private const float LookAhead = 20f;

    private readonly Spline _spline;
    private readonly float[] _junctions;
    private readonly WorldShape[] _triggers;
    private readonly TriggerKind[] _kinds;
    private readonly WorldShape[] _ramps;
    private readonly Vector3 _boxCenter;
    private readonly Vector3 _boxHalf;
    private readonly Vector3 _scale;
    private readonly Car[] _cars;
    private double _backlog;

    public long Coins { get; private set; }

    private struct Car
    {
        public float Distance;
        public float Speed;
        public float NormalSpeed;
        public float BoosterSpeed;
        public int Income;
        public bool Branch;
        public Vector3 Position;
        public Quaternion Rotation;
        public ulong Inside;   // one bit per trigger, for enter detection
    }

    private enum TriggerKind { Other, Finish, EnterBooster, ExitBooster, ExitRoad }

    /// <summary>A copy of the level's road, triggers and ramps, with <paramref name="count"/> cars spread as the level spreads its own.</summary>
    public StructRoad(RoadLevel level, int count)
    {
        _spline = level.Loop;
        _junctions = _spline.Junctions.SelectMany(j => j.Links).Where(l => l.Spline == _spline).Select(l => _spline.DistanceOfPoint(l.PointIndex)).ToArray();
        var colliders = new List<Collider>();
        level.Engine.FindAll(colliders);
        var triggers = colliders.Where(c => c.IsTrigger && c.IsActiveAndEnabled).Take(64).ToList();
        _triggers = triggers.Select(WorldShape.Of).ToArray();
        _kinds = triggers.Select(c => c.SceneObject.GetComponent<FinishScript>() is not null ? TriggerKind.Finish : c.Tag switch
        {
            "EnterBooster" => TriggerKind.EnterBooster,
            "ExitBooster" => TriggerKind.ExitBooster,
            "ExitRoad" => TriggerKind.ExitRoad,
            _ => TriggerKind.Other,
        }).ToArray();
        _ramps = colliders.Where(c => c.Layer == Content.CarTemplates.RampLayer && c.IsActiveAndEnabled).Select(WorldShape.Of).ToArray();

        var sample = level.Spawner.m_CarList[0];
        var box = sample.GetComponent<Collider>()!;
        _boxCenter = box.Center;
        _boxHalf = box.Size * 0.5f;
        _scale = sample.Transform.LossyScale;
        var data = level.Spawner.m_CarDataList;
        _cars = new Car[count];
        for (var i = 0; i < count; i++)
        {
            var d = data[i % 3];
            _cars[i] = new Car
            {
                Distance = _spline.Length * i / count,
                Speed = d.m_Speed,
                NormalSpeed = d.m_Speed,
                BoosterSpeed = d.m_BoosterSpeed,
                Income = d.m_Income,
                Rotation = Quaternion.Identity,
            };
        }
    }

    public void Frame()
    {
        const float dt = 1f / 60f;
        _backlog += dt;
        while (_backlog + 1e-7 >= Step)
        {
            _backlog -= Step;
            PhysicsStep();
        }
        var length = _spline.Length;
        var junctions = _junctions;
        var cars = _cars;
        for (var i = 0; i < cars.Length; i++)
        {
            ref var c = ref cars[i];
            var d0 = c.Distance;
            var d = d0 + c.Speed * dt;
            // A junction crossed with the ramp seen ahead: this loop keeps to the road, but looks as the follower does.
            for (var j = 0; j < junctions.Length; j++)
                if (c.Branch && junctions[j] > d0 && junctions[j] <= d) c.Branch = false;
            if (d >= length) d -= length;
            c.Distance = d;
            _spline.Sample(d, out var point, out var tangent);
            c.Position = point;
            c.Rotation = SplineFollower.LookAlong(tangent);
        }
    }

    private void PhysicsStep()
    {
        var cars = _cars;
        var triggers = _triggers;
        var ramps = _ramps;
        for (var i = 0; i < cars.Length; i++)
        {
            ref var c = ref cars[i];
            var shape = WorldShape.Box(c.Position + Vector3.Transform(_boxCenter * _scale, c.Rotation), c.Rotation, _boxHalf * _scale);
            for (var t = 0; t < triggers.Length; t++)
            {
                var inside = Overlaps(shape, triggers[t]) && WorldShape.Overlap(shape, triggers[t]);
                var bit = 1UL << t;
                if (inside && (c.Inside & bit) == 0) Enter(ref c, _kinds[t]);
                c.Inside = inside ? c.Inside | bit : c.Inside & ~bit;
            }
            var ray = new CastQuery
            {
                Kind = CastKind.Ray,
                Origin = c.Position,
                Direction = Vector3.Transform(Vector3.UnitZ, c.Rotation),
                MaxDistance = LookAhead,
                LayerMask = 1 << Content.CarTemplates.RampLayer,
            };
            for (var r = 0; r < ramps.Length; r++)
            {
                if (!ray.MayReach(ramps[r].Center, (ramps[r].Max - ramps[r].Center).Length())) continue;
                if (CastMath.Cast(ray, ramps[r], out _, out _, out _)) c.Branch = true;
            }
        }
    }

    private void Enter(ref Car c, TriggerKind kind)
    {
        switch (kind)
        {
            case TriggerKind.Finish: Coins += c.Income; break;
            case TriggerKind.EnterBooster: c.Speed = c.BoosterSpeed; break;
            case TriggerKind.ExitBooster: c.Speed = c.NormalSpeed; break;
            case TriggerKind.ExitRoad: c.Branch = false; break;
        }
    }

    /// <summary>Where car <paramref name="i"/> stands now (for the raw drawing of the level).</summary>
    public void Pose(int i, out Vector3 position, out Quaternion rotation)
    {
        ref readonly var c = ref _cars[i];
        position = c.Position;
        rotation = c.Rotation;
    }

    private static bool Overlaps(in WorldShape a, in WorldShape b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
