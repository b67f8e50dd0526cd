using System.Numerics;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.UI;

namespace Velmo.Content;

/// <summary>
/// How the game answers the player: the sound, the vibration and the motion of every moment, in one
/// place. Scene builders call these to fill their feedback players; <see cref="WireInterface"/> goes over
/// the built user-interface scene and completes every control and card in it.
/// </summary>
public static class GameFeel
{
    // ---- the pieces ----

    /// <summary>A sound through the sound manager, at a volume, with its pitch drawn between two values.</summary>
    public static VelmoFeedbackSound Sound(AudioClip clip, float volume = 1f, float pitchFrom = 1f, float pitchTo = 1f, float delay = 0f) => new()
    {
        Sfx = clip,
        MinVolume = volume,
        MaxVolume = volume,
        MinPitch = pitchFrom,
        MaxPitch = pitchTo,
        Timing = { InitialDelay = delay },
    };

    /// <summary>A preset vibration; a cooldown keeps frequent moments from buzzing without a break.</summary>
    public static VelmoFeedbackHaptics Haptic(HapticTypes preset, float cooldown = 0f) => new()
    {
        HapticMethod = VelmoFeedbackHaptics.HapticMethods.NativePreset,
        HapticType = preset,
        Timing = { CooldownDuration = cooldown, TimescaleMode = FeedbackTimescale.Unscaled },
    };

    /// <summary>A bump: the target grows by <paramref name="amount"/> of its size and settles back, in real time.</summary>
    public static VelmoFeedbackScale Bump(Transform target, float amount, float duration, bool flat = true)
    {
        var bump = Scale(target, VelmoFeedbackScale.Modes.Additive, duration, amount, BumpCurve);
        bump.TimeScale = VelmoFeedbackScale.TimeScales.Unscaled;
        bump.AnimateZ = !flat;
        return bump;
    }

    // Up fast, a little below rest on the way back, then rest: it reads as springy rather than mechanical.
    private static Curve BumpCurve() => FeedbackCurves.Smooth((0f, 0f), (0.3f, 1f), (0.7f, -0.15f), (1f, 0f));

    /// <summary>The target grows from nothing past its size and settles at <paramref name="size"/>: a thing appearing.</summary>
    public static VelmoFeedbackScale Appear(Transform target, float duration, float size = 1f)
        => Scale(target, VelmoFeedbackScale.Modes.Absolute, duration, size, () => AppearShape);

    /// <summary>A scale animation whose three axes follow one shape of curve, remapped from 0..1 to 0..<paramref name="size"/>.</summary>
    private static VelmoFeedbackScale Scale(Transform target, VelmoFeedbackScale.Modes mode, float duration, float size, Func<Curve> curve) => new()
    {
        Mode = mode,
        AnimateScaleTarget = target,
        AnimateScaleDuration = duration,
        RemapCurveZero = 0f,
        RemapCurveOne = size,
        AnimateScaleX = curve(),
        AnimateScaleY = curve(),
        AnimateScaleZ = curve(),
    };

    // Curves are only read, so every car's feedbacks share one of each shape instead of carrying their own.
    private static readonly Curve AppearShape = FeedbackCurves.Smooth((0f, 0.05f), (0.55f, 1.18f), (0.8f, 0.95f), (1f, 1f));
    private static readonly Curve HopShape = FeedbackCurves.Smooth((0f, 0f), (0.4f, 1f), (1f, 0f));
    private static readonly Curve FlightShape = FeedbackCurves.Smooth((0f, 1f), (0.2f, 1.25f), (0.85f, 0.45f), (1f, 0.2f));

    public static FeedbackPlayer Player(SceneObject host, params Feedback[] feedbacks)
    {
        var player = host.AddComponent<FeedbackPlayer>();
        foreach (var f in feedbacks) player.Add(f);
        return player;
    }

    // ---- the road ----

    /// <summary>A car passing a finish line: a coin, a little higher or lower each time, and the lightest tick of a vibration.</summary>
    public static FeedbackPlayer Payout(SceneObject line)
        => Player(line, Sound(GameSounds.Coin, 0.45f, 0.96f, 1.08f), Haptic(HapticTypes.Selection, cooldown: 0.12f));

