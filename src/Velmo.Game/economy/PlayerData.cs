using System.Globalization;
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

    /// <summary>True once <see cref="LoadData"/> has run: until then the record is the packaged one, which must never overwrite a save.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool IsLoaded { get; private set; }

    /// <summary>The save file's path in the engine's persistent data folder.</summary>
    public static string SavePath => Path.Combine(VelmoEngine.Current.PersistentDataPath, m_FileName);

    /// <summary>Reads the save into <see cref="m_Data"/>; an unreadable save falls back to its backup, never silently to nothing.</summary>
    public void LoadData()
    {
        IsLoaded = true;
        var path = SavePath;
        var backup = path + ".bak";
        if (File.Exists(path))
        {
            if (TryRead(path, out var data, out var why))
            {
                m_Data = data;
                CoreLogger.Log(Tag, " Player Data Loaded " + path);
                return;
            }
            var kept = KeepUnreadable(path);
            CoreLogger.LogWarning(Tag, $"Save file {path} is unreadable ({why}); it was kept as {kept}.");
            var bakWhy = "";
            if (File.Exists(backup) && TryRead(backup, out data, out bakWhy))
            {
                m_Data = data;
                CoreLogger.LogWarning(Tag, "Progress restored from the previous save " + backup);
                CoreLogger.Log(Tag, " Player Data Loaded " + backup);
                return;
            }
            if (File.Exists(backup)) CoreLogger.LogWarning(Tag, $"Backup {backup} is unreadable too ({bakWhy}).");
            m_Data = new GameData();
            CoreLogger.LogWarning(Tag, "Play starts from a new record.");
            return;
        }

        if (File.Exists(backup) && TryRead(backup, out var restored, out _))
        {
            m_Data = restored;
            CoreLogger.LogWarning(Tag, $"Save file {path} is missing; progress restored from {backup}.");
            return;
        }

        CoreLogger.Log(Tag, " Player Data Can't Load. New Data Created");
        m_Data = new GameData();
    }

    /// <summary>Replaces <see cref="m_Data"/> by its deep copy and writes it, crash-safely, as the save file.</summary>
    public void SaveData()
    {
        m_Data = (GameData?)m_Data.Clone() ?? m_Data;
        var path = SavePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(m_Data, GameDataJson.Default.GameData);
            AtomicFile.Write(path, bytes, path + ".bak");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous save stays in place; the next save tries again.
            CoreLogger.LogError(Tag, $"Could not save {path}: {e.Message}");
        }
    }

    /// <summary>The record as the save file holds it.</summary>
    public string ToJson() => JsonSerializer.Serialize(m_Data, GameDataJson.Default.GameData);

    public void ResetData()
    {
        m_Data = new GameData();
        SaveData();
    }

    /// <summary>The in-game wallet's coin becomes a new zero coin.</summary>
    public void CreateInGameCurrencies() => m_Data.m_InGameCurrencies.m_Coin = new Currency("Coin");

    /// <summary>Adds the in-game coins to the persistent wallet; the in-game wallet keeps its value.</summary>
    public void SaveInGameCurrencies() => IncreaseCoin(m_Data.m_InGameCurrencies.m_Coin.m_Value);

    public void IncreaseCoin(int _amount) => m_Data.m_Currencies.m_Coin.m_Value += _amount;

    /// <summary>No lower bound: callers test the balance first.</summary>
    public void DecreaseCoin(int _amount) => m_Data.m_Currencies.m_Coin.m_Value -= _amount;

    public void IncreaseInGameCoin(int _amount) => m_Data.m_InGameCurrencies.m_Coin.m_Value += _amount;

    public void DecreaseInGameCoin(int _amount) => m_Data.m_InGameCurrencies.m_Coin.m_Value -= _amount;

    /// <summary>Parses a save; false with a reason for an empty, oversized, non-JSON or wrongly shaped file.</summary>
    internal static bool TryRead(string path, out GameData data, out string why)
    {
        data = null!;
        try
        {
            var length = new FileInfo(path).Length;
            if (length == 0) { why = "empty"; return false; }
            if (length > MaxFileBytes) { why = $"{length} bytes, over {MaxFileBytes}"; return false; }
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            var parsed = JsonSerializer.Deserialize(bytes, GameDataJson.Default.GameData);
            if (parsed is null) { why = "not a record"; return false; }
            Repair(parsed, path);
            data = parsed;
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    // A record that names a sub-record as null would fail wherever it is read; the new-record value stands in.
    private static void Repair(GameData d, string path)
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
            CoreLogger.LogWarning(Tag, $"Save file {path}: {string.Join(", ", fixedKeys)} held null; new-record values used.");
    }

    private static string KeepUnreadable(string path)
    {
        var stamp = Time.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var kept = $"{path}.bad-{stamp}";
        for (var n = 2; File.Exists(kept); n++) kept = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, kept);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} (could not be moved aside: {e.Message})";
        }
    }
}
