namespace Velmo.Data.Local;

/// <summary>Which wallet: the persistent one or the one of the level in play.</summary>
public enum PlayerDataType
{
    PersistentData = 0,
    TempData = 1,
}
