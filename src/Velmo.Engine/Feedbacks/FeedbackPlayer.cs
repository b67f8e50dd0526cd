using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Plays a list of feedbacks (effects: activate an object, scale it, play a sound, ...) each after
/// its own delay. Components keep a player and call <see cref="Play"/> on an event.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public readonly List<Feedback> Feedbacks = [];
    private bool _initialized;

    public FeedbackPlayer Add(Feedback feedback)
    {
        Feedbacks.Add(feedback);
        return this;
    }

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        foreach (var f in Feedbacks) f.Initialize(this);
    }

    public void Play()
    {
        Initialize();
        foreach (var f in Feedbacks)
        {
            if (f.Delay <= 0f) Safe(f);
            else if (SceneObject.ActiveInHierarchy) StartRoutine(Delayed(f));
        }
    }

    private IEnumerator Delayed(Feedback f)
    {
        yield return new WaitSeconds(f.Delay);
        Safe(f);
    }

    private void Safe(Feedback f)
    {
        try { f.Play(this); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}

/// <summary>One effect of a feedback player.</summary>
public abstract class Feedback
{
    /// <summary>Seconds of game time between the player's Play and this effect.</summary>
    public float Delay;

    public virtual void Initialize(FeedbackPlayer owner) { }

    public abstract void Play(FeedbackPlayer owner);
}

/// <summary>Activates or deactivates an object.</summary>
public sealed class SetActiveFeedback(SceneObject target, bool active) : Feedback
{
    public SceneObject Target { get; } = target;
    public bool Active { get; } = active;

    public override void Play(FeedbackPlayer owner) => Target.SetActive(Active);
}

/// <summary>Scales an object from one scale to another over a duration with an ease-out-back overshoot (a pop).</summary>
public sealed class ScaleTweenFeedback(Transform target, Vector3 from, Vector3 to, float duration) : Feedback
{
    public override void Play(FeedbackPlayer owner)
    {
        target.LocalScale = from;
        if (!target.SceneObject.ActiveInHierarchy || duration <= 0f)
        {
            target.LocalScale = to;
            return;
        }
        var runner = target.SceneObject.GetComponent<TweenRunner>() ?? target.SceneObject.AddComponent<TweenRunner>();
        runner.Run(target, from, to, duration);
    }
}

/// <summary>Runs one scale tween on its object, replacing any running one.</summary>
public sealed class TweenRunner : Component
{
    private Routine? _running;

    internal void Run(Transform target, Vector3 from, Vector3 to, float duration)
    {
        _running?.Stop();
        _running = StartRoutine(Tween(target, from, to, duration));
    }

    private static IEnumerator Tween(Transform target, Vector3 from, Vector3 to, float duration)
    {
        var t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            var k = Math.Clamp(t / duration, 0f, 1f);
            // Ease out back: overshoots a little, then settles.
            const float c1 = 1.70158f, c3 = c1 + 1f;
            var e = 1f + c3 * MathF.Pow(k - 1f, 3) + c1 * MathF.Pow(k - 1f, 2);
            target.LocalScale = from + (to - from) * e;
            yield return null;
        }
        target.LocalScale = to;
    }
}
