using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// One effect in a <see cref="FeedbackPlayer"/>'s list: moves, scales, a sound, a vibration, a spawned
/// object. The base decides whether and when a play happens (active flag, intensity interval, cooldown,
/// chance, initial delay, repeats); a derived feedback says what a play does through the hooks.
/// </summary>
/// <remarks>
/// Order of a play: active, intensity within the interval, out of cooldown, the chance draw; then after
/// the initial delay <see cref="CustomPlayFeedback"/>, and again for each repeat.
/// </remarks>
public abstract class Feedback
{
    /// <summary>An inactive feedback never plays.</summary>
    public bool Active = true;

    /// <summary>A designer's name for the feedback, shown in messages.</summary>
    public string Label = "";

    /// <summary>Percent chance (0..100) that a play happens; 100 always, 0 never.</summary>
    public float Chance = 100f;

    public FeedbackTiming Timing = new();

    private double _lastPlayAt = double.NegativeInfinity;
    private Routine? _sequence;

    /// <summary>The scene object of the player that holds this feedback; set when the player initialises.</summary>
    public SceneObject? Owner { get; private set; }

    /// <summary>The player that holds this feedback; set when the player initialises.</summary>
    public FeedbackPlayer? Player { get; private set; }

    public bool IsInitialized => Player is not null;

    /// <summary>Seconds one play lasts (0 for an instant effect); repeats wait for it.</summary>
    public virtual float FeedbackDuration
    {
        get => 0f;
        set { }
    }

    /// <summary>True while a cooldown started by the last play runs.</summary>
    public bool InCooldown => Timing.CooldownDuration > 0f && Owner is not null && Now - _lastPlayAt < Timing.CooldownDuration;

    /// <summary>False while the player plays its list in reverse (from the last feedback to the first).</summary>
    public bool NormalPlayDirection => Player is null || Player.Direction == FeedbackPlayer.Directions.TopToBottom;

    /// <summary>Where an animation ends: progress 1 in the normal direction, 0 reversed.</summary>
    public float FinalNormalizedTime => NormalPlayDirection ? 1f : 0f;

    /// <summary>This frame's seconds on the feedback's clock.</summary>
    public float FeedbackDeltaTime
    {
        get
        {
            if (Owner is null) return 0f;
            var time = Owner.Engine.Time;
            return Timing.TimescaleMode == FeedbackTimescale.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
        }
    }

    /// <summary>Whether the player's plays reach this feedback: it is enabled on an active object, or plays itself when enabled.</summary>
    public bool PlayerIsPlayable => Player is not null && (Player.IsActiveAndEnabled || Player.AutoPlayOnEnable);

    /// <summary>A duration stretched by the player's duration multiplier.</summary>
    public float ApplyTimeMultiplier(float duration) => duration * (Player?.DurationMultiplier ?? 1f);

    /// <summary>Called by the player when it initialises (once), or when the feedback is added to an initialised player.</summary>
    public void Initialization(FeedbackPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Player = player;
        Owner = player.SceneObject;
        CustomInitialization(Owner);
    }

    /// <summary>Asks for a play at <paramref name="position"/>; the timing decides whether and when it happens.</summary>
    public void Play(Vector3 position, float feedbacksIntensity = 1f)
    {
        if (!Active || Player is null || Owner is null) return;
        if (feedbacksIntensity < Timing.IntensityIntervalMin || feedbacksIntensity > Timing.IntensityIntervalMax) return;
        if (InCooldown) return;
        if (!DrawChance()) return;
        _lastPlayAt = Now;

        var delay = Timing.InitialDelay;
        var repeats = Math.Max(0, Timing.NumberOfRepeats);
        if (delay <= 0f && repeats == 0)
        {
            PlayNow(position, feedbacksIntensity);
            return;
        }
        // Waiting needs a routine, which needs an active host: without one only an undelayed play happens.
        if (!Player.SceneObject.ActiveInHierarchy)
        {
            if (delay <= 0f) PlayNow(position, feedbacksIntensity);
            return;
        }
        _sequence = Player.StartRoutine(Sequence(position, feedbacksIntensity, delay, repeats));
    }

    /// <summary>Stops delayed plays and repeats still to come, then runs <see cref="CustomReset"/>.</summary>
    public void ResetFeedback()
    {
        _sequence?.Stop();
        _sequence = null;
        if (Owner is null) return;
        try { CustomReset(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Stops delayed plays and repeats still to come; what already plays goes on.</summary>
    public void StopPending()
    {
        _sequence?.Stop();
        _sequence = null;
    }

    /// <summary>Once, when the player initialises: prepare what plays need (sources, pools, start values).</summary>
    protected virtual void CustomInitialization(SceneObject _owner) { }

    /// <summary>What one play does; the base has already applied the delay, cooldown and chance.</summary>
    protected abstract void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity);

    /// <summary>Puts back what the feedback changed, when the player resets.</summary>
    protected virtual void CustomReset() { }

    /// <summary>The player's component was disabled: its routines have stopped with it.</summary>
    protected internal virtual void CustomDisable() { }

    /// <summary>Starts a timed routine on the player (it ends when the player's object goes inactive).</summary>
    protected Routine StartFeedbackRoutine(IEnumerator routine) => Player!.StartRoutine(routine);

    /// <summary>A wait of <paramref name="seconds"/> on the feedback's clock.</summary>
    protected object Wait(float seconds)
        => Timing.TimescaleMode == FeedbackTimescale.Unscaled ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);

    /// <summary>Seconds on the feedback's clock.</summary>
    protected double Now
    {
        get
        {
            var time = Owner!.Engine.Time;
            return Timing.TimescaleMode == FeedbackTimescale.Unscaled ? time.RealTime : time.GameTime;
        }
    }

    public override string ToString() => Owner is null ? GetType().Name : $"{Owner.Name} ({GetType().Name})";

    private bool DrawChance()
    {
        if (Chance >= 100f) return true;
        if (!(Chance > 0f)) return false;
        return Owner!.Engine.Random.Range(0f, 100f) < Chance;
    }

    private IEnumerator Sequence(Vector3 position, float intensity, float delay, int repeats)
    {
        if (delay > 0f) yield return Wait(delay);
        PlayNow(position, intensity);
        for (var i = 0; i < repeats; i++)
        {
            var gap = FeedbackDuration + Math.Max(0f, Timing.DelayBetweenRepeats);
            yield return gap > 0f ? Wait(gap) : null;
            PlayNow(position, intensity);
        }
        _sequence = null;
    }

    private void PlayNow(Vector3 position, float intensity)
    {
        try { CustomPlayFeedback(position, intensity); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
