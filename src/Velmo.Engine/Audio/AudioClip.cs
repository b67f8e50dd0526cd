namespace Velmo.Engine;

/// <summary>A mono sound held in memory: samples in -1..1 at a sample rate. Content makes them in code.</summary>
public sealed class AudioClip
{
    internal readonly float[] data;

    /// <summary>Copies <paramref name="samples"/>; values outside -1..1 are clamped and non-numbers become silence.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.IsEmpty) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        data = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            data[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>How many samples the clip holds.</summary>
    public int Samples => data.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)data.Length / SampleRate;

    public ReadOnlySpan<float> Data => data;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
