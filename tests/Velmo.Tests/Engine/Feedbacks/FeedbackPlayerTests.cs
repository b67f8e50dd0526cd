using System.Numerics;
using Velmo.Engine;
using Velmo.Tests.Engine;

namespace Velmo.Tests.Feedbacks;

public sealed class FeedbackPlayerTests
{
    private const float Frame = 0.05f;

    /// <summary>Notes the clock at each play, with what the player handed it.</summary>
    private sealed class Recorder(List<string> order, string name = "") : Feedback
    {
        public readonly List<double> Times = [];
        public readonly List<float> Intensities = [];
        public float Duration;
        public int Resets;

        public override float FeedbackDuration { get => Duration; set => Duration = value; }

        protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
        {
            var time = Owner!.Engine.Time;
            Times.Add(Timing.TimescaleMode == FeedbackTimescale.Unscaled ? time.RealTime : time.GameTime);
            Intensities.Add(_feedbacksIntensity);
            order.Add(name);
        }

        protected override void CustomReset() => Resets++;
    }

    public static TheoryData<string, float, float, int, float, float, double[], double[]> TimingCases => new()
    {
        // name, initial delay, cooldown, repeats, delay between repeats, feedback duration, requests at, plays at
        { "plain", 0f, 0f, 0, 0f, 0f, [0.0, 0.3], [0.0, 0.3] },
        { "initial delay", 0.5f, 0f, 0, 0f, 0f, [0.0], [0.5] },
        { "delay per request", 0.5f, 0f, 0, 0f, 0f, [0.0, 0.2], [0.5, 0.7] },
        { "cooldown drops plays inside it", 0f, 1f, 0, 0f, 0f, [0.0, 0.5, 0.95, 1.2], [0.0, 1.2] },
        { "cooldown counts from the request, not the delayed play", 0.5f, 1f, 0, 0f, 0f, [0.0, 0.8, 1.0], [0.5, 1.5] },
        { "repeats wait duration plus their delay", 0f, 0f, 2, 0.3f, 0.2f, [0.0], [0.0, 0.5, 1.0] },
        { "delayed repeats", 0.2f, 0f, 1, 0.4f, 0f, [0.0], [0.2, 0.6] },
        { "repeats without any gap come a frame apart", 0f, 0f, 2, 0f, 0f, [0.0], [0.0, 0.05, 0.1] },
    };

    [Fact]
    public void Feedbacks_made_at_the_first_play_play_on_it_and_are_made_once()
    {
        // Guards against a player whose feedbacks are made when first played skipping that play, making them again on a later one, or a failing maker escaping the frame.
        using var kit = new EngineTestKit();
        var order = new List<string>();
        var made = 0;
        var player = kit.Object("car").AddComponent<FeedbackPlayer>();
        player.MakeFeedbacks = p => { made++; p.Add(new Recorder(order, "pop")); };
        kit.Step();
        Assert.Equal((0, 0), (made, player.Feedbacks.Count));

        player.Play();
        player.Play();
        Assert.Equal(1, made);
        Assert.Equal(["pop", "pop"], order);

        var broken = kit.Object("broken").AddComponent<FeedbackPlayer>();
        broken.MakeFeedbacks = _ => throw new InvalidOperationException("no curve");
        broken.Play();
        Assert.True(kit.Logged(LogKind.Exception, "no curve"));
    }

    [Fact]
    public void A_one_off_player_goes_once_played_out_and_not_before()
    {
        // Guards against a one-off player (a car's pop) staying for good, going mid-play, or going while a later play still runs.
        using var kit = new EngineTestKit();
        var runner = new HeadlessRunner(kit.Engine, Frame);
        var order = new List<string>();
        var car = kit.Object("car");
        var player = car.AddComponent<FeedbackPlayer>();
        player.RemoveWhenDone = true;
        player.Add(new Recorder(order, "pop") { Duration = 0.3f });
        player.Play();
        runner.RunFor(0.2);
        player.Play(); // a play while one runs moves the removal on
        runner.RunFor(0.25);
        Assert.False(player.IsDestroyed);
        runner.RunFor(0.2);
        Assert.True(player.IsDestroyed);
        Assert.Null(car.GetComponent<FeedbackPlayer>());
        Assert.Equal(2, order.Count);
    }

    [Theory]
    [MemberData(nameof(TimingCases))]
    public void Timing_decides_when_a_feedback_plays(string name, float delay, float cooldown, int repeats, float between,
        float duration, double[] requests, double[] expected)
    {
        // Guards against delays, cooldowns or repeats firing at the wrong moment or not at all.
        using var kit = new EngineTestKit();
        var runner = new HeadlessRunner(kit.Engine, Frame);
        var feedback = new Recorder([])
        {
            Duration = duration,
            Timing = { InitialDelay = delay, CooldownDuration = cooldown, NumberOfRepeats = repeats, DelayBetweenRepeats = between },
        };
        var player = kit.Object("player").AddComponent<FeedbackPlayer>().Add(feedback);

        var next = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            while (next < requests.Length && kit.Engine.Time.GameTime + 1e-4 >= requests[next])
            {
                player.Play();
                next++;
            }
            runner.RunFrames(1);
        }

