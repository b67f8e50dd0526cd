using Velmo.Core.Data.Local;

namespace Velmo.Data.Local;

/// <summary>The saved upgrade levels, one entry per upgrade ladder.</summary>
[Serializable]
public class IncrementalData : LocalData
{
    public List<IncrementalProperty> m_Data = [];
}
