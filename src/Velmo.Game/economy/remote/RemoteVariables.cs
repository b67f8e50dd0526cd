using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmo.Core.Data;
using Velmo.Core.Utilities;
using Velmo.Engine;
using Velmo.IncrementalIdle;

namespace Velmo.Data.Remote;

/// <summary>
/// The tuning values: parameters, upgrade ladders and level order. At boot <see cref="Initialize"/>
/// asks the remote-configuration store for each record's text, offering the packaged record's JSON
/// as the default, and replaces the records with what the texts describe.
/// </summary>
public class RemoteVariables : SingletonDataAsset<RemoteVariables>, IJsonOnDeserialized
{
    public const string ParametersKey = "Parameters";
    public const string IncrementalKey = "Incremental";
    public const string LevelOrderKey = "LevelOrder";

    public bool m_IsReady;
    /// <summary>Not consulted.</summary>
    public bool m_UseRemote;
    public Parameters m_Parameters = new();
    public IncrementalData m_IncrementalData = new();
    public LevelOrderData m_LevelOrderData = new();
    /// <summary>One entry per remote key, holding the text last received for it.</summary>
    public List<RemoteOutPut> m_OutPuts = [];

    public void Initialize()
    {
        m_IsReady = false;
        JsonToData();
    }

    /// <summary>Fetches the three texts, stores them in the output entries, parses them into the records and sets the ready flag.</summary>
    public void JsonToData()
    {
        // Keeps references to the records as they stand before parsing, because Validate falls
        // back on them; on a repeated call these are the results of the previous run.
        var packagedParameters = m_Parameters;
        var packagedLadders = m_IncrementalData;
        var packagedOrder = m_LevelOrderData;
        DataToJson();

        if (Parse<Parameters>(ParametersKey) is { } parameters) m_Parameters = parameters;
        if (Parse<IncrementalData>(IncrementalKey) is { } ladders) m_IncrementalData = ladders;
        if (Parse<LevelOrderData>(LevelOrderKey) is { } order) m_LevelOrderData = order;

        Validate(packagedParameters, packagedLadders, packagedOrder);
        m_IsReady = true;
    }

    /// <summary>Fetches and stores the three texts without parsing them.</summary>
    public void DataToJson()
    {
        var store = Engine.Analytics.RemoteConfig;
        SetOutput(ParametersKey, store.Get(ParametersKey, Packaged(ParametersKey, m_Parameters, RemoteJson.Default.Parameters)));
        SetOutput(IncrementalKey, store.Get(IncrementalKey, Packaged(IncrementalKey, m_IncrementalData, RemoteJson.Default.IncrementalData)));
        SetOutput(LevelOrderKey, store.Get(LevelOrderKey, Packaged(LevelOrderKey, m_LevelOrderData, RemoteJson.Default.LevelOrderData)));
    }

    // The packaged record as the default text; one the strict format cannot write (a number that is
    // not one, left in a description field) offers none, so the packaged values stay as they are.
    private static string Packaged<T>(string _key, T _record, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> _info)
    {
        try
        {
            return JsonSerializer.Serialize(_record, _info);
        }
        catch (ArgumentException e)
        {
            EngineLog.Warning($"Remote \"{_key}\": the packaged record cannot be offered as the default ({e.Message}); the packaged values stay.");
            return "";
        }
    }

    private void SetOutput(string _key, string _json)
    {
        foreach (var o in m_OutPuts)
        {
            if (o is not null && string.Equals(o.m_Key, _key, StringComparison.Ordinal))
            {
                o.m_OutPut = _json;
                return;
            }
        }
        // A designer file that lost an entry must not lose the remote text with it.
        m_OutPuts.Add(new RemoteOutPut { m_Key = _key, m_OutPut = _json });
    }

    /// <summary>
    /// After the packaged file is read: numbers in it that the game cannot use ("NaN", a negative
    /// duration) take the code's default, each said in one line naming the key, before anything reads them.
    /// </summary>
    void IJsonOnDeserialized.OnDeserialized()
    {
        const string file = AssetFile;
        var defaults = new Parameters();
        foreach (var field in typeof(Parameters).GetFields())
        {
            if (field.FieldType != typeof(float)) continue;
            var value = (float)field.GetValue(m_Parameters)!;
            if (value >= 0f && float.IsFinite(value)) continue;
            var fallback = (float)field.GetValue(defaults)!;
            EngineLog.Warning($"{file}: m_Parameters.{field.Name} is {value.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)} instead.");
            field.SetValue(m_Parameters, fallback);
        }
        foreach (var ladder in m_IncrementalData.m_List)
        {
            if (ladder?.m_Values is null) continue;
            for (var level = 0; level < ladder.m_Values.Count; level++)
            {
                if (ladder.m_Values[level] is not { } value || float.IsFinite(value.m_Value)) continue;
                EngineLog.Warning($"{file}: m_IncrementalData {ladder.m_Id}.m_Values[{level}].m_Value is {value.m_Value.ToString(CultureInfo.InvariantCulture)}; using 0 instead.");
                value.m_Value = 0f;
            }
        }
    }

    private const string AssetFile = "RemoteVariables.json";

    private string GetOutPut(string _key)
    {
        foreach (var o in m_OutPuts)
            if (o is not null && string.Equals(o.m_Key, _key, StringComparison.Ordinal)) return o.m_OutPut ?? "";
        return "";
    }

