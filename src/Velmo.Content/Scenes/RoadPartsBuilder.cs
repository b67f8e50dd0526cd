using System.Numerics;
using Velmo.Engine;
using static Velmo.Content.LevelGeometry;
using static Velmo.Content.LevelParts;

namespace Velmo.Content;

/// <summary>The pieces on a level's road: ramps, booster strips, finish lines, pillars, income labels and the merge burst.</summary>
public static class RoadPartsBuilder
{
    /// <summary>
    /// A ramp: an open spline leaving the straight at its point k and rejoining it at point k + span,
    /// raised (a jump over the road) and bowed sideways by its offset; junctions join its ends to the loop, a collider on the ramp layer ahead
    /// of it lets cars branch, and an "ExitRoad" trigger after it puts them back on their spline.
    /// </summary>
    public static SceneObject Ramp(Transform parent, LevelDesign d, RoadLayoutDesign layout, int index, Spline loop, Color surface, Color accent)
    {
        var span = Math.Clamp(layout.m_RampSpan, 1, d.m_Straight.Count - 1);
        var k = Math.Clamp(layout.m_RampSegment, 0, d.m_Straight.Count - 1 - span);
        var a = Ground(d.m_Straight[k]);
        var b = Ground(d.m_Straight[k + span]);
        var ramp = Child(parent, "Ramp" + index);
        var spline = ramp.AddComponent<Spline>();
        spline.Closed = false;
        var side = new Vector3(0f, 0f, layout.m_RampOffset);
        var h = layout.m_RampHeight;
        // Up a slope, along a level deck, down again: a ramp, not a peak.
        Vector3[] points =
        [
            a,
            Vector3.Lerp(a, b, 0.14f) + side * 0.45f + new Vector3(0f, h * 0.55f, 0f),
            Vector3.Lerp(a, b, 0.32f) + side + new Vector3(0f, h, 0f),
            Vector3.Lerp(a, b, 0.68f) + side + new Vector3(0f, h, 0f),
            Vector3.Lerp(a, b, 0.86f) + side * 0.45f + new Vector3(0f, h * 0.55f, 0f),
            b,
        ];
        for (var i = 0; i < points.Length; i++) spline.ControlPoints.Add(Child(ramp.Transform, "RampPoint" + i, points[i]).Transform);
        var rib = ramp.AddComponent<RoadRibbon>();
        rib.Spline = spline;
        // A striped deck with bright edges, so it reads as a ramp to drive over from any angle.
        rib.Width = RoadWidth * 0.75f;
        rib.Surface = surface;
        rib.Edge = Color.White;
        rib.BandLength = 1.1f;
        rib.Band = Color.Lerp(accent, Color.White, 0.15f);
        rib.Step = 0.55f;

        var enter = Child(ramp.Transform, "EnterJunction", a).AddComponent<SplineJunction>();
        enter.Link(loop, k);
        enter.Link(spline, 0);
        var exit = Child(ramp.Transform, "ExitJunction", b).AddComponent<SplineJunction>();
        exit.Link(spline, points.Length - 1);
        exit.Link(loop, k + span);

        Trigger(ramp.Transform, "RampSensor", "Untagged", a + new Vector3(1.5f, 1f, 0f), new Vector3(2f, 2f, RoadWidth), CarTemplates.RampLayer)
            .SceneObject.AddComponent<RampScript>();
        Trigger(ramp.Transform, "ExitRoad", "ExitRoad", b + new Vector3(1.2f, 1f, layout.m_RampOffset * 0.5f), new Vector3(1f, 4f, RoadWidth + MathF.Abs(layout.m_RampOffset) + 2f))
            .SceneObject.AddComponent<ExitRoadScript>();
        // A ramp that bows off the road stands on slim pillars over the verge; one over the road itself needs none.
        var pillar = Color.FromHex(0xD9D4CC);
        for (var i = 1; i <= 4 && MathF.Abs(layout.m_RampOffset) >= RoadWidth; i++)
        {
            var top = points[i];
            Solid(ramp.Transform, "Pillar" + i, ShapeKind.Cylinder, pillar, new Vector3(0.45f, top.Y, 0.45f), top - new Vector3(0f, top.Y / 2f + 0.1f, 0f));
        }
        ramp.SetActive(false);
        return ramp;
    }

