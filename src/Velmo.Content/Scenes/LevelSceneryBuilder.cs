/*
 * Dresses a level by its theme in three passes: trees, props, then a far backdrop, all under one
 * Scenery child of the given root. Build throws random spots around the last layout's centre,
 * drops those too near any layout's road or too far towards the camera, and hands each kept spot
 * to the small method that assembles the piece from solids. One Random, seeded from the design, is
 * shared by all passes and handed on to Backdrop and Tower. The order and number of draws
 * therefore fix the result, and a draw added or removed shifts all that follow it.
 */
using System.Numerics;
using Velmo.Engine;
using static Velmo.Content.LevelGeometry;
using static Velmo.Content.LevelParts;

namespace Velmo.Content;

/// <summary>
/// The scenery around a level's road, by the level's theme: a meadow of round trees and cottages,
/// a desert of cacti and mesas, snowy pines and snowmen under mountains, or a harbour city of
/// towers and street lamps. Nothing stands on any layout's road or between the near straight and
/// the camera.
/// </summary>
public static class LevelSceneryBuilder
{
    /// <summary>
    /// Themes are matched by exact, case-sensitive text, so "Desert" in a design counts as unknown.
    /// They must stay const, because Build and Backdrop use them as patterns.
    /// </summary>
    public const string Meadow = "meadow";
    public const string Desert = "desert";
    public const string Snow = "snow";
    public const string City = "city";

    private static readonly Color Trunk = Color.FromHex(0x8A5A3B);
    private static readonly Color Stone = Color.FromHex(0x9C9A94);

    public static void Build(Transform root, LevelDesign d)
    {
        var scenery = Child(root, "Scenery").Transform;
        var random = new Random(d.m_Seed);
        // The last layout alone sets the centre and spread of the scatter, while the road check
        // covers all layouts. A design without layouts gets a default one here.
        var last = d.m_Layouts.Count > 0 ? d.m_Layouts[^1] : new RoadLayoutDesign();
        var road = RoadSamples(d);
        // Distance is measured on the ground plane: p loses its height here and the samples
        // already have Y at 0. Squares are compared to spare a root per sample, and with no
        // samples every spot is clear. The samples are points, not a line, so with samples 2 apart
        // and a margin of 6.5 a spot halfway between two may lie about 6.42 from the road.
        bool Clear(Vector3 p, float margin)
        {
            foreach (var r in road)
                if (Vector3.DistanceSquared(new Vector3(p.X, 0f, p.Z), r) < margin * margin) return false;
            return true;
        }
        var centre = Centre(d, last);
        var spread = HalfWidth(d, last) + 25f;
        // Each call takes two draws, X first and then Z. With a spread of 50, a spot lies within
        // 50 of the centre in X and within 45 in Z.
        Vector3 Spot() => centre + new Vector3((float)(random.NextDouble() * 2 - 1) * spread, 0f, (float)(random.NextDouble() * 2 - 1) * spread * 0.9f);
        var theme = d.m_Theme ?? Meadow;
        // A null theme has already become the meadow without a word; an unknown name is logged and
        // then replaced, so the code below meets one of the four names.
        if (theme is not (Meadow or Desert or Snow or City))
        {
            EngineLog.Warning($"Level {d.name}: unknown theme \"{theme}\"; the meadow is used.");
            theme = Meadow;
        }
        var foliage = CarTemplates.ParseColor(d.m_Foliage);

        // Rejected spots count as tries but not as placed, and 20 tries per tree cap the search:
        // 30 trees get at most 600. Where the road leaves little room, fewer than m_Trees may
        // stand. A count of zero or less skips the loop.
        for (int placed = 0, tries = 0; placed < d.m_Trees && tries < d.m_Trees * 20; tries++)
        {
            var p = Spot();
            // Larger Z is nearer the camera, so the limit keeps the view open. A rejected spot has
            // used two draws; a kept one uses a third for its shade.
            if (p.Z > 12f || !Clear(p, 6.5f)) continue;
            var shade = (float)random.NextDouble();
            switch (theme)
            {
                case Desert: Cactus(scenery, p, foliage, shade); break;
                case Snow: Pine(scenery, p, foliage, shade, snowy: true); break;
                case City: StreetTree(scenery, p, foliage, shade); break;
                default: RoundTree(scenery, p, foliage, shade); break;
            }
            placed++;
        }
        for (int placed = 0, tries = 0; placed < d.m_Props && tries < d.m_Props * 20; tries++)
        {
            var p = Spot();
            // The margin depends on the theme and not on the kind, so city lamps keep the same 8
            // from the road as the towers.
            var margin = theme == City ? 8f : 6f;
            if (p.Z > 14f || !Clear(p, margin)) continue;
            // Yaw and size are drawn for each kept spot before the kind is chosen, even for a
            // lamp, which takes neither.
            var yaw = (float)random.NextDouble() * 360f;
            // The kind follows the number already placed, not the tries, so rejected spots do not
            // disturb the mix: nine city props give six towers and three lamps.
            var pick = placed % 3;
            var size = (float)random.NextDouble();
            switch (theme)
            {
                case Desert:
                    if (pick == 0) Mesa(scenery, p, yaw, 3f + size * 4f, 4f + size * 5f);
                    else Rock(scenery, p, yaw, Color.FromHex(0xC98B5A), 0.8f + size * 1.6f);
                    break;
                case Snow:
                    if (pick == 0) Chalet(scenery, p, yaw);
                    else if (pick == 1) Snowman(scenery, p, yaw);
                    else Rock(scenery, p, yaw, Color.FromHex(0xBFDDF0), 0.8f + size * 1.4f);
                    break;
                case City:
                    if (pick == 2) Lamp(scenery, p);
                    else Tower(scenery, p, yaw, size, random);
                    break;
                default:
                    if (pick == 0) Cottage(scenery, p, yaw);
                    else Rock(scenery, p, yaw, Stone, 0.8f + size * 1.4f);
                    break;
            }
            placed++;
        }
        // Runs last, so its draws follow all those above: changing m_Trees or m_Props shifts the
        // far pieces too.
        Backdrop(scenery, d, theme, centre, spread, random);
    }

