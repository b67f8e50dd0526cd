namespace Velmo.Core.Data;

/// <summary>Base of the records the remote configuration replaces.</summary>
[Serializable]
public abstract class RemoteData
{
}