    /// <summary>A tap on the road: a zip that rises with the fleet's speed.</summary>
    public static FeedbackPlayer Tap(SceneObject spawner) => Player(spawner, Sound(GameSounds.Tap, 0.6f, 0.95f, 1.1f));

    /// <summary>Three cars have burst into one: a flash at the merge point, the burst and a heavy thump.</summary>
    public static FeedbackPlayer Merged(SceneObject merge, Transform? point) => Player(merge,
        new VelmoFeedbackInstantiateObject
        {
            GameObjectToInstantiate = MergeFlash,
            PositionMode = VelmoFeedbackInstantiateObject.PositionModes.Transform,
            TargetTransform = point,
            VfxCreateObjectPool = true,
            VfxObjectPoolSize = 3,
            m_PoolName = "MergeFlashPool",
        },
        Sound(GameSounds.Merge),
        Haptic(HapticTypes.HeavyImpact));

    /// <summary>A ball of light that swells and collapses in a moment, then goes back to its pool.</summary>
    private static readonly ObjectTemplate MergeFlash = new("MergeFlash", flash =>
    {
        var shape = flash.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Sphere;
        shape.Color = Palette.Yellow.WithAlpha(0.85f);
        var player = Player(flash,
            Scale(flash.Transform, VelmoFeedbackScale.Modes.Absolute, 0.4f, 1f, FlashCurve),
            new SetActiveFeedback(flash, false) { Timing = { InitialDelay = 0.42f } });
        player.AutoPlayOnEnable = true;
    });

    private static Curve FlashCurve() => FeedbackCurves.Smooth((0f, 0.2f), (0.35f, 5f), (1f, 0f));

    /// <summary>
    /// A car's merge flight: it swells as it lifts off, arcs up over the road and shrinks into the merge
    /// point, with the rush of air (three cars starting together sound as one). The arc lifts the drawn
    /// <paramref name="body"/>, not the car, whose straight path to the point the merge sets.
    /// </summary>
    /// <remarks>
    /// <paramref name="size"/> is the size the car is made at, not the one a spawn pop may have reached
    /// when it merges. The feedbacks are made as the player first plays.
    /// </remarks>
    public static FeedbackPlayer MergeFlight(SceneObject car, float flightSeconds, ShapeSet body, float size)
    {
        var player = car.AddComponent<FeedbackPlayer>();
        player.MakeFeedbacks = p => MakeFlight(p, car, flightSeconds, size, body);
        return player;
    }

    private static void MakeFlight(FeedbackPlayer player, SceneObject car, float flightSeconds, float size, ShapeSet body)
    {
        player.Add(Scale(car.Transform, VelmoFeedbackScale.Modes.Absolute, flightSeconds, size, () => FlightShape));
        player.Add(Sound(GameSounds.Whoosh, 0.7f));
        player.Add(new BodyHopFeedback { Target = body, Duration = flightSeconds, Curve = HopShape, Height = FlightHop });
    }

    /// <summary>Top of a merging car's arc, in the car's own units (it shrinks as it flies, so the arc flattens into the point).</summary>
    private const float FlightHop = 2f;


    /// <summary>A car pops into being when it is made (bought, restored, merged).</summary>
    /// <remarks>The pop goes once it has played: a road of cars holds none.</remarks>
    public static FeedbackPlayer Spawn(SceneObject car)
    {
        var player = Player(car, Appear(car.Transform, 0.35f, car.Transform.LocalScale.X));
        player.AutoPlayOnEnable = true;
        player.RemoveWhenDone = true;
        return player;
    }

    // ---- the interface ----

    /// <summary>A screen or card opening.</summary>
    public static VelmoFeedbackSound Open() => Sound(GameSounds.Open, 0.6f);

