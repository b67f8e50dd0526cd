using System.Text.Json;
using Velmo.Core.Utilities;
using Velmo.Engine;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.Data.Local;

/// <summary>
/// The player's progress: one <see cref="GameData"/> record, read from and written to "data.json"
/// in the persistent data folder. Read values through <c>Instance.m_Data</c> when needed; every save
/// replaces the record by a deep copy, so references into it go stale.
/// </summary>
public class PlayerData : SingletonDataAsset<PlayerData>
{
    private const string m_FileName = "data.json";
    private const string Tag = "PlayerData";

    /// <summary>A save larger than this is not a save of this game.</summary>
    public const long MaxFileBytes = 1 << 20;

    public GameData m_Data = new();

    /// <summary>Seconds of play between saves made only so that a crash loses little (designer value).</summary>
    public float m_AutoSaveSeconds = 10f;

    /// <summary>True once <see cref="LoadData"/> has run: until then the record is the packaged one, which must never overwrite a save.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool IsLoaded { get; private set; }

    /// <summary>The save file's path in the persistent data folder of the engine in use (a static face; the asset itself writes in its own engine's folder).</summary>
    public static string SavePath => Path.Combine(VelmoEngine.Current.PersistentDataPath, m_FileName);

    /// <summary>Reads the save into <see cref="m_Data"/>; an unreadable save falls back to its backup, never silently to nothing.</summary>
    public void LoadData()
    {
        IsLoaded = true;
        _lastWritten = null;
        var file = SaveFile;
        (int Index, float Income)? legacyArrival = null;
        var data = file.Load(bytes =>
        {
            var parsed = Parse(bytes);
            if (parsed is not null) legacyArrival = LegacyArrival(bytes);
            return parsed;
        });
        switch (file.LoadedFrom)
        {
            case SideFileSource.File:
                CoreLogger.Log(Tag, " Player Data Loaded " + file.Path);
                break;
            case SideFileSource.Backup:
                CoreLogger.LogWarning(Tag, "Progress restored from the previous save " + file.BackupPath);
                CoreLogger.Log(Tag, " Player Data Loaded " + file.BackupPath);
                break;
            default:
                if (file.FoundUnreadable)
                    CoreLogger.LogWarning(Tag, "Play starts from a new record.");
                else
                    CoreLogger.Log(Tag, " Player Data Can't Load. New Data Created");
                break;
        }
        m_Data = data ?? new GameData();
        LoadReserve();
        LoadArrival(legacyArrival);
    }

    /// <summary>Replaces <see cref="m_Data"/> by its deep copy and writes it, crash-safely, as the save file.</summary>
    public void SaveData()
    {
        m_Data = (GameData?)m_Data.Clone() ?? m_Data;
        Write(JsonSerializer.SerializeToUtf8Bytes(m_Data, GameDataJson.Default.GameData));
    }

    /// <summary>
    /// Saves as <see cref="SaveData"/> does, together with <paramref name="_bytes"/> as the new content of
    /// <paramref name="_file"/> (a side file beside the save): after a kill at any moment the next start
    /// finds both written or neither. False when the change could not be written; it is written whole
    /// at the next save of either file.
    /// </summary>
    public bool SaveDataWith(SideFile _file, byte[] _bytes)
    {
        m_Data = (GameData?)m_Data.Clone() ?? m_Data;
        return Write(JsonSerializer.SerializeToUtf8Bytes(m_Data, GameDataJson.Default.GameData), (_file, _bytes));
    }

