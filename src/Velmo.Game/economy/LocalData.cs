namespace Velmo.Core.Data.Local;

/// <summary>Base of the saved records: plain serialisable data with a deep copy.</summary>
[Serializable]
public abstract class LocalData
{
    /// <summary>A deep copy: every field, private ones too, and every nested record and list; null for a type that is not one of the saved records.</summary>
    public LocalData? Clone() => RecordCopy.Of(this);
}
