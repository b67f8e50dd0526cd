using Velmo.Data.Remote;
using Velmo.Engine;

namespace Velmo.Core;

/// <summary>
/// The developer shortcuts act only in developer builds of a run (--dev) or in debug mode, so a
/// player cannot cheat with them.
/// </summary>
public static class DeveloperKeys
{
    /// <summary>Set by the host for --dev.</summary>
    public static bool DevMode { get; set; }

    public static bool Enabled => DevMode || (RemoteVariables.Instance?.m_Parameters.m_IsDebug ?? false);

    /// <summary>True in the frame the key went down, when developer keys are on.</summary>
    public static bool Pressed(Key key) => VelmoEngine.HasCurrent && VelmoEngine.Current.Input.WasKeyPressed(key) && Enabled;
}
