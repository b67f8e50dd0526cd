using System.Globalization;
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>The car templates: a small car shape in its level's colour, the level number over it, effects and a collider.</summary>
public static class CarTemplates
{
    public const int RampLayer = 8;

    /// <summary>
    /// Text that CarLook.TryParse rejects becomes white, so a mistyped colour still gives a car
    /// that can be drawn.
    /// </summary>
    public static Color ParseColor(string hex) => CarLook.TryParse(hex, out var c) ? c : Color.White;

    /// <summary>A template for one car level; <paramref name="special"/> makes the gold special car.</summary>
    public static ObjectTemplate For(CarDataScript data, bool special = false) => new(special ? "SpecialCar" : $"Car{data.m_Level}", car =>
    {
        car.Transform.LocalScale = new Vector3(Size);
        car.Tag = CarScript.CarTag;
        var body = ParseColor(data.m_Color);
        var lane = special ? null : car.AddComponent<CarLane>();
        // Drawn from one look shared by every car, in the car's own paint: no object per solid. The body
        // is drawn in a lane beside the path (the special car keeps the centre), and its level number
        // and puffs go with it: the car is one object.
        var shape = car.AddComponent<ShapeSet>();
        shape.Look = Look;
        shape.Color = body;
        shape.Accent = Color.Lerp(body, Color.White, 0.55f);
        if (lane is not null) lane.m_Body = shape;
        var text = car.AddComponent<WorldText>();
        text.Body = shape;
        text.Offset = new Vector3(0f, 1.65f, 0f);
        text.Text = special ? "$" : data.m_Level.ToString(CultureInfo.InvariantCulture);
        text.Size = 0.75f;
        text.Color = special ? Palette.Yellow : Color.White;

        var collider = car.AddComponent<Collider>();
        collider.Size = new Vector3(1.1f, 1f, 2f);
        collider.Center = new Vector3(0f, 0.5f, 0f);

        var follower = car.AddComponent<SplineFollower>();
        follower.Speed = data.m_Speed;
        var script = special ? car.AddComponent<SpecialCarScript>() : car.AddComponent<CarScript>();
        script.m_SplineController = follower;
        script.m_CarData = data;
        script.layerMaskRamp = LayerMask.Of(RampLayer);
        // Each pair of puffs is one effect from both exhausts, standing as both entries of its list.
        var smoke = Fx(shape, Smoke);
        script.m_Fxs = [smoke, smoke];
        // The special car keeps its gold: the shop dresses the player's own cars.
        if (!special)
        {
            var look = car.AddComponent<CarLook>();
            (look.m_Body, look.m_Cabin, look.m_OwnColor) = (shape, new ShapeTint(shape, 1), body);
            look.m_Smoke = script.m_Fxs; // read only: one list for both
        }
        var booster = Fx(shape, Booster);
        script.m_BoosterFx = [booster, booster];
        // The ad boost's effects and the merge flight are made at their first use: most cars see neither for long.
        script.m_Makers = Makers;
        GameFeel.Spawn(car);
    });

    /// <summary>Cars are made at this size, drawn a little larger than life so they read from the camera's height.</summary>
    private const float Size = 1.5f;

    /// <summary>Every car's solids: the body in its paint, the cabin in the accent (its paint lightened), the bumper darker, four wheels.</summary>
    private static readonly ShapeSetLook Look = new("Car",
    [
        new ShapePart(ShapeKind.Box, new Vector3(1.15f, 0.45f, 2.1f), new Vector3(0f, 0.45f, 0f), Quaternion.Identity, Color.White) { Tinted = true },
        new ShapePart(ShapeKind.Box, new Vector3(0.95f, 0.38f, 1.0f), new Vector3(0f, 0.85f, -0.15f), Quaternion.Identity, Color.White) { Tinted = true, Accent = true },
        new ShapePart(ShapeKind.Box, new Vector3(1.2f, 0.18f, 0.2f), new Vector3(0f, 0.32f, 1.08f), Quaternion.Identity, Color.Black) { Tinted = true, Mix = 0.35f },
        Wheel(-0.58f, 0.7f), Wheel(0.58f, 0.7f), Wheel(-0.58f, -0.7f), Wheel(0.58f, -0.7f),
    ]);

    private static ShapePart Wheel(float x, float z)
        => new(ShapeKind.Cylinder, new Vector3(0.42f, 0.2f, 0.42f), new Vector3(x, 0.22f, z), Transform.FromEuler(new Vector3(0f, 0f, 90f)), Color.FromHex(0x22232A));

    /// <summary>Exhaust puffs behind the car from both exhausts in turn, 18 a second from each: one shared look per colour, as every car has them.</summary>
    private static readonly ParticleLook Smoke = new()
    {
        Offset = new Vector3(-0.4f, 0.35f, -1.15f),
        Mirrored = true,
        MaxParticles = 20,
        Rate = 36f,
        Lifetime = 0.45f,
        Size = 0.22f,
        Velocity = new Vector3(0f, 0.8f, -1.5f),
        Spread = 0.5f,
    };

    private static readonly ParticleLook Booster = Smoke with { Color = Palette.Orange, MirrorColor = Palette.Yellow };
    private static readonly ParticleLook AdBoost = Smoke with { Color = Color.FromHex(0x6FD3FF) };

    /// <summary>An exhaust effect on the car, leaving from where its body is drawn.</summary>
    private static ParticleEffect Fx(ShapeSet body, ParticleLook look)
    {
        var fx = body.SceneObject.AddComponent<ParticleEffect>();
        fx.Look = look;
        fx.Body = body;
        return fx;
    }

    private static readonly CarMakers Makers = new()
    {
        MakeAdBoosterFx = static car =>
        {
            var fx = Fx(BodyOf(car), AdBoost);
            return [fx, fx];
        },
        MakeMergeFeedback = static car => GameFeel.MergeFlight(car.SceneObject, 1f, BodyOf(car), Size),
    };

    private static ShapeSet BodyOf(CarScript car) => car.GetComponent<ShapeSet>() ?? throw new InvalidOperationException("a car without its body");
}
