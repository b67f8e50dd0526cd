namespace Velmo.Engine;

/// <summary>
/// Plays a clip on its object: volume, pitch (negative plays backwards), loop, and the group it
/// plays through. It sounds only while enabled on an active object; disabling or destroying it stops it.
/// </summary>
/// <remarks>
/// <see cref="Play"/> starts at <see cref="TimeSamples"/> (with a negative pitch and the head at 0: at the
/// end). Stop, the end of the clip and a new clip put the head back to 0; Pause keeps it. Playing a
/// source that already plays restarts it, from the head if it was set since, else from the start.
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>One-shots a source plays at once; another replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    /// <summary>Pitch is kept within ±this.</summary>
    public const float MaxPitch = 3f;

    private readonly AudioVoice[] _shots = new AudioVoice[MaxOneShots];
    private AudioVoice _main;
    private AudioClip? _clip;
    private AudioSystem? _system;
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _shotsPlaying;
    private int _serial;
    private bool _paused;
    private bool _headSet;

    internal int audioSlot = -1;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that plays and puts the head at 0.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main.Active = false;
            _main.Position = 0.0;
            _headSet = false;
        }
    }

    /// <summary>The play head in clip samples: where <see cref="Play"/> starts, and where a playing clip is.</summary>
    public int TimeSamples
    {
        get => _clip is null ? 0 : Math.Clamp((int)_main.Position, 0, _clip.Samples - 1);
        set
        {
            _main.Position = _clip is null ? 0.0 : Math.Clamp(value, 0, _clip.Samples - 1);
            _headSet = true;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast, negative backwards.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -MaxPitch, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>The group this source plays through; none means the master.</summary>
    public AudioGroup? OutputGroup { get; set; }

    /// <summary>Starts <see cref="Clip"/> each time the source is enabled (music and ambience placed by a scene builder).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the clip or a one-shot sounds; false when stopped, paused or finished.</summary>
    public bool IsPlaying => !_paused && (_main.Active || _shotsPlaying > 0);

    public bool IsPaused => _paused;

    public void Play()
    {
        if (!CanPlay()) return;
        var resuming = _paused;
        _paused = false;
        if (_clip is null) return;
        if (_main.Active && !resuming && !_headSet) _main.Position = 0.0;
        if (_pitch < 0f && _main.Position == 0.0) _main.Position = _clip.Samples - 1;
        _main.Start(_clip, _main.Position, 1f, ++_serial);
        _headSet = false;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, with its volume, pitch and group.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        var slot = 0;
        for (var i = 0; i < _shots.Length; i++)
        {
            if (!_shots[i].Active) { slot = i; break; }
            if (_shots[i].Serial < _shots[slot].Serial) slot = i;
        }
        if (!_shots[slot].Active) _shotsPlaying++;
        var gain = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        _shots[slot].Start(clip, _pitch < 0f ? clip.Samples - 1 : 0.0, gain, ++_serial);
    }

    /// <summary>Stops the clip and the one-shots; the head goes back to 0.</summary>
    public void Stop()
    {
        _main.Active = false;
        _main.Position = 0.0;
        _headSet = false;
        _paused = false;
        for (var i = 0; i < _shots.Length; i++) _shots[i] = default;
        _shotsPlaying = 0;
    }

    /// <summary>Holds everything this source plays where it is, until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_main.Active || _shotsPlaying > 0) _paused = true;
    }

    protected internal override void OnEnable()
    {
        _system = SceneObject.Engine.Audio;
        _system.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    // Without a device nothing calls Mix, so heads move here by real frame time, as a device would
    // have played them: IsPlaying and the end of a clip come at the same moments either way.
    protected internal override void OnFrame()
    {
        if (_system is null || _system.DeviceAvailable || !IsPlaying) return;
        var seconds = (double)SceneObject.Engine.Time.UnscaledDeltaTime * _pitch;
        if (_main.Active && !_main.Advance(seconds * _main.Clip!.SampleRate, Loop)) EndMain();
        for (var i = 0; i < _shots.Length && _shotsPlaying > 0; i++)
        {
            ref var shot = ref _shots[i];
            if (shot.Active && !shot.Advance(seconds * shot.Clip!.SampleRate, loop: false)) EndShot(ref shot);
        }
    }

    /// <summary>Called by <see cref="AudioSystem.Mix"/> for each registered source.</summary>
    internal void MixInto(Span<float> stereo, int outputRate, AudioGroup master)
    {
        if (_paused || (!_main.Active && _shotsPlaying == 0)) return;
        var gain = _volume * (OutputGroup ?? master).EffectiveVolume;
        var rate = (double)_pitch / outputRate;
        if (_main.Active && !_main.Mix(stereo, rate, gain, Loop)) EndMain();
        for (var i = 0; i < _shots.Length && _shotsPlaying > 0; i++)
        {
            ref var shot = ref _shots[i];
            if (shot.Active && !shot.Mix(stereo, rate, gain * shot.Gain, loop: false)) EndShot(ref shot);
        }
    }

    private void EndMain()
    {
        _main.Active = false;
        _main.Position = 0.0;
    }

    private void EndShot(ref AudioVoice shot)
    {
        shot = default;
        _shotsPlaying--;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        EngineLog.Warning($"{this}: cannot play while disabled or on an inactive object.");
        return false;
    }
}
