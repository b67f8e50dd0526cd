using System.Globalization;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// Keeps a hand-edited level or car within what the builders can make: counts and sizes bounded
/// (ten million trees would stall the boot), broken geometry replaced by another level's road, each
/// repair said once in one line naming the file and the member, so a typo never crashes a build.
/// </summary>
public static class DesignChecks
{
    public const int MaxTrees = 2000;
    public const int MaxProps = 500;
    public const int MaxFinishLines = 16;
    public const int MaxCarsOnARoad = 1000;
    public const float MaxCoordinate = 10_000f;
    public const float MaxSpeed = 500f;
    /// <summary>A target that grows more than this per visit is a typing slip, not a design.</summary>
    public const float MaxTargetGrowth = 100f;

    /// <summary>The verdicts of one engine's designs: each is checked (and its repairs said) once, the first time a builder asks.</summary>
    private sealed class Verdicts
    {
        /// <summary>True: usable as repaired; false: a level left empty.</summary>
        public readonly Dictionary<DataAsset, bool> Of = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Repairs <paramref name="design"/> in place (once in <paramref name="engine"/>); null when its road is broken and no level has one to lend.</summary>
    public static LevelDesign? Level(VelmoEngine engine, LevelDesign design, IEnumerable<DataAsset> folder)
    {
        var checkedDesigns = engine.Services.GetOrAdd<Verdicts>().Of;
        if (checkedDesigns.TryGetValue(design, out var usable)) return usable ? design : null;
        var file = LevelDesigns.File + ".json";
        var name = design.name;
        if (RoadProblem(design) is { } problem)
        {
            var donor = folder.OfType<LevelDesign>().FirstOrDefault(d => d != design && RoadProblem(d) is null);
            if (donor is null)
            {
                EngineLog.Error($"{file}: {name}.{problem}; no level has a road to stand in, so the level is empty.");
                checkedDesigns[design] = false;
                return null;
            }
            EngineLog.Error($"{file}: {name}.{problem}; the road of {donor.name} stands in.");
            design.m_Straight = donor.m_Straight;
            design.m_Layouts = donor.m_Layouts;
            design.m_FinishLines = donor.m_FinishLines;
        }

        void Fix(string member, string problem, string used) => EngineLog.Warning($"{file}: {name}.{member} {problem}; using {used} instead.");
        design.m_Trees = Bounded(design.m_Trees, 0, MaxTrees, "m_Trees", Fix);
        design.m_Props = Bounded(design.m_Props, 0, MaxProps, "m_Props", Fix);
        if (design.m_FinishLines.RemoveAll(x => !Finite(x)) > 0) Fix("m_FinishLines", "holds a position that is not a number", "the others");
        if (design.m_FinishLines.Count > MaxFinishLines)
        {
            Fix("m_FinishLines", $"has {design.m_FinishLines.Count} lines, over {MaxFinishLines}", $"the first {MaxFinishLines}");
            design.m_FinishLines = design.m_FinishLines.Take(MaxFinishLines).ToList();
        }
        if (!(design.m_NextMapIncome >= 0f && float.IsFinite(design.m_NextMapIncome)))
        {
            Fix("m_NextMapIncome", $"is {Text(design.m_NextMapIncome)}", "50");
            design.m_NextMapIncome = 50f;
        }
        if (!(design.m_NextMapRepeatGrowth >= 1f && design.m_NextMapRepeatGrowth <= MaxTargetGrowth))
        {
            Fix("m_NextMapRepeatGrowth", $"is {Text(design.m_NextMapRepeatGrowth)}, outside 1..{MaxTargetGrowth}", "1.2");
            design.m_NextMapRepeatGrowth = 1.2f;
        }
        if (!(design.m_NextMapArrivalGrowth >= 0f && design.m_NextMapArrivalGrowth <= MaxTargetGrowth))
        {
            Fix("m_NextMapArrivalGrowth", $"is {Text(design.m_NextMapArrivalGrowth)}, outside 0..{MaxTargetGrowth}", "1 (no arrival target)");
            design.m_NextMapArrivalGrowth = 1f;
        }
        for (var k = 0; k < design.m_Layouts.Count; k++)
        {
            var layout = design.m_Layouts[k];
            var at = $"m_Layouts[{k}].";
            layout.m_MaxCar = Bounded(layout.m_MaxCar, 1, MaxCarsOnARoad, at + "m_MaxCar", Fix);
            layout.m_MaxFinishLine = Bounded(layout.m_MaxFinishLine, 1, MaxFinishLines, at + "m_MaxFinishLine", Fix);
            layout.m_RampSegment = Bounded(layout.m_RampSegment, 0, Math.Max(0, design.m_Straight.Count - 2), at + "m_RampSegment", Fix);
            if (layout.m_Booster is not { Length: 2 } b || !Finite(b[0]) || !Finite(b[1]))
            {
                Fix(at + "m_Booster", "is not [fromX, toX]", "no booster strip ([0, 0])");
                layout.m_Booster = [0f, 0f];
            }
            if (!Finite(layout.m_RampHeight) || Math.Abs(layout.m_RampHeight) > 100f) { Fix(at + "m_RampHeight", $"is {Text(layout.m_RampHeight)}", "2.2"); layout.m_RampHeight = 2.2f; }
            if (!Finite(layout.m_RampOffset) || Math.Abs(layout.m_RampOffset) > 100f) { Fix(at + "m_RampOffset", $"is {Text(layout.m_RampOffset)}", "-4.5"); layout.m_RampOffset = -4.5f; }
        }
        checkedDesigns[design] = true;
        return design;
    }

