using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using CoreLogger = Velmo.Core.Logger;
using SavedLevel = Velmo.Data.Local.IncrementalProperty;

namespace Velmo.IncrementalIdle;

/// <summary>
/// Joins the upgrade ladders (remote variables) to the saved levels (player data): puts the saved
/// levels into the ladders at boot, and buys one level at a time, charging its price and saving.
/// </summary>
public class IncrementalManager : SingletonComponent<IncrementalManager>
{
    /// <summary>Called after each upgrade with the property id and the level just reached.</summary>
    public Action<string, IncrementalValue>? onPropertyUpgraded;

    // The player data asset, found at first use and kept (never its record, which every save replaces).
    private PlayerData? _playerData;
    private PlayerData? Player => _playerData is { IsDestroyed: false } ? _playerData : _playerData = PlayerData.Instance;

    public static List<IncrementalProperty> m_IncrementalProperties => RemoteVariables.Instance!.m_IncrementalData.m_List;

    public static List<SavedLevel> m_PlayerPropertyData => PlayerData.Instance!.m_Data.m_IncrementalData.m_Data;

    /// <summary>Puts the saved levels into the ladders; on a first launch, saves a level-0 entry per ladder.</summary>
    public void Init()
    {
        var ladders = m_IncrementalProperties;
        var saved = m_PlayerPropertyData;
        if (saved.Count == 0)
            foreach (var ladder in ladders) saved.Add(new SavedLevel { m_Id = ladder.m_Id, m_LevelIndex = 0 });

        foreach (var entry in saved)
        {
            var ladder = Find(entry.m_Id);
            if (ladder is null)
            {
                EngineLog.Warning($"Saved level {entry.m_LevelIndex} of \"{entry.m_Id}\" has no ladder in the configuration; it is kept as saved until that ladder returns.");
                continue;
            }
            var level = entry.m_LevelIndex;
            if (level < 0)
            {
                EngineLog.Warning($"Saved level {level} of \"{entry.m_Id}\" is below 0; level 0 is used and saved.");
                level = entry.m_LevelIndex = 0;
            }
            else if (ladder.GetLastLevel() is { } last && level > last)
            {
                // A ladder shortened by a later configuration stands at its top; the saved level stays
                // as bought, so the player gets it back when the ladder grows again.
                EngineLog.Warning($"Saved level {level} of \"{entry.m_Id}\" is above its ladder (0..{last}); the ladder stands at its top and level {level} stays saved until the ladder reaches it again.");
                level = Math.Max(0, last);
            }
            ladder.m_CurrentValueIndex = level;
        }
    }

    /// <summary>
    /// Buys the next level of a ladder without saying who pays: the balance decides at the call. A
    /// price it covers is charged; otherwise the level is granted uncharged, as a watched ad's reward
    /// is. The HUD always names the payer, decided at the tap, so a balance that grew during a video
    /// never turns an ad's reward into a charge.
    /// </summary>
    public void IncrementValue(string _propertyId)
    {
        var next = Find(_propertyId)?.GetNextValue();
        var covered = next is not null && Player!.m_Data.m_Currencies.m_Coin.Total >= next.m_Cost;
        Purchase(_propertyId, covered ? Payer.Coins : Payer.Ad, null, null);
    }

    /// <summary>Buys the next level of a ladder, paid by <paramref name="_payer"/>.</summary>
    public void IncrementValue(string _propertyId, Payer _payer) => Purchase(_propertyId, _payer, null, null);

