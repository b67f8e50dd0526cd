namespace Velmo.Core.Data;

/// <summary>The text last received from the remote configuration for one key.</summary>
[Serializable]
public class RemoteOutPut
{
    public string m_Key = "";
    public string m_OutPut = "";
}
