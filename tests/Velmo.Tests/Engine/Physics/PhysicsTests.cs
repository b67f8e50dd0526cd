using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class PhysicsTests
{
    private static Collider AddCollider(EngineTestKit kit, string name, Vector3 position, ColliderShape shape = ColliderShape.Box,
        bool trigger = false, float size = 2f, int layer = 0)
    {
        var obj = kit.Object(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var c = obj.AddComponent<Collider>();
        c.Shape = shape;
        c.Size = new Vector3(size);
        c.Radius = size / 2f;
        c.IsTrigger = trigger;
        return c;
    }

    private static void PhysicsStep(EngineTestKit kit) => kit.Engine.Step(EngineTime.FixedDeltaTime);

    [Fact]
    public void Trigger_pairs_enter_stay_and_exit_across_steps_and_a_deactivated_trigger_exits_only_the_survivor()
    {
        // Guards against missed or repeated enters, stays that never come, exits lost when a side is deactivated, and one throwing hook silencing the rest.
        using var kit = new EngineTestKit();
        var calls = new List<string>();
        var line = AddCollider(kit, "line", Vector3.Zero, trigger: true);
        line.SceneObject.AddComponent(new ContactLog(calls));
        var car = AddCollider(kit, "car", new Vector3(5f, 0f, 0f), ColliderShape.Sphere, size: 1f);
        car.SceneObject.AddComponent(new Thrower());
        car.SceneObject.AddComponent(new ContactLog(calls));

        PhysicsStep(kit);
        Assert.Empty(calls);

        car.Transform.Position = new Vector3(1.4f, 0f, 0f);
        PhysicsStep(kit);
        Assert.Equal(["line.TriggerEnter(car)", "car.TriggerEnter(line)"], calls);
        Assert.True(kit.Logged(LogKind.Exception, "thrown by a hook"));
        calls.Clear();

        PhysicsStep(kit);
        PhysicsStep(kit);
        Assert.Equal(["line.TriggerStay(car)", "car.TriggerStay(line)", "line.TriggerStay(car)", "car.TriggerStay(line)"], calls);
        calls.Clear();

        car.Transform.Position = new Vector3(1.6f, 0f, 0f);   // just clear of the box's face
        PhysicsStep(kit);
        Assert.Equal(["line.TriggerExit(car)", "car.TriggerExit(line)"], calls);
        calls.Clear();

        car.Transform.Position = Vector3.Zero;
        PhysicsStep(kit);
        calls.Clear();
        line.SceneObject.SetActive(false);
        PhysicsStep(kit);
        Assert.Equal(["car.TriggerExit(line)"], calls);
        calls.Clear();
        PhysicsStep(kit);
        Assert.Empty(calls);

        line.SceneObject.SetActive(true);
        PhysicsStep(kit);
        Assert.Equal(["line.TriggerEnter(car)", "car.TriggerEnter(line)"], calls);
    }

    [Theory]
    [InlineData(true, false, false, "TriggerEnter")]     // a trigger sees a solid
    [InlineData(true, true, false, "TriggerEnter")]      // and another trigger
    [InlineData(false, false, false, "")]                // two solids that do not ask: nothing (cars)
    [InlineData(false, false, true, "CollisionEnter")]   // two solids, one asking
    public void Pairs_report_by_kind(bool aTrigger, bool bTrigger, bool reportContacts, string expected)
    {
        // Guards against triggers ignoring each other, solid pairs reported when nobody asked, or asked-for contacts missing.
        using var kit = new EngineTestKit();
        var calls = new List<string>();
        var a = AddCollider(kit, "a", Vector3.Zero, trigger: aTrigger);
        a.ReportContacts = reportContacts;
        a.SceneObject.AddComponent(new ContactLog(calls));
        var b = AddCollider(kit, "b", new Vector3(1f, 0f, 0f), trigger: bTrigger);
        b.SceneObject.AddComponent(new ContactLog(calls));

        PhysicsStep(kit);

        string[] want = expected == "" ? [] : [$"a.{expected}(b)", $"b.{expected}(a)"];
        Assert.Equal(want, calls.Order());
    }

    [Theory]
    [InlineData(ColliderShape.Box, 0f, ColliderShape.Box, 2.9f, 0f, true)]        // faces 0.1 deep
    [InlineData(ColliderShape.Box, 0f, ColliderShape.Box, 3.1f, 0f, false)]
    [InlineData(ColliderShape.Box, 45f, ColliderShape.Box, 3.3f, 0f, true)]       // a turned box reaches √2 · 1.5 ≈ 2.12
    [InlineData(ColliderShape.Box, 45f, ColliderShape.Box, 3.7f, 0f, false)]
    [InlineData(ColliderShape.Box, 45f, ColliderShape.Box, 2.6f, 2.6f, false)]    // diagonal: bounding boxes overlap, the boxes do not
    [InlineData(ColliderShape.Sphere, 0f, ColliderShape.Box, 2.7f, 2.7f, false)]  // sphere off a box corner
    [InlineData(ColliderShape.Sphere, 0f, ColliderShape.Box, 2.4f, 2.4f, true)]
    [InlineData(ColliderShape.Sphere, 0f, ColliderShape.Sphere, 2.9f, 0f, true)]
    [InlineData(ColliderShape.Sphere, 0f, ColliderShape.Sphere, 2.2f, 2.2f, false)]
    public void Overlap_is_exact_for_turned_boxes_and_spheres(ColliderShape aShape, float aYaw, ColliderShape bShape, float bx, float bz, bool overlaps)
    {
        // Guards against bounding-box overlap being taken for the real thing, or rotation and scale left out of a collider's world shape.
        using var kit = new EngineTestKit();
        var calls = new List<string>();
        // Unit size scaled by 3 (box half extent 1.5, sphere radius 1.5) so the world shape must use the scale.
        var a = AddCollider(kit, "a", Vector3.Zero, aShape, trigger: true, size: 1f);
        a.Transform.LocalScale = new Vector3(3f);
        a.Transform.Rotation = Transform.FromEuler(new Vector3(0f, aYaw, 0f));
        a.SceneObject.AddComponent(new ContactLog(calls));
        var b = AddCollider(kit, "b", new Vector3(bx, 0f, bz), bShape, size: 1f);
        b.Transform.LocalScale = new Vector3(3f);

        PhysicsStep(kit);

        Assert.Equal(overlaps, calls.Contains("a.TriggerEnter(b)"));
    }

    public enum VolumeChange { GrowSize, MoveCenter, MoveParent, TurnParent, ScaleParent, ToSphere }

    [Theory]
    [InlineData(VolumeChange.GrowSize)]
    [InlineData(VolumeChange.MoveCenter)]
    [InlineData(VolumeChange.MoveParent)]
    [InlineData(VolumeChange.TurnParent)]
    [InlineData(VolumeChange.ScaleParent)]
    [InlineData(VolumeChange.ToSphere)]
    public void A_still_collider_is_measured_again_when_its_volume_or_a_parent_changes(VolumeChange change)
    {
        // Guards against a collider's kept world volume going stale: a trigger or ramp that grows, shifts,
        // or is carried by its parent must be found by overlaps and casts where it is now.
        using var kit = new EngineTestKit();
        var calls = new List<string>();
        var holder = kit.Object("holder");
        var line = kit.Object("line", holder).AddComponent<Collider>();
        line.IsTrigger = true;
        line.Size = new Vector3(1f, 1f, 1f);
        line.SceneObject.AddComponent(new ContactLog(calls));
        var car = AddCollider(kit, "car", new Vector3(0f, 0f, 3f), size: 1f);
        // A cast along +X at z = 2.8 meets the line only once its volume reaches there.
        bool RayMeetsLine() => kit.Engine.Physics.Raycast(new Vector3(-10f, 0f, 2.8f), Vector3.UnitX, out var hit, 20f, -1) && hit.Collider == line;

        PhysicsStep(kit);
        Assert.Empty(calls);
        Assert.False(RayMeetsLine());

        switch (change)
        {
            case VolumeChange.GrowSize: line.Size = new Vector3(1f, 1f, 6f); break;
            case VolumeChange.MoveCenter: line.Center = new Vector3(0f, 0f, 2.5f); break;
            case VolumeChange.MoveParent: holder.Transform.Position = new Vector3(0f, 0f, 2.6f); break;
            case VolumeChange.TurnParent:
                line.Size = new Vector3(6f, 1f, 1f);
                PhysicsStep(kit);
                calls.Clear();
                holder.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 90f, 0f));
                break;
            case VolumeChange.ScaleParent: holder.Transform.LocalScale = new Vector3(1f, 1f, 6f); break;
            case VolumeChange.ToSphere:
                line.Shape = ColliderShape.Sphere;
                line.Radius = 3f;
                break;
        }
        PhysicsStep(kit);
        Assert.Contains("line.TriggerEnter(car)", calls);
        car.SceneObject.SetActive(false);
        Assert.True(RayMeetsLine());
    }

    [Fact]
    public void A_2D_trigger_reports_each_new_overlap_once_to_both_sides_placed_by_its_rectangle()
    {
        // Guards against 2D enters repeated every step, told to one side only, or placed by the transform when the object has a rectangle.
        using var kit = new EngineTestKit();
        var calls = new List<string>();
        var button = kit.Object("button");
        button.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));   // centred at (540, 960)
        button.AddComponent<Collider2D>();
        button.AddComponent(new ContactLog(calls));
        var coin = kit.Object("coin");
        coin.Transform.Position = new Vector3(660f, 960f, 0f);
        coin.AddComponent<Collider2D>().IsCircle = true;
        coin.AddComponent(new ContactLog(calls));

        PhysicsStep(kit);
        Assert.Empty(calls);

        coin.Transform.Position = new Vector3(620f, 960f, 0f);   // 30 from the box's edge, radius 50
        PhysicsStep(kit);
        PhysicsStep(kit);
        Assert.Equal(["button.TriggerEnter2D(coin)", "coin.TriggerEnter2D(button)"], calls.Order());
        calls.Clear();

        coin.Transform.Position = new Vector3(700f, 960f, 0f);
        PhysicsStep(kit);
        coin.Transform.Position = new Vector3(620f, 960f, 0f);
        PhysicsStep(kit);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_step_with_5000_moving_cars_and_20_triggers_allocates_nothing()
    {
        // Guards against per-step lists, closures, boxing or growing pair sets in the hot path the whole game runs on.
        using var kit = new EngineTestKit();
        var counter = new TriggerCounter();
        for (var t = 0; t < 20; t++)
        {
            var trigger = AddCollider(kit, $"trigger {t}", new Vector3(t * 10f, 0f, 0f), trigger: true, size: 3f);
            if (t == 0) trigger.SceneObject.AddComponent(counter);
        }
        var cars = new Transform[5000];
        for (var i = 0; i < cars.Length; i++)
            cars[i] = AddCollider(kit, "car", CarPosition(i, 0), i % 2 == 0 ? ColliderShape.Box : ColliderShape.Sphere, size: 1f).Transform;
        Assert.Equal(5020, kit.Engine.Physics.ColliderCount);

        // Warm up until the pair sets have seen their largest size.
        for (var s = 0; s < 40; s++) MoveAndStep(kit, cars, s);
        counter.Enters = counter.Exits = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 40; s < 80; s++) MoveAndStep(kit, cars, s);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(counter.Enters > 0 && counter.Exits > 0, "cars should keep entering and leaving the triggers");
    }

    // Cars spread along the row of triggers, each sliding so it keeps crossing trigger edges.
    private static Vector3 CarPosition(int i, int step) => new((i % 200) + (step + i) % 20 * 0.5f, 0f, 0f);

    private static void MoveAndStep(EngineTestKit kit, Transform[] cars, int step)
    {
        for (var i = 0; i < cars.Length; i++) cars[i].Position = CarPosition(i, step);
        kit.Engine.Physics.Step();
    }

    [Theory]
    [InlineData(-1, 8, 100f, "a b c d")]     // everything, triggers too, nearest first
    [InlineData(-1, 2, 100f, "a b")]         // a short buffer keeps the nearest
    [InlineData(0b01, 8, 100f, "a c d")]     // layer 0 only
    [InlineData(0b10, 8, 100f, "b")]         // layer 1 only
    [InlineData(-1, 8, 6.5f, "a b")]         // max distance
    public void RaycastNonAlloc_writes_the_nearest_hits_in_order_by_layer_and_allocates_nothing(int mask, int capacity, float maxDistance, string expected)
    {
        // Guards against unordered or overflowing results, the layer mask or distance ignored, triggers skipped, or a cast that allocates.
        using var kit = new EngineTestKit();
        // Registered out of distance order, so an unsorted walk would show.
        AddCollider(kit, "c", new Vector3(9f, 0f, 0f));
        AddCollider(kit, "a", new Vector3(3f, 0f, 0f));
        AddCollider(kit, "d", new Vector3(12f, 0f, 0f), ColliderShape.Sphere, trigger: true);
        AddCollider(kit, "b", new Vector3(6f, 0f, 0f), layer: 1);
        AddCollider(kit, "behind", new Vector3(-3f, 0f, 0f));
        AddCollider(kit, "aside", new Vector3(6f, 3f, 0f));
        var results = new RaycastHit[capacity];

        kit.Engine.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, results, maxDistance, mask);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var count = kit.Engine.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX * 5f, results, maxDistance, mask);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(expected, string.Join(" ", results.Take(count).Select(h => h.Collider.Name)));
        var first = results[0];
        Assert.Equal(first.Collider.Transform.Position.X - 1f, first.Distance, 1e-4f);
        Geometry.Near(new Vector3(first.Distance, 0f, 0f), first.Point);
        Geometry.Near(-Vector3.UnitX, first.Normal);

        // The other ray casts agree with it.
        var all = kit.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance, mask);
        Assert.Equal(expected.Replace(" ", ""), string.Concat(all.Take(capacity).Select(h => h.Collider.Name)));
        Assert.True(kit.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var nearest, maxDistance, mask));
        Assert.Equal(first.Collider, nearest.Collider);
        // So does the followers' look-ahead, cast against shapes gathered once for their pass.
        var probe = new RaycastHit[capacity];
        var probeCount = kit.Engine.Physics.ProbeRaycast(Vector3.Zero, Vector3.UnitX * 5f, probe, maxDistance, mask);
        kit.Engine.Physics.EndProbes();
        Assert.Equal(results.Take(count), probe.Take(probeCount));
    }

    [Theory]
    [InlineData(ColliderShape.Box, 0f, 0f, 5f, 0f, 3f)]            // near face 4, cube front 1
    [InlineData(ColliderShape.Box, 0f, 1.9f, 5f, 0f, 3f)]          // overlaps the sweep by 0.1 at the side
    [InlineData(ColliderShape.Box, 0f, 3.1f, 5f, 0f, -1f)]         // 1.1 to the side: gap 0.1
    [InlineData(ColliderShape.Box, 0f, 0f, 11f, 0f, 9f)]           // within reach
    [InlineData(ColliderShape.Box, 0f, 0f, 13f, 0f, -1f)]          // beyond max distance 10
    [InlineData(ColliderShape.Box, 0f, 0f, -5f, 0f, -1f)]          // behind
    [InlineData(ColliderShape.Box, 0f, 0f, 1f, 0f, -1f)]           // already overlapping at the start
    [InlineData(ColliderShape.Box, 45f, 0f, 5f, 0f, 2.585786f)]    // a corner first: 5 − √2 − 1
    [InlineData(ColliderShape.Box, 0f, 0f, 5f, 45f, 2.585786f)]    // the cast box turned instead
    [InlineData(ColliderShape.Sphere, 0f, 0f, 5f, 0f, 3f)]
    [InlineData(ColliderShape.Sphere, 0f, 1.5f, 5f, 0f, 3.133975f)] // the cube's edge meets the sphere: 4 − √0.75
    public void BoxCast_of_a_cube_finds_the_first_touch(ColliderShape shape, float targetYaw, float tx, float tz, float castYaw, float expected)
    {
        // Guards against a box cast that treats the cube as a ray, ignores either box's rotation, or reaches past its max distance.
        using var kit = new EngineTestKit();
        var target = AddCollider(kit, "target", new Vector3(tx, 0f, tz), shape);
        target.Transform.Rotation = Transform.FromEuler(new Vector3(0f, targetYaw, 0f));

        var hit = kit.Engine.Physics.BoxCast(Vector3.Zero, Vector3.One, Vector3.UnitZ, out var h,
            Transform.FromEuler(new Vector3(0f, castYaw, 0f)), 10f, LayerMask.Everything);
        var all = kit.Engine.Physics.BoxCastAll(Vector3.Zero, Vector3.One, Vector3.UnitZ,
            Transform.FromEuler(new Vector3(0f, castYaw, 0f)), 10f, LayerMask.Everything);

        Assert.Equal(expected >= 0f, hit);
        Assert.Equal(hit ? 1 : 0, all.Length);
        if (!hit) return;
        Assert.Equal(expected, h.Distance, 1e-3f);
        Assert.Equal(target, h.Collider);
        Assert.True(h.Normal.Z < -0.5f, $"normal {h.Normal} should face the cast");
        Assert.True(MathF.Abs(h.Point.Z - (1f + h.Distance)) < 0.75f, $"point {h.Point} should be where the cube's front meets the target");
    }

    [Theory]
    [InlineData(ColliderShape.Box, 0f, 3.5f, 4f, 0f)]       // face: stops half a radius short of x = 4
    [InlineData(ColliderShape.Sphere, 0f, 3.5f, 4f, 0f)]    // sphere of radius 1 at x = 5
    [InlineData(ColliderShape.Box, 1.3f, 3.6f, 4f, 0.3f)]   // the box's lower edge, y = 0.3, meets the sphere
    [InlineData(ColliderShape.Box, 1.6f, -1f, 0f, 0f)]      // lower face at 0.6 passes over a radius of 0.5
    public void SphereCast_finds_faces_edges_and_spheres(ColliderShape shape, float ty, float expected, float px, float py)
    {
        // Guards against a sphere cast approximated by a grown box (false hits at edges) or a ray (late hits).
        using var kit = new EngineTestKit();
        AddCollider(kit, "target", new Vector3(5f, ty, 0f), shape);

        var hit = kit.Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var h, 20f, LayerMask.Everything);

        Assert.Equal(expected >= 0f, hit);
        Assert.Equal(hit ? 1 : 0, kit.Engine.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, 20f, LayerMask.Everything).Length);
        if (!hit) return;
        Assert.Equal(expected, h.Distance, 1e-3f);
        Geometry.Near(new Vector3(px, py, 0f), h.Point, 1e-3f);
        Assert.Equal(0.5f, Vector3.Distance(new Vector3(h.Distance, 0f, 0f), h.Point), 1e-3f);
        Assert.True(h.Normal.X < 0f);
    }

    private sealed class ContactLog(List<string> calls) : Component
    {
        /// <summary>Written in place of the object's name, for a second log on one object.</summary>
        public string? Label;
        private string Who => Label ?? Name;

        protected internal override void OnTriggerEnter(Collider other) => calls.Add($"{Who}.TriggerEnter({other.Name})");
        protected internal override void OnTriggerStay(Collider other) => calls.Add($"{Who}.TriggerStay({other.Name})");
        protected internal override void OnTriggerExit(Collider other) => calls.Add($"{Who}.TriggerExit({other.Name})");
        protected internal override void OnCollisionEnter(Collision collision) => calls.Add($"{Name}.CollisionEnter({collision.Other.Name})");
        protected internal override void OnCollisionStay(Collision collision) => calls.Add($"{Name}.CollisionStay({collision.Other.Name})");
        protected internal override void OnCollisionExit(Collision collision) => calls.Add($"{Name}.CollisionExit({collision.Other.Name})");
        protected internal override void OnTriggerEnter2D(Collider2D other) => calls.Add($"{Name}.TriggerEnter2D({other.Name})");
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("thrown by a hook");
    }

    [Theory]
    [InlineData(true, 1f, 0f, 1)]
    [InlineData(true, 1f, 1.4f, 1)]
    [InlineData(true, 0.5f, 1.4f, 0)]
    [InlineData(false, 1f, 0f, 1)]
    public void A_followers_box_is_found_in_triggers_where_its_pose_and_scale_put_it(bool followerMoves, float scale, float triggerX, int enters)
    {
        // Guards against a car's box measured from its follower that is found off its pose, keeps a scale it no longer has, or is lost once its follower stops and others move it.
        using var kit = new EngineTestKit();
        var road = StraightRoad(kit);
        var trigger = AddCollider(kit, "line", new Vector3(triggerX, 0f, 10f), trigger: true, size: 2f);
        var counter = trigger.SceneObject.AddComponent(new TriggerCounter());
        // The follower first, as a car template has it, so the box is measured from the follower's pose.
        var follower = kit.Object("car").AddComponent<SplineFollower>();
        var car = follower.SceneObject.AddComponent<Collider>();
        car.Size = Vector3.One;
        follower.Speed = 20f;
        follower.SetSpline(road);
        follower.Enabled = followerMoves;
        car.Transform.LocalScale = new Vector3(scale);

        for (var step = 0; step < 50; step++)
        {
            if (!followerMoves) car.Transform.Position = new Vector3(0f, 0f, step * 0.4f);
            PhysicsStep(kit);
        }

        Assert.Equal(enters, counter.Enters);
        Assert.Equal(enters, counter.Exits);
    }

    private static Spline StraightRoad(EngineTestKit kit)
    {
        var roadObject = kit.Object("road");
        var road = roadObject.AddComponent<Spline>();
        road.Closed = false;
        foreach (var z in new[] { 0f, 50f, 100f })
        {
            var p = kit.Object($"point {z}", roadObject);
            p.Transform.Position = new Vector3(0f, 0f, z);
            road.ControlPoints.Add(p.Transform);
        }
        return road;
    }

    private static SplineFollower StandingCar(EngineTestKit kit, Spline road, string name)
    {
        // The follower first, as a car template has it, so the box is measured from the follower's pose.
        var follower = kit.Object(name).AddComponent<SplineFollower>();
        follower.SceneObject.AddComponent<Collider>().Size = Vector3.One;
        follower.SetSpline(road);
        follower.Speed = 0f;
        return follower;
    }

    private static void Stand(SplineFollower car, float distance)
    {
        car.Distance = distance;
        car.Place();
    }

    [Fact]
    public void Followers_boxes_hear_enters_stays_and_exits_in_slot_and_trigger_order_through_every_change()
    {
        // Guards against a car's trigger state kept per slot that reorders, repeats or loses reports: exits
        // after enters, stays told to a side without a stay hook or not to one that gained it, a box or trigger
        // switched off and on within a frame taken for an exit and an enter, exits lost when a car or its
        // follower goes.
        using var kit = new EngineTestKit();
        var calls = new List<string>();
        var road = StraightRoad(kit);
        // Side by side, apart, each reaching a car between them.
        var a = AddCollider(kit, "A", new Vector3(-0.9f, 0f, 10f), trigger: true, size: 1f);
        a.SceneObject.AddComponent(new ContactLog(calls));
        var b = AddCollider(kit, "B", new Vector3(0.9f, 0f, 10f), trigger: true, size: 1f);
        b.SceneObject.AddComponent(new EnterExitLog(calls));
        var car1 = StandingCar(kit, road, "car1");
        car1.SceneObject.AddComponent(new ContactLog(calls));
        var car2 = StandingCar(kit, road, "car2");
        car2.SceneObject.AddComponent(new EnterExitLog(calls));
        Stand(car1, 50f);
        Stand(car2, 50f);
        PhysicsStep(kit);
        PhysicsStep(kit);
        Assert.Empty(calls);

        void Expect(params string[] expected)
        {
            PhysicsStep(kit);
            Assert.Equal(expected, calls);
            calls.Clear();
        }

        Stand(car2, 10f);
        Stand(car1, 10f);
        // The triggers are listed B, A (made solid, then filed as triggers from the end of the list).
        Expect("B.TriggerEnter(car1)", "car1.TriggerEnter(B)", "A.TriggerEnter(car1)", "car1.TriggerEnter(A)",
            "B.TriggerEnter(car2)", "car2.TriggerEnter(B)", "A.TriggerEnter(car2)", "car2.TriggerEnter(A)");
        Expect("car1.TriggerStay(B)", "A.TriggerStay(car1)", "car1.TriggerStay(A)", "A.TriggerStay(car2)");

        car2.SceneObject.AddComponent(new ContactLog(calls) { Label = "car2 too" });
        Stand(car1, 50f);
        Expect("B.TriggerExit(car1)", "car1.TriggerExit(B)", "A.TriggerExit(car1)", "car1.TriggerExit(A)",
            "car2 too.TriggerStay(B)", "A.TriggerStay(car2)", "car2 too.TriggerStay(A)");

        // Off and on again within a frame: the pairs go on.
        var box2 = car2.SceneObject.GetComponent<Collider>()!;
        box2.Enabled = false;
        box2.Enabled = true;
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Expect("car2 too.TriggerStay(B)", "A.TriggerStay(car2)", "car2 too.TriggerStay(A)");

        a.SceneObject.SetActive(false);
        Expect("car2.TriggerExit(A)", "car2 too.TriggerExit(A)", "car2 too.TriggerStay(B)");
        a.SceneObject.SetActive(true);
        Expect("car2 too.TriggerStay(B)", "A.TriggerEnter(car2)", "car2.TriggerEnter(A)", "car2 too.TriggerEnter(A)");

        // The follower goes, the box stays where it stood and is found as any collider: still inside.
        kit.Engine.Destroy(car2);
        Expect("car2 too.TriggerStay(B)", "A.TriggerStay(car2)", "car2 too.TriggerStay(A)");
        Expect("car2 too.TriggerStay(B)", "A.TriggerStay(car2)", "car2 too.TriggerStay(A)");
        car2.Transform.Position = new Vector3(0f, 0f, 50f);
        Expect("B.TriggerExit(car2)", "car2.TriggerExit(B)", "car2 too.TriggerExit(B)", "A.TriggerExit(car2)", "car2.TriggerExit(A)", "car2 too.TriggerExit(A)");

        // A car that goes while inside: the triggers hear it leave, the car is not woken.
        Stand(car1, 10f);
        Expect("B.TriggerEnter(car1)", "car1.TriggerEnter(B)", "A.TriggerEnter(car1)", "car1.TriggerEnter(A)");
        kit.Engine.Destroy(car1.SceneObject);
        Expect("car1.TriggerStay(B)", "A.TriggerStay(car1)", "car1.TriggerStay(A)");
        Expect("B.TriggerExit(car1)", "A.TriggerExit(car1)");
        Expect();
    }

    [Fact]
    public void Cars_that_go_inside_a_trigger_are_heard_leaving_even_when_their_slots_are_closed_up_first()
    {
        // Guards against the exits of destroyed cars lost when the followers' array closes its holes in a frame without a physics step.
        using var kit = new EngineTestKit();
        var road = StraightRoad(kit);
        var counter = AddCollider(kit, "line", new Vector3(0f, 0f, 10f), trigger: true).SceneObject.AddComponent(new CarCounter());
        var cars = Enumerable.Range(0, 40).Select(_ => StandingCar(kit, road, "car")).ToList();
        foreach (var car in cars) Stand(car, 10f);
        PhysicsStep(kit);
        PhysicsStep(kit);
        Assert.Equal((40, 0), (counter.Enters, counter.Exits));

        foreach (var car in cars) kit.Engine.Destroy(car.SceneObject);
        PhysicsStep(kit);
        kit.Engine.Step(0.001f);   // a frame, no physics step: the walk closes up the holes
        PhysicsStep(kit);
        PhysicsStep(kit);
        Assert.Equal((40, 40), (counter.Enters, counter.Exits));
    }

    [Fact]
    public void A_followers_box_in_more_triggers_than_a_slot_has_bits_for_hears_each_once()
    {
        // Guards against triggers beyond the slot's bits going unheard, or heard twice, by a car inside them all.
        using var kit = new EngineTestKit();
        var road = StraightRoad(kit);
        var counters = new List<CarCounter>();
        for (var i = 0; i < 70; i++)
        {
            var trigger = AddCollider(kit, $"line {i}", new Vector3(0f, 0f, 10f), trigger: true);
            counters.Add(trigger.SceneObject.AddComponent(new CarCounter()));
        }
        var car = StandingCar(kit, road, "car");
        Stand(car, 50f);
        PhysicsStep(kit);
        Stand(car, 10f);
        PhysicsStep(kit);
        PhysicsStep(kit);
        Assert.All(counters, c => Assert.Equal((1, 0), (c.Enters, c.Exits)));
        Stand(car, 50f);
        PhysicsStep(kit);
        Assert.All(counters, c => Assert.Equal((1, 1), (c.Enters, c.Exits)));
    }

    // The lines stand in one another too: only the car is counted.
    private sealed class CarCounter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters += other.Name == "car" ? 1 : 0;
        protected internal override void OnTriggerExit(Collider other) => Exits += other.Name == "car" ? 1 : 0;
    }

    private sealed class EnterExitLog(List<string> calls) : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => calls.Add($"{Name}.TriggerEnter({other.Name})");
        protected internal override void OnTriggerExit(Collider other) => calls.Add($"{Name}.TriggerExit({other.Name})");
    }

    private sealed class TriggerCounter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
