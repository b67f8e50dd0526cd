namespace Velmo.Data.Local;

/// <summary>The saved level of one upgrade ladder.</summary>
[Serializable]
public class IncrementalProperty
{
    public string m_Id = "";
    /// <summary>The ladder's current value index; 0 = not yet upgraded.</summary>
    public int m_LevelIndex;
}