    /// <summary>Points along every layout's road, for keeping the scenery off it.</summary>
    private static List<Vector3> RoadSamples(LevelDesign d)
    {
        var road = new List<Vector3>();
        // One scenery serves all the layouts, so the roads of the later ones must be kept free
        // from the start.
        foreach (var layout in d.m_Layouts)
        {
            var n = PointCount(d, layout);
            for (var i = 0; i < n; i++)
            {
                var a = PointOf(d, layout, i) with { Y = 0f };
                // The modulo joins the last point to the first, so the closing stretch of the loop
                // is sampled too.
                var b = PointOf(d, layout, (i + 1) % n) with { Y = 0f };
                // Stops at 7/8 because b is the next segment's first sample. A segment 16 long
                // yields samples at 0, 2 and so on up to 14.
                for (var s = 0; s < 8; s++) road.Add(Vector3.Lerp(a, b, s / 8f));
            }
        }
        return road;
    }

    /// <summary>The far distance: hills, mesas, mountains or a skyline, behind the road and into the haze.</summary>
    private static void Backdrop(Transform scenery, LevelDesign d, string theme, Vector3 centre, float spread, Random random)
    {
        var back = Child(scenery, "Backdrop").Transform;
        // Scattered pieces reach back 0.9 of the spread, and the row starts well behind them: with
        // the centre at Z -20 and a spread of 50 they end at -65 and the row starts at -100, each
        // piece up to 25 further back.
        var z = centre.Z - spread - 30f;
        var ground = CarTemplates.ParseColor(d.m_Ground);
        for (var i = 0; i < 9; i++)
        {
            // Nine columns 34 apart run from 136 left of the centre to 136 right of it, each
            // shifted by up to 5. The four draws per column come before the switch, so the themes
            // all use the same number.
            var x = centre.X + (i - 4) * 34f + (float)(random.NextDouble() * 10 - 5);
            var h = 14f + (float)random.NextDouble() * 18f;
            var w = 30f + (float)random.NextDouble() * 16f;
            var p = new Vector3(x, 0f, z - (float)random.NextDouble() * 25f);
            switch (theme)
            {
                case Desert:
                    Solid(back, "FarMesa", ShapeKind.Box, Color.FromHex(0xC9774D), new Vector3(w, h * 0.7f, w * 0.6f), p + new Vector3(0f, h * 0.35f, 0f));
                    Solid(back, "FarMesaTop", ShapeKind.Box, Color.FromHex(0xB0603D), new Vector3(w * 1.04f, 1.2f, w * 0.64f), p + new Vector3(0f, h * 0.7f, 0f));
                    break;
                case Snow:
                    // Centred on the ground, so the upper half shows as a peak. For h = 20 the
                    // mountain tops out at 22 and the cap, centred at 15, at 24; the cap's lower
                    // part is buried in the mountain.
                    Solid(back, "Mountain", ShapeKind.Sphere, Color.FromHex(0x8FA9C2), new Vector3(w * 1.3f, h * 2.2f, w), p);
                    Solid(back, "SnowCap", ShapeKind.Sphere, Color.White, new Vector3(w * 0.6f, h * 0.9f, w * 0.5f), p + new Vector3(0f, h * 0.75f, 0f));
                    break;
                case City:
                    Solid(back, "Skyline", ShapeKind.Box, Color.FromHex(0x7C7F9E), new Vector3(w * 0.45f, h * 2f, 14f), p + new Vector3(0f, h, 0f));
                    break;
                default:
                    Solid(back, "Hill", ShapeKind.Sphere, Color.Lerp(ground, Color.FromHex(0x2F7A45), 0.35f), new Vector3(w * 1.5f, h * 1.2f, w), p);
                    break;
            }
        }
        // One sheet, so it is added outside the loop. Its width of 400 spans the whole row, whose
        // outer blocks end within 152 of the centre.
        if (theme == City)
            // The harbour: water beyond the last street.
            Solid(back, "Harbour", ShapeKind.Plane, Color.FromHex(0x3E86B8), new Vector3(400f, 1f, 60f), new Vector3(centre.X, 0.02f, z + 8f));
    }

