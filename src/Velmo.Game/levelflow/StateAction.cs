using System.Collections;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Core.LevelLoop;

/// <summary>What a level-loop state does: a timed routine that ends when the state is done.</summary>
public abstract class StateAction : DataAsset
{
    // The player data asset the actions bank and save through, found at first use and found again
    // once destroyed (never its record, which every save replaces).
    private PlayerData? _player;
    protected PlayerData? Player => _player is { IsDestroyed: false } ? _player : _player = PlayerData.Instance;

    public abstract IEnumerator Action();

    /// <summary>Puts the action, and the states it rewires, back as they were at boot.</summary>
    public virtual void Reset() { }
}
