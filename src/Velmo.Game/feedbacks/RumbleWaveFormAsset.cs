using Velmo.Engine;

namespace Velmo.Feedbacks;

/// <summary>A gamepad rumble pattern: segment lengths in milliseconds and each motor's amplitude (0..255).</summary>
public class RumbleWaveFormAsset : DataAsset
{
    public long[] WaveForm_Timings = [];
    public int[] LowFrequencyAmplitudes = [];
    public int[] HighFrequencyAmplitudes = [];
}
