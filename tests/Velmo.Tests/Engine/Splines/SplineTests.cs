using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class SplineTests
{
    private static Spline MakeSpline(EngineTestKit kit, string name, bool closed, params Vector3[] points)
    {
        var obj = kit.Object(name);
        var spline = obj.AddComponent<Spline>();
        spline.Closed = closed;
        for (var i = 0; i < points.Length; i++)
        {
            var p = kit.Object($"{name} point {i}", obj);
            p.Transform.Position = points[i];
            spline.ControlPoints.Add(p.Transform);
        }
        return spline;
    }

    private static readonly Vector3[] Square =
    [
        new(10f, 0f, 10f), new(10f, 0f, -10f), new(-10f, 0f, -10f), new(-10f, 0f, 10f),
    ];

    private static Vector3[] Circle(float radius, int count)
        => [.. Enumerable.Range(0, count).Select(i => new Vector3(radius * MathF.Cos(i * MathF.Tau / count), 0f, radius * MathF.Sin(i * MathF.Tau / count)))];

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-3f, 0f, 0.001f)]
    [InlineData(0.3f, -0.8f, -0.5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -5f, 0f)]
    [InlineData(1e-7f, 1f, -1e-7f)]
    public void LookAlong_points_forward_that_way_and_keeps_up_near_world_up(float x, float y, float z)
    {
        // Guards against a facing that misses its direction, rolls the car over, or breaks down facing straight back, up or down.
        var forward = new Vector3(x, y, z);
        var q = SplineFollower.LookAlong(forward);
        Assert.True(MathF.Abs(q.Length() - 1f) < 1e-4f, $"not a unit rotation: {q}");
        Geometry.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(MathF.Abs(right.Y) < 1e-4f, $"rolled: right is {right}");
        Assert.True(up.Y >= -1e-4f, $"upside down: up is {up}");
        var level = new Vector2(x, z).Length() / forward.Length();
        if (level < 1e-5f) Geometry.Near(Vector3.UnitX, right);
    }

    [Fact]
    public void Sample_gives_the_point_and_tangent_the_separate_lookups_give()
    {
        // Guards against the one-lookup sample drifting from the point and tangent lookups it stands for.
        using var kit = new EngineTestKit();
        var spline = MakeSpline(kit, "loop", closed: true, Circle(12f, 7));
        for (var d = -5f; d < spline.Length * 2f; d += spline.Length / 37f)
        {
            spline.Sample(d, out var point, out var tangent);
            Assert.Equal(spline.GetPointAtDistance(d), point);
            Assert.Equal(spline.GetTangentAtDistance(d), tangent);
        }
    }

    [Theory]
    [InlineData("kept", 0)]
    [InlineData("stale", 0)]
    [InlineData("fixed", 3)]
    [InlineData("fixed", 57)]
    [InlineData("fixed", -9)]
    [InlineData("fixed", 100000)]
    public void A_sample_searched_from_any_hint_is_the_sample_itself(string hints, int hint)
    {
        // Guards against a follower's remembered table place (kept, left from another spline, far behind, past the seam or out of range) giving a pose other than the plain lookup's.
        using var kit = new EngineTestKit();
        var spline = MakeSpline(kit, "loop", closed: true, Circle(12f, 7));
        var other = MakeSpline(kit, "ramp", closed: false, new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 30f), new Vector3(4f, 0f, 60f));
        var h = hint;
        for (var d = -5f; d < spline.Length * 2.5f; d += spline.Length / 53f)
        {
            if (hints == "stale") other.Sample(other.Length * 0.9f, ref h, out _, out _);
            if (hints == "fixed") h = hint;
            spline.Sample(d, out var point, out var tangent);
            spline.Sample(d, ref h, out var hintedPoint, out var hintedTangent);
            Assert.Equal(point, hintedPoint);
            Assert.Equal(tangent, hintedTangent);
        }
    }

    [Fact]
    public void A_closed_loop_is_measured_by_arc_length_passes_its_points_and_wraps()
    {
        // Guards against distance taken as the curve parameter, a table that misses the closing segment, point distances off their points, or lookups that allocate.
        using var kit = new EngineTestKit();
        var loop = MakeSpline(kit, "loop", closed: true, Square);

        var length = loop.Length;
        // More than the square's 80 of chords, less than the circle through its corners (88.9) with a little bulge.
        Assert.InRange(length, 80.5f, 92f);
        for (var i = 0; i < Square.Length; i++) Geometry.Near(Square[i], loop.GetPointAtDistance(loop.DistanceOfPoint(i)), 1e-3f);
        Assert.Equal(0f, loop.DistanceOfPoint(0));
        Assert.True(loop.DistanceOfPoint(1) < loop.DistanceOfPoint(2) && loop.DistanceOfPoint(3) < length);
        // The square's symmetry: equal sides of equal length.
        Assert.Equal(length / 4f, loop.DistanceOfPoint(1), 1e-2f);

        Geometry.Near(loop.GetPointAtDistance(3f), loop.GetPointAtDistance(length + 3f), 1e-3f);
        Geometry.Near(loop.GetPointAtDistance(length - 3f), loop.GetPointAtDistance(-3f), 1e-3f);

        const float step = 0.25f;
        for (var d = 0f; d < length; d += length / 97f)
        {
            var a = loop.GetPointAtDistance(d);
            var b = loop.GetPointAtDistance(d + step);
            Assert.InRange(Vector3.Distance(a, b), step * 0.995f, step * 1.0002f);
            var chord = Vector3.Normalize(b - loop.GetPointAtDistance(d - step));
            Assert.True(Vector3.Dot(chord, loop.GetTangentAtDistance(d)) > 0.999f, $"tangent at {d}");
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = Vector3.Zero;
        for (var i = 0; i < 1000; i++) sum += loop.GetPointAtDistance(i * 0.37f) + loop.GetTangentAtDistance(i * 0.37f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sum.X));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.37)]
    [InlineData(0.999999)]
    [InlineData(1.0)]
    [InlineData(1.61)]
    [InlineData(1.999999)]
    [InlineData(2.0)]
    [InlineData(3.25)]
    [InlineData(-0.4)]
    [InlineData(-1.7)]
    public void A_distance_on_a_loop_wraps_to_the_remainder_of_its_length(double laps)
    {
        // Guards the quick paths for a distance on the loop or less than a lap past it: the figures must be the remainder's, to the bit.
        using var kit = new EngineTestKit();
        var loop = MakeSpline(kit, "loop", closed: true, Circle(13.7f, 9));
        var length = loop.Length;
        var distance = (float)(laps * length);
        var d = distance % length;
        if (d < 0f) d += length;
        if (d >= length) d = 0f;
        Assert.Equal(d, loop.Normalize(distance));
    }

    [Fact]
    public void An_open_spline_clamps_and_a_following_spline_rebuilds_only_when_a_point_moves()
    {
        // Guards against open ends wrapping like a loop, a morphing road that never updates, or one that rebuilds (and remeshes) every frame for nothing.
        using var kit = new EngineTestKit();
        var ramp = MakeSpline(kit, "ramp", closed: false, new(0f, 0f, 0f), new(0f, 0f, 10f), new(0f, 0f, 20f));

        Assert.Equal(20f, ramp.Length, 1e-3f);
        Geometry.Near(Vector3.Zero, ramp.GetPointAtDistance(-5f));
        Geometry.Near(new Vector3(0f, 0f, 20f), ramp.GetPointAtDistance(100f), 1e-3f);
        Geometry.Near(new Vector3(0f, 0f, 7f), ramp.GetPointAtDistance(7f), 1e-3f);
        Geometry.Near(Vector3.UnitZ, ramp.GetTangentAtDistance(20f), 1e-4f);

        ramp.FollowControlPoints = true;
        kit.Step(2);
        var version = ramp.Version;
        kit.Step(3);
        Assert.Equal(version, ramp.Version);

        ramp.ControlPoints[2].Position = new Vector3(0f, 0f, 30f);
        kit.Step();
        Assert.Equal(version + 1, ramp.Version);
        Geometry.Near(new Vector3(0f, 0f, 30f), ramp.GetPointAtDistance(ramp.DistanceOfPoint(2)), 1e-3f);
        Assert.True(ramp.Length > 29.9f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_follower_goes_round_a_loop_and_faces_its_way(int direction)
    {
        // Guards against a follower that stops or jumps at the seam, drifts from its distance, faces backwards, allocates per frame, or moves while disabled.
        using var kit = new EngineTestKit();
        var loop = MakeSpline(kit, "loop", closed: true, Square);
        var car = kit.Object("car").AddComponent<SplineFollower>();
        car.Speed = 30f;
        car.Direction = direction;
        car.StartPosition = 0.25f;
        car.Offset = new Vector3(0f, 0.5f, 0f);
        car.SetSpline(loop);
        var parked = kit.Object("parked").AddComponent<SplineFollower>();
        parked.SetSpline(loop);
        parked.Speed = 30f;
        parked.Enabled = false;
        var length = loop.Length;

        Geometry.Near(loop.GetPointAtDistance(length / 4f) + car.Offset, car.Transform.Position, 1e-3f);

        kit.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Step(180);   // 4 s in all at 30 units a second: about a lap and a half
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var expected = ((length / 4f + direction * 120f) % length + length) % length;
        Assert.InRange(car.Distance, 0f, length);
        Assert.Equal(expected, car.Distance, 0.05f);
        Geometry.Near(loop.GetPointAtDistance(car.Distance) + car.Offset, car.Transform.Position, 1e-3f);
        Geometry.Near(loop.GetTangentAtDistance(car.Distance) * direction, car.Transform.Forward, 1e-3f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.Equal(0f, parked.Distance);
    }

    /// <summary>A loop of 8 points round a circle and a ramp bulging out from loop point 1 to loop point 3.</summary>
    private static (Spline Loop, Spline Ramp) LoopWithRamp(EngineTestKit kit)
    {
        var circle = Circle(20f, 8);
        var loop = MakeSpline(kit, "loop", closed: true, circle);
        var ramp = MakeSpline(kit, "ramp", closed: false, circle[1], circle[2] * 1.4f + new Vector3(0f, 3f, 0f), circle[3]);
        kit.Object("on-ramp").AddComponent<SplineJunction>().Link(loop, 1).Link(ramp, 0);
        kit.Object("off-ramp").AddComponent<SplineJunction>().Link(ramp, 2).Link(loop, 3);
        return (loop, ramp);
    }

    [Theory]
    [InlineData(ConnectionBehaviour.RandomBranch)]
    [InlineData(ConnectionBehaviour.StayOnSpline)]
    public void At_a_junction_a_random_branch_sometimes_takes_the_ramp_and_rejoins_the_loop_where_it_ends(ConnectionBehaviour connection)
    {
        // Guards against branching that never or always happens, a ramp that strands cars at its end, lost or doubled distance at a switch, and StayOnSpline leaving the loop.
        using var kit = new EngineTestKit();
        var (loop, ramp) = LoopWithRamp(kit);
        Assert.Single(loop.Junctions, j => j.SceneObject.Name == "on-ramp");
        var car = kit.Object("car").AddComponent<SplineFollower>();
        car.Speed = 20f;
        car.Connection = connection;
        car.SetSpline(loop);
        var step = car.Speed * EngineTestKit.FrameTime;

        int rampTrips = 0, laps = 0;
        var onRamp = false;
        var previous = car.Transform.Position;
        var lastDistance = car.Distance;
        for (var frame = 0; frame < 60 * 150 && laps < 20; frame++)
        {
            kit.Step();
            var moved = Vector3.Distance(previous, car.Transform.Position);
            Assert.InRange(moved, step * 0.95f, step * 1.0002f);
            previous = car.Transform.Position;

            if (car.Spline == ramp && !onRamp) rampTrips++;
            if (car.Spline == loop && onRamp)
            {
                // Rejoined at the ramp's end, carrying on with the rest of the frame's travel.
                Assert.InRange(car.Distance - loop.DistanceOfPoint(3), 0f, step + 1e-3f);
            }
            onRamp = car.Spline == ramp;
            if (car.Spline == loop && car.Distance < lastDistance) laps++;
            lastDistance = car.Spline == loop ? car.Distance : loop.DistanceOfPoint(1);
        }

        Assert.Equal(20, laps);
        if (connection == ConnectionBehaviour.StayOnSpline) Assert.Equal(0, rampTrips);
        else Assert.InRange(rampTrips, 3, 17);
    }

    [Theory]
    [InlineData(15f, 8, true, true)]
    [InlineData(30f, 8, true, false)]
    [InlineData(15f, 3, true, false)]
    [InlineData(15f, 8, false, false)]
    public void A_look_ahead_that_sees_its_layer_within_reach_lets_the_follower_branch(float rampAt, int maskLayer, bool enabled, bool branches)
    {
        // Guards against a look-ahead that misses a ramp in reach, sees one beyond it or on another layer, or still casts for a follower switched off.
        using var kit = new EngineTestKit();
        var road = MakeSpline(kit, "road", closed: false, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 100f));
        var ramp = kit.Object("ramp");
        ramp.Layer = 8;
        ramp.Transform.Position = new Vector3(0f, 0f, rampAt);
        ramp.AddComponent<Collider>().IsTrigger = true;
        var car = kit.Object("car").AddComponent<SplineFollower>();
        car.SetSpline(road);
        car.SetLookAhead(new RaycastHit[5], 20f, 1 << maskLayer);
        car.Enabled = enabled;

        kit.Step(3);

        Assert.Equal(branches ? ConnectionBehaviour.RandomBranch : ConnectionBehaviour.StayOnSpline, car.Connection);
    }

    [Fact]
    public void Followers_that_go_leave_the_others_moving_in_step_and_keep_their_last_state()
    {
        // Guards against a fleet whose followers, once many are destroyed and their slots closed up, move the wrong objects, stop, or lose what the gone ones last held.
        using var kit = new EngineTestKit();
        var loop = MakeSpline(kit, "loop", closed: true, Square);
        var cars = new List<SplineFollower>();
        for (var i = 0; i < 120; i++)
        {
            var f = kit.Object($"car {i}").AddComponent<SplineFollower>();
            f.Speed = 10f;
            f.StartPosition = i / 120f;
            f.SetSpline(loop);
            cars.Add(f);
        }
        kit.Step(10);
        var gone = cars.Where((_, i) => i % 3 != 0).ToList();
        foreach (var f in gone) kit.Engine.Destroy(f.SceneObject);
        kit.Step(1);
        var lastDistances = gone.Select(f => f.Distance).ToList();
        var kept = cars.Where((_, i) => i % 3 == 0).ToList();
        var before = kept.Select(f => f.Distance).ToList();
        kit.Step(30);

        for (var i = 0; i < kept.Count; i++)
        {
            Assert.Equal(loop.Normalize(before[i] + 10f * 30 * EngineTestKit.FrameTime), kept[i].Distance, 0.01f);
            Geometry.Near(loop.GetPointAtDistance(kept[i].Distance), kept[i].Transform.Position, 1e-3f);
        }
        Assert.Equal(lastDistances, gone.Select(f => f.Distance));
    }

    [Fact]
    public void A_followers_object_shows_its_latest_place_when_read_and_a_move_by_hand_holds_until_the_next_frame()
    {
        // Guards against a transform that keeps a stale pose after frames nobody read, a child that misses its parent's move, and a placement applied late over a move made by hand after it.
        using var kit = new EngineTestKit();
        var loop = MakeSpline(kit, "loop", closed: true, Square);
        var car = kit.Object("car").AddComponent<SplineFollower>();
        var wheel = kit.Object("wheel", car.SceneObject);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        car.Speed = 30f;
        car.SetSpline(loop);

        kit.Step(20);
        Geometry.Near(loop.GetPointAtDistance(car.Distance), car.Transform.Position, 1e-3f);
        Geometry.Near(car.Transform.Position + car.Transform.Forward, wheel.Transform.Position, 1e-3f);

        kit.Step(5);
        car.Transform.Position = new Vector3(100f, 0f, 100f);
        Geometry.Near(new Vector3(100f, 0f, 100f), car.Transform.Position, 1e-6f);
        Geometry.Near(new Vector3(100f, 0f, 100f) + car.Transform.Forward, wheel.Transform.Position, 1e-3f);

        kit.Step(1);
        Geometry.Near(loop.GetPointAtDistance(car.Distance), car.Transform.Position, 1e-3f);
    }
}
