namespace Velmo.Engine;

/// <summary>
/// The engine's sound: mixes every playing source into the host's audio stream. Without an audio
/// device the host never calls <see cref="Mix"/> and the game runs silent.
/// </summary>
public sealed class AudioSystem
{
    internal AudioSystem() { }

    /// <summary>Whether the host has an audio device (set by the host).</summary>
    public bool DeviceAvailable { get; set; }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right; -1..1) with the next samples at <paramref name="sampleRate"/>.</summary>
    public void Mix(Span<float> stereo, int sampleRate) => stereo.Clear();
}