    /// <summary>Repairs one car level's data in place (once in <paramref name="engine"/>): speeds that are numbers within reach, no negative income, a colour.</summary>
    public static void Car(VelmoEngine engine, CarDataScript car)
    {
        if (!engine.Services.GetOrAdd<Verdicts>().Of.TryAdd(car, true)) return;
        var defaults = new CarDataScript();
        void Fix(string member, string problem, string used) => EngineLog.Warning($"{CarCatalogue.File}.json: {car.name}.{member} {problem}; using {used} instead.");
        car.m_Speed = Speed(car.m_Speed, defaults.m_Speed, "m_Speed", Fix);
        car.m_MaxSpeed = Speed(car.m_MaxSpeed, defaults.m_MaxSpeed, "m_MaxSpeed", Fix);
        car.m_BoosterSpeed = Speed(car.m_BoosterSpeed, defaults.m_BoosterSpeed, "m_BoosterSpeed", Fix);
        if (car.m_Income < 0) { Fix("m_Income", $"is {car.m_Income}, below 0", "0"); car.m_Income = 0; }
        if (car.m_Color is null) { Fix("m_Color", "is null", defaults.m_Color); car.m_Color = defaults.m_Color; }
    }

    /// <summary>What makes a level's road unbuildable ("member problem"), or null when it can be built.</summary>
    private static string? RoadProblem(LevelDesign d)
    {
        // Each test leans on the ones before it: null is ruled out before counting, and counts
        // before points are read. The first problem found ends the search, so a road with several
        // reports one.
        if (d.m_Straight is null) return "m_Straight is missing";
        if (d.m_Straight.Count < 2) return $"m_Straight has {d.m_Straight.Count} point(s), fewer than 2";
        for (var i = 0; i < d.m_Straight.Count; i++)
            if (!Point(d.m_Straight[i])) return $"m_Straight[{i}] is not a point [x, z] or [x, z, height] within {MaxCoordinate}";
        if (d.m_Layouts is null || d.m_Layouts.Count == 0) return "m_Layouts is empty";
        if (d.m_FinishLines is null || !d.m_FinishLines.Any(float.IsFinite)) return "m_FinishLines has no finish line";
        // -1 means no layout has been seen yet. After that each layout must match the point count
        // before it, so layouts of 6 and 7 points are refused.
        var count = -1;
        for (var k = 0; k < d.m_Layouts.Count; k++)
        {
            var layout = d.m_Layouts[k];
            if (layout?.m_Points is not { Count: > 0 } points) return $"m_Layouts[{k}] has no m_Points";
            if (count >= 0 && points.Count != count) return $"m_Layouts[{k}].m_Points has {points.Count} points where the first layout has {count}";
            count = points.Count;
            for (var i = 0; i < points.Count; i++)
                if (!Point(points[i])) return $"m_Layouts[{k}].m_Points[{i}] is not a point [x, z] or [x, z, height] within {MaxCoordinate}";
        }
        return null;
    }

    // The third number, when there is one, is the point's height.
    private static bool Point(float[]? p) => p is { Length: >= 2 } && Coordinate(p[0]) && Coordinate(p[1]) && (p.Length < 3 || Coordinate(p[2]));

    private static bool Coordinate(float x) => Finite(x) && Math.Abs(x) <= MaxCoordinate;

    private static bool Finite(float x) => float.IsFinite(x);

    /// <summary>
    /// Moves an outlying value to the nearest limit and reports it: 5000 trees become 2000, and -3
    /// become 0.
    /// </summary>
    private static int Bounded(int value, int min, int max, string member, Action<string, string, string> fix)
    {
        if (value >= min && value <= max) return value;
        var used = Math.Clamp(value, min, max);
        fix(member, $"is {value}, outside {min}..{max}", used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>
    /// Unlike Bounded, this returns the fallback and not the nearest limit, so 900 gives the
    /// default speed, not 500. Zero is refused too, since LevelGeometry.TourTime divides by
    /// m_Speed.
    /// </summary>
    private static float Speed(float value, float fallback, string member, Action<string, string, string> fix)
    {
        if (value > 0f && value <= MaxSpeed) return value;
        fix(member, $"is {Text(value)}, outside 0..{MaxSpeed}", Text(fallback));
        return fallback;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same as in the JSON, whatever the
    /// machine's language.
    /// </summary>
    private static string Text(float x) => x.ToString(CultureInfo.InvariantCulture);
}
