using System.Numerics;
using Velmo.Core.Utilities;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Content;

/// <summary>
/// Builds a level scene from its <see cref="LevelDesign"/>: the hub, the morphing road with its
/// layouts, ramps, boosters and finish lines, the spawner, merging, labels, the camera rig, and scenery.
/// </summary>
public static class LevelSceneBuilder
{
    private const float RoadWidth = 4.4f;
    private const float VerticalFov = 55f;
    private const float CameraElevation = 50f;

    public static Action<Scene> For(string name) => scene =>
    {
        var design = LevelDesigns.Get(name);
        if (design is null)
        {
            EngineLog.Error($"Level '{name}' has no design in the packaged data; the level is empty.");
            _ = new SceneObject(name + " Hub");
            return;
        }
        Build(name, design);
    };

    private static SceneObject Child(Transform parent, string name, Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    private static ShapeRenderer Solid(Transform parent, string name, ShapeKind kind, Color color, Vector3 size, Vector3 position, float yaw = 0f)
    {
        var o = Child(parent, name, position);
        o.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Color = color;
        r.Size = size;
        return r;
    }

    private static Collider Trigger(Transform parent, string name, string tag, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = Child(parent, name, position);
        o.Tag = tag;
        o.Layer = layer;
        var c = o.AddComponent<Collider>();
        c.IsTrigger = true;
        c.Size = size;
        return c;
    }

    private static Vector3 Ground(float[] p, float y = 0f) => new(p[0], y, p[1]);

    private static void Build(string name, LevelDesign d)
    {
        var hub = new SceneObject(name + " Hub");
        var root = hub.Transform;
        var level = hub.AddComponent<LevelManager>();
        level.m_NextMapIncome = d.m_NextMapIncome;
        var engine = hub.Engine;
        engine.Rendering.Background = CarTemplates.ParseColor(d.m_Sky);

        // ---- the road ----
        var layouts = d.m_Layouts;
        var roadObject = Child(root, "Road");
        var road = roadObject.AddComponent<SplineManager>();
        level.m_SplineManager = road;
        var baseSpline = Child(roadObject.Transform, "BaseSpline").AddComponent<Spline>();
        baseSpline.Closed = true;
        road.m_BaseSpline = baseSpline;
        var first = layouts.Count > 0 ? layouts[0] : new RoadLayoutDesign();
        var loopCount = d.m_Straight.Count + first.m_Points.Count;
        for (var i = 0; i < loopCount; i++)
        {
            var p = Child(baseSpline.Transform, "Point" + i, PointOf(d, first, i));
            road.m_ControlPoints.Add(p.Transform);
            baseSpline.ControlPoints.Add(p.Transform);
        }
        var ribbon = baseSpline.SceneObject.AddComponent<RoadRibbon>();
        ribbon.Spline = baseSpline;
        ribbon.Width = RoadWidth;
        ribbon.Surface = CarTemplates.ParseColor(d.m_Road);

        for (var k = 0; k < layouts.Count; k++)
        {
            var layout = layouts[k];
            var layoutObject = Child(roadObject.Transform, "Layout" + k);
            var script = layoutObject.AddComponent<SplineScript>();
            for (var i = 0; i < loopCount; i++) script.m_Points.Add(Child(layoutObject.Transform, "Target" + i, PointOf(d, layout, i)).Transform);
            script.m_MaxCar = layout.m_MaxCar;
            script.m_MaxFinishLine = layout.m_MaxFinishLine;
            script.m_TourTime = TourTime(d, layout);
            script.m_Ramp = BuildRamp(roadObject.Transform, d, layout, k, baseSpline, ribbon.Surface);
            script.m_BoosterFx = BuildBooster(roadObject.Transform, layout, k);
            road.m_Splines.Add(script);
            road.m_CameraRotationPositions.Add(Centre(d, layout));
        }

        // ---- finish lines ----
        for (var i = 0; i < d.m_FinishLines.Count; i++)
        {
            var finish = BuildFinishLine(roadObject.Transform, d.m_FinishLines[i], i);
            road.m_FinishLines.Add(finish);
            if (i > 0) finish.SceneObject.SetActive(false);
        }

        // ---- cars ----
        var cars = Child(root, "Cars");
        level.m_CarSpawn = cars.Transform;
        var spawnerObject = Child(root, "Spawner");
        var spawner = spawnerObject.AddComponent<SpawnerManager>();
        spawner.m_TapFeedback = GameFeel.Tap(spawnerObject);
        level.m_SpawnerManager = spawner;
        spawner.m_SpawnTransform = Child(root, "SpawnPoint", Ground(d.m_Straight[0])).Transform;
        spawner.m_StartSpline = baseSpline;
        foreach (var data in CarCatalogue.Levels()) spawner.m_CarDataList.Add(data);
        spawner.m_SpecialCar = CarCatalogue.SpecialTemplate();

        var merge = Child(root, "Merge").AddComponent<MergeManager>();
        level.m_MergeManager = merge;
        var mid = d.m_Straight[d.m_Straight.Count / 2];
        merge.m_MergePoint = Child(root, "MergePoint", new Vector3(mid[0], 5f, mid[1] + 2f)).Transform;
        merge.m_MergeFx = MergeFx();
        merge.m_MergedFeedback = GameFeel.Merged(merge.SceneObject);

        var pools = Child(root, "Pools");
        var poolManager = pools.AddComponent<PoolManager>();
        poolManager.m_Pools = [new PoolManager.Pool { m_ObjectTemplate = IncomeLabel(), m_PoolSize = 32 }];

        // ---- camera ----
        BuildCamera(root, level, road, d);

        // ---- light, ground, scenery ----
        var sun = Child(root, "Sun");
        sun.Transform.LocalRotation = Transform.FromEuler(new Vector3(55f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.5f;
        Solid(root, "Ground", ShapeKind.Plane, CarTemplates.ParseColor(d.m_Ground), new Vector3(400f, 1f, 400f), new Vector3(0f, -0.05f, -30f));
        Scenery(root, d);
        var fog = engine.Rendering.Fog;
        fog.Enabled = true;
        fog.Color = CarTemplates.ParseColor(d.m_Sky);
        fog.Start = 90f;
        fog.End = 260f;
    }

    /// <summary>Control point <paramref name="i"/> of the loop in a layout: the straight first, then the layout's return.</summary>
    private static Vector3 PointOf(LevelDesign d, RoadLayoutDesign layout, int i)
        => i < d.m_Straight.Count ? Ground(d.m_Straight[i]) : Ground(layout.m_Points[Math.Min(i - d.m_Straight.Count, layout.m_Points.Count - 1)]);

    private static float LoopLength(LevelDesign d, RoadLayoutDesign layout)
    {
        var n = d.m_Straight.Count + layout.m_Points.Count;
        var length = 0f;
        for (var i = 0; i < n; i++) length += Vector3.Distance(PointOf(d, layout, i), PointOf(d, layout, (i + 1) % n));
        return length * 1.04f; // the curve runs a little longer than its chords
    }

    private static int TourTime(LevelDesign d, RoadLayoutDesign layout)
    {
        var speed = CarCatalogue.Levels().FirstOrDefault()?.m_Speed ?? 6f;
        return Math.Max(1, (int)MathF.Round(LoopLength(d, layout) / speed));
    }

    private static Vector3 Centre(LevelDesign d, RoadLayoutDesign layout)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < d.m_Straight.Count + layout.m_Points.Count; i++)
        {
            var p = PointOf(d, layout, i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) / 2f;
    }

    private static float HalfWidth(LevelDesign d, RoadLayoutDesign layout)
    {
        var c = Centre(d, layout);
        var half = 0f;
        for (var i = 0; i < d.m_Straight.Count + layout.m_Points.Count; i++)
            half = MathF.Max(half, MathF.Abs(PointOf(d, layout, i).X - c.X));
        return half + RoadWidth;
    }

    /// <summary>
    /// A ramp: an open spline leaving the straight at its point k and rejoining it at point k+1, bowed
    /// sideways and raised; junctions join its ends to the loop, a collider on the ramp layer ahead of
    /// it lets cars branch, and an "ExitRoad" trigger after it puts them back on their spline.
    /// </summary>
    private static SceneObject BuildRamp(Transform parent, LevelDesign d, RoadLayoutDesign layout, int index, Spline loop, Color surface)
    {
        var k = Math.Clamp(layout.m_RampSegment, 0, d.m_Straight.Count - 2);
        var a = Ground(d.m_Straight[k]);
        var b = Ground(d.m_Straight[k + 1]);
        var ramp = Child(parent, "Ramp" + index);
        var spline = ramp.AddComponent<Spline>();
        spline.Closed = false;
        var side = new Vector3(0f, 0f, layout.m_RampOffset);
        Vector3[] points =
        [
            a,
            Vector3.Lerp(a, b, 0.22f) + side * 0.75f + new Vector3(0f, layout.m_RampHeight * 0.45f, 0f),
            Vector3.Lerp(a, b, 0.5f) + side + new Vector3(0f, layout.m_RampHeight, 0f),
            Vector3.Lerp(a, b, 0.78f) + side * 0.75f + new Vector3(0f, layout.m_RampHeight * 0.45f, 0f),
            b,
        ];
        for (var i = 0; i < points.Length; i++) spline.ControlPoints.Add(Child(ramp.Transform, "RampPoint" + i, points[i]).Transform);
        var rib = ramp.AddComponent<RoadRibbon>();
        rib.Spline = spline;
        rib.Width = RoadWidth * 0.9f;
        rib.Surface = Color.Lerp(surface, Palette.Orange, 0.35f);
        rib.Edge = Palette.Yellow;

        var enter = Child(ramp.Transform, "EnterJunction", a).AddComponent<SplineJunction>();
        enter.Link(loop, k);
        enter.Link(spline, 0);
        var exit = Child(ramp.Transform, "ExitJunction", b).AddComponent<SplineJunction>();
        exit.Link(spline, points.Length - 1);
        exit.Link(loop, k + 1);

        Trigger(ramp.Transform, "RampSensor", "Untagged", a + new Vector3(1.5f, 1f, 0f), new Vector3(2f, 2f, RoadWidth), CarTemplates.RampLayer)
            .SceneObject.AddComponent<RampScript>();
        Trigger(ramp.Transform, "ExitRoad", "ExitRoad", b + new Vector3(1.2f, 1f, layout.m_RampOffset * 0.5f), new Vector3(1f, 4f, RoadWidth + MathF.Abs(layout.m_RampOffset) + 2f))
            .SceneObject.AddComponent<ExitRoadScript>();
        // Pillars under the ramp's crest read as a bridge.
        Solid(ramp.Transform, "Pillar", ShapeKind.Cylinder, Color.FromHex(0xB9B3A8), new Vector3(0.6f, layout.m_RampHeight, 0.6f),
            points[2] - new Vector3(0f, layout.m_RampHeight / 2f + 0.1f, 0f));
        ramp.SetActive(false);
        return ramp;
    }

    /// <summary>A booster strip on the straight: its triggers and glowing chevrons, shown from its layout on.</summary>
    private static SceneObject BuildBooster(Transform parent, RoadLayoutDesign layout, int index)
    {
        var from = layout.m_Booster.Length > 0 ? layout.m_Booster[0] : 0f;
        var to = layout.m_Booster.Length > 1 ? layout.m_Booster[1] : from + 4f;
        var booster = Child(parent, "Booster" + index);
        var length = MathF.Max(1f, to - from);
        Solid(booster.Transform, "Strip", ShapeKind.Box, Palette.Orange, new Vector3(length, 0.05f, RoadWidth * 0.8f), new Vector3((from + to) / 2f, 0.04f, 0f));
        for (var x = from + 0.6f; x < to - 0.3f; x += 1.4f)
            Solid(booster.Transform, "Chevron", ShapeKind.Box, Palette.Yellow, new Vector3(0.35f, 0.07f, RoadWidth * 0.55f), new Vector3(x, 0.07f, 0f));
        Trigger(booster.Transform, "EnterBooster", "EnterBooster", new Vector3(from, 1f, 0f), new Vector3(0.6f, 2f, RoadWidth)).SceneObject.AddComponent<BoosterScript>();
        Trigger(booster.Transform, "ExitBooster", "ExitBooster", new Vector3(to, 1f, 0f), new Vector3(0.6f, 2f, RoadWidth)).SceneObject.AddComponent<BoosterScript>();
        var sparks = Child(booster.Transform, "Sparks", new Vector3((from + to) / 2f, 0.2f, 0f)).AddComponent<ParticleEffect>();
        sparks.Color = Palette.Yellow;
        sparks.Rate = 10f;
        sparks.MaxParticles = 16;
        sparks.Lifetime = 0.8f;
        sparks.Size = 0.15f;
        sparks.Velocity = new Vector3(0f, 2f, 0f);
        sparks.Spread = 1.2f;
        booster.AddComponent<AutoPlay>().Effect = sparks;
        booster.SetActive(false);
        return booster;
    }

    /// <summary>A finish line across the straight (and any ramp beside it): a gate with a spinning sign and a label point.</summary>
    private static FinishScript BuildFinishLine(Transform parent, float x, int index)
    {
        var line = Child(parent, "FinishLine" + index, new Vector3(x, 0f, 0f));
        var t = line.Transform;
        const float width = 12f;
        var post = Color.FromHex(0xF2F2F2);
        Solid(t, "PostNear", ShapeKind.Box, post, new Vector3(0.6f, 4.2f, 0.6f), new Vector3(0f, 2.1f, RoadWidth / 2f + 0.6f));
        Solid(t, "PostFar", ShapeKind.Box, post, new Vector3(0.6f, 4.2f, 0.6f), new Vector3(0f, 2.1f, -width + RoadWidth / 2f + 1.6f));
        // A checkered banner across the road, tall enough to read from the camera.
        for (var i = 0; i < 10; i++)
        {
            var z = RoadWidth / 2f + 0.6f - (i + 0.5f) * (width - 1f) / 10f;
            Solid(t, "Banner", ShapeKind.Box, i % 2 == 0 ? Color.White : Palette.Ink, new Vector3(0.3f, 1.1f, (width - 1f) / 10f), new Vector3(0f, 4f, z));
        }
        for (var i = 0; i < 6; i++)
            Solid(t, "Check", ShapeKind.Box, i % 2 == 0 ? Color.White : Color.Black, new Vector3(0.5f, 0.05f, RoadWidth / 6f),
                new Vector3(0f, 0.05f, -RoadWidth / 2f + RoadWidth / 12f + i * RoadWidth / 6f));
        var sign = Child(t, "Sign", new Vector3(0f, 5.6f, 0.2f));
        var signBody = sign.AddComponent<ShapeRenderer>();
        signBody.Shape = ShapeKind.Cylinder;
        signBody.Color = Palette.Yellow;
        signBody.Size = new Vector3(1.8f, 0.3f, 1.8f);
        sign.Transform.LocalRotation = Transform.FromEuler(new Vector3(90f, 0f, 0f));
        var signHolder = Child(t, "SignSpin", new Vector3(0f, 5.6f, 0.2f));
        sign.Transform.SetParent(signHolder.Transform, worldPositionStays: true);

        var trigger = line.AddComponent<Collider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.8f, 6f, width);
        trigger.Center = new Vector3(0f, 2f, -width / 2f + RoadWidth / 2f + 1.1f);
        var finish = line.AddComponent<FinishScript>();
        finish.m_Point = signHolder.Transform;
        finish.m_TorqueForce = new Vector3(0f, 540f, 0f);
        finish.UITransform = Child(t, "LabelPoint", new Vector3(0f, 6.8f, 1.5f)).Transform;
        finish.m_PassFeedback = GameFeel.Payout(line);
        return finish;
    }

    private static ObjectTemplate IncomeLabel() => new("IncomeLabel", label =>
    {
        var text = label.AddComponent<WorldText>();
        text.Size = 1.1f;
        text.Color = Palette.Yellow;
        text.Enabled = false;
        var ui = label.AddComponent<FinishUIScript>();
        ui.m_MoneyText = text;
    });

    private static ObjectTemplate MergeFx() => new("MergeFx", fx =>
    {
        var burst = fx.AddComponent<ParticleEffect>();
        burst.Color = Palette.Yellow;
        burst.Shape = ShapeKind.Sphere;
        burst.Burst = 24;
        burst.MaxParticles = 24;
        burst.Lifetime = 0.7f;
        burst.Size = 0.35f;
        burst.Velocity = Vector3.Zero;
        burst.Spread = 6f;
        fx.AddComponent<AutoPlay>().Effect = burst;
        fx.AddComponent<SelfDestruct>().Seconds = 1.5f;
    });

    /// <summary>The camera rig: a pivot the road moves per layout, the rig the swipe turns, a virtual camera per layout and the real camera.</summary>
    private static void BuildCamera(Transform root, LevelManager level, SplineManager road, LevelDesign d)
    {
        var pivot = Child(root, "CameraPivot", road.m_CameraRotationPositions.Count > 0 ? road.m_CameraRotationPositions[0] : Vector3.Zero);
        var rig = Child(pivot.Transform, "CameraRig");
        level.m_ParentRotationCameraTransform = pivot.Transform;
        var aspect = 1080f / 1920f;
        var halfHorizontal = MathF.Atan(MathF.Tan(VerticalFov * MathF.PI / 360f) * aspect);
        for (var k = 0; k < d.m_Layouts.Count; k++)
        {
            var distance = HalfWidth(d, d.m_Layouts[k]) * 1.08f / MathF.Tan(halfHorizontal);
            var elevation = CameraElevation * MathF.PI / 180f;
            var offset = new Vector3(0f, distance * MathF.Sin(elevation), distance * MathF.Cos(elevation));
            var vcamObject = Child(rig.Transform, "VirtualCamera" + k, offset);
            // Aim a little past the centre, so the near straight sits low on the screen under the HUD's top bar.
            vcamObject.Transform.LocalRotation = SplineFollower.LookAlong(new Vector3(0f, -2f, -5f) - offset);
            var vcam = vcamObject.AddComponent<VirtualCamera>();
            vcam.FieldOfView = VerticalFov;
            vcam.Priority = k == 0 ? 1 : 0;
            level.m_Cameras.Add(vcam);
        }
        var cameraObject = Child(root, "MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = VerticalFov;
        camera.FarClip = 600f;
        level.m_CameraBrain = cameraObject.AddComponent<CameraBrain>();
        var pinch = cameraObject.AddComponent<PinchZoom>();
        pinch.Brain = level.m_CameraBrain;
        level.m_Pinch = pinch;
        cameraObject.AddComponent<NoFogForCamera>().AllowFog = true;
        level.m_CameraTransform = cameraObject.Transform;
        var controller = rig.AddComponent<CameraController>();
        controller.m_CameraTransform = rig.Transform;
        controller.m_CameraSwipeSens = 4f;
        rig.AddComponent<PinchController>();
    }

    /// <summary>Trees and props scattered around the road, never on it.</summary>
    private static void Scenery(Transform root, LevelDesign d)
    {
        var scenery = Child(root, "Scenery").Transform;
        var random = new Random(d.m_Seed);
        var last = d.m_Layouts.Count > 0 ? d.m_Layouts[^1] : new RoadLayoutDesign();
        var road = new List<Vector3>();
        var n = d.m_Straight.Count + last.m_Points.Count;
        for (var i = 0; i < n; i++)
        {
            var a = PointOf(d, last, i);
            var b = PointOf(d, last, (i + 1) % n);
            for (var s = 0; s < 8; s++) road.Add(Vector3.Lerp(a, b, s / 8f));
        }
        foreach (var layout in d.m_Layouts)
            for (var i = d.m_Straight.Count; i < n; i++) road.Add(PointOf(d, layout, i));
        bool Clear(Vector3 p, float margin)
        {
            foreach (var r in road)
                if (Vector3.DistanceSquared(new Vector3(p.X, 0f, p.Z), r) < margin * margin) return false;
            return true;
        }
        var centre = Centre(d, last);
        var spread = HalfWidth(d, last) + 25f;
        var foliage = CarTemplates.ParseColor(d.m_Foliage);
        var trunk = Color.FromHex(0x8A5A3B);
        for (int placed = 0, tries = 0; placed < d.m_Trees && tries < d.m_Trees * 20; tries++)
        {
            var p = centre + new Vector3((float)(random.NextDouble() * 2 - 1) * spread, 0f, (float)(random.NextDouble() * 2 - 1) * spread * 0.9f);
            // Nothing between the near straight and the camera: the view stays open.
            if (p.Z > 12f || !Clear(p, 7f)) continue;
            var h = 3.4f + (float)random.NextDouble() * 3f;
            var tree = Child(scenery, "Tree", p);
            Solid(tree.Transform, "Trunk", ShapeKind.Cylinder, trunk, new Vector3(0.45f, h * 0.5f, 0.45f), new Vector3(0f, h * 0.25f, 0f));
            var crown = 2.6f + (float)random.NextDouble() * 2f;
            Solid(tree.Transform, "Crown", ShapeKind.Sphere, Color.Lerp(foliage, Color.Black, (float)random.NextDouble() * 0.2f),
                new Vector3(crown, crown * 1.1f, crown), new Vector3(0f, h * 0.5f + crown * 0.4f, 0f));
            placed++;
        }
        for (int placed = 0, tries = 0; placed < d.m_Props && tries < d.m_Props * 20; tries++)
        {
            var p = centre + new Vector3((float)(random.NextDouble() * 2 - 1) * spread, 0f, (float)(random.NextDouble() * 2 - 1) * spread * 0.9f);
            if (p.Z > 14f || !Clear(p, 6f)) continue;
            var yaw = (float)random.NextDouble() * 360f;
            if (placed % 3 == 0)
            {
                // A small house: walls and a darker roof.
                var house = Child(scenery, "House", p);
                house.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
                Solid(house.Transform, "Walls", ShapeKind.Box, Color.FromHex(0xF4EBDD), new Vector3(3f, 2.2f, 2.6f), new Vector3(0f, 1.1f, 0f));
                Solid(house.Transform, "Roof", ShapeKind.Box, Color.FromHex(0xC4553F), new Vector3(3.3f, 0.6f, 2.9f), new Vector3(0f, 2.5f, 0f));
            }
            else
            {
                var size = 0.8f + (float)random.NextDouble() * 1.4f;
                Solid(scenery, "Rock", ShapeKind.Box, Color.FromHex(0x9C9A94), new Vector3(size, size * 0.6f, size * 0.8f), p + new Vector3(0f, size * 0.3f, 0f), yaw);
            }
            placed++;
        }
    }
}
