using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Managers;

/// <summary>
/// Plays what sound feedbacks raise on the feedback sound event, on a small bank of sources, and keeps
/// the player's sound switch: off mutes everything at once and cuts what plays.
/// </summary>
public class SoundManager : SingletonComponent<SoundManager>
{
    /// <summary>Sounds that may overlap; a further one replaces the one that started first.</summary>
    public int m_Voices = 12;

    private AudioSource[] _voices = [];
    private int[] _startedAt = [];
    private int[] _startFrame = [];
    private int _starts;
    private FeedbackSoundEvent.Listener? _listener;
    private bool? _applied;

    protected override void OnCreate()
    {
        base.OnCreate();
        _voices = new AudioSource[Math.Max(1, m_Voices)];
        _startedAt = new int[_voices.Length];
        _startFrame = new int[_voices.Length];
        for (var i = 0; i < _voices.Length; i++)
        {
            var voice = new SceneObject(SceneObject.Engine, "Voice" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            voice.Transform.SetParent(Transform, worldPositionStays: false);
            _voices[i] = voice.AddComponent<AudioSource>();
        }
    }

    protected override void OnEnable()
    {
        _listener ??= OnSound;
        SceneObject.Engine.FeedbackSounds.Register(_listener);
        ApplySettings();
    }

    protected override void OnDisable()
    {
        if (_listener is not null) SceneObject.Engine.FeedbackSounds.Unregister(_listener);
    }

    protected override void OnFrame() => ApplySettings();

    /// <summary>Whether the player's switch lets sound through (on when there is no save yet).</summary>
    public static bool SoundOn => PlayerData.Instance?.m_Data.m_Settings.m_IsSoundOn ?? true;

    /// <summary>Applies the sound switch now; called by the switch itself and once a frame for loads and resets.</summary>
    public void ApplySettings()
    {
        var on = SoundOn;
        if (_applied == on) return;
        _applied = on;
        SceneObject.Engine.Audio.Master.Mute = !on;
        if (!on)
            foreach (var voice in _voices) voice.Stop();
    }

    /// <summary>Handler of the feedback sound event.</summary>
    public void OnSound(AudioClip _clip, AudioGroup? _group, float _volume, float _pitch)
    {
        if (!SoundOn || _voices.Length == 0) return;
        var frame = SceneObject.Engine.Time.FrameCount;
        // The same clip twice in one frame (three merging cars) would only sound as one louder click.
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_startFrame[i] != frame || !ReferenceEquals(_voices[i].Clip, _clip) || !_voices[i].IsPlaying) continue;
            _voices[i].Volume = Math.Max(_voices[i].Volume, _volume);
            return;
        }
        var slot = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].IsPlaying) { slot = i; break; }
            if (_startedAt[i] < _startedAt[slot]) slot = i;
        }
        var source = _voices[slot];
        source.Clip = _clip;
        source.OutputGroup = _group ?? SceneObject.Engine.Audio.Effects;
        source.Volume = _volume;
        source.Pitch = _pitch;
        source.Loop = false;
        source.TimeSamples = _pitch < 0f ? _clip.Samples - 1 : 0;
        source.Play();
        _startedAt[slot] = ++_starts;
        _startFrame[slot] = frame;
    }
}
