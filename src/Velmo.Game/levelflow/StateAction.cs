using System.Collections;
using Velmo.Engine;

namespace Velmo.Core.LevelLoop;

/// <summary>What a level-loop state does: a timed routine that ends when the state is done.</summary>
public abstract class StateAction : DataAsset
{
    public abstract IEnumerator Action();

    /// <summary>Puts the action, and the states it rewires, back as they were at boot.</summary>
    public virtual void Reset() { }
}
