namespace Velmo.IncrementalIdle;

/// <summary>A ladder level with a stamina cap; no ladder uses it yet.</summary>
[Serializable]
public class StaminaValue : IncrementalValue
{
    public float m_MaxStamina;
}
