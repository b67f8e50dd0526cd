using System.Collections;
using System.Numerics;
using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>
/// The screen of a completed level. It hosts the chance meter; when the meter hands over a reward,
/// the reward is paid, ten coins burst out and fly to the coin counter, and the next level follows.
/// NO, THANKS pays the base reward; CLAIM pays base × the meter's zone after the video.
/// </summary>
public class CompletedScreen : Screen<CompletedScreen>
{
    private static readonly Parameters PackagedParameters = new();

    // Found at first use and found again once destroyed; the player data, never its record, which every save replaces.
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public ChanceMeter? m_ChanceMeter;
    /// <summary>The reward box, shown only in prototype builds.</summary>
    public SceneObject? m_RewardBox;
    public SceneObject? m_ProgressiveUnlockContainer;
    public ObjectTemplate? m_CurrencyPrefab;
    public Transform? m_CurrencySpawnPoint;
    public Transform? m_CurrencyTargetPoint;
    public FeedbackPlayer? m_CurrencySpawnHaptic;
    public FeedbackPlayer? m_CurrencyMoveHaptic;
    /// <summary>How far, in canvas units, the coins burst from the spawn point.</summary>
    public float m_BurstRadius = 20f;
    /// <summary>The screen's coin counter: held while the coins fly, counting up once the first lands.</summary>
    public CurrencyBar? m_CurrencyBar;
    /// <summary>The collect control's caption, which says whether collecting pays in this build.</summary>
    public TextLabel? m_CollectLabel;
    /// <summary>The collect control's face: quiet beside the claim, bright where collecting is the reward.</summary>
    public Image? m_CollectImage;
    public Color m_CollectColor = Color.White;
    public Color m_CollectPaysColor = Color.White;
    /// <summary>The completed level's number.</summary>
    public TextLabel? m_LevelText;

    private Action? _nextLevel;
    private bool _rewardHandedOver;
    private bool _subscribedAsPrototype;
    private bool _subscribed;

    protected override (string Show, string Hide)? LoopEvents => (GameEvents.LevelCompleteStart, GameEvents.LevelCompleteEnd);

    private static bool IsPrototype => LocalVariables.Instance is { m_ProductionType: ProductionType.Prototype };

