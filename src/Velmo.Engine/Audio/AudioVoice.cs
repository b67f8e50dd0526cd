namespace Velmo.Engine;

/// <summary>One clip being played by a source: where its head is and how loud it is relative to the source.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;  // in clip samples
    public float Gain;
    public int Serial;       // start order, so a full one-shot bank replaces the oldest
    public bool Active;

    public void Start(AudioClip clip, double position, float gain, int serial)
    {
        Clip = clip;
        Position = position;
        Gain = gain;
        Serial = serial;
        Active = true;
    }

    /// <summary>
    /// Adds the voice into interleaved stereo, stepping <paramref name="pitchPerOutputSample"/> × clip rate
    /// clip samples per output frame. False once a non-looping voice has run off either end.
    /// </summary>
    public bool Mix(Span<float> stereo, double pitchPerOutputSample, float gain, bool loop)
    {
        var data = Clip!.data;
        var n = data.Length;
        var step = Clip.SampleRate * pitchPerOutputSample;
        var frames = stereo.Length / 2;
        // Silent or frozen voices still move (or hold) their head, so they end on time.
        if (gain <= 0f || step == 0.0) return Advance(step * frames, loop);

        var pos = Position;
        for (var i = 0; i < frames; i++)
        {
            if (pos < 0.0 || pos >= n)
            {
                if (!loop)
                {
                    Position = pos;
                    return false;
                }
                pos = Wrap(pos, n);
            }
            var k = (int)pos;
            var frac = (float)(pos - k);
            var a = data[k];
            // Past the last sample a loop continues into its start; a one-off fades into the silence after it.
            var b = k + 1 < n ? data[k + 1] : loop ? data[0] : 0f;
            var s = (a + (b - a) * frac) * gain;
            stereo[2 * i] += s;
            stereo[2 * i + 1] += s;
            pos += step;
        }
        Position = pos;
        return Settle(loop);
    }

    /// <summary>Moves the head by <paramref name="samples"/> clip samples without sound.</summary>
    public bool Advance(double samples, bool loop)
    {
        Position += samples;
        return Settle(loop);
    }

    private bool Settle(bool loop)
    {
        var n = Clip!.data.Length;
        if (Position >= 0.0 && Position < n) return true;
        if (!loop) return false;
        Position = Wrap(Position, n);
        return true;
    }

    private static double Wrap(double pos, int n)
    {
        pos %= n;
        if (pos < 0.0) pos += n;
        return pos >= n ? 0.0 : pos;
    }
}
