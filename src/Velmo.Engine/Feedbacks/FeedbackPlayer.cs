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