    /// <summary>
    /// Saves as <see cref="SaveData"/> does, unless the file already holds this very record; true
    /// when it wrote. A save that failed last time is always tried again.
    /// </summary>
    public bool SaveIfChanged()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(m_Data, GameDataJson.Default.GameData);
        if (!SaveFailed && _lastWritten is not null && bytes.AsSpan().SequenceEqual(_lastWritten) && !ReserveChanged) return false;
        m_Data = (GameData?)m_Data.Clone() ?? m_Data;
        Write(bytes);
        return true;
    }

    /// <summary>Counts the saves made (tried) since start: a copy of the record taken before the last one is older than the save.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int SaveGeneration { get; private set; }

    // The save alone, or as one change with a side file and, when it moved, the reserve: the balance
    // and the coins above it are one amount, so they change on disk together or not at all.
    private bool Write(byte[] bytes, (SideFile File, byte[] Bytes)? side = null)
    {
        SaveGeneration++;
        RetryArrival();
        var reserve = m_Data.m_Currencies.m_Coin.m_Reserve;
        var withReserve = ReserveChanged;
        bool ok;
        if (side is null && !withReserve) ok = SaveFile.Save(bytes);
        else
        {
            var parts = new List<(SideFile, byte[])>(3) { (SaveFile, bytes) };
            if (side is { } s) parts.Add(s);
            if (withReserve) parts.Add((ReserveFile, ReserveBytes(reserve)));
            ok = SideFile.SaveTogether(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts));
        }
        _lastWritten = ok ? bytes : null;
        // A failed change keeps the reserve owed: the next save writes it again with the balance.
        if (ok && withReserve) _reserveOnDisk = reserve;
        return ok;
    }

    private byte[]? _lastWritten;

    // ---- the coins above the save's limit: kept beside the save, whose balance is a 32-bit field ----

    /// <summary>"coin-reserve.json" beside the save: the coins earned past the largest balance the save holds.</summary>
    public const string ReserveFileName = "coin-reserve.json";

    // What the reserve file holds (0 when there is none).
    private long _reserveOnDisk;

    private bool ReserveChanged => m_Data.m_Currencies.m_Coin.m_Reserve != _reserveOnDisk;

    private static byte[] ReserveBytes(long _reserve) => System.Text.Encoding.UTF8.GetBytes(FormattableString.Invariant($"{{\"m_Reserve\":{_reserve}}}"));

    private void LoadReserve()
    {
        var file = ReserveFile;
        var stored = file.Load(ParseReserve);
        var reserve = stored?.Value ?? 0;
        // Read from its backup, or found unreadable, the file is written afresh at the next save.
        _reserveOnDisk = file.LoadedFrom == SideFileSource.File || (file.LoadedFrom == SideFileSource.None && !file.FoundUnreadable) ? reserve : -1;
        var coin = m_Data.m_Currencies.m_Coin;
        if (reserve > 0 && coin.m_Value != int.MaxValue)
            CoreLogger.LogWarning(Tag, FormattableString.Invariant($"{file.Path} holds {reserve} coins while the save's balance is {coin.m_Value}, below its top; both are one balance again."));
        SetTotal(coin, Sum(coin.m_Value, reserve));
    }

    private sealed record Reserve(long Value);

    private static Reserve? ParseReserve(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        return doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("m_Reserve", out var value) && value.TryGetInt64(out var v) && v >= 0
            ? new Reserve(v)
            : null;
    }

    private SideFile ReserveFile => FileNamed(ReserveFileName, 4096);

    // ---- the arrival state: kept beside the save, whose keys are fixed ----

    /// <summary>"arrival.json" beside the save: the level index whose arrival income it holds, and that income.</summary>
    public const string ArrivalFileName = "arrival.json";

    /// <summary>The level (index) whose arrival income <see cref="ArrivalIncome"/> holds; -1 before any.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int ArrivalLevelIndex { get; private set; } = -1;

    /// <summary>The fleet's steady income per second when that level began; a repeat visit's target grows from it.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public float ArrivalIncome { get; private set; }

    private byte[]? _arrivalOwed;

    /// <summary>Keeps the arrival state in its file beside the save; a failed write is tried again with every save.</summary>
    public void SaveArrival(int _levelIndex, float _income)
    {
        ArrivalLevelIndex = _levelIndex;
        ArrivalIncome = _income;
        var bytes = System.Text.Encoding.UTF8.GetBytes(FormattableString.Invariant($"{{\"m_ArrivalLevelIndex\":{_levelIndex},\"m_ArrivalIncome\":{_income:R}}}"));
        _arrivalOwed = ArrivalFile.Save(bytes) ? null : bytes;
    }

    private void RetryArrival()
    {
        if (_arrivalOwed is { } owed && ArrivalFile.Save(owed)) _arrivalOwed = null;
    }

    // The file wins; a save written before the file existed carries the two keys once, and they move to the file.
    private void LoadArrival((int Index, float Income)? legacy)
    {
        _arrivalOwed = null;
        var file = ArrivalFile;
        var stored = file.Load(ParseArrival);
        var (index, income) = stored is not null ? (stored.Index, stored.Income) : legacy ?? (-1, 0f);
        if (!(income >= 0f && float.IsFinite(income)))
        {
            CoreLogger.LogWarning(Tag, FormattableString.Invariant($"Save file: m_ArrivalIncome was {income}, not an income; the level's arrival income is measured again."));
            (index, income) = (-1, 0f);
        }
        ArrivalLevelIndex = index;
        ArrivalIncome = income;
        if (stored is null && legacy is not null && file.LoadedFrom == SideFileSource.None && !file.FoundUnreadable)
        {
            CoreLogger.Log(Tag, $"The arrival income moves from the save to {file.Path}.");
            SaveArrival(index, income);
        }
    }

    private sealed record Arrival(int Index, float Income);

    private static Arrival? ParseArrival(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        return ArrivalOf(doc.RootElement) is { } a ? new Arrival(a.Index, a.Income) : null;
    }

    private static (int Index, float Income)? LegacyArrival(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
            return ArrivalOf(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static (int Index, float Income)? ArrivalOf(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("m_ArrivalLevelIndex", out var index) || !index.TryGetInt32(out var i)
            || !root.TryGetProperty("m_ArrivalIncome", out var income) || income.ValueKind != JsonValueKind.Number) return null;
        return (i, income.TryGetSingle(out var f) ? f : float.NaN);
    }

    private SideFile ArrivalFile => FileNamed(ArrivalFileName, 4096);

    /// <summary>Why the last save failed, or "".</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string SaveProblem => OpenSave is { } f ? f.SaveProblem : "";

    /// <summary>True while the last save failed: the progress on disk is older than the game's.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool SaveFailed => OpenSave is { SaveFailed: true };

    /// <summary>The record as the save file holds it.</summary>
    public string ToJson() => JsonSerializer.Serialize(m_Data, GameDataJson.Default.GameData);

    public void ResetData()
    {
        m_Data = new GameData();
        SaveData();
    }

    /// <summary>The in-game wallet's coin becomes a new zero coin.</summary>
    public void CreateInGameCurrencies() => m_Data.m_InGameCurrencies.m_Coin = new Currency("Coin");

    /// <summary>Banks the in-game coins into the persistent wallet and empties the in-game wallet, so a second bank adds nothing.</summary>
    public void SaveInGameCurrencies()
    {
        var coin = m_Data.m_InGameCurrencies.m_Coin;
        IncreaseCoin(coin.m_Value);
        coin.m_Value = 0;
    }

    /// <summary>
    /// Adds coins; what goes past the largest balance a save holds is kept in the reserve beside it
    /// (<see cref="Currency.m_Reserve"/>), never thrown away. A negative amount is refused.
    /// </summary>
    public void IncreaseCoin(int _amount)
    {
        var coin = m_Data.m_Currencies.m_Coin;
        if (_amount < 0)
        {
            WarnOnce(nameof(IncreaseCoin), $"{nameof(IncreaseCoin)} refused a negative amount ({_amount}); the balance stays {coin.Total}.");
            return;
        }
        SetTotal(coin, Sum(coin.Total, _amount));
    }

    /// <summary>Spends from the reserve first, then the balance. No lower bound: callers test the balance first. A negative amount is refused.</summary>
    public void DecreaseCoin(int _amount)
    {
        var coin = m_Data.m_Currencies.m_Coin;
        SetTotal(coin, coin.Total + Negate(_amount, nameof(DecreaseCoin)));
    }

    public void IncreaseInGameCoin(int _amount) => m_Data.m_InGameCurrencies.m_Coin.m_Value = Add(m_Data.m_InGameCurrencies.m_Coin.m_Value, _amount, nameof(IncreaseInGameCoin));

    public void DecreaseInGameCoin(int _amount) => m_Data.m_InGameCurrencies.m_Coin.m_Value = Add(m_Data.m_InGameCurrencies.m_Coin.m_Value, Negate(_amount, nameof(DecreaseInGameCoin)), nameof(DecreaseInGameCoin));

    // The saved balance takes what its 32-bit field holds, the reserve the rest; below zero (a spend
    // a caller did not test) it stops at the field's bottom rather than wrapping.
    private static void SetTotal(Currency coin, long total)
    {
        coin.m_Value = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        coin.m_Reserve = Math.Max(0, total - int.MaxValue);
    }

    private static long Sum(long total, long amount) => total > long.MaxValue - amount ? long.MaxValue : total + amount;

    // The in-game wallet's 32-bit amounts saturate: a keen player's balance must never wrap to a debt.
    private int Add(int value, long amount, string operation)
    {
        if (amount < 0 && operation is nameof(IncreaseInGameCoin))
        {
            WarnOnce(operation, $"{operation} refused a negative amount ({amount}); the balance stays {value}.");
            return value;
        }
        return (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);
    }

    private long Negate(int amount, string operation)
    {
        if (amount >= 0) return -(long)amount;
        WarnOnce(operation, $"{operation} refused a negative amount ({amount}).");
        return 0;
    }

    // An amount that is wrong once is usually wrong at every car crossing: one line says it.
    private void WarnOnce(string operation, string message)
    {
        if (!_warned.Add(operation)) return;
        CoreLogger.LogWarning(Tag, message);
    }

    private readonly HashSet<string> _warned = [];

    // The files' state (a failing save reported once) is the engine's, in a registry
    // slot rather than in the asset: a copy of the asset never carries it, and one data folder has one.
    private sealed class Files
    {
        public readonly Dictionary<string, SideFile> ByName = [];
    }

    private SideFile? OpenSave => Engine.Services.Find<Files>()?.ByName.GetValueOrDefault(m_FileName);

    /// <summary>The save file in the persistent data folder of this asset's engine.</summary>
    private SideFile SaveFile => FileNamed(m_FileName, MaxFileBytes);

    // One file object per name and data folder, so a failing save of it is reported once.
    private SideFile FileNamed(string _name, long _maxBytes)
    {
        var engine = Engine;
        var files = engine.Services.GetOrAdd<Files>();
        var path = Path.Combine(engine.PersistentDataPath, _name);
        if (files.ByName.TryGetValue(_name, out var file) && file.Path == path) return file;
        return files.ByName[_name] = new SideFile(path, _maxBytes, Tag, engine.WallClock);
    }

    /// <summary>Parses a save; null for JSON that holds no record. Throws a JSON error for what is not JSON of this shape.</summary>
    internal static GameData? Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var parsed = JsonSerializer.Deserialize(span, GameDataJson.Default.GameData);
        if (parsed is not null) Repair(parsed);
        return parsed;
    }

    // A record that names a sub-record as null would fail wherever it is read; the new-record value stands in.
    private static void Repair(GameData d)
    {
        var fixedKeys = new List<string>();
        if (d.m_Settings is null) { d.m_Settings = new SettingsData(); fixedKeys.Add("m_Settings"); }
        if (d.m_Currencies is null) { d.m_Currencies = new CurrencyData("Currency"); fixedKeys.Add("m_Currencies"); }
        if (d.m_Currencies.m_Coin is null) { d.m_Currencies.m_Coin = new Currency("Coin"); fixedKeys.Add("m_Currencies.m_Coin"); }
        if (d.m_InGameCurrencies is null) { d.m_InGameCurrencies = new CurrencyData("In Game Currency"); fixedKeys.Add("m_InGameCurrencies"); }
        if (d.m_InGameCurrencies.m_Coin is null) { d.m_InGameCurrencies.m_Coin = new Currency("Coin"); fixedKeys.Add("m_InGameCurrencies.m_Coin"); }
        if (d.m_IncrementalData is null) { d.m_IncrementalData = new IncrementalData(); fixedKeys.Add("m_IncrementalData"); }
        if (d.m_IncrementalData.m_Data is null) { d.m_IncrementalData.m_Data = []; fixedKeys.Add("m_IncrementalData.m_Data"); }
        if (d.m_IncrementalData.m_Data.RemoveAll(static p => p is null || p.m_Id is null) > 0) fixedKeys.Add("m_IncrementalData.m_Data[]");
        if (d.m_Cars is null) { d.m_Cars = new List<int>(100); fixedKeys.Add("m_Cars"); }
        if (fixedKeys.Count > 0)
            CoreLogger.LogWarning(Tag, $"Save file: {string.Join(", ", fixedKeys)} held null; new-record values used.");

        // Values no play can reach are brought into range here, so the next save writes what the game uses.
        var ranges = new List<string>();
        d.m_CurrentLevelIndex = AtLeast(d.m_CurrentLevelIndex, 0, "m_CurrentLevelIndex", ranges);
        d.m_Currencies.m_Coin.m_Value = AtLeast(d.m_Currencies.m_Coin.m_Value, 0, "m_Currencies.m_Coin.m_Value", ranges);
        d.m_InGameCurrencies.m_Coin.m_Value = AtLeast(d.m_InGameCurrencies.m_Coin.m_Value, 0, "m_InGameCurrencies.m_Coin.m_Value", ranges);
        d.m_IncomeFlag = AtLeast(d.m_IncomeFlag, 1, "m_IncomeFlag", ranges);
        d.m_PathCount = AtLeast(d.m_PathCount, 0, "m_PathCount", ranges);
        d.m_MergeLevelIndex = AtLeast(d.m_MergeLevelIndex, 2, "m_MergeLevelIndex", ranges);
        foreach (var entry in d.m_IncrementalData.m_Data) entry.m_LevelIndex = AtLeast(entry.m_LevelIndex, 0, $"level of \"{entry.m_Id}\"", ranges);
        var badCars = 0;
        for (var i = 0; i < d.m_Cars.Count; i++)
        {
            if (d.m_Cars[i] >= 1) continue;
            d.m_Cars[i] = 1;
            badCars++;
        }
        if (badCars > 0) ranges.Add($"{badCars} car level(s) below 1 became 1");
        if (d.m_Cars.Count > MaxCars)
        {
            ranges.Add($"{d.m_Cars.Count} cars are more than a road holds; the newest {MaxCars} are kept");
            d.m_Cars.RemoveRange(MaxCars, d.m_Cars.Count - MaxCars);
        }
        if (ranges.Count > 0) CoreLogger.LogWarning(Tag, $"Save file: {string.Join("; ", ranges)}.");
    }

    /// <summary>More cars than any road holds is not a save of this game; the newest are kept.</summary>
    public const int MaxCars = 1000;

    private static int AtLeast(int value, int min, string key, List<string> fixes)
    {
        if (value >= min) return value;
        fixes.Add($"{key} was {value}, below {min}; {min} is used");
        return min;
    }
}
