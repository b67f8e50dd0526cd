using System.Text.Json;
using System.Text.Json.Serialization;
using Velmo.Core.Data;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.Data;

/// <summary>
/// The shop's catalogue: its items in designer order, the category ids, and callbacks raised as
/// items change state. The items' states and the looks worn live in "shop.json" beside the save,
/// written the way the save is (a temporary file swapped in, the previous one kept as ".bak").
/// </summary>
public class ShopData : Database<ShopData, ShopItem>
{
    // The player data asset, found at first use and found again once destroyed (never its record, which every save replaces).
    private PlayerData? _player;
    private PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public const string PaintSlot = "Paint";
    public const string SmokeSlot = "Smoke";
    public const string FileName = "shop.json";
    private const string Tag = "ShopData";

    /// <summary>A shop file larger than this is not one of ours.</summary>
    public const long MaxFileBytes = 256 * 1024;

    [JsonIgnore] public Action<ShopItem>? onItemLocked;
    [JsonIgnore] public Action<ShopItem>? onItemUnlocked;
    [JsonIgnore] public Action<ShopItem, int>? onItemPayout;
    [JsonIgnore] public Action<ShopItem>? onItemPurchased;

    public List<string> m_Categories = [];

    private readonly HandlerList<string> _lookChanged = new();

    /// <summary>Raised when the look worn in a slot changes (the cars repaint).</summary>
    /// <remarks>Every car listens: adding one to a big fleet costs no copy of the fleet's handlers.</remarks>
    public event Action<string>? LookChanged
    {
        add => _lookChanged.Add(value);
        remove => _lookChanged.Remove(value);
    }

    private readonly Dictionary<string, string> _worn = new(StringComparer.Ordinal);
    // States of ids the catalogue no longer has: written back, so an item that returns is still owned.
    private readonly List<DynamicData> _unknown = [];

    [JsonIgnore] public bool IsLoaded { get; private set; }

    /// <summary>True while the last write of the shop file failed: what was bought since is not on disk yet.</summary>
    [JsonIgnore] public bool SaveFailed => _file?.SaveFailed == true;

    // ---- catalogue queries: database order, ids compared exactly ----

    public List<ShopItem> GetCategoryItems(string _category)
    {
        var list = new List<ShopItem>();
        foreach (var item in m_Items)
            if (item is not null && string.Equals(item.m_StaticData.m_CategoryId, _category, StringComparison.Ordinal)) list.Add(item);
        return list;
    }

    /// <summary>The first item of the category still locked at the level after index <paramref name="_currentLevelIndex"/>.</summary>
    public ShopItem? GetNextLockedItem(int _currentLevelIndex, string _category)
    {
        foreach (var item in m_Items)
            if (item is not null && _currentLevelIndex + 1 < item.m_DynamicData.m_UnlockLevel
                && string.Equals(item.m_StaticData.m_CategoryId, _category, StringComparison.Ordinal)) return item;
        return null;
    }

    public ShopItem? GetNextLockedItem(int _currentLevelIndex)
    {
        foreach (var item in m_Items)
            if (item is not null && _currentLevelIndex + 1 < item.m_DynamicData.m_UnlockLevel) return item;
        return null;
    }

    /// <summary>The item of this id, or null.</summary>
    public ShopItem? GetById(string? _id)
    {
        if (_id is null) return null;
        foreach (var item in m_Items)
            if (item is not null && string.Equals(IdOf(item), _id, StringComparison.Ordinal)) return item;
        return null;
    }

    public static string IdOf(ShopItem item) => item.m_StaticData.m_Id ?? item.name;

    // ---- progress, paying, wearing ----

    /// <summary>Unlocks every locked item whose unlock level the player has reached (level index + 1); true when any changed.</summary>
    public bool UnlockReached(int _currentLevelIndex)
    {
        EnsureLoaded();
        var changed = false;
        foreach (var item in m_Items)
        {
            if (item is null || item.m_DynamicData.m_State != ShopItem.State.Locked) continue;
            if (item.m_DynamicData.m_UnlockLevel > _currentLevelIndex + 1) continue;
            item.Unlock();
            changed = true;
        }
        return changed;
    }

    /// <summary>Whether some look the player has reached (on sale, or due to go on sale at this level) is paid in coins they hold.</summary>
    public bool AnyAffordable(int _currentLevelIndex, int _coins)
    {
        foreach (var item in m_Items)
            if (IsAffordable(item, _currentLevelIndex, _coins)) return true;
        return false;
    }

