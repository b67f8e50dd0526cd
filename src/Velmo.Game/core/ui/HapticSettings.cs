using System.Text.Json.Serialization;
using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Core.Settings;

/// <summary>One sound per haptic type, which a haptic feedback can play in place of the vibration.</summary>
public class HapticSettings : SingletonDataAsset<HapticSettings>
{
    /// <summary>Sounds play only while this is set.</summary>
    public bool m_EditorSoundActive;
    [JsonIgnore] public AudioClip? m_SelectionSound;
    [JsonIgnore] public AudioClip? m_HeavySound;
    [JsonIgnore] public AudioClip? m_MediumSound;
    [JsonIgnore] public AudioClip? m_LightSound;
    [JsonIgnore] public AudioClip? m_RigidSound;
    [JsonIgnore] public AudioClip? m_SoftSound;
    [JsonIgnore] public AudioClip? m_SuccessSound;
    [JsonIgnore] public AudioClip? m_WarningSound;
    [JsonIgnore] public AudioClip? m_FailSound;
}
