using System.Globalization;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;
using Velmo.Data.Local;

/// <summary>
/// An upgrade button of the HUD: the level, price and value of the next step of its ladder, in one
/// of four faces: the price, an ad offer (cannot pay), "MAX" (blocked by the game), "COMING SOON" (complete).
/// </summary>
public class PropertyBtn_new : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public CoreButton? m_Btn;
    public TextLabel? m_LevelText;
    public TextLabel? m_CostText;
    public TextLabel? m_ValueText;
    public TextLabel? m_TitleText;
    /// <summary>The ad face: while active, a tap goes through a rewarded ad.</summary>
    public SceneObject? m_RewardedContainer;
    public SceneObject? m_CostContainer;
    public SceneObject? m_FreeBG;
    /// <summary>The price the ad face stands for, in small print, so the player still sees what to save for.</summary>
    public TextLabel? m_AdCostText;
    public Image? m_Icon;
    public string m_PropertyId = "";
    /// <summary>Blocked by the game (shows "MAX").</summary>
    public bool m_isMax;
    public bool m_isInteractable = true;
    /// <summary>Played when a level of the ladder is bought (paid or watched for).</summary>
    public FeedbackPlayer? m_PurchaseFeedback;
    /// <summary>
    /// What the upgrade waits for before it has anything to do (the merge card: three cars alike), or
    /// null. While set, the card takes no tap, paid or watched for, and a tap hears why.
    /// </summary>
    public string? m_WaitingFor;

    // Texts are made only when their figure changes, so a steady HUD frame allocates nothing.
    private int _shownLevel = -1;
    private int _shownCost = -1;
    private float _shownValue = float.NaN;
    private float _costFontSize;

    /// <summary>The ad face is shown: a tap asks for a rewarded ad.</summary>
    public bool IsAdFace => m_RewardedContainer is { ActiveSelf: true };

    // Also when shown, so the card's first drawn frame already has its own figures.
    protected override void OnEnable() => UpdateState();

    protected override void OnFrame() => UpdateState();

    /// <summary>Who pays for a tap now: an ad while the ad face shows, else coins. Read at the tap, never after the ad.</summary>
    public Payer PayerNow => IsAdFace ? Payer.Ad : Payer.Coins;

    public void OnClick() => IncrementValue(IsAdFace);

    public void IncrementValue(bool _isRewarded) => Buy(_isRewarded ? Payer.Ad : Payer.Coins, null, null);

    /// <summary>
    /// Buys this card's next step through the one purchase path, paid by <paramref name="_payer"/>
    /// (decided at the tap); the analytics name follows the payer. True when it was bought.
    /// </summary>
    public bool Buy(Payer _payer, Func<bool>? _canApply, Action? _effect)
    {
        var manager = IncrementalManager.Instance;
        if (manager is null) return false;
        var bought = manager.Purchase(m_PropertyId, _payer, _canApply, _effect);
        if (bought)
        {
            m_PurchaseFeedback?.Play();
            var name = (_payer == Payer.Ad ? "rw_" : "") + "upgrade_" + m_PropertyId;
            SceneObject.Engine.Analytics.CustomEvent(name, GameManager.m_CurrentLevelIndex + 1);
            EngineLog.Info(name);
        }
        UpdateState();
        return bought;
    }

    public void UpdateState()
    {
        var manager = IncrementalManager.Instance;
        var property = manager?.GetProperty(m_PropertyId);
        if (property is null) return;
        var next = property.GetNextValue();
        var level = property.m_CurrentValueIndex + 1;
        if (next is not null)
        {
            var price = next.m_Cost;
            var balance = Player?.m_Data.m_Currencies.m_Coin.Total ?? 0;
            var tutorial = GameScreenTutorialActive();
            if (balance >= price)
            {
                if (m_isInteractable) SetInteractable(true);
                if (!m_isMax)
                {
                    m_RewardedContainer?.SetActive(false);
                    m_CostContainer?.SetActive(true);
                }
            }
            else if (m_isMax) m_FreeBG?.SetActive(false);
            else if (tutorial) SetInteractable(false);
            else
            {
                m_RewardedContainer?.SetActive(true);
                m_CostContainer?.SetActive(false);
                SetInteractable(true);
                m_FreeBG?.SetActive(true);
            }
            if (m_isInteractable && m_CostText is not null && price != _shownCost)
            {
                _shownCost = price;
                m_CostText.Text = "$" + price.ToString(CultureInfo.InvariantCulture);
                if (m_AdCostText is not null) m_AdCostText.Text = m_CostText.Text;
                if (_costFontSize > 0f) m_CostText.FontSize = _costFontSize;
            }
            if (m_ValueText is not null && next.m_Value != _shownValue)
            {
                _shownValue = next.m_Value;
                m_ValueText.Text = "+" + next.m_Value.ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            m_RewardedContainer?.SetActive(false);
            m_CostContainer?.SetActive(true);
            if (m_CostText is not null && _shownCost != -2)
            {
                _shownCost = -2;
                m_CostText.Text = "COMING SOON";
                // The longest text of the face: smaller, so it fits where a price goes, clear of the pill's round ends.
                if (_costFontSize <= 0f) _costFontSize = m_CostText.FontSize;
                m_CostText.FontSize = _costFontSize * 0.62f;
            }
            if (m_isInteractable) SetInteractable(false);
            if (m_ValueText is not null && !float.IsInfinity(_shownValue))
            {
                _shownValue = float.PositiveInfinity;
                m_ValueText.Text = "";
            }
        }
        if (m_WaitingFor is not null) SetInteractable(false);
        if (m_LevelText is not null && level != _shownLevel)
        {
            _shownLevel = level;
            m_LevelText.Text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The price text was overwritten (by "MAX"); the next update writes it again.</summary>
    internal void ForgetCostText() => _shownCost = -1;

    private void SetInteractable(bool value)
    {
        if (m_Btn is not null) m_Btn.Interactable = value;
    }

    private static bool GameScreenTutorialActive() => Velmo.UI.GameScreen.Instance?.m_TutorialManager is { IsActiveNow: true };
}
