using Velmo.Core.Data;

namespace Velmo.Data.Remote;

/// <summary>The level scene names in play order.</summary>
[Serializable]
public class LevelOrderData : RemoteData
{
    public List<string> m_LevelList = [];
}
