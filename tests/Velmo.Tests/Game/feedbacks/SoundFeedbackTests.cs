/*
 * Plays sound feedbacks through a real player component and checks what comes out: the volume,
 * pitch and direction, the source that carries the sound, and the silence when the saved sound
 * setting is off. The fixture registers a listener on the engine's feedback sounds, so event plays
 * end up as tuples in a list, while the other methods are judged by the audio sources they use.
 * Each test builds a clip, wraps its feedback in a player, plays it, and runs frames only where
 * time has to pass. The last test adds the sound manager and reads mixed samples instead.
 */
using System.Numerics;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.Managers;

namespace Velmo.Tests.Feedbacks;

/// <summary>
/// xUnit creates a new instance for each test case, theory rows included, so the kit and the
/// recorded events start fresh each time and are disposed afterwards.
/// </summary>
public sealed class SoundFeedbackTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);
    private readonly List<(AudioClip Clip, float Volume, float Pitch)> _events = [];

    /// <summary>
    /// Only records the clip, volume and pitch; it starts no audio source, so an event play is
    /// visible here and not as a playing source.
    /// </summary>
    public SoundFeedbackTests() => _kit.Engine.FeedbackSounds.Register((clip, _, volume, pitch) => _events.Add((clip, volume, pitch)));

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// A silent clip at 1000 samples per second, so lengths are easy to read: 0.5 s gives 500
    /// samples, the last at index 499.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private FeedbackPlayer Player(VelmoFeedbackSound sound)
    {
        var player = new SceneObject(_kit.Engine, "player").AddComponent<FeedbackPlayer>().Add(sound);
        // Called by hand so the feedback is set up before the first play without running a frame.
        player.Initialize();
        return player;
    }

    [Theory]
    [InlineData(VelmoFeedbackSound.PlayMethods.Event)]
    [InlineData(VelmoFeedbackSound.PlayMethods.Cached)]
    [InlineData(VelmoFeedbackSound.PlayMethods.OnDemand)]
    [InlineData(VelmoFeedbackSound.PlayMethods.Pool)]
    public void The_sound_switch_silences_every_method(VelmoFeedbackSound.PlayMethods method)
    {
        // Guards against one play method forgetting the player's sound switch.
        var sound = new VelmoFeedbackSound { Sfx = Clip("a", 0.5f), PlayMethod = method, PoolSize = 2 };
        var player = Player(sound);
        PlayerData.Instance!.m_Data.m_Settings.m_IsSoundOn = false;
        // Counted after the player is initialized, so sources made during setup are not mistaken
        // for one made by the muted play.
        var sources = _kit.Engine.Audio.SourceCount;
        player.Play();
        _kit.Runner.RunFrames(1);
        Assert.Empty(_events);
        Assert.Equal(sources, _kit.Engine.Audio.SourceCount);
        // Also passes when there is no cached source, as the pattern does not match null; likewise
        // the check on the pool passes when it is empty.
        Assert.True(sound.CachedAudioSource is not { IsPlaying: true });
        Assert.All(sound.Pool, s => Assert.False(s.IsPlaying));

        PlayerData.Instance!.m_Data.m_Settings.m_IsSoundOn = true;
        player.Play();
        var heard = method == VelmoFeedbackSound.PlayMethods.Event ? _events.Count : CountPlaying(sound);
        Assert.Equal(1, heard);
    }

    private int CountPlaying(VelmoFeedbackSound sound)
    {
        var list = new List<AudioSource>();
        _kit.Engine.FindAll(list);
        return list.Count(s => s.IsPlaying);
    }

    [Fact]
    public void A_pool_drops_the_sound_past_its_size_and_a_cached_source_restarts()
    {
        // Guards against a pool growing without bound, or a cached source layering instead of cutting.
        var pooled = new VelmoFeedbackSound { Sfx = Clip("a", 1f), PlayMethod = VelmoFeedbackSound.PlayMethods.Pool };
        var pool = Player(pooled);
        // No frame runs between these plays, so no one-second clip can finish and free its source:
        // ten plays fill the default pool and the eleventh finds none.
        for (var i = 0; i < 11; i++) pool.Play();
        Assert.Equal(10, pooled.Pool.Length);
        Assert.All(pooled.Pool, s => Assert.True(s.IsPlaying));
        // The play that did not fit must not fall back to a temporary source either.
        Assert.Null(pooled.TempAudioSource);
        Assert.Equal("PooledAudioSource9", pooled.Pool[9].Name);

        var cached = new VelmoFeedbackSound { Sfx = Clip("b", 1f), PlayMethod = VelmoFeedbackSound.PlayMethods.Cached };
        var one = Player(cached);
        one.Play();
        // Moves the playhead off the start; without this the comparison below could not tell a
        // restart from a sound left running.
        _kit.Runner.RunFrames(10);
        var head = cached.CachedAudioSource!.TimeSamples;
        one.Play();
        Assert.True(cached.CachedAudioSource.TimeSamples < head);
        Assert.Same(cached.CachedAudioSource.SceneObject.Transform.Parent, one.Transform);
    }

    [Fact]
    public void Reversed_plays_start_at_the_last_sample_with_negated_pitch_and_volume_follows_intensity_unless_constant()
    {
        // Guards against a reversed player playing its sound forwards, or constant intensity still scaling the volume.
        var clip = Clip("a", 0.5f);
        // Equal bounds leave the random pitch one possible value, so the exact tuples can be
        // compared.
        var sound = new VelmoFeedbackSound { Sfx = clip, MinPitch = 1.2f, MaxPitch = 1.2f };
        var player = Player(sound);
        player.Play(Vector3.Zero, 0.5f);
        player.Direction = FeedbackPlayer.Directions.BottomToTop;
        player.Play(Vector3.Zero, 0.5f);
        // From here the intensity of 0.5 no longer scales the volume, so the third play reports 1
        // where the first two report 0.5.
        sound.Timing.ConstantIntensity = true;
        player.Play(Vector3.Zero, 0.5f);
        Assert.Equal([(clip, 0.5f, 1.2f), (clip, 0.5f, -1.2f), (clip, 1f, -1.2f)], _events);

        var cached = new VelmoFeedbackSound { Sfx = clip, PlayMethod = VelmoFeedbackSound.PlayMethods.Cached };
        var reversed = Player(cached);
        reversed.Direction = FeedbackPlayer.Directions.BottomToTop;
        reversed.Play();
        // Read before any frame runs, while the head is still where the play put it: 499 for this
        // 500-sample clip.
        Assert.Equal(clip.Samples - 1, cached.CachedAudioSource!.TimeSamples);
        Assert.True(cached.CachedAudioSource.Pitch < 0f);
    }

    [Fact]
    public void The_fixed_clip_wins_over_the_random_list_and_the_duration_is_the_longest_random_clip()
    {
        // Guards against the random list overriding the designer's fixed clip in play, or a duration too short for repeats.
        var fixedClip = Clip("fixed", 0.3f);
        var sound = new VelmoFeedbackSound { Sfx = fixedClip, RandomSfx = [Clip("r1", 0.5f), Clip("r2", 1.2f)] };
        var player = Player(sound);
        player.Play();
        Assert.Same(fixedClip, _events.Single().Clip);
        // The editor's test play draws from the random list even though a fixed clip is set,
        // unlike the play above.
        sound.TestPlaySound();
        Assert.Contains(sound.EditorAudioSource!.Clip, sound.RandomSfx);
        Assert.Equal(0.3f, sound.FeedbackDuration, 3);
        // The duration follows the fixed clip while there is one, then the longest random clip,
        // then 0 when both are gone; that last state also makes the test play log its error.
        sound.Sfx = null;
        Assert.Equal(1.2f, sound.FeedbackDuration, 3);
        sound.RandomSfx = [];
        Assert.Equal(0f, sound.FeedbackDuration);
        sound.TestPlaySound();
        Assert.True(_kit.Logged(LogKind.Error, " on player can't play in editor mode, you haven't set its Sfx."));
    }

    [Fact]
    public void An_on_demand_sound_plays_on_a_temporary_object_that_goes_after_the_clip()
    {
        // Guards against on-demand sounds leaving an object behind for every play.
        var sound = new VelmoFeedbackSound { Sfx = Clip("a", 0.5f), PlayMethod = VelmoFeedbackSound.PlayMethods.OnDemand };
        var player = Player(sound);
        player.Play(new System.Numerics.Vector3(3f, 0f, 0f), 1f);
        // The object is kept in a local so that it can still be asked whether it was destroyed.
        var temp = sound.TempAudioSource!.SceneObject;
        Assert.Equal(("TempAudio", 3f), (temp.Name, temp.Transform.Position.X));
        Assert.True(sound.TempAudioSource.IsPlaying);
        // Brackets the clip's 0.5 s: the object still exists at 0.4 s and is gone by 0.6 s.
        _kit.Runner.RunFor(0.4);
        Assert.False(temp.IsDestroyed);
        _kit.Runner.RunFor(0.2);
        Assert.True(temp.IsDestroyed);
    }

    [Fact]
    public void The_sound_manager_plays_event_sounds_into_the_mix_and_the_switch_silences_them_at_once()
    {
        // Guards against the sound switch changing only its icon while sounds keep playing.
        var manager = new SceneObject(_kit.Engine, "SoundManager").AddComponent<SoundManager>();
        // An audible tone of 4410 samples, far longer than the 512-value mix buffer, so it is
        // still unfinished when the switch goes off.
        var clip = new AudioClip("tone", [.. Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.2f) * 0.5f)], 44100);
        _kit.Engine.Audio.DeviceAvailable = true;
        var player = Player(new VelmoFeedbackSound { Sfx = clip });
        player.Play();
        var mix = new float[512];
        _kit.Engine.Audio.Mix(mix, 44100);
        Assert.Contains(mix, s => MathF.Abs(s) > 0.1f);

        PlayerData.Instance!.m_Data.m_Settings.m_IsSoundOn = false;
        manager.ApplySettings();
        _kit.Engine.Audio.Mix(mix, 44100);
        Assert.All(mix, s => Assert.Equal(0f, s));
        // Calls the manager directly, going past the feedback's own check of the switch, so the
        // manager has to refuse the sound itself.
        manager.OnSound(clip, null, 1f, 1f);
        _kit.Engine.Audio.Mix(mix, 44100);
        Assert.All(mix, s => Assert.Equal(0f, s));

        // Switched on again, the cut sound does not come back half-way; a new one plays.
        PlayerData.Instance!.m_Data.m_Settings.m_IsSoundOn = true;
        _kit.Runner.RunFrames(1);
        // Most of the tone was still unplayed when it was cut, so a source that had only been
        // muted would be heard again here.
        _kit.Engine.Audio.Mix(mix, 44100);
        Assert.All(mix, s => Assert.Equal(0f, s));
        player.Play();
        _kit.Engine.Audio.Mix(mix, 44100);
        Assert.Contains(mix, s => MathF.Abs(s) > 0.1f);
    }
}