    /// <summary>A coin-priced item on sale (or reached by the level played) whose remaining price the coins cover.</summary>
    public static bool IsAffordable(ShopItem? _item, int _currentLevelIndex, int _coins)
    {
        if (_item is null || _item.m_StaticData.m_PayoutMethod != ShopItem.PayoutMethod.Coin) return false;
        var state = _item.m_DynamicData.m_State;
        var reached = state == ShopItem.State.Unlocked || (state == ShopItem.State.Locked && _item.m_DynamicData.m_UnlockLevel <= _currentLevelIndex + 1);
        return reached && _item.Remaining <= _coins;
    }

    /// <summary>
    /// Pays what is left of an unlocked item's price with the player's coins, or watches a rewarded
    /// ad towards an ads price. Refused (false, nothing charged) when the item is not on sale or the
    /// player cannot afford it: a payment never takes the balance below zero.
    /// </summary>
    public bool TryPayout(ShopItem _item)
    {
        EnsureLoaded();
        if (_item.m_DynamicData.m_State != ShopItem.State.Unlocked) return false;
        switch (_item.m_StaticData.m_PayoutMethod)
        {
            case ShopItem.PayoutMethod.Coin:
            {
                var player = Player;
                if (player is null) return false;
                var amount = _item.Remaining;
                var owned = false;
                // The coins and the look in one change: a kill between two writes would give one without the other.
                if (!IncrementalManager.Pay(Engine, player, "shop " + IdOf(_item), amount, Payer.Coins, null,
                    () => owned = PayStep(_item, amount), new SideWrite(StateFile, StatesBytes))) return false;
                if (owned) _lookChanged.Raise(_item.m_Slot);
                return true;
            }
            case ShopItem.PayoutMethod.Ads:
            {
                var ads = AdsManager.Instance;
                if (ads is null) return false;
                return ads.ShowRewarded(() => PayWithAd(_item), null, null);
            }
            default:
                CoreLogger.LogWarning(Tag, $"Item {IdOf(_item)} is paid with {_item.m_StaticData.m_PayoutMethod}, which this game does not have.");
                return false;
        }
    }

    // A watched ad pays one step of an ads price, through the same path as coins: the step and a look
    // it completes are written with the record in one change. Before the save is read there is no
    // record to write, and the shop file goes alone.
    private void PayWithAd(ShopItem _item)
    {
        var owned = false;
        if (Player is { IsLoaded: true } player)
            IncrementalManager.Pay(Engine, player, "shop " + IdOf(_item), 0, Payer.Ad, null, () => owned = PayStep(_item, 1), new SideWrite(StateFile, StatesBytes));
        else
        {
            owned = PayStep(_item, 1);
            SaveStates();
        }
        if (owned) _lookChanged.Raise(_item.m_Slot);
    }

    // Pays the amount towards the item; an item it completes is worn at once. True when it did.
    private bool PayStep(ShopItem _item, int _amount)
    {
        _item.Payout(_amount);
        if (_item.m_DynamicData.m_State != ShopItem.State.Purchased) return false;
        _worn[_item.m_Slot] = IdOf(_item);
        return true;
    }

    /// <summary>The item worn in <paramref name="_slot"/>, or null for the cars' own look.</summary>
    public ShopItem? GetWorn(string _slot)
    {
        EnsureLoaded();
        return _worn.TryGetValue(_slot, out var id) && GetById(id) is { m_DynamicData.m_State: ShopItem.State.Purchased } item ? item : null;
    }

    /// <summary>Whether the cars show this item: the one worn in its slot, or with nothing worn there, an owned item without a colour (the cars' own look).</summary>
    public bool IsWorn(ShopItem _item)
    {
        if (_item.m_DynamicData.m_State != ShopItem.State.Purchased) return false;
        var worn = GetWorn(_item.m_Slot);
        return worn is null ? string.IsNullOrEmpty(_item.m_Color) : worn == _item;
    }

    /// <summary>Wears a purchased item in its slot and saves; false for an item not yet owned.</summary>
    public bool Wear(ShopItem _item)
    {
        EnsureLoaded();
        if (_item.m_DynamicData.m_State != ShopItem.State.Purchased) return false;
        _worn[_item.m_Slot] = IdOf(_item);
        SaveStates();
        _lookChanged.Raise(_item.m_Slot);
        return true;
    }

    // ---- the shop file ----

    public void EnsureLoaded()
    {
        if (!IsLoaded) LoadStates();
    }

    /// <summary>Reads the item states; an unreadable file is kept aside and the backup read instead, never silently nothing.</summary>
    public void LoadStates()
    {
        IsLoaded = true;
        var file = StateFile;
        var skipped = new List<string>();
        var states = file.Load(bytes => Parse(bytes, skipped));
        if (states is not null && file.LoadedFrom != SideFileSource.None)
            foreach (var why in skipped) CoreLogger.LogWarning(Tag, $"Shop file {(file.LoadedFrom == SideFileSource.Backup ? file.BackupPath : file.Path)}: {why}.");
        if (file.LoadedFrom == SideFileSource.Backup) CoreLogger.LogWarning(Tag, "Purchases restored from the previous shop file " + file.BackupPath);
        else if (states is null && file.FoundUnreadable) CoreLogger.LogWarning(Tag, "The shop starts from its catalogue.");
        if (states is not null) Apply(states, file.Path);
    }

