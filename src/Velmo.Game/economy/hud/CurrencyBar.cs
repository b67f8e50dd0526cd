using System.Globalization;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.UI;

/// <summary>The coin counter: counts towards the balance of its wallet.</summary>
public class CurrencyBar : Component
{
    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public TextLabel? m_CurrencyText;
    public FeedbackPlayer? m_ShowFeedback;
    public PlayerDataType m_DataType = PlayerDataType.PersistentData;
    public float m_IncreaseSpeed = 6f;
    public bool m_AutoUpdate = true;
    // A double: a float cannot count single coins near the top of the 32-bit balance.
    private double Currency;
    private long _shown = long.MinValue;

    // A counter shown again starts from the balance: one hidden since before a reward would
    // otherwise show fewer coins than the player just saw counted in, and count up again.
    protected override void OnEnable() => UpdateCurrency(false);

    protected override void OnFrame()
    {
        if (Player is not null && m_AutoUpdate) UpdateCurrency(true);
    }

    public void StartUpdate() => m_AutoUpdate = true;

    public void StopUpdate() => m_AutoUpdate = false;

    /// <summary>Moves the shown value towards the wallet's (aiming one above when counting up, so the whole number reaches it).</summary>
    public void UpdateCurrency(bool _lerp)
    {
        var data = Player?.m_Data;
        if (data is null) return;
        var wallet = m_DataType == PlayerDataType.PersistentData ? data.m_Currencies : data.m_InGameCurrencies;
        double target = wallet.m_Coin.Total;
        if (_lerp)
        {
            var aim = Currency <= target ? target + 1d : target;
            Currency += (aim - Currency) * Math.Clamp(m_IncreaseSpeed * Time.DeltaTime, 0f, 1f);
        }
        else Currency = target;
        var whole = (long)Currency;
        // Past ten digits the counter reads as three significant ones and a unit; it changes text only when they do.
        var shown = whole < WholeBelow ? whole : -ShortKey(whole);
        if (shown == _shown || m_CurrencyText is null) return;
        _shown = shown;
        // As digits, not a new string: the counter moves every frame while coins come in.
        if (whole < WholeBelow) m_CurrencyText.SetNumber(whole);
        else m_CurrencyText.Text = Short(whole);
    }

    /// <summary>Balances from here on (only the coins above the save's limit reach it) are shown short.</summary>
    public const long WholeBelow = 10_000_000_000;

    private static readonly (double Scale, string Unit)[] Units = [(1e6, "M"), (1e9, "B"), (1e12, "T"), (1e15, "Qa"), (1e18, "Qi")];

    /// <summary>A million and more as three significant digits and a unit, cut, never rounded up ("3.17M", "12.5T").</summary>
    public static string Short(long _value)
    {
        var i = 0;
        while (i + 1 < Units.Length && _value >= Units[i + 1].Scale) i++;
        var scaled = _value / Units[i].Scale;
        var (digits, scale) = scaled < 10 ? ("0.00", 100.0) : scaled < 100 ? ("0.0", 10.0) : ("0", 1.0);
        return (Math.Floor(scaled * scale) / scale).ToString(digits, CultureInfo.InvariantCulture) + Units[i].Unit;
    }

    // The figures Short shows, as one number: equal keys read alike.
    private static long ShortKey(long _value)
    {
        var digits = (int)Math.Floor(Math.Log10(_value)) + 1;
        var cut = 1L;
        for (var d = 3; d < digits; d++) cut *= 10;
        return _value / cut * 100 + digits;
    }

    // Small balances count up one coin at a time; their texts are made once and kept. Larger
    // ones make a text only when the whole number shown changes. Shared by every engine: a slot's
    // text depends on its index alone, so engines filling it at once write equal texts, and no
    // engine can see another's state in it.
    private static readonly string?[] Small = new string?[10_000];

    /// <summary>The whole number in plain decimal, the notation the prices use too.</summary>
    public static string Format(long value)
        => value is >= 0 and < 10_000 ? Small[value] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
