using Velmo.Engine;

namespace Velmo.Feedbacks;

/// <summary>A phone vibration pattern: segment lengths in milliseconds and their amplitudes (0..255).</summary>
public class AndroidWaveFormAsset : DataAsset
{
    public long[] WaveForm_Timings = [];
    public int[] WaveForm_Amplitudes = [];
}
