using Velmo.Data.Local;

namespace Velmo.Core.Data.Local;

/// <summary>
/// The saved records' deep copies, written out (a native build cannot copy by looking at fields at
/// run time). A field added to a record is copied here too; the record copy test names any missed.
/// </summary>
public static class RecordCopy
{
    /// <summary>A deep copy of a record of one of the saved types; null for any other type.</summary>
    public static LocalData? Of(LocalData source) => source switch
    {
        _ when source.GetType() == typeof(GameData) => Of((GameData)source),
        _ when source.GetType() == typeof(SettingsData) => Of((SettingsData)source),
        _ when source.GetType() == typeof(CurrencyData) => Of((CurrencyData)source),
        _ when source.GetType() == typeof(Currency) => Of((Currency)source),
        _ when source.GetType() == typeof(IncrementalData) => Of((IncrementalData)source),
        _ when source.GetType() == typeof(InventoryData) => new InventoryData(),
        _ => null,
    };

    public static GameData Of(GameData source)
    {
        var copy = new GameData { m_Cars = new List<int>(Math.Max(source.m_Cars.Capacity, 100)) };
        Into(source, copy);
        return copy;
    }

    /// <summary>
    /// Makes <paramref name="to"/> a deep copy of <paramref name="from"/>, reusing its nested records
    /// and lists, so a copy kept up to date allocates nothing once it has grown to the record's size.
    /// </summary>
    public static void Into(GameData from, GameData to)
    {
        if (ReferenceEquals(from, to)) return;
        to.m_CurrentLevelIndex = from.m_CurrentLevelIndex;
        to.m_Settings = Into(from.m_Settings, to.m_Settings);
        to.m_Currencies = Into(from.m_Currencies, to.m_Currencies);
        to.m_InGameCurrencies = Into(from.m_InGameCurrencies, to.m_InGameCurrencies);
        to.m_IncrementalData = Into(from.m_IncrementalData, to.m_IncrementalData);
        to.m_Cars = Into(from.m_Cars, to.m_Cars);
        to.m_IncomeFlag = from.m_IncomeFlag;
        to.m_PathCount = from.m_PathCount;
        to.m_isTutorialData = from.m_isTutorialData;
        to.m_MergeLevelIndex = from.m_MergeLevelIndex;
    }

    private static SettingsData Of(SettingsData source) => Into(source, null);

    private static CurrencyData Of(CurrencyData source) => Into(source, null);

    private static Currency Of(Currency source) => Into(source, null);

    private static IncrementalData Of(IncrementalData source) => Into(source, null);

    // Null parts of a record are kept null, as a copy must; a missing target part is made.
    private static SettingsData Into(SettingsData from, SettingsData? to)
    {
        if (from is null) return null!;
        to ??= new SettingsData();
        to.m_IsSoundOn = from.m_IsSoundOn;
        to.m_IsHapticOn = from.m_IsHapticOn;
        return to;
    }

    private static CurrencyData Into(CurrencyData from, CurrencyData? to)
    {
        if (from is null) return null!;
        // The title is fixed at construction: a target of another title is made anew.
        if (to is null || to.Title != from.Title) to = new CurrencyData(from.Title);
        to.m_Coin = Into(from.m_Coin, to.m_Coin);
        return to;
    }

    private static Currency Into(Currency from, Currency? to)
    {
        if (from is null) return null!;
        if (to is null || to.Title != from.Title) to = new Currency(from.Title);
        to.m_Value = from.m_Value;
        to.m_Reserve = from.m_Reserve;
        to.m_MaxValue = from.m_MaxValue;
        return to;
    }

    private static IncrementalData Into(IncrementalData from, IncrementalData? to)
    {
        if (from is null) return null!;
        to ??= new IncrementalData();
        if (from.m_Data is null)
        {
            to.m_Data = null!;
            return to;
        }
        var list = to.m_Data ??= new List<IncrementalProperty>(from.m_Data.Count);
        if (list.Count > from.m_Data.Count) list.RemoveRange(from.m_Data.Count, list.Count - from.m_Data.Count);
        for (var i = 0; i < from.m_Data.Count; i++)
        {
            var source = from.m_Data[i];
            if (source is null)
            {
                if (i < list.Count) list[i] = null!;
                else list.Add(null!);
                continue;
            }
            var item = i < list.Count ? list[i] : null;
            if (item is null)
            {
                item = new IncrementalProperty();
                if (i < list.Count) list[i] = item;
                else list.Add(item);
            }
            item.m_Id = source.m_Id;
            item.m_LevelIndex = source.m_LevelIndex;
        }
        return to;
    }

    private static List<int> Into(List<int> from, List<int>? to)
    {
        if (from is null) return null!;
        to ??= new List<int>(from.Count);
        to.Clear();
        to.AddRange(from);
        return to;
    }
}