    /// <summary>
    /// Shade sets height, crown size and darkness together, so bigger trees are darker. The crown
    /// dips below the trunk's top by 0.15 of its width, which leaves no gap at any size: at shade 0
    /// the trunk ends at 1.7 and the crown starts at 1.31.
    /// </summary>
    private static void RoundTree(Transform parent, Vector3 p, Color foliage, float shade)
    {
        var h = 3.4f + shade * 3f;
        var tree = Child(parent, "Tree", p);
        Solid(tree.Transform, "Trunk", ShapeKind.Cylinder, Trunk, new Vector3(0.45f, h * 0.5f, 0.45f), new Vector3(0f, h * 0.25f, 0f));
        var crown = 2.6f + shade * 2f;
        Solid(tree.Transform, "Crown", ShapeKind.Sphere, Color.Lerp(foliage, Color.Black, shade * 0.2f),
            new Vector3(crown, crown * 1.1f, crown), new Vector3(0f, h * 0.5f + crown * 0.4f, 0f));
    }

    /// <summary>
    /// Parts are placed as shares of h, so they stay joined at any height. Each tier is 0.24 of h
    /// tall but sits 0.22 above the last, and the overlap of 0.02 closes the seams; change one
    /// number and the other must follow.
    /// </summary>
    private static void Pine(Transform parent, Vector3 p, Color foliage, float shade, bool snowy)
    {
        var tree = Child(parent, "Pine", p);
        var t = tree.Transform;
        var h = 5f + shade * 3f;
        Solid(t, "Trunk", ShapeKind.Cylinder, Trunk, new Vector3(0.4f, h * 0.3f, 0.4f), new Vector3(0f, h * 0.15f, 0f));
        var green = Color.Lerp(foliage, Color.Black, shade * 0.25f);
        // Tiers that narrow upwards make a fir; snow sits on the top tier.
        for (var i = 0; i < 3; i++)
        {
            // At shade 0 the widths are 2.88, 2.07 and 1.26, so even the narrowest tier is wider
            // than the 1.1 of snow on it.
            var w = (3.2f - i * 0.9f) * (0.9f + shade * 0.3f);
            Solid(t, "Tier" + i, ShapeKind.Cylinder, green, new Vector3(w, h * 0.24f, w), new Vector3(0f, h * (0.35f + i * 0.22f), 0f));
        }
        if (snowy) Solid(t, "Snow", ShapeKind.Cylinder, Color.White, new Vector3(1.1f, h * 0.1f, 1.1f), new Vector3(0f, h * 0.92f, 0f));
    }