    /// <summary>A booster strip on the straight: its triggers and glowing chevrons, shown from its layout on.</summary>
    public static SceneObject Booster(Transform parent, RoadLayoutDesign layout, int index)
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

    /// <summary>A finish line across the straight (and any ramp beside it): a gate in the level's colours with a spinning sign and a label point.</summary>
    public static FinishScript FinishLine(Transform parent, float x, int index, Color post, Color banner)
    {
        var line = Child(parent, "FinishLine" + index, new Vector3(x, 0f, 0f));
        var t = line.Transform;
        const float width = 12f;
        Solid(t, "PostNear", ShapeKind.Box, post, new Vector3(0.6f, 4.2f, 0.6f), new Vector3(0f, 2.1f, RoadWidth / 2f + 0.6f));
        Solid(t, "PostFar", ShapeKind.Box, post, new Vector3(0.6f, 4.2f, 0.6f), new Vector3(0f, 2.1f, -width + RoadWidth / 2f + 1.6f));
        // A checkered banner across the road, tall enough to read from the camera.
        for (var i = 0; i < 10; i++)
        {
            var z = RoadWidth / 2f + 0.6f - (i + 0.5f) * (width - 1f) / 10f;
            Solid(t, "Banner", ShapeKind.Box, i % 2 == 0 ? Color.White : banner, new Vector3(0.3f, 1.1f, (width - 1f) / 10f), new Vector3(0f, 4f, z));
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
        // Every other line shows its payouts higher, so a late game's long sums at neighbouring lines
        // stand apart instead of running into one another.
        finish.UITransform = Child(t, "LabelPoint", new Vector3(0f, index % 2 == 0 ? 6.8f : 8.9f, 1.5f)).Transform;
        finish.m_PassFeedback = GameFeel.Payout(line);
        return finish;
    }

    /// <summary>A pillar that follows a control point of the morphing road whenever it is raised.</summary>
    public static void Pillar(Transform parent, Transform point, Color colour)
    {
        var holder = Child(parent, "Pillar");
        var pillar = holder.AddComponent<RoadPillar>();
        pillar.Point = point;
        pillar.Body = Solid(holder.Transform, "Body", ShapeKind.Box, colour, new Vector3(1.1f, 1f, 1.1f), Vector3.Zero);
    }

    /// <summary>The income label; <paramref name="maxWidth"/> (world units, 0 for none) is as wide as a long amount may grow.</summary>
    public static ObjectTemplate IncomeLabel(float maxWidth = 0f) => new("IncomeLabel", label =>
    {
        var text = label.AddComponent<WorldText>();
        text.Size = 1.1f;
        text.Color = Palette.Yellow;
        text.Enabled = false;
        var ui = label.AddComponent<FinishUIScript>();
        ui.m_MoneyText = text;
        ui.m_MaxWidth = maxWidth;
    });

    /// <summary>How wide an income label may be on a road with finish lines at <paramref name="lines"/> (x): most of the narrowest gap between two of them.</summary>
    public static float LabelWidth(IReadOnlyList<float> lines)
    {
        var gap = float.PositiveInfinity;
        for (var i = 0; i < lines.Count; i++)
            for (var j = i + 1; j < lines.Count; j++)
                gap = MathF.Min(gap, MathF.Abs(lines[i] - lines[j]));
        return float.IsFinite(gap) && gap > 0f ? gap * 0.85f : 0f;
    }

    public static ObjectTemplate MergeFx() => new("MergeFx", fx =>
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
}