    private T? Parse<T>(string key) where T : RemoteData
    {
        var text = GetOutPut(key);
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var record = (T?)JsonSerializer.Deserialize(text, typeof(T), RemoteJson.Default);
            if (record is null) EngineLog.Warning($"Remote \"{key}\" holds no record; the packaged values stay.");
            return record;
        }
        catch (JsonException e)
        {
            EngineLog.Warning($"Remote \"{key}\" is not a valid {typeof(T).Name} ({e.Message}); the packaged values stay.");
            return null;
        }
    }

    // Values a parse accepts but the game cannot use are replaced before anything reads them.
    private void Validate(Parameters packaged, IncrementalData packagedLadders, LevelOrderData packagedOrder)
    {
        // The level order is settled first because its count bounds m_StartLoopLevel below.
        var order = m_LevelOrderData;
        order.m_LevelList ??= [];
        order.m_LevelList.RemoveAll(static s => string.IsNullOrWhiteSpace(s));
        // The reference comparison skips this when parsing left the packaged order in place, as
        // there is nothing else to swap in.
        if (order.m_LevelList.Count == 0 && order != packagedOrder)
        {
            Warn(LevelOrderKey, "m_LevelList", "is empty", "the packaged level order");
            m_LevelOrderData = packagedOrder;
        }

        var p = m_Parameters;
        // At least 1, so that the clamp below has a valid range even with an empty order. With 5
        // levels, a loop start of 9 becomes 5 and 0 becomes 1.
        var levels = Math.Max(1, m_LevelOrderData.m_LevelList.Count);
        if (p.m_StartLoopLevel < 1 || p.m_StartLoopLevel > levels)
        {
            var fixedValue = Math.Clamp(p.m_StartLoopLevel, 1, levels);
            Warn(ParametersKey, nameof(p.m_StartLoopLevel), $"is {p.m_StartLoopLevel}, outside 1..{levels}", fixedValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            p.m_StartLoopLevel = fixedValue;
        }
        if (p.m_StartLevel < 1)
        {
            Warn(ParametersKey, nameof(p.m_StartLevel), $"is {p.m_StartLevel}, below 1", "1");
            p.m_StartLevel = 1;
        }
        if (p.m_TargetFrame <= 0)
        {
            Warn(ParametersKey, nameof(p.m_TargetFrame), $"is {p.m_TargetFrame}", packaged.m_TargetFrame.ToString(System.Globalization.CultureInfo.InvariantCulture));
            p.m_TargetFrame = packaged.m_TargetFrame;
        }
        // Reflection finds the public float fields, so a float added to Parameters is checked
        // without further code, while a new int needs its own check like those above.
        foreach (var field in typeof(Parameters).GetFields())
        {
            if (field.FieldType != typeof(float)) continue;
            var value = (float)field.GetValue(p)!;
            // NaN fails the first comparison and positive infinity the second; zero passes.
            if (value >= 0f && float.IsFinite(value)) continue;
            var fallback = (float)field.GetValue(packaged)!;
            Warn(ParametersKey, field.Name, $"is {value}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            field.SetValue(p, fallback);
        }

        var ladders = m_IncrementalData.m_List ??= [];
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = ladders.Count - 1; i >= 0; i--)
        {
            var ladder = ladders[i];
            if (ladder?.m_Values is { Count: > 0 } && ladder.m_Id is not null) continue;
            var id = ladder?.m_Id ?? "(no id)";
            // The spare is the packaged ladder object itself, not a copy, so the price loop below
            // edits it in place.
            var spare = packagedLadders.m_List.Find(l => l.m_Id == id && l.m_Values.Count > 0);
            Warn(IncrementalKey, id, "has no levels", spare is null ? "dropped" : "the packaged ladder");
            if (spare is null) ladders.RemoveAt(i);
            else ladders[i] = spare;
        }
        // A negative price would pay the player for an upgrade (and wrap the wallet); the packaged price stands in.
        foreach (var ladder in ladders)
        {
            var packagedLadder = packagedLadders.m_List.Find(l => l.m_Id == ladder.m_Id);
            for (var level = 0; level < ladder.m_Values.Count; level++)
            {
                var value = ladder.m_Values[level];
                if (value is null)
                {
                    ladder.m_Values[level] = value = new IncrementalValue();
                    Warn(IncrementalKey, $"{ladder.m_Id}.m_Values[{level}]", "is null", "price 0");
                }
                if (value.m_Cost >= 0) continue;
                // For a price of -50 at level 2, a packaged price of 30 at the same level gives
                // 30; a missing packaged ladder, level or entry, or a negative packaged price,
                // gives 0.
                var price = packagedLadder is not null && level < packagedLadder.m_Values.Count ? Math.Max(0, packagedLadder.m_Values[level]?.m_Cost ?? 0) : 0;
                Warn(IncrementalKey, $"{ladder.m_Id}.m_Values[{level}].m_Cost", $"is {value.m_Cost}, a negative price", $"price {price}");
                value.m_Cost = price;
            }
        }
    }

    private static void Warn(string key, string field, string problem, string replacement)
        => EngineLog.Warning($"Remote \"{key}\".{field} {problem}; {replacement} is used instead.");
}