    private static void Cactus(Transform parent, Vector3 p, Color foliage, float shade)
    {
        var cactus = Child(parent, "Cactus", p);
        var t = cactus.Transform;
        var h = 3f + shade * 2.5f;
        var green = Color.Lerp(foliage, Color.Black, shade * 0.2f);
        Solid(t, "Stem", ShapeKind.Cylinder, green, new Vector3(0.8f, h, 0.8f), new Vector3(0f, h / 2f, 0f));
        Solid(t, "ArmL", ShapeKind.Cylinder, green, new Vector3(0.5f, h * 0.35f, 0.5f), new Vector3(-0.8f, h * 0.62f, 0f));
        // The join bridges stem and arm at the arm's foot, since the arm itself stands 0.8 out
        // from the stem's axis.
        Solid(t, "ArmLJoin", ShapeKind.Box, green, new Vector3(0.8f, 0.45f, 0.45f), new Vector3(-0.45f, h * 0.45f, 0f));
        // About three in five cacti get the second arm, and as shade also sets the height, they
        // are the ones taller than 4.
        if (shade > 0.4f)
        {
            Solid(t, "ArmR", ShapeKind.Cylinder, green, new Vector3(0.5f, h * 0.3f, 0.5f), new Vector3(0.8f, h * 0.5f, 0f));
            Solid(t, "ArmRJoin", ShapeKind.Box, green, new Vector3(0.8f, 0.45f, 0.45f), new Vector3(0.45f, h * 0.36f, 0f));
        }
    }

    /// <summary>
    /// The size is fixed and shade just darkens the crown. The trunk starts at 0.4, inside the
    /// planter, and ends at 2.4, inside the crown.
    /// </summary>
    private static void StreetTree(Transform parent, Vector3 p, Color foliage, float shade)
    {
        var tree = Child(parent, "StreetTree", p);
        Solid(tree.Transform, "Planter", ShapeKind.Box, Color.FromHex(0xB8B2A6), new Vector3(1.6f, 0.6f, 1.6f), new Vector3(0f, 0.3f, 0f));
        Solid(tree.Transform, "Trunk", ShapeKind.Cylinder, Trunk, new Vector3(0.3f, 2f, 0.3f), new Vector3(0f, 1.4f, 0f));
        Solid(tree.Transform, "Crown", ShapeKind.Sphere, Color.Lerp(foliage, Color.Black, shade * 0.2f), new Vector3(2.2f, 2.4f, 2.2f), new Vector3(0f, 3.2f, 0f));
    }

    private static void Cottage(Transform parent, Vector3 p, float yaw)
    {
        var house = Child(parent, "House", p);
        // Yaw, in degrees, turns the holder and not the parts, so walls and roof keep their
        // offsets and rotate as one.
        house.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
        Solid(house.Transform, "Walls", ShapeKind.Box, Color.FromHex(0xF4EBDD), new Vector3(3f, 2.2f, 2.6f), new Vector3(0f, 1.1f, 0f));
        Solid(house.Transform, "Roof", ShapeKind.Box, Color.FromHex(0xC4553F), new Vector3(3.3f, 0.6f, 2.9f), new Vector3(0f, 2.5f, 0f));
    }

    private static void Chalet(Transform parent, Vector3 p, float yaw)
    {
        var house = Child(parent, "Chalet", p);
        house.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
        Solid(house.Transform, "Walls", ShapeKind.Box, Color.FromHex(0x9A6A45), new Vector3(3.2f, 2.4f, 2.8f), new Vector3(0f, 1.2f, 0f));
        Solid(house.Transform, "Roof", ShapeKind.Box, Color.White, new Vector3(3.8f, 0.7f, 3.4f), new Vector3(0f, 2.75f, 0f));
        // One box makes the windows on both faces: 2.85 deep, it stands out 0.025 beyond each side
        // of the 2.8 walls. Made shallower than the walls, it would vanish inside them.
        Solid(house.Transform, "Window", ShapeKind.Box, Palette.Yellow, new Vector3(0.8f, 0.7f, 2.85f), new Vector3(0f, 1.3f, 0f));
    }

    /// <summary>
    /// The balls overlap so that no gap shows: the base ends at 1.45, the body spans 1.25 to 2.35
    /// and the head starts at 2.2. The scarf at 2.25 covers the neck joint.
    /// </summary>
    private static void Snowman(Transform parent, Vector3 p, float yaw)
    {
        var man = Child(parent, "Snowman", p);
        man.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
        var t = man.Transform;
        Solid(t, "Base", ShapeKind.Sphere, Color.White, new Vector3(1.6f, 1.5f, 1.6f), new Vector3(0f, 0.7f, 0f));
        Solid(t, "Body", ShapeKind.Sphere, Color.White, new Vector3(1.2f, 1.1f, 1.2f), new Vector3(0f, 1.8f, 0f));
        Solid(t, "Head", ShapeKind.Sphere, Color.White, new Vector3(0.8f, 0.8f, 0.8f), new Vector3(0f, 2.6f, 0f));
        Solid(t, "Hat", ShapeKind.Cylinder, Palette.Ink, new Vector3(0.6f, 0.5f, 0.6f), new Vector3(0f, 3.1f, 0f));
        Solid(t, "Scarf", ShapeKind.Cylinder, Palette.Red, new Vector3(0.9f, 0.15f, 0.9f), new Vector3(0f, 2.25f, 0f));
    }

