using System.Runtime.CompilerServices;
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
        var file = SaveFile;
        var data = file.Load(Parse);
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
    }

    /// <summary>Replaces <see cref="m_Data"/> by its deep copy and writes it, crash-safely, as the save file.</summary>
    public void SaveData()
    {
        m_Data = (GameData?)m_Data.Clone() ?? m_Data;
        SaveFile.Save(JsonSerializer.SerializeToUtf8Bytes(m_Data, GameDataJson.Default.GameData));
    }

    /// <summary>True while the last save failed: the progress on disk is older than the game's.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool SaveFailed => Files.TryGetValue(this, out var f) && f.SaveFailed;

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

    // Kept beside the asset rather than in it, so a copy of the asset never shares the file's state.
    private static readonly ConditionalWeakTable<PlayerData, SideFile> Files = [];

    /// <summary>The save file in the persistent data folder of the engine in use.</summary>
    private SideFile SaveFile
    {
        get
        {
            var path = SavePath;
            if (Files.TryGetValue(this, out var file) && file.Path == path) return file;
            file = new SideFile(path, MaxFileBytes, Tag, VelmoEngine.Current.WallClock);
            Files.AddOrUpdate(this, file);
            return file;
        }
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
    }
}
