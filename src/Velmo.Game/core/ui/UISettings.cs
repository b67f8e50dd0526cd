using System.Text.Json.Serialization;
using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Core.Settings;

/// <summary>Templates of the standard user-interface elements; the game's code does not read them.</summary>
public class UISettings : SingletonDataAsset<UISettings>
{
    [JsonIgnore] public ObjectTemplate? m_ButtonBox;
    [JsonIgnore] public ObjectTemplate? m_ButtonCircle;
    [JsonIgnore] public ObjectTemplate? m_CurrencyBar;
    [JsonIgnore] public ObjectTemplate? m_StaticLevelBar;
    [JsonIgnore] public ObjectTemplate? m_SettingsBar;
    [JsonIgnore] public ObjectTemplate? m_Tutorial;
}
