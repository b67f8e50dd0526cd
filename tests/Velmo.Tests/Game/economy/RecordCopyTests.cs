using System.Collections;
using System.Reflection;
using Velmo.Core.Data.Local;
using Velmo.Data.Local;

namespace Velmo.Tests.Economy;

public sealed class RecordCopyTests
{
    [Fact]
    public void A_copy_holds_every_field_of_the_record_and_shares_nothing_with_it()
    {
        // Guards against a field added to a saved record that the written-out copy forgets (the crash save or the save would drop it).
        var source = Filled<GameData>();
        var copy = Assert.IsType<GameData>(source.Clone());
        AssertDeepEqual(source, copy, "GameData");
    }

    [Fact]
    public void A_copy_kept_up_to_date_reuses_its_parts_and_follows_the_record_as_it_grows_and_shrinks()
    {
        // Guards against the kept copy sharing parts with the record, keeping stale ladder entries, or being made anew each time.
        var record = Filled<GameData>();
        var kept = new GameData();
        RecordCopy.Into(record, kept);
        var (settings, coin, ladders, cars) = (kept.m_Settings, kept.m_Currencies.m_Coin, kept.m_IncrementalData.m_Data, kept.m_Cars);

        record.m_Cars.AddRange([4, 5, 6]);
        record.m_IncrementalData.m_Data.RemoveAt(0);
        record.m_Currencies.m_Coin.m_Value += 10;
        RecordCopy.Into(record, kept);

        AssertDeepEqual(record, kept, "GameData");
        Assert.Same(settings, kept.m_Settings);
        Assert.Same(coin, kept.m_Currencies.m_Coin);
        Assert.Same(ladders, kept.m_IncrementalData.m_Data);
        Assert.Same(cars, kept.m_Cars);
        RecordCopy.Into(kept, kept); // onto itself: left as it is
        AssertDeepEqual(record, kept, "GameData");
    }

    [Theory]
    [InlineData(typeof(SettingsData))]
    [InlineData(typeof(CurrencyData))]
    [InlineData(typeof(Currency))]
    [InlineData(typeof(IncrementalData))]
    [InlineData(typeof(InventoryData))]
    public void Each_saved_record_type_copies_whole(Type type)
    {
        // Guards against a nested record type whose copy is missing (null) or loses a field.
        var source = (LocalData)Fill(type, 1);
        var copy = source.Clone();
        Assert.NotNull(copy);
        AssertDeepEqual(source, copy, type.Name);
    }

    private static T Filled<T>() where T : new() => (T)Fill(typeof(T), 1);

    /// <summary>A value of the type with every field set to something no constructor gives (private ones too).</summary>
    private static object Fill(Type type, int seed)
    {
        if (type == typeof(int)) return 1000 + seed;
        if (type == typeof(float)) return 0.5f + seed;
        if (type == typeof(bool)) return seed % 2 == 0;
        if (type == typeof(string)) return "s" + seed;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < 3; i++) list.Add(Fill(type.GetGenericArguments()[0], seed * 10 + i));
            return list;
        }
        var obj = Activator.CreateInstance(type)!;
        var n = 0;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) f.SetValue(obj, Fill(f.FieldType, seed * 10 + ++n));
        return obj;
    }

    private static void AssertDeepEqual(object expected, object actual, string path)
    {
        var type = expected.GetType();
        Assert.True(type == actual.GetType(), $"{path}: {actual.GetType().Name}, not {type.Name}");
        if (type.IsPrimitive || type == typeof(string)) { Assert.True(Equals(expected, actual), $"{path}: {actual}, not {expected}"); return; }
        Assert.False(ReferenceEquals(expected, actual), $"{path} is shared with the source");
        if (expected is IList le)
        {
            var la = (IList)actual;
            Assert.True(le.Count == la.Count, $"{path}: {la.Count} items, not {le.Count}");
            for (var i = 0; i < le.Count; i++) AssertDeepEqual(le[i]!, la[i]!, $"{path}[{i}]");
            return;
        }
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                AssertDeepEqual(f.GetValue(expected)!, f.GetValue(actual)!, $"{path}.{f.Name}");
    }
}