        Assert.True(expected.Length == feedback.Times.Count, $"{name}: played at {string.Join(", ", feedback.Times)}");
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], feedback.Times[i], 3);
    }

    [Fact]
    public void Unscaled_timing_runs_through_a_pause_and_scaled_timing_waits_for_it()
    {
        // Guards against feedbacks of a paused screen never playing, or game-time feedbacks playing through a pause.
        using var kit = new EngineTestKit();
        var scaled = new Recorder([]) { Timing = { InitialDelay = 0.5f } };
        var unscaled = new Recorder([]) { Timing = { InitialDelay = 0.5f, TimescaleMode = FeedbackTimescale.Unscaled } };
        var player = kit.Object("player").AddComponent<FeedbackPlayer>().Add(scaled).Add(unscaled);
        kit.Engine.Time.TimeScale = 0f;

        player.Play();
        kit.Step(60);
        Assert.Empty(scaled.Times);
        Assert.Single(unscaled.Times);

        kit.Engine.Time.TimeScale = 1f;
        kit.Step(40);
        Assert.Single(scaled.Times);
    }

    [Fact]
    public void Chance_intensity_interval_and_active_flag_gate_plays()
    {
        // Guards against a never/always chance drawing wrongly, or a play outside the feedback's intensity band getting through.
        using var kit = new EngineTestKit();
        var never = new Recorder([]) { Chance = 0f };
        var always = new Recorder([]) { Chance = 100f };
        var half = new Recorder([]) { Chance = 50f };
        var inactive = new Recorder([]) { Active = false };
        var strongOnly = new Recorder([]) { Timing = { IntensityIntervalMin = 0.5f, IntensityIntervalMax = 1f } };
        var player = kit.Object("player").AddComponent<FeedbackPlayer>()
            .Add(never).Add(always).Add(half).Add(inactive).Add(strongOnly);

        for (var i = 0; i < 200; i++) player.Play(Vector3.Zero, i % 2 == 0 ? 0.25f : 0.75f);

        Assert.Empty(never.Times);
        Assert.Equal(200, always.Times.Count);
        Assert.InRange(half.Times.Count, 60, 140);
        Assert.Empty(inactive.Times);
        Assert.Equal(100, strongOnly.Times.Count);
        Assert.All(strongOnly.Intensities, v => Assert.Equal(0.75f, v));
    }

    [Fact]
    public void Feedbacks_play_in_list_order_or_reversed_and_initialise_once()
    {
        // Guards against a reversed player keeping list order, or a feedback added late never being initialised.
        using var kit = new EngineTestKit();
        var order = new List<string>();
        var player = kit.Object("player").AddComponent<FeedbackPlayer>().Add(new Recorder(order, "a")).Add(new Recorder(order, "b"));
        player.Play();
        var late = new Recorder(order, "c");
        player.Add(late);
        Assert.True(late.IsInitialized);
        Assert.Same(player.SceneObject, late.Owner);

        player.Direction = FeedbackPlayer.Directions.BottomToTop;
        player.Play();
        Assert.Equal(["a", "b", "c", "b", "a"], order);
        Assert.False(late.NormalPlayDirection);
        Assert.Equal(0f, late.FinalNormalizedTime);
    }

    [Fact]
    public void Reset_cancels_delayed_plays_and_an_inactive_player_plays_only_undelayed_feedbacks()
    {
        // Guards against a hidden screen's delayed feedback firing after it was reset, or a throw when the host is inactive.
        using var kit = new EngineTestKit();
        var delayed = new Recorder([]) { Timing = { InitialDelay = 0.2f } };
        var now = new Recorder([]);
        var obj = kit.Object("player");
        var player = obj.AddComponent<FeedbackPlayer>().Add(delayed).Add(now);

        player.Play();
        player.ResetFeedbacks();
        kit.Step(30);
        Assert.Empty(delayed.Times);
        Assert.Equal(1, delayed.Resets);

        obj.SetActive(false);
        player.Play();
        kit.Step(30);
        Assert.Empty(delayed.Times);
        Assert.Equal(2, now.Times.Count);
    }

    [Fact]
    public void Total_duration_covers_the_longest_delay_plays_and_repeats()
    {
        // Guards against a caller waiting on a player's length cutting its last feedback short.
        using var kit = new EngineTestKit();
        var player = kit.Object("player").AddComponent<FeedbackPlayer>()
            .Add(new Recorder([]) { Duration = 0.3f, Timing = { InitialDelay = 0.1f, NumberOfRepeats = 2, DelayBetweenRepeats = 0.05f } })
            .Add(new Recorder([]) { Duration = 0.5f });
        Assert.Equal(0.1f + 3 * 0.3f + 2 * 0.05f, player.TotalDuration, 4);
    }

    [Fact]
    public void A_scale_pop_overshoots_and_lands_on_its_scale_even_while_the_game_is_paused()
    {
        // Guards against a screen's pop freezing with the time scale, or settling off its final size.
        using var kit = new EngineTestKit();
        var target = kit.Object("card").Transform;
        var player = kit.Object("player").AddComponent<FeedbackPlayer>().Add(new ScaleTweenFeedback(target, new Vector3(0.5f), Vector3.One, 0.3f));
        kit.Engine.Time.TimeScale = 0f;
        player.Play();
        Assert.Equal(new Vector3(0.5f), target.LocalScale);
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            kit.Step();
            peak = MathF.Max(peak, target.LocalScale.X);
        }
        Assert.True(peak > 1.02f, $"no overshoot: {peak}");
        Assert.Equal(Vector3.One, target.LocalScale);
    }
}
