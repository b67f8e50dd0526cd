using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>
/// Watches a run for the designers' balancing report: every game minute the balance, the income per
/// second, the fleet by car level, the ladder levels, the ads watched and the maps passed; and each
/// upgrade with the time the player waited for it. It only reads what the game holds.
/// </summary>
public sealed class BalanceRecorder : Component
{
    public const float SampleSeconds = 60f;

    public readonly List<MinuteSample> Minutes = [];
    public readonly List<UpgradeSample> Upgrades = [];

    /// <summary>The ladders' ids in the order of their columns, fixed at the first sample.</summary>
    public string[] LadderIds { get; private set; } = [];

    /// <summary>The car levels the fleet columns count (1 to this).</summary>
    public int CarLevels { get; private set; }

    /// <summary>The name of the bot profile that played.</summary>
    public string Profile { get; set; } = BotProfile.KeenName;

    private int[] _levels = [];
    private double[] _climbedAt = [];
    private int _rewarded;
    private int _interstitials;
    private int _mapsPassed;
    private int _lastLevelIndex = -1;
    private double _nextSample;
    private Action<ImpressionData>? _onImpression;

    protected override void OnEnable()
    {
        _onImpression ??= OnImpression;
        SceneObject.Engine.Ads.ImpressionDataReady += _onImpression;
    }

    protected override void OnDisable()
    {
        if (_onImpression is not null) SceneObject.Engine.Ads.ImpressionDataReady -= _onImpression;
    }

    private void OnImpression(ImpressionData ad)
    {
        if (ad.Placement == AdsSdk.RewardedPlacement) _rewarded++;
        else if (ad.Placement == AdsSdk.InterstitialPlacement) _interstitials++;
    }

    protected override void OnFrame()
    {
        var ladders = RemoteVariables.Instance?.m_IncrementalData.m_List;
        var player = PlayerData.Instance;
        // Nothing to watch until the game has booted its save and ladders.
        if (ladders is null || player is not { IsLoaded: true } || ladders.Count == 0) return;
        var now = SceneObject.Engine.Time.GameTime;
        if (LadderIds.Length == 0) Begin(ladders, now);

        for (var i = 0; i < LadderIds.Length && i < ladders.Count; i++)
        {
            var level = ladders[i].m_CurrentValueIndex;
            if (level == _levels[i]) continue;
            if (level > _levels[i])
            {
                var price = level < ladders[i].m_Values.Count || ladders[i].m_RepeatLast ? ladders[i].GetValue(level).m_Cost : 0;
                Upgrades.Add(new UpgradeSample(now, LadderIds[i], level, price, now - _climbedAt[i]));
                _climbedAt[i] = now;
            }
            _levels[i] = level;
        }

        var index = player.m_Data.m_CurrentLevelIndex;
        if (_lastLevelIndex >= 0 && index > _lastLevelIndex) _mapsPassed += index - _lastLevelIndex;
        _lastLevelIndex = index;

        if (now + 1e-6 < _nextSample) return;
        _nextSample += SampleSeconds;
        Minutes.Add(Sample(player, ladders, now));
    }

    private void Begin(List<Velmo.IncrementalIdle.IncrementalProperty> ladders, double now)
    {
        LadderIds = [.. ladders.Select(l => l.m_Id)];
        _levels = [.. ladders.Select(l => l.m_CurrentValueIndex)];
        _climbedAt = new double[ladders.Count];
        Array.Fill(_climbedAt, now);
        CarLevels = Math.Max(1, LevelManager.Instance?.m_SpawnerManager?.TopLevel ?? 10);
        _nextSample = Math.Floor(now / SampleSeconds) * SampleSeconds;
    }

    private MinuteSample Sample(PlayerData player, List<Velmo.IncrementalIdle.IncrementalProperty> ladders, double now)
    {
        // How long each ladder's next step has been waited for so far; none once a ladder is complete.
        var waiting = new double?[LadderIds.Length];
        for (var i = 0; i < waiting.Length && i < ladders.Count; i++)
            if (ladders[i].GetNextValue() is not null) waiting[i] = now - _climbedAt[i];
        var fleet = new int[CarLevels];
        var top = 0;
        foreach (var level in player.m_Data.m_Cars)
        {
            if (level >= 1 && level <= CarLevels) fleet[level - 1]++;
            top = Math.Max(top, level);
        }
        // A card has a next step when its ladder goes on and the game does not block it ("MAX").
        var open = new bool[LadderIds.Length];
        for (var i = 0; i < open.Length && i < ladders.Count; i++)
            open[i] = ladders[i].GetNextValue() is not null && Card(LadderIds[i]) is not { m_isMax: true };
        return new MinuteSample(
            (int)Math.Round(now / SampleSeconds),
            player.m_Data.m_Currencies.m_Coin.Total,
            LevelManager.Instance?.SavedFleetIncomePerSecond() ?? 0f,
            fleet,
            [.. _levels],
            waiting,
            _rewarded,
            _interstitials,
            _mapsPassed,
            player.m_Data.m_CurrentLevelIndex + 1,
            open,
            top);
    }

    private static PropertyBtn_new? Card(string _id)
    {
        if (Velmo.UI.GameScreen.Instance is not { } hud) return null;
        foreach (var card in (ReadOnlySpan<PropertyBtn_new?>)[hud.m_CarAddPropertyButton, hud.m_MergePropertyButton, hud.m_IncomePropertyButton, hud.m_PathPropertyButton])
            if (card is not null && card.m_PropertyId == _id) return card;
        return null;
    }
}

/// <summary>The game as it stood at one game minute.</summary>
/// <param name="CarsByLevel">Entry n − 1 counts the cars of level n.</param>
/// <param name="LadderLevels">In the order of <see cref="BalanceRecorder.LadderIds"/>.</param>
/// <param name="Waiting">Seconds each ladder's next step has been waited for; none for a complete ladder.</param>
/// <param name="Level">The level number being played.</param>
/// <param name="Open">In ladder order: whether the card had a next step to buy (its ladder goes on and the game does not block it).</param>
/// <param name="TopCarLevel">The highest car level in the fleet.</param>
public sealed record MinuteSample(int Minute, long Balance, float IncomePerSecond, int[] CarsByLevel, int[] LadderLevels, double?[] Waiting,
    int RewardedAds, int Interstitials, int MapsPassed, int Level, bool[] Open, int TopCarLevel);

/// <summary>One upgrade bought: its ladder, the level reached, its price and the seconds since that ladder last climbed (or since the run began).</summary>
public sealed record UpgradeSample(double Seconds, string Ladder, int Level, int Price, double Waited);
