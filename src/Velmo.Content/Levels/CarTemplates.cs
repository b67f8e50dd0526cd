/*
 * Turns a CarDataScript into an ObjectTemplate whose callback furnishes an empty car with shapes,
 * a label, a collider, a path follower, a script and effects. The visible parts hang under a child
 * named Model, while the collider, follower and script sit on the car itself, so moving the model
 * sideways leaves the path and collider alone. Shape and Fx make the single parts. The special
 * flag changes the label and script type, and leaves out the lane and look components.
 */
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
        // Cars are drawn a little larger than life, so they read from the camera's height.
        car.Transform.LocalScale = new Vector3(1.5f);
        car.Tag = CarScript.CarTag;
        var body = ParseColor(data.m_Color);
        // The visible car, which takes a lane beside the path (the special car keeps the centre).
        var model = new SceneObject("Model");
        model.Transform.SetParent(car.Transform, worldPositionStays: false);
        if (!special) car.AddComponent<CarLane>().m_Model = model.Transform;
        var bodyShape = Shape(model, "Body", ShapeKind.Box, body, new Vector3(1.15f, 0.45f, 2.1f), new Vector3(0f, 0.45f, 0f));
        var cabin = Shape(model, "Cabin", ShapeKind.Box, Color.Lerp(body, Color.White, 0.55f), new Vector3(0.95f, 0.38f, 1.0f), new Vector3(0f, 0.85f, -0.15f));
        var bumper = Shape(model, "Bumper", ShapeKind.Box, Color.Lerp(body, Color.Black, 0.35f), new Vector3(1.2f, 0.18f, 0.2f), new Vector3(0f, 0.32f, 1.08f));
        foreach (var (x, z) in new[] { (-0.58f, 0.7f), (0.58f, 0.7f), (-0.58f, -0.7f), (0.58f, -0.7f) })
        {
            // The offset stays zero and the wheel's transform is moved instead, so the quarter
            // turn spins the wheel about its own centre. That turn brings the 0.2 height across
            // the car as the tyre's width and leaves a disc 0.42 tall.
            var wheel = Shape(model, "Wheel", ShapeKind.Cylinder, Color.FromHex(0x22232A), new Vector3(0.42f, 0.2f, 0.42f), Vector3.Zero);
            wheel.Transform.LocalPosition = new Vector3(x, 0.22f, z);
            wheel.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, 90f));
        }
        var label = new SceneObject("LevelNumber");
        label.Transform.SetParent(model.Transform, worldPositionStays: false);
        label.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        var text = label.AddComponent<WorldText>();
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
        script.m_Fxs = [Fx(model, "TapFx", Color.White, -0.4f), Fx(model, "TapFx", Color.White, 0.4f)];
        // The special car keeps its gold: the shop dresses the player's own cars.
        if (!special)
        {
            // This has to follow the filling of script.m_Fxs, because m_Smoke takes its effects
            // from that array.
            var look = car.AddComponent<CarLook>();
            (look.m_Body, look.m_Cabin, look.m_Bumper, look.m_OwnColor) = (bodyShape.GetComponent<ShapeRenderer>(), cabin.GetComponent<ShapeRenderer>(), bumper.GetComponent<ShapeRenderer>(), body);
            look.m_Smoke = [.. script.m_Fxs];
        }
        script.m_BoosterFx = [Fx(model, "BoosterFx", Palette.Orange, -0.4f), Fx(model, "BoosterFx", Palette.Yellow, 0.4f)];
        script.m_AdBoosterFx = [Fx(model, "AdBoostFx", Color.FromHex(0x6FD3FF), -0.4f), Fx(model, "AdBoostFx", Color.FromHex(0x6FD3FF), 0.4f)];
        script.m_MergeFeedback = GameFeel.MergeFlight(car, 1f, model);
        GameFeel.Spawn(car);
    });

    private static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Color color, Vector3 size, Vector3 offset)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Color = color;
        r.Size = size;
        r.Offset = offset;
        return o;
    }

    /// <summary>Exhaust puffs behind the car.</summary>
    private static ParticleEffect Fx(SceneObject car, string name, Color color, float x)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(car.Transform, worldPositionStays: false);
        // Just behind the body, whose 2.1 length ends at z = -1.05; callers pass x = -0.4 and 0.4
        // to make a pair.
        o.Transform.LocalPosition = new Vector3(x, 0.35f, -1.15f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Color = color;
        // At a rate of 18 and a lifetime of 0.45 about 8 puffs are alive at once (18 x 0.45 =
        // 8.1), so the cap of 10 leaves steady smoke uncut. Raising either value much further
        // would make the cap bite.
        fx.MaxParticles = 10;
        fx.Rate = 18f;
        fx.Lifetime = 0.45f;
        fx.Size = 0.22f;
        fx.Velocity = new Vector3(0f, 0.8f, -1.5f);
        fx.Spread = 0.5f;
        return fx;
    }
}
