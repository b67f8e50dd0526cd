/*
 * Plays haptic feedbacks on a bare engine and checks what reaches the haptics backend. A
 * FeedbackPlayer runs the feedback, the feedback asks the engine's haptics service, and the
 * service passes the request to the recording backend, whose list the tests read in order. Some
 * requests come within Play itself, while a continuous vibration or a pattern needs the kit
 * stepped on before its later calls appear. The last test swaps the recorder for the rumble
 * backend and reads the motor calls from a fake gamepad instead.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.Tests.Engine;

namespace Velmo.Tests.Feedbacks;

public sealed class HapticsFeedbackTests : IDisposable
{
    private readonly EngineTestKit _kit = new();
    /// <summary>
    /// Shared with the service by the constructor. The field is set before the constructor body
    /// runs, so the service never gets a null backend here.
    /// </summary>
    private readonly RecordingHapticsBackend _record = new();

    // A bare engine has no platform stand-ins; the test registers the haptics service as the content does.
    public HapticsFeedbackTests() => _kit.Engine.Services.Add(new HapticsService()).Backend = _record;

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Each call makes a new object with its own player, so one test can run several independent
    /// feedbacks on the same engine.
    /// </summary>
    private FeedbackPlayer Player(params Feedback[] feedbacks)
    {
        var player = _kit.Object("player").AddComponent<FeedbackPlayer>();
        foreach (var f in feedbacks) player.Add(f);
        return player;
    }

    /// <summary>
    /// A snapshot of the requests so far, oldest first. Take it again after further plays or steps,
    /// as an earlier array does not grow.
    /// </summary>
    private HapticRequestKind[] Kinds() => [.. _record.Requests.Select(r => r.Kind)];

    /// <summary>
    /// Continuous is listed only as inactive, because its active run spreads over many frames and
    /// has its own test below. Stop expects nothing here since no vibration is running, and
    /// AdvancedContinuous raises no request even when active.
    /// </summary>
    public static TheoryData<VelmoFeedbackHaptics.HapticMethods, bool, HapticRequestKind[]> Methods => new()
    {
        { VelmoFeedbackHaptics.HapticMethods.NativePreset, true, [HapticRequestKind.Preset] },
        { VelmoFeedbackHaptics.HapticMethods.Transient, true, [HapticRequestKind.Transient] },
        { VelmoFeedbackHaptics.HapticMethods.AdvancedTransient, true, [HapticRequestKind.PlatformTransient] },
        { VelmoFeedbackHaptics.HapticMethods.AdvancedPattern, true, [HapticRequestKind.Pattern] },
        { VelmoFeedbackHaptics.HapticMethods.Stop, true, [] },
        { VelmoFeedbackHaptics.HapticMethods.AdvancedContinuous, true, [] },
        { VelmoFeedbackHaptics.HapticMethods.NativePreset, false, [] },
        { VelmoFeedbackHaptics.HapticMethods.Transient, false, [] },
        { VelmoFeedbackHaptics.HapticMethods.Continuous, false, [] },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Each_method_asks_for_its_one_request_and_an_inactive_feedback_for_none(VelmoFeedbackHaptics.HapticMethods method, bool active, HapticRequestKind[] expected)
    {
        // Guards against a method asking for the wrong vibration, a stop without a running vibration, or an inactive feedback vibrating.
        var player = Player(new VelmoFeedbackHaptics { HapticMethod = method, Active = active });
        player.Play();
        // No step lies between Play and this check, so the request must be raised within the call.
        // Comparing whole arrays also catches a second, unwanted request.
        Assert.Equal(expected, Kinds());
    }

    [Fact]
    public void Default_values_pass_the_none_preset_and_a_pattern_without_assets_passes_empty_values()
    {
        // Guards against a missing pattern asset throwing, or the default preset vibrating something.
        Player(new VelmoFeedbackHaptics()).Play();
        Player(new VelmoFeedbackHaptics { HapticMethod = VelmoFeedbackHaptics.HapticMethods.AdvancedPattern }).Play();
        // The indexes hold only because each of the two plays adds exactly one request: the
        // default preset first, the pattern second.
        var preset = _record.Requests[0];
        Assert.Equal(HapticTypes.None, preset.Preset);
        Assert.True(preset.AlsoRumble);
        Assert.Equal(-1, preset.ControllerId);
        var pattern = _record.Requests[1];
        Assert.Equal("", pattern.PatternText);
        Assert.Null(pattern.PhoneTimings);
        Assert.Null(pattern.RumbleTimings);
        Assert.False(pattern.Threaded);
        Assert.Equal(HapticTypes.Selection, pattern.OldDeviceFallback);
    }

    [Theory]
    [InlineData(VelmoFeedbackHaptics.Timescales.UnscaledTime, true)]
    [InlineData(VelmoFeedbackHaptics.Timescales.ScaledTime, false)]
    public void A_continuous_vibration_runs_its_length_on_its_clock_then_stops(VelmoFeedbackHaptics.Timescales clock, bool endsWhilePaused)
    {
        // Guards against a continuous vibration that never stops, or one timed on the wrong clock during a pause.
        var player = Player(new VelmoFeedbackHaptics { HapticMethod = VelmoFeedbackHaptics.HapticMethods.Continuous, Timescale = clock });
        // A zero scale freezes the scaled clock while the unscaled one goes on, so the same 90
        // steps end one vibration and leave the other running.
        _kit.Engine.Time.TimeScale = 0f;
        player.Play();
        _kit.Step(90);
        var kinds = Kinds();
        Assert.Equal(HapticRequestKind.StartContinuous, kinds[0]);
        // On the scaled clock no time passes, so the last request is still a start or a change and
        // not a stop.
        Assert.Equal(endsWhilePaused, kinds[^1] == HapticRequestKind.StopContinuous);
        if (endsWhilePaused)
        {
            // About 60 changes in 90 steps show that the vibration ended by its own length, well
            // before the stepping did.
            Assert.InRange(kinds.Count(k => k == HapticRequestKind.ChangeContinuous), 55, 65);
            Assert.All(_record.Requests.Where(r => r.Kind == HapticRequestKind.ChangeContinuous), r => Assert.Equal((1f, 1f, true), (r.Intensity, r.Sharpness, r.AlsoRumble)));
            Assert.False(_record.Requests[0].AlsoRumble);
        }
    }

    [Fact]
    public void A_stop_feedback_ends_any_haptic_feedback_continuous_vibration()
    {
        // Guards against a stop of one feedback missing a continuous vibration another feedback started.
        var continuous = Player(new VelmoFeedbackHaptics { HapticMethod = VelmoFeedbackHaptics.HapticMethods.Continuous, ContinuousDuration = 5f });
        var stop = Player(new VelmoFeedbackHaptics { HapticMethod = VelmoFeedbackHaptics.HapticMethods.Stop });
        continuous.Play();
        _kit.Step(10);
        stop.Play();
        _kit.Step(10);
        var kinds = Kinds();
        Assert.Equal(HapticRequestKind.StopContinuous, kinds[^1]);
        // The ten steps after the stop would reveal a vibration that still runs on, or that sends
        // a second stop of its own.
        Assert.Single(kinds, k => k == HapticRequestKind.StopContinuous);
    }

    [Fact]
    public void Switching_haptics_off_drops_requests_and_stops_what_vibrates()
    {
        // Guards against the haptic switch changing only its icon while the gamepad keeps rumbling.
        var player = Player(new VelmoFeedbackHaptics { HapticMethod = VelmoFeedbackHaptics.HapticMethods.Transient });
        _kit.Engine.Haptics.Enabled = false;
        player.Play();
        Assert.Empty(_record.Requests);
        // Nothing was vibrating, yet switching off still tells the backend to stop everything,
        // once. The play made while off adds neither a request nor another stop.
        Assert.Equal(1, _record.StopAllCount);
        _kit.Engine.Haptics.Enabled = true;
        player.Play();
        // One request, not two: the play dropped while haptics were off is not made up for when
        // they come back on.
        Assert.Single(_record.Requests);
    }

    [Fact]
    public void Every_finger_down_plays_the_touch_feedback()
    {
        // Guards against the touch feedback playing once per frame rather than once per finger, or only off controls.
        var manager = _kit.Object("FeedbackManager").AddComponent<FeedbackManager>();
        manager.m_TouchFeedback = Player(new VelmoFeedbackHaptics { HapticMethod = VelmoFeedbackHaptics.HapticMethods.Transient });
        _kit.Engine.Input.PointerDown(new Vector2(100f, 100f));
        _kit.Step();
        // The first request came from the real press above. This direct call adds the second, and
        // passing null requires the handler to work without finger data.
        manager.OnFingerDown(null!);
        Assert.Equal(2, _record.Requests.Count);
        // A disabled manager must ignore touches. The pointer is lifted first so that the next
        // press counts as a new finger down, and the count must stay at two.
        manager.Enabled = false;
        _kit.Engine.Input.PointerUp(new Vector2(100f, 100f));
        _kit.Engine.Input.PointerDown(new Vector2(100f, 100f));
        _kit.Step();
        Assert.Equal(2, _record.Requests.Count);
    }

    /// <summary>
    /// A fake set of gamepads with one pad at index connected, or none when it is negative. It logs
    /// each vibrate call with the time read from Clock, which stays at zero unless a test sets it.
    /// </summary>
    private sealed class Motors(int connected) : IGamepadMotors
    {
        public readonly List<(int Pad, float Low, float High, float Seconds, double At)> Calls = [];
        public Func<double> Clock = () => 0;
        public int FirstConnected() => connected;
        /// <summary>
        /// The second condition matters when no pad is connected: without it, asking about gamepad
        /// -1 would match and answer true.
        /// </summary>
        public bool IsConnected(int gamepad) => gamepad == connected && connected >= 0;
        public void Vibrate(int gamepad, float low, float high, float seconds) => Calls.Add((gamepad, low, high, seconds, Clock()));
    }

    [Fact]
    public void Rumble_pulses_the_current_gamepad_plays_patterns_in_time_and_does_nothing_without_one()
    {
        // Guards against rumble going to a gamepad that is not there, a pattern played all at once, or a preset of none rumbling.
        var motors = new Motors(connected: 1) { Clock = () => _kit.Engine.Time.RealTime };
        var haptics = _kit.Engine.Haptics;
        haptics.Backend = new RumbleHapticsBackend(motors);
        var host = _kit.Object("host").AddComponent<FeedbackPlayer>();

        haptics.Preset(HapticTypes.HeavyImpact, false, alsoRumble: true, host, -1);
        haptics.Preset(HapticTypes.None, false, alsoRumble: true, host, -1);
        haptics.Transient(0.3f, 0.6f, alsoRumble: false, host, -1);
        // Only the heavy impact gets through: the none preset and the transient that does not ask
        // for rumble add no call. Controller id -1 ends up at pad 1, the first one connected.
        Assert.Equal([(1, 0.85f, 0.6f, 0.09f, 0.0)], motors.Calls);

        motors.Calls.Clear();
        // Times are in milliseconds and strengths run to 255. The segments start at 0 and 0.1 s,
        // the repeat at 0.3 and 0.4 s, and the stop follows at 0.6 s, which makes five calls. The
        // first has low 255, passed on as 1, for 0.1 s.
        haptics.Pattern(false, "", false, null, null, -1, false, true, [100, 200], [255, 0], [0, 128], 1, HapticTypes.Selection, host, -1, false);
        _kit.Step(60);
        Assert.Equal(5, motors.Calls.Count); // two segments, once more, then the motors stop
        Assert.Equal((1f, 0f, 0.1f), (motors.Calls[0].Low, motors.Calls[0].High, motors.Calls[0].Seconds));
        // Times are compared to one decimal, because a segment can only start on a frame and may
        // come slightly late.
        Assert.Equal(0.1, motors.Calls[1].At, 1);
        Assert.Equal(0.3, motors.Calls[2].At, 1);
        Assert.Equal((0f, 0f), (motors.Calls[4].Low, motors.Calls[4].High));

        var none = new Motors(connected: -1);
        haptics.Backend = new RumbleHapticsBackend(none);
        haptics.Preset(HapticTypes.HeavyImpact, false, alsoRumble: true, host, -1);
        // Id 0 names a gamepad outright, unlike the -1 above, and must be dropped as well when
        // that pad is not connected.
        haptics.Transient(1f, 1f, alsoRumble: true, host, 0);
        Assert.Empty(none.Calls);
    }
}
