using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// The game's sound effects, synthesised in code the first time each is asked for and kept.
/// Sine partials under smooth envelopes: soft on the ear, and every clip starts and ends at silence.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 44100;

    public const string TapName = "Tap";
    public const string CoinName = "Coin";
    public const string MergeName = "Merge";
    public const string UpgradeName = "Upgrade";
    public const string ButtonName = "Button";
    public const string UnlockName = "Unlock";
    public const string FailName = "Fail";

    public static readonly string[] Names = [TapName, CoinName, MergeName, UpgradeName, ButtonName, UnlockName, FailName];

    // Equal-tempered pitches the chimes are built from.
    private const double G4 = 392.00, C4 = 261.63, C5 = 523.25, E5 = 659.26, G5 = 783.99, C6 = 1046.50, E6 = 1318.51;

    private static AudioClip? _tap, _coin, _merge, _upgrade, _button, _unlock, _fail;

    /// <summary>A soft click for tapping the road.</summary>
    public static AudioClip Tap => _tap ??= MakeTap();

    /// <summary>A bright ding when money comes in.</summary>
    public static AudioClip Coin => _coin ??= MakeCoin();

    /// <summary>A rising sweep when two cars merge.</summary>
    public static AudioClip Merge => _merge ??= MakeMerge();

    /// <summary>A quick major arpeggio when an upgrade is bought.</summary>
    public static AudioClip Upgrade => _upgrade ??= MakeUpgrade();

    /// <summary>A short click for user-interface buttons.</summary>
    public static AudioClip Button => _button ??= MakeButton();

    /// <summary>A small fanfare: a pickup note into a major chord.</summary>
    public static AudioClip Unlock => _unlock ??= MakeUnlock();

    /// <summary>A gentle falling tone for a failed level.</summary>
    public static AudioClip Fail => _fail ??= MakeFail();

    /// <summary>The sound with this name, or none.</summary>
    public static AudioClip? Get(string name) => name switch
    {
        TapName => Tap,
        CoinName => Coin,
        MergeName => Merge,
        UpgradeName => Upgrade,
        ButtonName => Button,
        UnlockName => Unlock,
        FailName => Fail,
        _ => null,
    };

    private static AudioClip MakeTap()
    {
        var b = Buffer(0.07);
        Tone(b, 0, 0.07, 900, 520, 1.0, attack: 0.001, decay: 0.014);
        Tone(b, 0, 0.07, 1800, 1040, 0.25, attack: 0.001, decay: 0.007);
        return Finish(TapName, b, peak: 0.5f);
    }

    private static AudioClip MakeButton()
    {
        var b = Buffer(0.06);
        Tone(b, 0, 0.06, 1400, 1000, 1.0, attack: 0.0008, decay: 0.009);
        Tone(b, 0, 0.06, 700, 600, 0.5, attack: 0.001, decay: 0.016);
        return Finish(ButtonName, b, peak: 0.45f);
    }

    private static AudioClip MakeCoin()
    {
        var b = Buffer(0.45);
        Tone(b, 0, 0.45, E6, E6, 1.0, attack: 0.002, decay: 0.12);
        Tone(b, 0, 0.45, 2 * E6, 2 * E6, 0.45, attack: 0.002, decay: 0.05);
        return Finish(CoinName, b, peak: 0.6f);
    }

    private static AudioClip MakeMerge()
    {
        var b = Buffer(0.4);
        Tone(b, 0, 0.4, 260, 880, 1.0, attack: 0.06, decay: 0, release: 0.14);
        Tone(b, 0, 0.4, 520, 1760, 0.25, attack: 0.08, decay: 0, release: 0.14);
        Whoosh(b, 0, 0.4, 0.6, cutoffFrom: 400, cutoffTo: 3000, seed: 0x9E3779B9u);
        return Finish(MergeName, b, peak: 0.55f);
    }

    private static AudioClip MakeUpgrade()
    {
        const double length = 0.6, gap = 0.07;
        var b = Buffer(length);
        ReadOnlySpan<double> notes = [C5, E5, G5, C6];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * gap;
            Tone(b, start, length - start, notes[i], notes[i], 1.0, attack: 0.003, decay: 0.16, release: 0.04);
            Tone(b, start, length - start, 2 * notes[i], 2 * notes[i], 0.2, attack: 0.003, decay: 0.06, release: 0.04);
        }
        return Finish(UpgradeName, b, peak: 0.6f);
    }

    private static AudioClip MakeUnlock()
    {
        const double length = 0.8, chordAt = 0.12;
        var b = Buffer(length);
        Warm(b, 0, 0.16, G4, 0.8, decay: 0.3);
        ReadOnlySpan<double> chord = [C4, C5, E5, G5];
        foreach (var f in chord) Warm(b, chordAt, length - chordAt, f, f == C4 ? 0.7 : 0.6, decay: 0.45);
        return Finish(UnlockName, b, peak: 0.6f);
    }

    private static AudioClip MakeFail()
    {
        var b = Buffer(0.5);
        Tone(b, 0, 0.5, G4, C4, 1.0, attack: 0.012, decay: 0.35, release: 0.1);
        Tone(b, 0, 0.5, 2 * G4, 2 * C4, 0.15, attack: 0.012, decay: 0.2, release: 0.1);
        return Finish(FailName, b, peak: 0.45f);
    }

    // ---- synthesis ----

    private static double[] Buffer(double seconds) => new double[(int)Math.Round(seconds * SampleRate)];

    /// <summary>
    /// Adds a sine whose frequency glides exponentially from <paramref name="from"/> to <paramref name="to"/>,
    /// under a raised-cosine attack, an exponential decay (none if 0) and a raised-cosine release.
    /// </summary>
    private static void Tone(double[] b, double start, double length, double from, double to, double amp,
        double attack, double decay, double release = 0.01)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = Math.Min((int)Math.Round(length * SampleRate), b.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var f = from * Math.Pow(to / from, t / length);
            var env = amp * Ramp(t, attack) * Ramp(length - t, release);
            if (decay > 0) env *= Math.Exp(-t / decay);
            b[first + i] += env * Math.Sin(phase);
            // Phase runs on so a glide stays continuous.
            phase += 2 * Math.PI * f / SampleRate;
        }
    }

    /// <summary>A rounder note for the fanfare: a few soft harmonics and a slow vibrato.</summary>
    private static void Warm(double[] b, double start, double length, double f, double amp, double decay)
    {
        ReadOnlySpan<double> harmonics = [1.0, 0.4, 0.18, 0.08];
        var first = (int)Math.Round(start * SampleRate);
        var count = Math.Min((int)Math.Round(length * SampleRate), b.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var env = amp * Ramp(t, 0.012) * Ramp(length - t, 0.12) * Math.Exp(-t / decay);
            var s = 0.0;
            for (var h = 0; h < harmonics.Length; h++) s += harmonics[h] * Math.Sin((h + 1) * phase);
            b[first + i] += env * s;
            var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Ramp(t, 0.2);
            phase += 2 * Math.PI * f * vibrato / SampleRate;
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cutoff rises, swelling in and out: air moving.</summary>
    private static void Whoosh(double[] b, double start, double length, double amp, double cutoffFrom, double cutoffTo, uint seed)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = Math.Min((int)Math.Round(length * SampleRate), b.Length - first);
        var state = seed;
        var low = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var cutoff = cutoffFrom * Math.Pow(cutoffTo / cutoffFrom, t / length);
            var k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
            // xorshift: the same whoosh on every run.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (double)uint.MaxValue * 2 - 1;
            low += k * (white - low);
            var swell = Math.Sin(Math.PI * t / length);
            b[first + i] += amp * swell * swell * low;
        }
    }

    /// <summary>0 at <paramref name="t"/> = 0 rising to 1 at <paramref name="width"/> along half a cosine.</summary>
    private static double Ramp(double t, double width)
    {
        if (t <= 0) return 0;
        if (t >= width) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / width);
    }

    /// <summary>Scales to <paramref name="peak"/> and fades the very ends, so every clip meets silence smoothly.</summary>
    private static AudioClip Finish(string name, double[] b, float peak)
    {
        var max = 0.0;
        foreach (var s in b) max = Math.Max(max, Math.Abs(s));
        var scale = max > 0 ? peak / max : 0;
        var edge = 0.002 * SampleRate;
        var samples = new float[b.Length];
        for (var i = 0; i < b.Length; i++)
        {
            var fade = Ramp(i, edge) * Ramp(b.Length - 1 - i, edge);
            samples[i] = (float)(b[i] * scale * fade);
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
