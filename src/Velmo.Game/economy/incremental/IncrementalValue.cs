namespace Velmo.IncrementalIdle;

/// <summary>One level of an upgrade ladder.</summary>
[Serializable]
public class IncrementalValue
{
    /// <summary>Price in coins of moving up to this level (level 0's is never charged).</summary>
    public int m_Cost;
    /// <summary>Shown on the button as "+" and this value.</summary>
    public float m_Value;
}
