using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Plays an ordered list of feedbacks together (each after its own timing): the one way the game
/// answers an event with motion, sound and vibration. Components keep a player and call <see cref="Play()"/>.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public enum Directions
    {
        /// <summary>Feedbacks play in list order and animations run forwards.</summary>
        TopToBottom = 0,

        /// <summary>Feedbacks play from the last to the first and animations run backwards.</summary>
        BottomToTop = 1,
    }

    public readonly List<Feedback> Feedbacks = [];

    public Directions Direction = Directions.TopToBottom;

    /// <summary>Handed to every feedback on a play without an intensity of its own.</summary>
    public float FeedbacksIntensity = 1f;

    /// <summary>Stretches (above 1) or shortens the durations of the feedbacks that honour it.</summary>
    public float DurationMultiplier = 1f;

    /// <summary>Plays each time the player is enabled.</summary>
    public bool AutoPlayOnEnable;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Fills <see cref="Feedbacks"/> when the player first initialises (its first play), not when it is
    /// made: a player most objects never play (a car's merge flight) then costs no feedbacks.
    /// </summary>
    public Action<FeedbackPlayer>? MakeFeedbacks;

    /// <summary>
    /// Removes the player from its object once a play has run its course (on both clocks): a one-off
    /// player (a car popping into being as it is made) then costs a road of cars nothing.
    /// </summary>
    public bool RemoveWhenDone;

    private int _plays;

    /// <summary>Adds a feedback at the end of the list; on an initialised player it is initialised at once.</summary>
    public FeedbackPlayer Add(Feedback feedback)
    {
        ArgumentNullException.ThrowIfNull(feedback);
        Feedbacks.Add(feedback);
        if (IsInitialized) InitializeOne(feedback);
        return this;
    }

    /// <summary>The first feedback of type T, or none.</summary>
    public T? Get<T>() where T : Feedback
    {
        Make();
        foreach (var f in Feedbacks)
            if (f is T t) return t;
        return null;
    }

    /// <summary>Initialises every feedback once; later calls do nothing. A play initialises first if needed.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        Make();
        IsInitialized = true;
        for (var i = 0; i < Feedbacks.Count; i++) InitializeOne(Feedbacks[i]);
    }

    /// <summary>Plays every feedback at the player's position with <see cref="FeedbacksIntensity"/>.</summary>
    public void Play() => Play(Transform.Position, FeedbacksIntensity);

    /// <summary>Plays every feedback at <paramref name="position"/> (used by feedbacks placed by the caller) with an intensity.</summary>
    public void Play(Vector3 position, float feedbacksIntensity)
    {
        Initialize();
        if (Direction == Directions.TopToBottom)
            for (var i = 0; i < Feedbacks.Count; i++) Feedbacks[i].Play(position, feedbacksIntensity);
        else
            for (var i = Feedbacks.Count - 1; i >= 0; i--) Feedbacks[i].Play(position, feedbacksIntensity);
        if (RemoveWhenDone && IsActiveAndEnabled) StartRoutine(RemoveAfter(++_plays, TotalDuration));
    }

    // A later play moves the removal on; a player switched off first stops this and stays.
    private IEnumerator RemoveAfter(int play, float seconds)
    {
        var time = SceneObject.Engine.Time;
        var (game, real) = (time.GameTime, time.RealTime);
        while (time.GameTime - game < seconds || time.RealTime - real < seconds) yield return null;
        // The animations' last step lands a frame after their time is up.
        yield return null;
        if (play == _plays) SceneObject.Engine.Destroy(this);
    }

    /// <summary>Stops every feedback's delayed plays and puts back what the feedbacks changed.</summary>
    public void ResetFeedbacks()
    {
        if (!IsInitialized) return;
        for (var i = 0; i < Feedbacks.Count; i++) Feedbacks[i].ResetFeedback();
    }

    /// <summary>Stops the delayed plays and repeats still to come.</summary>
    public void StopFeedbacks()
    {
        for (var i = 0; i < Feedbacks.Count; i++) Feedbacks[i].StopPending();
    }

    /// <summary>Seconds from a play until its last feedback ends: the longest delay, plays and repeats.</summary>
    public float TotalDuration
    {
        get
        {
            Make();
            var total = 0f;
            foreach (var f in Feedbacks)
            {
                if (!f.Active) continue;
                var repeats = Math.Max(0, f.Timing.NumberOfRepeats);
                var d = f.Timing.InitialDelay + (repeats + 1) * f.FeedbackDuration + repeats * Math.Max(0f, f.Timing.DelayBetweenRepeats);
                total = Math.Max(total, d);
            }
            return total;
        }
    }

    protected internal override void OnEnable()
    {
        if (AutoPlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        // The feedbacks' movements, waits and delayed plays are this player's routines: they stop
        // with it, also when only the component is switched off and its object stays active.
        StopAllRoutines();
        for (var i = 0; i < Feedbacks.Count; i++)
        {
            var f = Feedbacks[i];
            if (!f.IsInitialized) continue;
            try { f.CustomDisable(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    private void Make()
    {
        if (MakeFeedbacks is not { } make) return;
        MakeFeedbacks = null;
        try { make(this); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    private void InitializeOne(Feedback feedback)
    {
        try { feedback.Initialization(this); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