    private static Parameters Tuning => RemoteVariables.Instance?.m_Parameters ?? PackagedParameters;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_ChanceMeter is null) return;
        // Removed first: a screen enabled twice would otherwise pay twice.
        Unsubscribe();
        // Collecting pays the base reward in every build (the card says so); a claim after a
        // watched video pays base times the zone where the meter is shown.
        _subscribedAsPrototype = IsPrototype;
        m_ChanceMeter.onRewardCollected += OnChanceMeterRewardCollected;
        if (!_subscribedAsPrototype) m_ChanceMeter.onRewardClaimed += OnChanceMeterRewardClaimed;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || m_ChanceMeter is null) return;
        m_ChanceMeter.onRewardCollected -= OnChanceMeterRewardCollected;
        if (!_subscribedAsPrototype) m_ChanceMeter.onRewardClaimed -= OnChanceMeterRewardClaimed;
        _subscribed = false;
    }

    public override void Show()
    {
        var wasHidden = m_State == Screen.State.Hidden;
        base.Show();
        m_RewardBox?.SetActive(IsPrototype);
        if (!wasHidden) return;
        _rewardHandedOver = false;
        var reward = BaseReward();
        // Beside the claim's base × zone, the way out says what it pays: the base reward.
        if (m_CollectLabel is not null)
            m_CollectLabel.Text = IsPrototype ? "COLLECT" : "NO, THANKS +" + reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_CollectImage is not null) m_CollectImage.Color = IsPrototype ? m_CollectPaysColor : m_CollectColor;
        if (m_LevelText is not null) m_LevelText.Text = "LEVEL " + (GameManager.m_CurrentLevelIndex + 1);
        m_CurrencyBar?.UpdateCurrency(false);
        m_ChanceMeter?.Setup(reward);
    }

    /// <summary>
    /// The level's base reward: the steady income per second over the designer's number of seconds,
    /// never below the designer's floor.
    /// </summary>
    public static int BaseReward()
    {
        var tuning = Tuning;
        var perSecond = LevelManager.Instance?.m_BaseSecValue ?? 0f;
        var reward = Math.Round((double)perSecond * tuning.m_LevelRewardSeconds);
        return (int)Math.Clamp(Math.Max(reward, tuning.m_LevelRewardMin), 0d, int.MaxValue / 10d);
    }

    public void OnChanceMeterRewardCollected(int _reward) => HandOver(_reward);

    public void OnChanceMeterRewardClaimed(int _reward) => HandOver(_reward);

    // The reward is the player's the moment it is handed over: paid and saved before any coin flies,
    // and only once per showing, however often the controls are pressed.
    private void HandOver(int _reward)
    {
        if (_rewardHandedOver) return;
        _rewardHandedOver = true;
        // Handed over once: neither control can start a video that would pay nothing more.
        if (m_ChanceMeter?.m_BtnClaim is { } claim) claim.Interactable = false;
        if (m_ChanceMeter?.m_BtnCollect is { } collect) collect.Interactable = false;
        m_CurrencyBar?.StopUpdate();
        var player = Player;
        if (player is not null && _reward > 0)
        {
            player.IncreaseCoin(_reward);
            player.SaveData();
        }
        StartReward();
    }

    public void StartReward()
    {
        _nextLevel ??= RequestNextLevel;
        StartRoutine(DOReward(_nextLevel));
    }

    public void StartRewardAndWait()
    {
        if (IsPrototype) StartRoutine(DOReward(null));
    }

    public void OnClickNextBtn() => GameManager.Instance?.NextLevel();

    /// <summary>The collect control: collects the base reward on the meter; the coins fly and the next level follows.</summary>
    public void OnClickCollectBtn()
    {
        if (m_ChanceMeter is null)
        {
            OnClickNextBtn();
            return;
        }
        m_ChanceMeter.OnBtnClickRewardCollect();
    }

    // A reward that lands after the level has moved on must not end the next level's play.
    private static void RequestNextLevel()
    {
        if (GameManager.Instance is { m_State: GameManager.State.Completed } gm) gm.NextLevel();
    }

    public IEnumerator DOReward(Action? _callback)
    {
        yield return new WaitSeconds(0.5f);
        var icons = new List<SceneObject>(10);
        if (m_CurrencyPrefab is not null && m_CurrencySpawnPoint is not null)
        {
            var random = SceneObject.Engine.Random;
            for (var i = 0; i < 10; i++)
            {
                var icon = m_CurrencyPrefab.Instantiate(m_CurrencySpawnPoint);
                var circle = InsideUnitCircle(random);
                var spawn = CanvasPoint.Get(m_CurrencySpawnPoint);
                CanvasPoint.Set(icon.Transform, spawn);
                icons.Add(icon);
                icon.SetActive(true);
                var end = spawn + new Vector3(m_BurstRadius * circle.X, m_BurstRadius * circle.Y, 0f);
                StartRoutine(DOCurrencyMove(icon, spawn, end, 5f, 0f, true, false));
            }
        }
        m_CurrencySpawnHaptic?.Play();
        yield return new WaitSeconds(0.2f);
        if (icons.Count > 0 && m_CurrencyTargetPoint is not null)
        {
            var target = CanvasPoint.Get(m_CurrencyTargetPoint);
            for (var i = 0; i < icons.Count - 1; i++)
                StartRoutine(DOCurrencyMove(icons[i], CanvasPoint.Get(icons[i].Transform), target, 5f, 0.1f * i, false, true));
            var last = icons.Count - 1;
            yield return StartRoutine(DOCurrencyMove(icons[last], CanvasPoint.Get(icons[last].Transform), target, 5f, 0.1f * last, false, true));
        }
        _callback?.Invoke();
    }

    public IEnumerator DOCurrencyMove(SceneObject _obj, Vector3 _startPos, Vector3 _endPos, float _speed, float _delay, bool _rotate, bool _autoDestroy)
    {
        yield return new WaitSeconds(_delay);
        if (_obj.IsDestroyed) yield break;
        var t = 0f;
        var objRot = _obj.Transform.EulerAngles;
        float endAngle = SceneObject.Engine.Random.Range(-120, 120);
        var endRot = new Vector3(0f, 0f, endAngle);
        while (t < 1.1f)
        {
            if (_obj.IsDestroyed) yield break;
            var k = Math.Clamp(t, 0f, 1f);
            CanvasPoint.Set(_obj.Transform, Vector3.Lerp(_startPos, _endPos, k));
            if (_rotate) _obj.Transform.LocalRotation = Transform.FromEuler(Vector3.Lerp(objRot, endRot, k));
            t += Time.DeltaTime * _speed;
            yield return null;
        }
        m_CurrencyMoveHaptic?.Play();
        // The counter starts counting as the first coin reaches it.
        if (_autoDestroy) m_CurrencyBar?.StartUpdate();
        yield return null;
        if (!_autoDestroy) yield break;
        _obj.SetActive(false);
        SceneObject.Engine.Destroy(_obj);
    }

    private static Vector2 InsideUnitCircle(RandomSource random)
    {
        // Uniform over the disc: the square root of a uniform draw spreads the radius evenly by area.
        var angle = random.Range(0f, MathF.Tau);
        var radius = MathF.Sqrt(random.Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
