using System.Numerics;
using Velmo.Content;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.LevelLoop;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.Feedbacks;

/// <summary>The whole game, headless, with a pretend sound device pumped every frame and the haptics recorded.</summary>
public sealed class GameFeelTests : IDisposable
{
    private const int Rate = 44100;
    private readonly TestKit _kit = new();
    private readonly RecordingHapticsBackend _haptics = new();
    private readonly List<(string Clip, int Frame)> _sounds = [];
    private readonly float[] _mix = new float[2 * Rate / 60];

    public GameFeelTests()
    {
        File.WriteAllText(PlayerData.SavePath, TestKit.ReturningPlayer);
        _kit.Engine.Haptics.Backend = _haptics;
        _kit.Engine.Audio.DeviceAvailable = true;
        _kit.Engine.FeedbackSounds.Register((clip, _, _, _) => _sounds.Add((clip.Name, _kit.Engine.Time.FrameCount)));
        _kit.Engine.FindObject("GameManager")!.AddComponent<AutoTap>();
        Assert.True(Run(() => GameScreen.Instance?.m_State == Velmo.Core.UI.Screen.State.Shown, 900));
        Run(() => false, 60);
        _sounds.Clear();
        _haptics.Requests.Clear();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>The loudest sample the device got over the frames run.</summary>
    private float Peak { get; set; }

    /// <summary>Steps frames as the window does (the engine, then the sound device), until the condition holds.</summary>
    private bool Run(Func<bool> until, int maxFrames)
    {
        Peak = 0f;
        for (var i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            _kit.Engine.Step(1f / 60f);
            _kit.Engine.Audio.Mix(_mix, Rate);
            foreach (var s in _mix) Peak = MathF.Max(Peak, MathF.Abs(s));
        }
        return until();
    }

    private bool Heard(string clip) => _sounds.Any(s => s.Clip == clip);

    /// <summary>Whether the mixer has a voice playing <paramref name="clip"/> now: the sound got past the event into the mix.</summary>
    private static bool Sounding(AudioClip clip)
    {
        var voices = new List<AudioSource>();
        SoundManager.Instance!.SceneObject.GetComponentsInChildren(voices);
        return voices.Any(v => v.IsPlaying && v.Clip == clip);
    }

    private bool Felt(HapticTypes preset) => _haptics.Requests.Any(r => r.Kind == HapticRequestKind.Preset && r.Preset == preset);

    private static ShapeSet Body(CarScript car) => car.GetComponent<ShapeSet>() ?? throw new InvalidOperationException("a car without its body");

    [Theory]
    [InlineData(nameof(Payout))]
    [InlineData(nameof(Purchase))]
    [InlineData(nameof(Merge))]
    public void A_payout_a_purchase_and_a_merge_each_sound_vibrate_and_move(string moment)
    {
        // Guards against the game's moments playing silently, without vibration, or without motion.
        switch (moment)
        {
            case nameof(Payout): Payout(); break;
            case nameof(Purchase): Purchase(); break;
            default: Merge(); break;
        }
    }

    private void Payout()
    {
        Assert.True(Run(() => Heard(GameSounds.CoinName), 1200), "no coin sound from a payout");
        Assert.True(Felt(HapticTypes.Selection));
        Assert.True(Peak > 0.05f, $"the device heard only {Peak}");
    }

    private void Purchase()
    {
        var add = GameScreen.Instance!.m_CarAddPropertyButton!;
        _kit.Coins = IncrementalManager.Instance!.GetProperty("AddCar")!.GetNextValue()!.m_Cost;
        Run(() => false, 2);
        _kit.Engine.Input.Tap(add.GetComponent<UIRect>()!.Rect.Center);
        var grew = false;
        Assert.True(Run(() => (grew |= add.Transform.LocalScale.X > 1.05f) && Heard(GameSounds.UpgradeName), 30), "no purchase pop and sound");
        Assert.True(Heard(GameSounds.ButtonName));
        Assert.True(Sounding(GameSounds.Upgrade), "the purchase sound never reached the mixer");
        Assert.True(Felt(HapticTypes.Success));
        var row = add.Transform.Parent!;
        Assert.Same(add.Transform, row.GetChild(row.ChildCount - 1)); // the popping card grows over its neighbours, not under them
        Run(() => false, 30);
        Assert.Equal(Vector3.One, add.Transform.LocalScale);
        Assert.True(Run(() => LevelManager.Instance!.m_SpawnerManager!.m_CarList.Count == 3, 120), "the bought car never came");
    }

    private void Merge()
    {
        // A third level-1 car beside the two: three make a merge.
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        spawner.AddCarWhenReady(1);
        Assert.True(Run(() => spawner.m_CarList.Count == 3, 120));
        var merge = LevelManager.Instance.m_MergeManager!;
        var flying = merge.m_MergeList.ToArray();
        Assert.Equal(3, flying.Length);
        _sounds.Clear();
        _haptics.Requests.Clear();
        merge.MergeButton();
        Run(() => false, 30);
        var voices = new List<AudioSource>();
        SoundManager.Instance!.SceneObject.GetComponentsInChildren(voices);
        Assert.Single(voices, v => v.IsPlaying && v.Clip == GameSounds.Whoosh); // three cars take off as one rush of air
        Assert.All(flying, car => Assert.True(Body(car).Offset.Y > 0.5f, "a merging car did not lift off the road"));
        Run(() => false, 20);
        Assert.All(flying, car => Assert.True(car.Transform.LocalScale.X < 1f, "a merging car did not shrink into the merge point"));
        Assert.True(Run(() => Heard(GameSounds.MergeName), 60), "no burst when the merged car came");
        Run(() => false, 1);
        Assert.True(Sounding(GameSounds.Merge), "the burst never reached the mixer");
        Assert.True(Felt(HapticTypes.HeavyImpact));
        var burstFrame = _sounds.First(s => s.Clip == GameSounds.MergeName).Frame;
        var takeOff = _sounds.First(s => s.Clip == GameSounds.WhooshName).Frame;
        Assert.InRange(burstFrame - takeOff, 58, 62); // the burst comes as the one-second flights end
        Run(() => false, 5);
        Assert.All(flying, car => Assert.True(car.IsDestroyed));
    }

    [Fact]
    public void Quick_purchases_leave_the_card_at_its_own_size()
    {
        // Guards against a pop started in the middle of another taking the enlarged size as the card's rest: fast clicks left it grown for good.
        var add = GameScreen.Instance!.m_CarAddPropertyButton!;
        _kit.Coins = 1_000_000;
        Run(() => false, 2);
        for (var click = 0; click < 10; click++)
        {
            _kit.Engine.Input.Tap(add.GetComponent<UIRect>()!.Rect.Center);
            Run(() => false, 3);
        }
        Run(() => false, 60);
        Assert.Equal(Vector3.One, add.Transform.LocalScale);
    }

    [Fact]
    public void The_switches_silence_sound_and_haptics_at_once_and_a_tap_on_the_road_zips()
    {
        // Guards against the sound and haptic switches changing only their icons.
        var bar = _kit.Engine.FindFirst<SettingsBar>()!;
        Assert.True(Run(() => Heard(GameSounds.CoinName), 1200));
        _kit.Engine.Input.Tap(new Vector2(540f, 900f));
        Assert.True(Run(() => Heard(GameSounds.TapName), 5));

        bar.OnClickBtnSound();
        _kit.Engine.Audio.Mix(_mix, Rate);
        Assert.All(_mix, s => Assert.Equal(0f, s));
        _sounds.Clear();
        bar.OnClickBtnHaptic();
        var stops = _haptics.StopAllCount;
        Assert.True(stops > 0);
        _haptics.Requests.Clear();
        Run(() => false, 600);
        Assert.Empty(_sounds);
        Assert.Empty(_haptics.Requests);
        Assert.Equal(0f, Peak);

        bar.OnClickBtnSound();
        bar.OnClickBtnHaptic();
        Assert.True(Run(() => Heard(GameSounds.CoinName) && Felt(HapticTypes.Selection), 1200));
    }
}
