using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Tests.Audio;

public sealed class AudioTests
{
    private const int Rate = 44100;
    private const float Tolerance = 1e-5f;

    public enum Removal { DisableComponent, DeactivateObject, DeactivateParent, DestroyComponent, DestroyObject }

    [Theory]
    [InlineData(1f, Rate, new[] { 0f, .05f, .1f, .15f, .2f, .25f, .3f, .35f })]
    [InlineData(2f, Rate, new[] { 0f, .1f, .2f, .3f })]
    [InlineData(-1f, Rate, new[] { .35f, .3f, .25f, .2f, .15f, .1f, .05f, 0f })]
    // Half the output rate: every other output sample lies between two clip samples, and the last fades into silence.
    [InlineData(1f, Rate / 2, new[] { 0f, .025f, .05f, .075f, .1f, .125f, .15f, .175f, .2f, .225f, .25f, .275f, .3f, .325f, .35f, .175f })]
    [InlineData(-.5f, Rate, new[] { .35f, .325f, .3f, .275f, .25f, .225f, .2f, .175f, .15f, .125f, .1f, .075f, .05f, .025f, 0f })]
    public void A_ramp_plays_resampled_by_rate_and_pitch_then_stops(float pitch, int clipRate, float[] expected)
    {
        // Guards against wrong resampling steps or interpolation, backwards play not starting at the end, and one-offs that never stop.
        using var rig = new AudioRig();
        var source = rig.Source(Ramp(8, clipRate), pitch: pitch);

        var heard = rig.Mix(expected.Length + 4);

        AssertSamples([.. expected, 0f, 0f, 0f, 0f], heard);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    [Theory]
    [InlineData(1f, new[] { .05f, .1f, .15f, .2f, .05f, .1f, .15f, .2f, .05f, .1f })]
    [InlineData(-1f, new[] { .2f, .15f, .1f, .05f, .2f, .15f, .1f, .05f, .2f, .15f })]
    // Heads at 0, 1.5, 3, 0.5, 2, 3.5, 1, ...: at 3.5 the loop interpolates into its first sample.
    [InlineData(1.5f, new[] { .05f, .125f, .2f, .075f, .15f, .125f, .1f, .175f, .05f, .125f })]
    public void A_loop_wraps_across_its_end_and_across_mix_calls(float pitch, float[] expected)
    {
        // Guards against loops stopping, wrapping off by a sample, or a play head that is not carried from one Mix call to the next.
        using var rig = new AudioRig();
        var source = rig.Source(Ramp(4, Rate, first: 1), pitch: pitch, loop: true);

        var heard = rig.Mix(3).Concat(rig.Mix(expected.Length - 3)).ToArray();

        AssertSamples(expected, heard);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_starts_at_the_head_pause_keeps_it_and_stop_rewinds()
    {
        // Guards against Play ignoring the start sample, a replay not restarting, Pause losing its place or Stop not rewinding.
        using var rig = new AudioRig();
        var source = rig.Source(Ramp(8, Rate), play: false);

        source.TimeSamples = 5;
        source.Play();
        AssertSamples([.25f, .3f], rig.Mix(2));

        source.Play();
        AssertSamples([0f, .05f], rig.Mix(2));

        source.Pause();
        Assert.False(source.IsPlaying);
        AssertSamples([0f, 0f], rig.Mix(2));
        source.Play();
        AssertSamples([.1f, .15f], rig.Mix(2));

        source.TimeSamples = 6;
        source.Play();
        AssertSamples([.3f], rig.Mix(1));

        source.Stop();
        Assert.Equal(0, source.TimeSamples);
        AssertSamples([0f, 0f], rig.Mix(2));
    }

    [Theory]
    [InlineData(1f, null, 1f, 1f, false, false, .5f)]
    [InlineData(.5f, AudioSystem.EffectsName, .5f, .8f, false, false, .1f)]
    [InlineData(.5f, "Ambience", .5f, .5f, false, false, .0625f)]
    [InlineData(1f, AudioSystem.MusicName, 1f, 1f, true, false, 0f)]
    [InlineData(1f, AudioSystem.EffectsName, 1f, 1f, false, true, 0f)]
    [InlineData(1f, null, 1f, 1f, false, true, 0f)]
    public void Source_group_and_master_volumes_multiply_and_any_mute_silences(
        float volume, string? group, float groupVolume, float masterVolume, bool muteGroup, bool muteMaster, float expected)
    {
        // Guards against a group's volume or mute being ignored, or the master not applying to the groups below it.
        using var rig = new AudioRig();
        var audio = rig.Engine.Audio;
        var source = rig.Source(Constant(.5f, 4), loop: true);
        source.Volume = volume;
        if (group is not null)
        {
            source.OutputGroup = audio.Group(group);
            source.OutputGroup.Volume = groupVolume;
            source.OutputGroup.Mute = muteGroup;
        }
        audio.Master.Volume = masterVolume;
        audio.Master.Mute = muteMaster;

        AssertSamples([expected, expected, expected], rig.Mix(3));
    }

    [Fact]
    public void Groups_by_name_are_shared_and_a_muted_source_still_keeps_time()
    {
        // Guards against a name making a second group, a mute reaching sibling groups, or muted one-offs never ending.
        using var rig = new AudioRig();
        var audio = rig.Engine.Audio;
        Assert.Same(audio.Effects, audio.Group(AudioSystem.EffectsName));
        Assert.Same(audio.Group("Ambience"), audio.Group("Ambience"));
        Assert.Same(audio.Master, audio.Group("Ambience").Parent);

        var music = rig.Source(Constant(.25f, 4), loop: true);
        music.OutputGroup = audio.Music;
        var effect = rig.Source(Constant(.5f, 4));
        effect.OutputGroup = audio.Effects;
        audio.Effects.Mute = true;

        AssertSamples([.25f, .25f, .25f, .25f, .25f], rig.Mix(5));
        Assert.False(effect.IsPlaying);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void One_shots_sum_over_the_clip_and_count_as_playing()
    {
        // Guards against a one-shot replacing the source's clip, ignoring its volume scale, or ending the source's IsPlaying early.
        using var rig = new AudioRig();
        var source = rig.Source(Constant(.1f, 2), loop: true);
        var blip = Constant(.2f, 3);
        source.PlayOneShot(blip, .5f);
        source.PlayOneShot(blip);

        AssertSamples([.4f, .4f, .4f, .1f], rig.Mix(4));
        Assert.NotSame(blip, source.Clip);

        var quiet = rig.Source(null);
        quiet.PlayOneShot(blip);
        Assert.True(quiet.IsPlaying);
        rig.Mix(3);
        Assert.False(quiet.IsPlaying);
    }

    [Theory]
    [InlineData(.3f, .2f)]
    [InlineData(.9f, .9f)]
    [InlineData(-.9f, -.9f)]
    [InlineData(1f, 1f)]
    public void The_sum_stays_within_one_and_quiet_sums_pass_untouched(float a, float b)
    {
        // Guards against loud sums overflowing the device's range, or the limiter colouring sounds that were never loud.
        using var rig = new AudioRig();
        rig.Source(Constant(a, 4), loop: true);
        rig.Source(Constant(b, 4), loop: true);

        var heard = rig.Mix(4);

        var sum = a + b;
        foreach (var s in heard)
        {
            if (MathF.Abs(sum) <= AudioSystem.SoftClipKnee) Assert.Equal(sum, s, Tolerance);
            else
            {
                Assert.InRange(MathF.Abs(s), AudioSystem.SoftClipKnee, 1f);
                Assert.Equal(MathF.Sign(sum), MathF.Sign(s));
            }
        }
    }

    [Theory]
    [InlineData(Removal.DisableComponent)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyComponent)]
    [InlineData(Removal.DestroyObject)]
    public void A_disabled_or_destroyed_source_falls_silent_and_unregisters(Removal removal)
    {
        // Guards against sources sounding on after their object goes away, lingering in the mixer, or resuming by themselves.
        using var rig = new AudioRig();
        var parent = new SceneObject(rig.Engine, "parent");
        var source = rig.Source(Constant(.5f, 4), loop: true);
        source.Transform.SetParent(parent.Transform, worldPositionStays: false);
        source.PlayOneShot(Constant(.25f, 100));
        Assert.Equal(1, rig.Engine.Audio.SourceCount);

        switch (removal)
        {
            case Removal.DisableComponent: source.Enabled = false; break;
            case Removal.DeactivateObject: source.SceneObject.SetActive(false); break;
            case Removal.DeactivateParent: parent.SetActive(false); break;
            case Removal.DestroyComponent: rig.Engine.Destroy(source); break;
            case Removal.DestroyObject: rig.Engine.Destroy(source.SceneObject); break;
        }
        rig.Engine.Step(1f / 60f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Engine.Audio.SourceCount);
        AssertSamples([0f, 0f, 0f], rig.Mix(3));

        if (removal is Removal.DestroyComponent or Removal.DestroyObject) return;
        source.Enabled = true;
        source.SceneObject.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(1, rig.Engine.Audio.SourceCount);
        Assert.False(source.IsPlaying);
        AssertSamples([0f, 0f], rig.Mix(2));
    }

    [Theory]
    [InlineData(1f, 1f, false, .5)]
    [InlineData(2f, 1f, false, .25)]
    [InlineData(-1f, 1f, false, .5)]
    // Sound runs in real time, as a device plays it, whatever the game's time scale.
    [InlineData(1f, 0f, false, .5)]
    [InlineData(1f, 1f, true, double.PositiveInfinity)]
    public void Without_a_device_sources_keep_time_by_frames(float pitch, float timeScale, bool loop, double endsAfter)
    {
        // Guards against silent runs (tests, headless, no device) where sounds never end, or end at other moments than they would aloud.
        using var rig = new AudioRig(device: false);
        rig.Engine.Time.TimeScale = timeScale;
        var clip = Constant(.5f, Rate / 2);
        var source = rig.Source(clip, pitch: pitch, loop: loop);
        var runner = new HeadlessRunner(rig.Engine);

        runner.RunFor(Math.Min(endsAfter, 1.0) - .05);
        Assert.True(source.IsPlaying);
        runner.RunFor(.1);
        Assert.Equal(loop, source.IsPlaying);
        if (loop) Assert.InRange(source.TimeSamples, 0, clip.Samples - 1);
    }

    [Fact]
    public void Mix_allocates_nothing_in_steady_state()
    {
        // Guards against garbage made on the audio path every frame (boxing, closures, enumerators, buffers).
        using var rig = new AudioRig();
        var audio = rig.Engine.Audio;
        rig.Source(Ramp(500, Rate), loop: true);
        rig.Source(Ramp(300, Rate / 2), pitch: -1.3f, loop: true).OutputGroup = audio.Music;
        var effects = rig.Source(Ramp(700, 22050), pitch: 1.7f, loop: true);
        effects.OutputGroup = audio.Group("Ambience");
        effects.OutputGroup.Mute = true;
        var shots = rig.Source(null);
        var blip = Constant(.9f, 200);
        var buffer = new float[1024];
        for (var i = 0; i < 10; i++)
        {
            shots.PlayOneShot(blip);
            audio.Mix(buffer, Rate);
        }

        // Steady state is the round that allocates nothing: garbage made on the path itself shows in
        // every round, while the runtime's own first-time work (a method compiled again at a higher
        // tier on a busy machine) lands in one round only.
        var rounds = new List<long>();
        do
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 2000; i++)
            {
                if (i % 3 == 0) shots.PlayOneShot(blip, .5f);
                audio.Mix(buffer, Rate);
            }
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        while (rounds[^1] != 0 && rounds.Count < 4);

        Assert.True(rounds[^1] == 0, $"bytes allocated per round of 2000 mixes: {string.Join(", ", rounds)}");
    }

    public static TheoryData<string> SoundNames => [.. GameSounds.Names];

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Game_sounds_are_short_audible_and_free_of_clicks(string name)
    {
        // Guards against sounds that are missing, made anew each time, too long, clipped, or that start, end or jump with a click.
        var clip = GameSounds.Get(name);

        Assert.NotNull(clip);
        Assert.Same(clip, GameSounds.Get(name));
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, .05f, .8f);
        var data = clip.Data;
        var peak = 0f;
        var sum = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(data[i]));
            sum += data[i];
            if (i > 0) Assert.True(MathF.Abs(data[i] - data[i - 1]) < .25f, $"jump of {data[i] - data[i - 1]} at sample {i}");
        }
        Assert.InRange(peak, .2f, .95f);
        Assert.InRange(MathF.Abs(data[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(data[^1]), 0f, 1e-3f);
        Assert.InRange(Math.Abs(sum / data.Length), 0.0, .02);
    }

    [Fact]
    public void Game_sounds_tell_apart_by_length_or_brightness()
    {
        // Guards against two moments sounding alike: a sound copied for another, or two tones of one length and register.
        static (float Length, double Brightness) Shape(AudioClip clip)
        {
            var d = clip.Data;
            double energy = 0, change = 0;
            for (var i = 1; i < d.Length; i++)
            {
                energy += d[i] * d[i];
                change += (d[i] - d[i - 1]) * (d[i] - d[i - 1]);
            }
            // The rate of change against the level: the frequency a sine of that slope would have.
            return (clip.Length, Math.Sqrt(change / energy) * clip.SampleRate / (2 * Math.PI));
        }
        var shapes = GameSounds.Names.Select(n => (Name: n, Shape: Shape(GameSounds.Get(n)!))).ToArray();
        for (var i = 0; i < shapes.Length; i++)
            for (var j = i + 1; j < shapes.Length; j++)
            {
                var (a, b) = (shapes[i].Shape, shapes[j].Shape);
                var length = Math.Max(a.Length, b.Length) / Math.Min(a.Length, b.Length);
                var brightness = Math.Max(a.Brightness, b.Brightness) / Math.Min(a.Brightness, b.Brightness);
                Assert.True(length > 1.25 || brightness > 1.25, $"{shapes[i].Name} and {shapes[j].Name} are alike: {a} and {b}");
            }
    }

    /// <summary>0.05 × (first + i): every sample says where the head was.</summary>
    private static AudioClip Ramp(int samples, int rate, int first = 0)
    {
        var data = new float[samples];
        for (var i = 0; i < samples; i++) data[i] = (first + i) * .05f % 1f;
        return new AudioClip("ramp", data, rate);
    }

    private static AudioClip Constant(float value, int samples)
        => new("constant", Enumerable.Repeat(value, samples).ToArray(), Rate);

    private static void AssertSamples(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= Tolerance, $"sample {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>An engine with a pretend device, and sources on their own objects.</summary>
    private sealed class AudioRig : IDisposable
    {
        private readonly string _root;

        public AudioRig(bool device = true)
        {
            _root = Directory.CreateTempSubdirectory("velmo-audio-").FullName;
            Engine = new VelmoEngine(new EngineOptions { PersistentDataPath = _root });
            Engine.Audio.DeviceAvailable = device;
        }

        public VelmoEngine Engine { get; }

        public AudioSource Source(AudioClip? clip, float pitch = 1f, bool loop = false, bool play = true)
        {
            var source = new SceneObject(Engine, clip?.Name ?? "source").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Pitch = pitch;
            source.Loop = loop;
            if (play && clip is not null) source.Play();
            return source;
        }

        /// <summary>Mixes <paramref name="frames"/> frames and returns the left channel, checking the right matches it.</summary>
        public float[] Mix(int frames)
        {
            var stereo = new float[frames * 2];
            Engine.Audio.Mix(stereo, Rate);
            var left = new float[frames];
            for (var i = 0; i < frames; i++)
            {
                Assert.Equal(stereo[2 * i], stereo[2 * i + 1]);
                left[i] = stereo[2 * i];
            }
            return left;
        }

        public void Dispose()
        {
            Engine.Dispose();
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }
    }
}
