using System.Globalization;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>The coin counter: counts towards the balance of its wallet.</summary>
public class CurrencyBar : Component
{
    public TextLabel? m_CurrencyText;
    public FeedbackPlayer? m_ShowFeedback;
    public PlayerDataType m_DataType = PlayerDataType.PersistentData;
    public float m_IncreaseSpeed = 6f;
    public bool m_AutoUpdate = true;
    private float Currency;
    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        if (!m_AutoUpdate) UpdateCurrency(false);
    }

    protected override void OnFrame()
    {
        if (PlayerData.Instance is not null && m_AutoUpdate) UpdateCurrency(true);
    }

    public void StartUpdate() => m_AutoUpdate = true;

    public void StopUpdate() => m_AutoUpdate = false;

    /// <summary>Moves the shown value towards the wallet's (aiming one above when counting up, so the whole number reaches it).</summary>
    public void UpdateCurrency(bool _lerp)
    {
        var data = PlayerData.Instance?.m_Data;
        if (data is null) return;
        var wallet = m_DataType == PlayerDataType.PersistentData ? data.m_Currencies : data.m_InGameCurrencies;
        float target = wallet.m_Coin.m_Value;
        if (_lerp)
        {
            var aim = Currency <= target ? target + 1f : target;
            Currency += (aim - Currency) * Math.Clamp(m_IncreaseSpeed * Time.DeltaTime, 0f, 1f);
        }
        else Currency = target;
        var whole = (int)Currency;
        if (whole == _shown || m_CurrencyText is null) return;
        _shown = whole;
        m_CurrencyText.Text = Format(whole);
    }

    /// <summary>A compact figure: 999, 12.3K, 4.56M.</summary>
    public static string Format(long value) => value switch
    {
        < 10_000 and > -10_000 => value.ToString(CultureInfo.InvariantCulture),
        < 1_000_000 and > -1_000_000 => (value / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + "K",
        _ => (value / 1_000_000.0).ToString("0.##", CultureInfo.InvariantCulture) + "M",
    };
}
