/*
 * Picks a clip, draws a volume and a pitch, and hands them to the output that PlayMethod selects.
 * Cached and Pool use sources built at initialisation and parented to the owner, so the method has
 * to be chosen before then. OnDemand builds a source for the play and removes it later, while
 * Event leaves the sound to the engine's feedback sound service. The three source-based methods
 * share PlayAudioSource, as does the authoring test, which bypasses PlayMethod.
 */
using System.Numerics;
using Velmo.Engine;
using CoreUtilities = Velmo.Core.Utilities.Utilities;

namespace Velmo.Feedbacks;

/// <summary>
/// Plays one clip (fixed, or picked at random) at a random volume and pitch, through the sound event,
/// one cached source, a temporary source per play, or a fixed pool of sources. Silent while the player's
/// sound setting is off.
/// </summary>
public class VelmoFeedbackSound : Feedback
{
    public enum PlayMethods { Event = 0, Cached = 1, OnDemand = 2, Pool = 3 }

    public AudioClip? Sfx;
    public AudioClip?[] RandomSfx = [];
    public bool TestButton;
    public bool TestStopButton;
    public PlayMethods PlayMethod = PlayMethods.Event;
    public int PoolSize = 10;
    public float MinVolume = 1f;
    public float MaxVolume = 1f;
    public float MinPitch = 1f;
    public float MaxPitch = 1f;
    public AudioGroup? SfxAudioMixerGroup;

    public AudioClip? RandomClip;
    public AudioSource? CachedAudioSource;
    public AudioSource[] Pool = [];
    /// <summary>
    /// Length of the clip chosen by the latest play. FeedbackDuration doesn't read it, but computes
    /// its value from the assigned clips.
    /// </summary>
    public float Duration;
    public AudioSource? TempAudioSource;
    public AudioSource? EditorAudioSource;

    public override float FeedbackDuration => GetDuration();

