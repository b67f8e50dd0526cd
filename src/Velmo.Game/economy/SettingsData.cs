/*
 * Saved sound and haptic switches, which stay on when the save lacks them.
 */
using Velmo.Core.Data.Local;

namespace Velmo.Data.Local;

[Serializable]
public class SettingsData : LocalData
{
    public bool m_IsSoundOn = true;
    public bool m_IsHapticOn = true;
}