    /// <summary>Writes every item's state and the worn looks, crash-safely.</summary>
    public void SaveStates() => StateFile.Save(StatesBytes());

    private byte[] StatesBytes()
    {
        // The catalogue's states must never overwrite the player's file unread.
        EnsureLoaded();
        var states = new ShopStates();
        foreach (var item in m_Items)
        {
            if (item is null) continue;
            var d = item.m_DynamicData;
            states.m_Items.Add(new DynamicData { m_Id = IdOf(item), m_State = d.m_State, m_UnlockMethod = d.m_UnlockMethod, m_PaidAmount = d.m_PaidAmount, m_UnlockLevel = d.m_UnlockLevel });
        }
        states.m_Items.AddRange(_unknown);
        foreach (var (slot, id) in _worn) states.m_Worn[slot] = id;
        return JsonSerializer.SerializeToUtf8Bytes(states, ShopStatesJson.Default.ShopStates);
    }

    // One per engine's data folder: the file remembers a failing save, so it is reported once.
    [JsonIgnore] private SideFile? _file;

    private SideFile StateFile
    {
        get
        {
            var path = Path.Combine(Engine.PersistentDataPath, FileName);
            if (_file is null || _file.Path != path) _file = new SideFile(path, MaxFileBytes, Tag, Engine.WallClock);
            return _file;
        }
    }

    /// <summary>Takes what the player earned (state and amount paid) from the file; unlock levels and methods stay the catalogue's, so designers can retune them.</summary>
    private void Apply(ShopStates states, string path)
    {
        _unknown.Clear();
        foreach (var saved in states.m_Items)
        {
            if (saved?.m_Id is null) continue;
            if (!Enum.IsDefined(saved.m_State))
            {
                CoreLogger.LogWarning(Tag, $"Shop file {path}: item {saved.m_Id} has no state {(int)saved.m_State}; its catalogue state is kept.");
                continue;
            }
            var item = GetById(saved.m_Id);
            if (item is null)
            {
                _unknown.Add(saved);
                continue;
            }
            var d = item.m_DynamicData;
            d.m_State = saved.m_State;
            d.m_PaidAmount = Math.Clamp(saved.m_PaidAmount, 0, Math.Max(0, item.m_StaticData.m_Price));
            if (d.m_State == ShopItem.State.Purchased) d.m_PaidAmount = item.m_StaticData.m_Price;
        }
        _worn.Clear();
        if (states.m_Worn is not null)
            foreach (var (slot, id) in states.m_Worn)
                if (slot is not null && id is not null) _worn[slot] = id;
    }

    /// <summary>
    /// Parses a shop file; null for JSON that is not a shop record. An item or a worn look that does
    /// not read (a wrong type in one field) is left out and named in <paramref name="skipped"/>: what
    /// the player owns is never dropped because of a neighbour.
    /// </summary>
    internal static ShopStates? Parse(byte[] bytes, List<string>? skipped = null)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - span.Length), new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(nameof(ShopStates.m_Items), out var items) || items.ValueKind != JsonValueKind.Array) return null;
        var states = new ShopStates();
        var n = 0;
        foreach (var element in items.EnumerateArray())
        {
            n++;
            try
            {
                if (element.Deserialize(ShopStatesJson.Default.DynamicData) is { } item) states.m_Items.Add(item);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                var id = element.ValueKind == JsonValueKind.Object && element.TryGetProperty(nameof(DynamicData.m_Id), out var v) && v.ValueKind == JsonValueKind.String ? $" ({v.GetString()})" : "";
                skipped?.Add($"item {n}{id} does not read ({e.Message}); its catalogue state is kept");
            }
        }
        if (root.TryGetProperty(nameof(ShopStates.m_Worn), out var worn))
        {
            if (worn.ValueKind == JsonValueKind.Object)
            {
                foreach (var look in worn.EnumerateObject())
                {
                    if (look.Value.ValueKind == JsonValueKind.String) states.m_Worn[look.Name] = look.Value.GetString()!;
                    else skipped?.Add($"the look worn in \"{look.Name}\" is not an item id; the cars' own look is shown there");
                }
            }
            else if (worn.ValueKind != JsonValueKind.Null) skipped?.Add("m_Worn is not a map of slots to item ids; the cars' own looks are shown");
        }
        return states;
    }
}