    /// <summary>
    /// Buys the next level of a ladder through <see cref="Pay"/>: its price, then the ladder one level
    /// up, then <paramref name="_effect"/>. <paramref name="_canApply"/> says whether the effect has
    /// anything to do now (a merge is pending, the road has a next layout): when it has not, nothing is
    /// charged or raised. True when the purchase was made.
    /// </summary>
    public bool Purchase(string _propertyId, Payer _payer, Func<bool>? _canApply, Action? _effect)
    {
        var property = GetProperty(_propertyId);
        if (property is null) return false;
        var next = property.GetNextValue();
        if (next is null)
        {
            EngineLog.Info("Max Level (" + _propertyId + ")");
            return false;
        }
        return Pay(SceneObject.Engine, Player!, _propertyId, next.m_Cost, _payer, _canApply, () =>
        {
            property.IncrementValue();
            UpdatePlayerData();
            _effect?.Invoke();
            Handlers.Raise(onPropertyUpgraded, _propertyId, property.GetCurrentValue());
        });
    }

    /// <summary>
    /// The one path every purchase takes, here or where no manager lives (the shop, the welcome-back
    /// card): check that it can happen, charge <paramref name="_price"/> when coins pay (never when an
    /// ad paid), apply <paramref name="_effect"/>, and mark the record for the frame's one write. Who
    /// pays was decided by the caller at the tap. True when it was made; a refused purchase changes
    /// nothing. An effect that changes a side file names it in <paramref name="_side"/>: the record and
    /// that file are then written at once, in one journal commit, rather than the record alone at the
    /// frame's end. A failed write does not undo the purchase: it stands in the game, is reported as
    /// every failed save is, and is written whole at the next save.
    /// </summary>
    public static bool Pay(VelmoEngine _engine, PlayerData _player, string _what, int _price, Payer _payer, Func<bool>? _canApply, Action? _effect, SideWrite? _side = null)
    {
        var balance = _player.m_Data.m_Currencies.m_Coin.Total;
        if (_payer == Payer.Coins && balance < _price)
        {
            EngineLog.Info($"Not bought ({_what}): the price {_price} is more than the balance {balance}.");
            return false;
        }
        if (_canApply is not null && !_canApply())
        {
            EngineLog.Info($"Not bought ({_what}): there is nothing for it to do now.");
            return false;
        }
        if (_payer == Payer.Coins && _price > 0) _player.DecreaseCoin(_price);
        _effect?.Invoke();
        if (_side is { } side) _player.SaveDataWith(side.File, side.Bytes());
        else SaveAtFrameEnd.Of(_engine).MarkDirty();
        return true;
    }

    /// <summary>The first ladder with this id, or null after the error "Property Not Found (id)".</summary>
    public IncrementalProperty? GetProperty(string _propertyId)
    {
        var property = Find(_propertyId);
        if (property is null) CoreLogger.LogError(SceneObject.Name, "Property Not Found (" + _propertyId + ")");
        return property;
    }

    // One entry per ladder in ladder order; a saved level whose ladder the configuration lacks (a
    // typo, a ladder dropped for a while) is kept after them as it was, until its ladder returns.
    private void UpdatePlayerData()
    {
        var saved = m_PlayerPropertyData;
        var kept = new List<SavedLevel>();
        foreach (var entry in saved)
            if (Find(entry.m_Id) is null && !kept.Exists(k => k.m_Id == entry.m_Id)) kept.Add(entry);
        var before = saved.ToList();
        saved.Clear();
        foreach (var ladder in m_IncrementalProperties)
        {
            var level = ladder.m_CurrentValueIndex;
            // At the top of a shortened ladder, a higher saved level is kept rather than cut down.
            if (ladder.GetLastLevel() is { } last && level >= last && before.Find(e => e.m_Id == ladder.m_Id) is { } old && old.m_LevelIndex > level) level = old.m_LevelIndex;
            if (saved.Exists(e => e.m_Id == ladder.m_Id)) continue;
            saved.Add(new SavedLevel { m_Id = ladder.m_Id, m_LevelIndex = level });
        }
        saved.AddRange(kept);
    }

    private static IncrementalProperty? Find(string id)
    {
        foreach (var ladder in m_IncrementalProperties)
            if (string.Equals(ladder.m_Id, id, StringComparison.Ordinal)) return ladder;
        return null;
    }
}
