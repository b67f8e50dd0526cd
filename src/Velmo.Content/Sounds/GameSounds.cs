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
    public const string WhooshName = "Whoosh";
    public const string BoostName = "Boost";
    public const string BoostEndName = "BoostEnd";
    public const string OpenName = "Open";
    public const string TickName = "Tick";

    public static readonly string[] Names =
        [TapName, CoinName, MergeName, UpgradeName, ButtonName, UnlockName, FailName, WhooshName, BoostName, BoostEndName, OpenName, TickName];

    // Equal-tempered pitches the chimes are built from.
    private const double G4 = 392.00, C4 = 261.63, C5 = 523.25, E5 = 659.26, G5 = 783.99, B5 = 987.77, C6 = 1046.50, D6 = 1174.66, E6 = 1318.51;

    // Engines on several threads may ask at once: whichever clip is stored first, everyone gets that one.
    private static AudioClip? _tap, _coin, _merge, _upgrade, _button, _unlock, _fail, _whoosh, _boost, _boostEnd, _open, _tick;

    /// <summary>A quick upward zip when a tap speeds the cars up.</summary>
    public static AudioClip Tap => LazyInitializer.EnsureInitialized(ref _tap, MakeTap);

    /// <summary>A two-note coin ding when money comes in.</summary>
    public static AudioClip Coin => LazyInitializer.EnsureInitialized(ref _coin, MakeCoin);

    /// <summary>A thump and a bright chord when three cars burst into one.</summary>
    public static AudioClip Merge => LazyInitializer.EnsureInitialized(ref _merge, MakeMerge);

    /// <summary>Rushing air while the three cars fly together.</summary>
    public static AudioClip Whoosh => LazyInitializer.EnsureInitialized(ref _whoosh, MakeWhoosh);

    /// <summary>An engine revving up when a boost starts.</summary>
    public static AudioClip Boost => LazyInitializer.EnsureInitialized(ref _boost, MakeBoost);

    /// <summary>The engine winding down when a boost ends.</summary>
    public static AudioClip BoostEnd => LazyInitializer.EnsureInitialized(ref _boostEnd, MakeBoostEnd);

    /// <summary>A soft swish when a card or a screen opens.</summary>
    public static AudioClip Open => LazyInitializer.EnsureInitialized(ref _open, MakeOpen);

    /// <summary>A tiny pluck when the chance meter crosses into another zone.</summary>
    public static AudioClip Tick => LazyInitializer.EnsureInitialized(ref _tick, MakeTick);

    /// <summary>A quick major arpeggio when an upgrade is bought.</summary>
    public static AudioClip Upgrade => LazyInitializer.EnsureInitialized(ref _upgrade, MakeUpgrade);

    /// <summary>A short click for user-interface buttons.</summary>
    public static AudioClip Button => LazyInitializer.EnsureInitialized(ref _button, MakeButton);

    /// <summary>A small fanfare: a pickup note into a major chord.</summary>
    public static AudioClip Unlock => LazyInitializer.EnsureInitialized(ref _unlock, MakeUnlock);

    /// <summary>A gentle falling tone for a failed level.</summary>
    public static AudioClip Fail => LazyInitializer.EnsureInitialized(ref _fail, MakeFail);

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
        WhooshName => Whoosh,
        BoostName => Boost,
        BoostEndName => BoostEnd,
        OpenName => Open,
        TickName => Tick,
        _ => null,
    };

    private static AudioClip MakeTap()
    {
        var b = Buffer(0.11);
        Tone(b, 0, 0.11, 520, 1500, 1.0, attack: 0.002, decay: 0.035, release: 0.02);
        Tone(b, 0, 0.11, 1040, 3000, 0.18, attack: 0.002, decay: 0.02, release: 0.02);
        Burst(b, 0, 0.05, 0.25, cutoff: 5000, decay: 0.01, seed: 0x1234567u);
        return Finish(TapName, b, peak: 0.42f);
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
        // B5 then E6, the second ringing on: the fourth up is what makes it read as a coin.
        const double second = 0.065;
        var b = Buffer(0.42);
        Tone(b, 0, second + 0.02, B5, B5, 0.8, attack: 0.002, decay: 0.05, release: 0.015);
        Tone(b, second, 0.42 - second, E6, E6, 1.0, attack: 0.002, decay: 0.11, release: 0.05);
        Tone(b, second, 0.42 - second, 2 * E6, 2 * E6, 0.3, attack: 0.002, decay: 0.04, release: 0.05);
        Tone(b, second, 0.42 - second, 3 * E6, 3 * E6, 0.08, attack: 0.002, decay: 0.02, release: 0.05);
        return Finish(CoinName, b, peak: 0.55f);
    }

    private static AudioClip MakeMerge()
    {
        const double length = 0.75, chordAt = 0.03;
        var b = Buffer(length);
        // The thump: a sine dropping an octave under a fast decay.
        Tone(b, 0, 0.25, 150, 55, 1.0, attack: 0.003, decay: 0.07, release: 0.03);
        Burst(b, 0, 0.18, 0.45, cutoff: 2500, decay: 0.04, seed: 0x51ED270Bu);
        // The sparkle: a bright major chord that rings out with a slight shimmer.
        ReadOnlySpan<double> chord = [G5, B5, D6, 2 * G5];
        for (var i = 0; i < chord.Length; i++)
            Warm(b, chordAt + i * 0.018, length - chordAt - i * 0.018, chord[i], 0.45, decay: 0.28);
        return Finish(MergeName, b, peak: 0.6f);
    }

    private static AudioClip MakeWhoosh()
    {
        const double length = 0.8;
        var b = Buffer(length);
        Air(b, 0, length, 1.0, cutoffFrom: 300, cutoffTo: 4000, seed: 0x9E3779B9u);
        Tone(b, 0.1, length - 0.1, 220, 880, 0.12, attack: 0.3, decay: 0, release: 0.3);
        return Finish(WhooshName, b, peak: 0.4f);
    }

    private static AudioClip MakeBoost()
    {
        const double length = 0.7;
        var b = Buffer(length);
        // A buzzy engine: a few harmonics of one rising fundamental.
        ReadOnlySpan<double> harmonics = [1.0, 0.5, 0.33, 0.25];
        for (var h = 0; h < harmonics.Length; h++)
            Tone(b, 0, length, 110 * (h + 1), 330 * (h + 1), harmonics[h], attack: 0.04, decay: 0, release: 0.18);
        Air(b, 0.2, length - 0.2, 0.5, cutoffFrom: 800, cutoffTo: 6000, seed: 0xB0057u);
        Tone(b, 0.45, length - 0.45, E6, E6, 0.35, attack: 0.004, decay: 0.08, release: 0.05);
        return Finish(BoostName, b, peak: 0.5f);
    }

    private static AudioClip MakeBoostEnd()
    {
        // The rev of the boost run backwards and shorter, with the air going out of it.
        const double length = 0.36;
        var b = Buffer(length);
        ReadOnlySpan<double> harmonics = [1.0, 0.45, 0.25];
        for (var h = 0; h < harmonics.Length; h++)
            Tone(b, 0, length, 330 * (h + 1), 140 * (h + 1), harmonics[h], attack: 0.01, decay: 0.2, release: 0.12);
        Air(b, 0, length, 0.35, cutoffFrom: 4000, cutoffTo: 500, seed: 0xE9Du);
        return Finish(BoostEndName, b, peak: 0.4f);
    }

    private static AudioClip MakeOpen()
    {
        const double length = 0.26;
        var b = Buffer(length);
        Air(b, 0, length, 1.0, cutoffFrom: 600, cutoffTo: 5000, seed: 0x0BE9u);
        Tone(b, 0.02, length - 0.02, 700, 1100, 0.2, attack: 0.05, decay: 0, release: 0.12);
        return Finish(OpenName, b, peak: 0.3f);
    }

    private static AudioClip MakeTick()
    {
        var b = Buffer(0.06);
        Tone(b, 0, 0.06, 2200, 1900, 1.0, attack: 0.0008, decay: 0.01, release: 0.012);
        return Finish(TickName, b, peak: 0.35f);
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
    private static void Air(double[] b, double start, double length, double amp, double cutoffFrom, double cutoffTo, uint seed)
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

    /// <summary>A burst of low-passed noise that dies away fast: the crack of an impact.</summary>
    private static void Burst(double[] b, double start, double length, double amp, double cutoff, double decay, uint seed)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = Math.Min((int)Math.Round(length * SampleRate), b.Length - first);
        var k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        var state = seed;
        var low = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (double)uint.MaxValue * 2 - 1;
            low += k * (white - low);
            b[first + i] += amp * Ramp(t, 0.001) * Ramp(length - t, 0.01) * Math.Exp(-t / decay) * low;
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
