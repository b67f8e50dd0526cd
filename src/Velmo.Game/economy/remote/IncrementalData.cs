/*
 * Wraps the upgrade ladders in one record, parsed from one remote text.
 */
using Velmo.Core.Data;
using Velmo.IncrementalIdle;

namespace Velmo.Data.Remote;

/// <summary>The upgrade ladders.</summary>
[Serializable]
public class IncrementalData : RemoteData
{
    public List<IncrementalProperty> m_List = [];
}
