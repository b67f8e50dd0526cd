namespace Velmo.Engine;

/// <summary>
/// The sound event of the feedback framework: sound feedbacks raise it with what to play, and a sound
/// manager that listens plays it. Nothing sounds while nobody listens.
/// </summary>
public sealed class FeedbackSoundEvent
{
    /// <summary>One request: the clip, the group it plays through (none: the manager's choice), volume and pitch (negative: backwards from the end).</summary>
    public delegate void Listener(AudioClip clip, AudioGroup? group, float volume, float pitch);

    private readonly List<Listener> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void Register(Listener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void Unregister(Listener listener) => _listeners.Remove(listener);

    /// <summary>Hands the request to every listener; one that throws is logged and the others still hear it.</summary>
    public void Trigger(AudioClip clip, AudioGroup? group, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (var i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](clip, group, volume, pitch); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
