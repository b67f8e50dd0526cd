namespace Velmo.Engine;

/// <summary>
/// The engine's sound: the groups, the sources enabled right now, and the mixer the host streams
/// from. Without an audio device the host never calls <see cref="Mix"/>; sources then keep time by
/// themselves and the game runs silent.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Below this level the mix passes unchanged; above it peaks bend smoothly towards ±1.</summary>
    public const float SoftClipKnee = 0.8f;

    public const string MasterName = "Master";
    public const string EffectsName = "Effects";
    public const string MusicName = "Music";

    private readonly List<AudioSource> _sources = [];
    private readonly Dictionary<string, AudioGroup> _groups = new(StringComparer.Ordinal);

    internal AudioSystem()
    {
        Master = new AudioGroup(MasterName, null);
        _groups.Add(MasterName, Master);
        Effects = Group(EffectsName);
        Music = Group(MusicName);
    }

    /// <summary>Whether the host has an audio device (set by the host).</summary>
    public bool DeviceAvailable { get; set; }

    /// <summary>Everything plays through the master.</summary>
    public AudioGroup Master { get; }

    public AudioGroup Effects { get; }
    public AudioGroup Music { get; }

    /// <summary>Sources enabled on active objects, playing or not.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>The group with this name, made under the master the first time it is asked for.</summary>
    public AudioGroup Group(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_groups.TryGetValue(name, out var group)) return group;
        group = new AudioGroup(name, Master);
        _groups.Add(name, group);
        return group;
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (interleaved left, right; -1..1) with the next samples at
    /// <paramref name="sampleRate"/> and moves every playing source on by as much. Called by the host
    /// on the main thread, between frames.
    /// </summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        if (sampleRate <= 0) return;
        var frames = stereo[..(stereo.Length & ~1)];
        for (var i = 0; i < _sources.Count; i++) _sources[i].MixInto(frames, sampleRate, Master);
        for (var i = 0; i < frames.Length; i++) frames[i] = SoftClip(frames[i]);
    }

    internal void Register(AudioSource source)
    {
        if (source.audioSlot >= 0) return;
        source.audioSlot = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        var slot = source.audioSlot;
        if (slot < 0 || slot >= _sources.Count || !ReferenceEquals(_sources[slot], source)) return;
        var last = _sources.Count - 1;
        if (slot != last)
        {
            _sources[slot] = _sources[last];
            _sources[slot].audioSlot = slot;
        }
        _sources.RemoveAt(last);
        source.audioSlot = -1;
    }

    // Linear under the knee, tanh above it: the curve and its slope meet at the knee, so loud sums
    // round off instead of cracking at a hard clamp.
    internal static float SoftClip(float x)
    {
        var a = MathF.Abs(x);
        if (a <= SoftClipKnee) return x;
        if (float.IsNaN(a)) return 0f;
        const float room = 1f - SoftClipKnee;
        return MathF.CopySign(SoftClipKnee + room * MathF.Tanh((a - SoftClipKnee) / room), x);
    }
}