    protected override void CustomInitialization(SceneObject _owner)
    {
        base.CustomInitialization(_owner);
        if (PlayMethod == PlayMethods.Cached) CachedAudioSource = CreateAudioSource(_owner, "CachedFeedbackAudioSource");
        if (PlayMethod == PlayMethods.Pool)
        {
            // A negative PoolSize is treated as 0, which leaves the pool empty and its plays
            // silent.
            Pool = new AudioSource[Math.Max(0, PoolSize)];
            for (var i = 0; i < Pool.Length; i++)
                Pool[i] = CreateAudioSource(_owner, "PooledAudioSource" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    protected virtual AudioSource CreateAudioSource(SceneObject _owner, string _audioSourceName)
    {
        var obj = new SceneObject(_owner.Engine, _audioSourceName);
        // Placed on the owner before being parented with its world position kept, so the source
        // sits at the owner and follows it from then on.
        obj.Transform.Position = _owner.Transform.Position;
        obj.Transform.SetParent(_owner.Transform, worldPositionStays: true);
        TempAudioSource = obj.AddComponent<AudioSource>();
        TempAudioSource.PlayOnEnable = false;
        return TempAudioSource;
    }

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        if (!Velmo.Managers.SoundManager.SoundOn) return;
        if (!Active) return;
        var clip = Sfx;
        // Sfx wins whenever it is set, and the random list is only a fallback. An empty slot in
        // that list is a valid pick and makes the play silent.
        if (clip is null)
        {
            if (RandomSfx.Length == 0) return;
            RandomClip = RandomSfx[Owner!.Engine.Random.Range(0, RandomSfx.Length)];
            if (RandomClip is null) return;
            clip = RandomClip;
        }
        Duration = clip.Length;
        PlaySound(clip, _position, Timing.ConstantIntensity ? 1f : _feedbacksIntensity);
    }

    protected virtual void PlaySound(AudioClip _sfx, Vector3 _position, float intensity)
    {
        var random = Owner!.Engine.Random;
        var volume = random.Range(MinVolume, MaxVolume);
        // Under constant intensity the drawn volume stands. Otherwise a volume of 0.8 at intensity
        // 0.5 plays at 0.4.
        if (!Timing.ConstantIntensity) volume *= intensity;
        var pitch = random.Range(MinPitch, MaxPitch);
        var timeSamples = 0;
        // Reverse play begins on the last sample and runs backwards through a negative pitch: a
        // clip of 44100 samples starts at 44099, and pitch 1 becomes -1.
        if (!NormalPlayDirection)
        {
            timeSamples = _sfx.Samples - 1;
            pitch = -pitch;
        }
        switch (PlayMethod)
        {
            case PlayMethods.Event:
                Owner.Engine.FeedbackSounds.Trigger(_sfx, SfxAudioMixerGroup, volume, pitch);
                break;
            case PlayMethods.OnDemand:
                PlayOnDemand(_sfx, _position, volume, pitch, timeSamples);
                break;
            case PlayMethods.Cached:
                if (CachedAudioSource is not null) PlayAudioSource(CachedAudioSource, _sfx, volume, pitch, timeSamples, SfxAudioMixerGroup);
                break;
            case PlayMethods.Pool:
                TempAudioSource = GetAudioSourceFromPool();
                if (TempAudioSource is not null) PlayAudioSource(TempAudioSource, _sfx, volume, pitch, timeSamples, SfxAudioMixerGroup);
                break;
        }
    }

    // Its own method: the closure it captures would otherwise be made on every play, whatever the method.
    private void PlayOnDemand(AudioClip _sfx, Vector3 _position, float volume, float pitch, int timeSamples)
    {
        // Left without a parent, so the sound stays at the play position even if the owner moves
        // or goes away.
        var temp = new SceneObject(Owner!.Engine, "TempAudio");
        temp.Transform.Position = _position;
        TempAudioSource = temp.AddComponent<AudioSource>();
        PlayAudioSource(TempAudioSource, _sfx, volume, pitch, timeSamples, SfxAudioMixerGroup);
        CoreUtilities.DelayedCall(_sfx.Length, () => temp.Engine.Destroy(temp));
    }

    /// <summary>
    /// Sources are reused, so the clip, start sample, volume, pitch and loop flag are all set again
    /// before each start. The output group is replaced only when one is given; otherwise the source
    /// keeps the one it has.
    /// </summary>
    protected virtual void PlayAudioSource(AudioSource _audioSource, AudioClip _sfx, float _volume, float _pitch, int timeSamples, AudioGroup? audioMixerGroup = null)
    {
        _audioSource.Clip = _sfx;
        _audioSource.TimeSamples = timeSamples;
        _audioSource.Volume = _volume;
        _audioSource.Pitch = _pitch;
        _audioSource.Loop = false;
        if (audioMixerGroup is not null) _audioSource.OutputGroup = audioMixerGroup;
        _audioSource.Play();
    }

    /// <summary>
    /// Returns the first idle source, or null when all are busy, and the caller then drops the
    /// sound. With ten sources, an eleventh overlapping sound isn't heard, and none is cut off to
    /// make room.
    /// </summary>
    protected virtual AudioSource? GetAudioSourceFromPool()
    {
        foreach (var source in Pool)
            if (!source.IsPlaying) return source;
        return null;
    }

    /// <summary>
    /// The random pick isn't known in advance, so the longest candidate stands for it: lengths 0.4
    /// and 1.2 with an empty slot give 1.2. With no clips at all the result is 0.
    /// </summary>
    public virtual float GetDuration()
    {
        if (Sfx is not null) return Sfx.Length;
        var longest = 0f;
        foreach (var clip in RandomSfx)
            if (clip is not null) longest = Math.Max(longest, clip.Length);
        return longest;
    }

    /// <summary>Plays the sound once while the game is authored, on a source that goes away after the clip.</summary>
    public virtual void TestPlaySound()
    {
        if (Owner?.Engine is not { } engine)
        {
            EngineLog.Warning($"{this} is in no feedback player: there is no engine to play it in.");
            return;
        }
        var clip = Sfx;
        // A filled random list takes precedence over Sfx here, whereas a normal play looks at Sfx
        // first.
        if (RandomSfx.Length > 0) clip = RandomSfx[engine.Random.Range(0, RandomSfx.Length)];
        if (clip is null)
        {
            EngineLog.Error(Label + " on " + (Owner?.Name ?? "") + " can't play in editor mode, you haven't set its Sfx.");
            return;
        }
        var volume = engine.Random.Range(MinVolume, MaxVolume);
        var pitch = engine.Random.Range(MinPitch, MaxPitch);
        var obj = new SceneObject(engine, "EditorTestAS_WillAutoDestroy");
        if (Owner is not null) obj.Transform.Position = Owner.Transform.Position;
        EditorAudioSource = obj.AddComponent<AudioSource>();
        PlayAudioSource(EditorAudioSource, clip, volume, pitch, 0);
        // Cuts the delay down to whole milliseconds, so 1.2346 s becomes 1.234 s.
        var milliseconds = (int)(clip.Length * 1000f);
        CoreUtilities.DelayedCall(milliseconds / 1000f, () => engine.Destroy(obj));
    }

    /// <summary>
    /// Does nothing before the first test. It only silences the source, whose object is still
    /// removed by the delayed call.
    /// </summary>
    public virtual void TestStopSound() => EditorAudioSource?.Stop();
}