    /// <summary>
    /// Completes the feedbacks of a built interface: every button answers a click, a purchase pops its card
    /// (over its neighbours),
    /// boosts sound as they start and end, the unlock pop-up and the level end celebrate, every touch ticks.
    /// </summary>
    public static void WireInterface(SceneObject root)
    {
        // A card pops on its purchase; a click bump on the same card would start mid-pop and take the
        // grown size as its rest, so fast clicks left the card enlarged. Its button clicks with a sound only.
        var popping = new HashSet<Transform>();
        foreach (var card in All<PropertyBtn_new>(root)) popping.Add(card.Transform);
        foreach (var card in All<ShopItemCard>(root)) popping.Add(card.Transform);
        foreach (var button in All<CoreButton>(root))
        {
            if (button.m_ClickFeedback is not null) continue;
            var click = Player(button.SceneObject, Sound(GameSounds.Button, 0.8f, 0.97f, 1.03f));
            if (!popping.Contains(button.Transform)) click.Add(Bump(button.Transform, 0.08f, 0.2f));
            button.m_ClickFeedback = click;
        }

        foreach (var card in All<PropertyBtn_new>(root))
            card.m_PurchaseFeedback ??= Player(card.SceneObject, new DrawOnTopFeedback(card.Transform), Bump(card.Transform, 0.16f, 0.32f), Sound(GameSounds.Upgrade, 0.9f), Haptic(HapticTypes.Success));

        foreach (var boost in All<ButtonScript>(root))
        {
            (boost.m_HideFeedback ??= Player(boost.SceneObject)).Add(Sound(GameSounds.Boost, 0.8f)).Add(Haptic(HapticTypes.MediumImpact));
            boost.m_EndFeedback ??= Player(boost.SceneObject, Sound(GameSounds.BoostEnd, 0.7f), Haptic(HapticTypes.LightImpact));
        }

        foreach (var card in All<ShopItemCard>(root))
        {
            // Not moved after its siblings: its page lays cards out in sibling order, so it would jump to the last cell.
            card.m_PurchasedFeedback ??= Player(card.SceneObject, Bump(card.Transform, 0.12f, 0.32f), Sound(GameSounds.Unlock, 0.9f), Haptic(HapticTypes.Success));
            card.m_RefusedFeedback?.Add(Sound(GameSounds.Fail, 0.5f, 1.2f, 1.2f)).Add(Haptic(HapticTypes.Warning));
        }

        foreach (var shop in All<ShopScreen>(root)) shop.m_ShowFeedback?.Add(Open());

        foreach (var unlock in All<UnlockCarScript>(root))
            unlock.m_ShowFeedback?.Add(Sound(GameSounds.Unlock)).Add(Haptic(HapticTypes.Success));

        foreach (var failed in All<FailedScreen>(root))
            failed.m_ShowFeedback?.Add(Sound(GameSounds.Fail, 0.8f, delay: 0.1f)).Add(Haptic(HapticTypes.Failure));

        foreach (var completed in All<CompletedScreen>(root))
        {
            completed.m_ShowFeedback?.Add(Sound(GameSounds.Unlock, 0.9f, delay: 0.1f)).Add(Haptic(HapticTypes.Success));
            completed.m_CurrencySpawnHaptic?.Add(Sound(GameSounds.Coin, 0.8f, 0.85f, 0.85f)).Add(Haptic(HapticTypes.MediumImpact));
            completed.m_CurrencyMoveHaptic?.Add(Sound(GameSounds.Coin, 0.55f, 1f, 1.25f)).Add(Haptic(HapticTypes.LightImpact));
        }

        foreach (var meter in All<ChanceMeter>(root))
            meter.m_OnChangeValueFeedback?.Add(Sound(GameSounds.Tick, 0.7f)).Add(Haptic(HapticTypes.Selection));

        var touch = new SceneObject(root.Engine, "FeedbackManager");
        touch.Transform.SetParent(root.Transform, worldPositionStays: false);
        touch.AddComponent<FeedbackManager>().m_TouchFeedback = Player(touch, Haptic(HapticTypes.LightImpact, cooldown: 0.05f));
    }

    private static List<T> All<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
