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

    // Small balances count up one coin at a time; their texts are made once and kept.
    private static readonly string?[] Small = new string?[10_000];

    // Larger ones show in steps (0.1K, 0.01M); each step's text is kept too, a bounded few thousand.
    private static readonly Dictionary<long, string> Stepped = [];

    /// <summary>A compact figure: 999, 12.3K, 4.56M.</summary>
    public static string Format(long value)
    {
        if (value is >= 0 and < 10_000) return Small[value] ??= value.ToString(CultureInfo.InvariantCulture);
        if (value is > -10_000 and < 10_000) return value.ToString(CultureInfo.InvariantCulture);
        var thousands = value is > -1_000_000 and < 1_000_000;
        var step = thousands ? value / 100 : value / 10_000;
        var key = thousands ? step : step | (1L << 62);
        if (Stepped.TryGetValue(key, out var text)) return text;
        text = thousands
            ? (step / 10.0).ToString("0.#", CultureInfo.InvariantCulture) + "K"
            : (step / 100.0).ToString("0.##", CultureInfo.InvariantCulture) + "M";
        if (Stepped.Count < 4096) Stepped[key] = text;
        return text;
    }
}
