/*
 * Turns a named level design into a live scene. For returns an action that looks the design up and
 * hands it to Build, which hangs the level's objects under one hub and wires the managers together
 * through fields on its LevelManager. Order matters in Build: the road comes first, because the
 * spawner starts on its base spline and the camera rig reads the layout centres gathered with it.
 * Sky and fog are set on the engine's rendering rather than on the hub.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;
using static Velmo.Content.LevelGeometry;
using static Velmo.Content.LevelParts;

namespace Velmo.Content;

/// <summary>
/// Builds a level scene from its <see cref="LevelDesign"/>: the hub, the morphing road with its
/// layouts, ramps, boosters, finish lines and pillars, the spawner, merging, labels, the camera rig,
/// and the scenery of its theme.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// The design is looked up when the returned action runs, not when For is called. A name
    /// without a design logs an error and leaves a bare hub that has no LevelManager, so nothing
    /// else is built.
    /// </summary>
    public static Action<Scene> For(string name) => scene =>
    {
        var design = LevelDesigns.Get(scene.Engine, name);
        if (design is null)
        {
            EngineLog.Error($"Level '{name}' has no design in the packaged data; the level is empty.");
            _ = new SceneObject(scene.Engine, name + " Hub");
            return;
        }
        Build(scene.Engine, name, design);
    };

    private static void Build(VelmoEngine engine, string name, LevelDesign d)
    {
        var hub = new SceneObject(engine, name + " Hub");
        var root = hub.Transform;
        var level = hub.AddComponent<LevelManager>();
        level.m_NextMapIncome = d.m_NextMapIncome;
        level.m_NextMapRepeatGrowth = d.m_NextMapRepeatGrowth;
        level.m_NextMapArrivalGrowth = d.m_NextMapArrivalGrowth;
        var sky = CarTemplates.ParseColor(d.m_Sky);
        engine.Rendering.Background = sky;
        var surface = CarTemplates.ParseColor(d.m_Road);
        var accent = Accent(d.m_Theme);

        // Held as a list because it is read twice: for the first car's speed, which feeds each
        // layout's tour time, and to fill the spawner's car list. An empty catalogue falls back to
        // a speed of 6.
        var carLevels = CarCatalogue.Levels(engine).ToList();
        var firstSpeed = carLevels.Count > 0 ? carLevels[0].m_Speed : 6f;

        // ---- the road ----
        var layouts = d.m_Layouts;
        var roadObject = Child(root, "Road");
        var road = roadObject.AddComponent<SplineManager>();
        level.m_SplineManager = road;
        var baseSpline = Child(roadObject.Transform, "BaseSpline").AddComponent<Spline>();
        baseSpline.Closed = true;
        road.m_BaseSpline = baseSpline;
        var first = layouts.Count > 0 ? layouts[0] : new RoadLayoutDesign();
        // The first layout sets the number of control points, and the same count is used for the
        // targets of all the others, so target i of any layout pairs with control point i. Each
        // layout must therefore yield a point at every one of these indices.
        var loopCount = PointCount(d, first);
        var pillars = Child(roadObject.Transform, "Pillars").Transform;
        var pillarColour = Color.Lerp(surface, Color.White, 0.55f);
        for (var i = 0; i < loopCount; i++)
        {
            var p = Child(baseSpline.Transform, "Point" + i, PointOf(d, first, i));
            // Both lists hold the same transform, so moving a control point through the road
            // manager also moves the base spline.
            road.m_ControlPoints.Add(p.Transform);
            baseSpline.ControlPoints.Add(p.Transform);
            // Only the return can climb; the straight stays on the ground.
            if (i >= d.m_Straight.Count) RoadPartsBuilder.Pillar(pillars, p.Transform, pillarColour);
        }
        var ribbon = baseSpline.SceneObject.AddComponent<RoadRibbon>();
        ribbon.Spline = baseSpline;
        // The camera framing pads each road point by 0.6 of this same width, so a wider ribbon
        // also pushes the cameras back.
        ribbon.Width = RoadWidth;
        ribbon.Surface = surface;

        for (var k = 0; k < layouts.Count; k++)
        {
            var layout = layouts[k];
            var layoutObject = Child(roadObject.Transform, "Layout" + k);
            var script = layoutObject.AddComponent<SplineScript>();
            for (var i = 0; i < loopCount; i++) script.m_Points.Add(Child(layoutObject.Transform, "Target" + i, PointOf(d, layout, i)).Transform);
            script.m_MaxCar = layout.m_MaxCar;
            script.m_MaxFinishLine = layout.m_MaxFinishLine;
            script.m_TourTime = TourTime(d, layout, firstSpeed);
            script.m_Ramp = RoadPartsBuilder.Ramp(roadObject.Transform, d, layout, k, baseSpline, surface, accent);
            script.m_BoosterFx = RoadPartsBuilder.Booster(roadObject.Transform, layout, k);
            // Splines and centres are added together so that index k means the same layout in
            // both; the camera builder later adds its virtual cameras in that order too.
            road.m_Splines.Add(script);
            road.m_CameraRotationPositions.Add(Centre(d, layout));
        }

        // ---- finish lines ----
        for (var i = 0; i < d.m_FinishLines.Count; i++)
        {
            var finish = RoadPartsBuilder.FinishLine(roadObject.Transform, d.m_FinishLines[i], i, Color.FromHex(0xF2F2F2), Color.Lerp(accent, Palette.Ink, 0.35f));
            road.m_FinishLines.Add(finish);
            // Only the first finish line starts active; the rest are built and registered in
            // design order but switched off.
            if (i > 0) finish.SceneObject.SetActive(false);
        }

        // ---- cars ----
        var cars = Child(root, "Cars");
        level.m_CarSpawn = cars.Transform;
        var spawnerObject = Child(root, "Spawner");
        var spawner = spawnerObject.AddComponent<SpawnerManager>();
        spawner.m_TapFeedback = GameFeel.Tap(spawnerObject);
        level.m_SpawnerManager = spawner;
        // Cars enter at the first point of the straight, so a design needs at least one point
        // there; an empty straight makes this index throw.
        spawner.m_SpawnTransform = Child(root, "SpawnPoint", Ground(d.m_Straight[0])).Transform;
        spawner.m_StartSpline = baseSpline;
        spawner.m_SpawnTime = d.m_SpawnTime;
        spawner.m_CarDataList.AddRange(carLevels);
        spawner.m_SpecialCar = CarCatalogue.SpecialTemplate(engine);

        var merge = Child(root, "Merge").AddComponent<MergeManager>();
        level.m_MergeManager = merge;
        // Over the spawn point, where the merged car appears: the three cars burst into it, not into
        // a flash in the middle of the straight while the new car turns up elsewhere.
        merge.m_MergePoint = Child(root, "MergePoint", spawner.m_SpawnTransform.Position + new Vector3(0f, 2.5f, 1.2f)).Transform;
        merge.m_MergeFx = RoadPartsBuilder.MergeFx();
        merge.m_MergedFeedback = GameFeel.Merged(merge.SceneObject, merge.m_MergePoint);

        var pools = Child(root, "Pools");
        var poolManager = pools.AddComponent<PoolManager>();
        // One pool of 32 labels built from one template, whose width is worked out from the whole
        // list of finish lines.
        poolManager.m_Pools = [new PoolManager.Pool { m_ObjectTemplate = RoadPartsBuilder.IncomeLabel(RoadPartsBuilder.LabelWidth(d.m_FinishLines)), m_PoolSize = 32 }];

        // Has to follow the layout loop: the pivot starts at the first gathered centre, and would
        // sit at the origin if the list were still empty.
        LevelCameraBuilder.Build(root, level, road, d);

        // ---- light, ground, scenery ----
        var sun = Child(root, "Sun");
        sun.Transform.LocalRotation = Transform.FromEuler(new Vector3(55f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.5f;
        // Lies 0.05 below zero so that it doesn't share a plane with flat pieces at height zero,
        // which would flicker against it.
        Solid(root, "Ground", ShapeKind.Plane, CarTemplates.ParseColor(d.m_Ground), new Vector3(400f, 1f, 400f), new Vector3(0f, -0.05f, -30f));
        LevelSceneryBuilder.Build(root, d);
        // Fog takes the sky's colour, so distant ground fades into the background instead of
        // ending at a visible edge. It ends at 260, well inside the main camera's far clip of 600.
        var fog = engine.Rendering.Fog;
        fog.Enabled = true;
        fog.Color = sky;
        fog.Start = 90f;
        fog.End = 260f;
    }

    /// <summary>The theme's accent, for ramps and finish banners.</summary>
    private static Color Accent(string? theme) => theme switch
    {
        LevelSceneryBuilder.Desert => Color.FromHex(0xE0673A),
        LevelSceneryBuilder.Snow => Color.FromHex(0x3D8BD9),
        LevelSceneryBuilder.City => Color.FromHex(0xB45CE0),
        _ => Palette.Orange,
    };
}