    private static void Mesa(Transform parent, Vector3 p, float yaw, float width, float height)
    {
        var mesa = Child(parent, "Mesa", p);
        mesa.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
        Solid(mesa.Transform, "Rock", ShapeKind.Box, Color.FromHex(0xD08A5A), new Vector3(width, height, width * 0.8f), new Vector3(0f, height / 2f, 0f));
        // Band and top are slightly wider than the rock, so their faces stand clear of its sides
        // instead of lying in the same plane.
        Solid(mesa.Transform, "Band", ShapeKind.Box, Color.FromHex(0xB5683F), new Vector3(width * 1.02f, height * 0.15f, width * 0.82f), new Vector3(0f, height * 0.6f, 0f));
        Solid(mesa.Transform, "Top", ShapeKind.Box, Color.FromHex(0xE3A774), new Vector3(width * 1.06f, 0.35f, width * 0.86f), new Vector3(0f, height, 0f));
    }

    /// <summary>
    /// Each window row is a slab through the whole block, 0.06 deeper than it, so it stands out
    /// 0.03 at two opposite faces. Rows start at 1.6 and climb by 1.8 while below h - 0.8: a height
    /// of 10 gives five, and the lowest block, 2.6, still gets one.
    /// </summary>
    private static void Tower(Transform parent, Vector3 p, float yaw, float size, Random random)
    {
        Color[] facades = [Color.FromHex(0xE8D9C4), Color.FromHex(0x9DB4C8), Color.FromHex(0xD98B6A), Color.FromHex(0xB9C7A5), Color.FromHex(0xF2E6A6)];
        var tower = Child(parent, "Tower", p);
        // Yaw snaps to quarter turns, so the blocks stand square to one another: 100 becomes 90,
        // and 350 becomes 360, the same as 0.
        tower.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, MathF.Round(yaw / 90f) * 90f, 0f));
        var t = tower.Transform;
        // Low blocks near the camera, towers further back: nothing tall stands in front of the road.
        var h = p.Z > -6f ? 2.6f + size * 2.4f : 5f + size * 11f;
        // Width and then facade take two more draws from the shared sequence, so a tower moves it
        // on further than a lamp does.
        var w = 3.4f + (float)random.NextDouble() * 2f;
        var facade = facades[random.Next(facades.Length)];
        Solid(t, "Block", ShapeKind.Box, facade, new Vector3(w, h, w), new Vector3(0f, h / 2f, 0f));
        // Rows of windows on the faces the camera sees.
        for (var y = 1.6f; y < h - 0.8f; y += 1.8f)
            Solid(t, "Windows", ShapeKind.Box, Color.FromHex(0x36506E), new Vector3(w * 0.8f, 0.7f, w + 0.06f), new Vector3(0f, y, 0f));
        Solid(t, "Roof", ShapeKind.Box, Color.Lerp(facade, Color.Black, 0.35f), new Vector3(w * 1.05f, 0.4f, w * 1.05f), new Vector3(0f, h, 0f));
    }

    private static void Lamp(Transform parent, Vector3 p)
    {
        var lamp = Child(parent, "Lamp", p);
        Solid(lamp.Transform, "Post", ShapeKind.Cylinder, Color.FromHex(0x3A3D48), new Vector3(0.22f, 4f, 0.22f), new Vector3(0f, 2f, 0f));
        Solid(lamp.Transform, "Light", ShapeKind.Sphere, Palette.Yellow, new Vector3(0.7f, 0.5f, 0.7f), new Vector3(0f, 4.1f, 0f));
    }

    /// <summary>
    /// A rock is a single solid without a holder, so position and yaw go straight to it. The lift
    /// is half its height: size 2 stands 1.2 tall, centred at 0.6.
    /// </summary>
    private static void Rock(Transform parent, Vector3 p, float yaw, Color colour, float size)
        => Solid(parent, "Rock", ShapeKind.Box, colour, new Vector3(size, size * 0.6f, size * 0.8f), p + new Vector3(0f, size * 0.3f, 0f), yaw);
}
